using Engine.Animation;
using Engine.Core;

namespace GameInit.Framework;

/// <summary>Relays the animation events that clips raise ("NotifyEvent" with a text) to registered callbacks.</summary>
public class AnimatorEvent : Behaviour
{
    public Animator? mAnimator;
    private List<Action<SceneObject, string>?>? mEvents;

    /// <summary>Finds the animator of the object once.</summary>
    public void LoadAnimator() => mAnimator ??= GetComponent<Animator>();

    public void RegEvent(Action<SceneObject, string> callback) => (mEvents ??= new()).Add(callback);

    public void ClearEvents() => mEvents?.Clear();

    /// <summary>Called by animation clips by name; a callback registered meanwhile is called too.</summary>
    public void NotifyEvent(string param)
    {
        if (mEvents is null) return;
        for (int i = 0; i < mEvents.Count; i++) mEvents[i]?.Invoke(SceneObject, param);
    }
}
