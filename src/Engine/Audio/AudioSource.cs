using Engine.Core;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>Plays an audio clip: once, or looping, at a volume. Without an audio device it plays silently with
/// the same state: <see cref="IsPlaying"/> turns false when the clip's length has passed.</summary>
/// <remarks>Playback time is real (unscaled) time, advanced once per frame in the frame phase. Disabling the
/// source stops it.</remarks>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _playing;
    private Sound? _voice;
    private AudioClip? _voiceClip;

    /// <summary>The clip played. Changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>Whether the clip starts again when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Volume from 0 to 1. Default value: 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice is { } v) Raylib.SetSoundVolume(v, _volume);
        }
    }

    /// <summary>Starts playing when the source is first enabled.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>True from <see cref="Play"/> until the clip has ended (never, while looping) or <see cref="Stop"/>.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    /// <summary>Plays the clip from its start. Without a clip nothing plays.</summary>
    public void Play()
    {
        Time = 0f;
        _playing = _clip is not null && IsActiveAndEnabled;
        if (!_playing) return;
        AudioSystem.For(GameEngine.Require()).Add(this);
        StartVoice();
    }

    /// <summary>Stops playing and rewinds.</summary>
    public void Stop()
    {
        _playing = false;
        Time = 0f;
        if (_voice is { } v) Raylib.StopSound(v);
    }

    protected internal override void OnStarted()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed()
    {
        Stop();
        ReleaseVoice();
    }

    /// <summary>Advances playback by <paramref name="seconds"/>; false once the source no longer plays.</summary>
    internal bool Advance(float seconds)
    {
        if (!_playing || _clip is null) return false;
        Time += seconds;
        if (Time < _clip.Length) return true;
        if (Loop && _clip.Length > 0f)
        {
            Time %= _clip.Length;
            StartVoice();
            return true;
        }
        Stop();
        return false;
    }

    private void StartVoice()
    {
        if (!AudioDevice.IsAvailable || _clip is null) return;
        if (!ReferenceEquals(_voiceClip, _clip)) ReleaseVoice();
        if (_voice is null && _clip.NativeSound() is { } sound)
        {
            _voice = Raylib.LoadSoundAlias(sound);
            _voiceClip = _clip;
        }
        if (_voice is not { } v) return;
        Raylib.SetSoundVolume(v, _volume);
        Raylib.PlaySound(v);
    }

    private void ReleaseVoice()
    {
        if (_voice is { } v) Raylib.UnloadSoundAlias(v);
        _voice = null;
        _voiceClip = null;
    }
}
