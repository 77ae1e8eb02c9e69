using Engine.Core;

namespace GameInit.Framework;

/// <summary>Registration of animation-event callbacks on a component's object.</summary>
public static class AnimatorEventExtend
{
    /// <summary>Registers <paramref name="callback"/> on the <see cref="AnimatorEvent"/> of the component's object, if any.</summary>
    public static void RegisterAnimatorEvent(this Component component, Action<SceneObject, string> callback) =>
        component.GetComponent<AnimatorEvent>()?.RegEvent(callback);
}
