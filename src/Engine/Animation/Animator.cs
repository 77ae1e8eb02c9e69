using Engine.Core;

namespace Engine.Animation;

/// <summary>Plays named clips of keyed properties on its object and the object's children, calling the clips'
/// events on the object's behaviours.</summary>
/// <remarks>Advanced in the object's frame callback by the scaled frame time times <see cref="Speed"/> (or the
/// unscaled time with <see cref="UnscaledTime"/>).</remarks>
public sealed class Animator : Behaviour
{
    private ClipPlayer? _player;

    /// <summary>The clips this animator can play.</summary>
    public List<AnimationClip> Clips { get; set; } = new();

    /// <summary>The clip played when the animator starts; empty for none.</summary>
    public string DefaultClip { get; set; } = "";

    /// <summary>Playback speed factor. Default value: 1.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Plays on unscaled time.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>True while a clip plays.</summary>
    public bool IsPlaying => _player?.Playing ?? false;

    /// <summary>The name of the clip playing (or last played), or null.</summary>
    public string? CurrentClip => _player?.Clip?.Name;

    /// <summary>Seconds into the current clip.</summary>
    public float ClipTime => _player?.Time ?? 0f;

    /// <summary>Plays the named clip from its start; false (logged) when there is no such clip.</summary>
    public bool Play(string clipName)
    {
        var clip = Find(clipName);
        if (clip is null)
        {
            EngineLog.Warning($"Animator on '{Name}' has no clip '{clipName}'.");
            return false;
        }
        _player ??= new ClipPlayer(Transform);
        _player.Play(clip, clip.Loop);
        return true;
    }

    /// <summary>Stops where it is.</summary>
    public void Stop() => _player?.Stop();

    /// <summary>The clip of that name, or null.</summary>
    public AnimationClip? Find(string clipName)
    {
        foreach (var c in Clips) if (c.Name == clipName) return c;
        return null;
    }

    protected internal override void OnStarted()
    {
        if (DefaultClip.Length > 0) Play(DefaultClip);
    }

    protected internal override void OnFrame()
    {
        var time = GameEngine.Require().Time;
        _player?.Advance((UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime) * Speed);
    }
}
