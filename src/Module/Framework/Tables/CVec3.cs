/*
 * Holds three mutable floats as a class, so assignment shares one instance.
 */
namespace GameHotfix.Game;

/// <summary>Three floats.</summary>
public class CVec3
{
    public float x;
    public float y;
    public float z;

    public CVec3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }
}
