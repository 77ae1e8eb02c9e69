using Engine.Core;

namespace Engine.Animation;

/// <summary>A stand-in for a skeletal-animation player: named clips authored as keyed transforms (and other keyed
/// properties) of the sprite parts under this object, played on track 0 with a loop flag and a completion notice.</summary>
public sealed class SkeletonView : Behaviour
{
    private ClipPlayer? _player;
    private TrackEntry? _current;
    private TrackEntry? _advancing;
    private Action? _onLoopEnd;

    /// <summary>The clips by name.</summary>
    public List<AnimationClip> Clips { get; set; } = new();

    /// <summary>The clip played, looping, when the object starts; empty for none.</summary>
    public string StartClip { get; set; } = "";

    /// <summary>Playback speed factor. Default value: 1.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The entry playing on track 0, or null.</summary>
    public TrackEntry? Current => _current;

    /// <summary>True while a clip plays.</summary>
    public bool IsPlaying => _player?.Playing ?? false;

    /// <summary>Plays the named clip on <paramref name="trackIndex"/> from its start, replacing what played there.
    /// Only track 0 exists; other tracks and unknown clips play nothing and answer null (logged).</summary>
    public TrackEntry? Play(int trackIndex, string clipName, bool loop)
    {
        if (trackIndex != 0)
        {
            EngineLog.Warning($"SkeletonView on '{Name}': only track 0 plays (asked for {trackIndex}).");
            return null;
        }
        AnimationClip? clip = null;
        foreach (var c in Clips) if (c.Name == clipName) { clip = c; break; }
        if (clip is null)
        {
            EngineLog.Warning($"SkeletonView on '{Name}' has no clip '{clipName}'.");
            return null;
        }
        _player ??= new ClipPlayer(Transform);
        _current = new TrackEntry(0, clip, loop);
        _player.Play(clip, loop);
        return _current;
    }

    /// <summary>Stops track 0.</summary>
    public void Stop(int trackIndex)
    {
        if (trackIndex != 0) return;
        _player?.Stop();
        _current = null;
    }

    protected internal override void OnStarted()
    {
        if (StartClip.Length > 0) Play(0, StartClip, true);
    }

    protected internal override void OnFrame()
    {
        if (_player is null || _current is null) return;
        _advancing = _current;
        _onLoopEnd ??= OnLoopEnd;
        _player.Advance(GameEngine.Require().Time.DeltaTime * TimeScale, _onLoopEnd);
        _advancing = null;
    }

    private void OnLoopEnd()
    {
        if (_advancing is { } entry && ReferenceEquals(_current, entry)) entry.RaiseComplete();
    }
}
