using System.Collections;
using Engine.Core;

namespace Engine.Tasks;

/// <summary>A running routine: an iterator resumed by the frame loop. It yields null (next frame),
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, a
/// <see cref="CustomWait"/>, another iterator or routine (waits for it to finish), or a task.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal object? Waiting;
    internal double WaitUntilTime;
    internal long WaitFrame;

    internal Routine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    /// <summary>The behaviour that started the routine.</summary>
    public Behaviour? Owner { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Stops the routine; it does not resume again.</summary>
    public void Stop() => IsDone = true;
}
