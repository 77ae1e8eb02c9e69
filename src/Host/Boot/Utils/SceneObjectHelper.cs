using System.Numerics;
using Engine.Core;

namespace GameInit.Framework;

/// <summary>Scene object placement helpers.</summary>
public static class SceneObjectHelper
{
    /// <summary>Moves <paramref name="child"/> under <paramref name="parent"/> (local values kept), then sets its
    /// local position to <paramref name="localPos"/> and its local scale to one.</summary>
    public static void SceneObjectSetParent(SceneObject? child, Transform? parent, Vector3 localPos)
    {
        if (EngineObject.IsNull(child)) return;
        child!.Transform.SetParent(parent, false);
        child.Transform.LocalPosition = localPos;
        child.Transform.LocalScale = Vector3.One;
    }
}
