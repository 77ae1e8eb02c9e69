using System.Numerics;

namespace GameHotfix.Game;

/// <summary>A position and a star count.</summary>
public class ColStarInfo
{
    public Vector3 Pos;
    public int Num;
}
