using Engine.Core;

namespace GameInit.Framework;

/// <summary>Holds a distance setting.</summary>
public class VirtualCamera : Behaviour
{
    public float distance;
}
