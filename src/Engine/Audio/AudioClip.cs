using Engine.Core;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>A sound from an OGG (Vorbis) asset: its name, length, channels and sample rate.</summary>
/// <remarks>The samples are decoded only when an audio device plays the clip.</remarks>
public sealed class AudioClip
{
    private readonly byte[] _data;
    private Sound? _sound;
    private bool _decodeFailed;

    private AudioClip(string name, byte[] data, OggHeader header)
    {
        Name = name;
        _data = data;
        Channels = header.Channels;
        Frequency = header.SampleRate;
        Length = (float)header.Seconds;
    }

    /// <summary>The asset's name.</summary>
    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>Number of channels.</summary>
    public int Channels { get; }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    /// <summary>Reads a clip from OGG bytes; null (with an error in the log naming the clip) when they are not a
    /// usable Ogg Vorbis stream.</summary>
    public static AudioClip? FromOgg(string name, byte[] data)
    {
        if (!OggHeader.TryRead(data, out var header, out var error))
        {
            EngineLog.Error($"Audio clip '{name}' could not be read: {error}.");
            return null;
        }
        return new AudioClip(name, data, header);
    }

    /// <summary>Reads a clip from an OGG file; null (logged) when it is missing or unusable.</summary>
    public static AudioClip? Load(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Audio clip '{path}' could not be read: {e.Message}");
            return null;
        }
        return FromOgg(Path.GetFileNameWithoutExtension(path), bytes);
    }

    /// <summary>The decoded sound for the audio device, or null.</summary>
    internal Sound? NativeSound()
    {
        if (_sound is not null || _decodeFailed) return _sound;
        var wave = Raylib.LoadWaveFromMemory(".ogg", _data);
        if (!Raylib.IsWaveValid(wave))
        {
            _decodeFailed = true;
            EngineLog.Error($"Audio clip '{Name}' could not be decoded; it plays silently.");
            return null;
        }
        _sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return _sound;
    }

    public override string ToString() => $"AudioClip {Name} ({Length:0.###} s)";
}
