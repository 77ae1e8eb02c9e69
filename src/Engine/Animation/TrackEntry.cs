namespace Engine.Animation;

/// <summary>A clip playing on a track of a <see cref="SkeletonView"/>.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, AnimationClip clip, bool loop)
    {
        TrackIndex = track;
        Clip = clip;
        Loop = loop;
    }

    /// <summary>The track number.</summary>
    public int TrackIndex { get; }

    /// <summary>The clip.</summary>
    public AnimationClip Clip { get; }

    /// <summary>The clip's name.</summary>
    public string Name => Clip.Name;

    /// <summary>Whether the clip loops.</summary>
    public bool Loop { get; }

    /// <summary>Raised each time the clip reaches its end (every loop of a looping clip).</summary>
    public event Action<TrackEntry>? Complete;

    internal void RaiseComplete() => Complete?.Invoke(this);
}
