using System.Numerics;

namespace GameHotfix.Game;

/// <summary>A rectangle by its upper-left and lower-right corners.</summary>
public class MyRect
{
    public Vector2 _leftUp;
    public Vector2 _rightDown;
}
