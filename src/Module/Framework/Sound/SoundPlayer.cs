using Engine.Audio;
using Engine.Core;
using GameInit.Framework;

namespace GameHotfix.Framework;

/// <summary>One audio source on its own scene object, playing one requested sound at a time.</summary>
public class SoundPlayer : UpdateBase
{
    private AudioSource? _source;
    private bool _isLoop;
    private uint _delayTimerKey;
    private long _request;

    public SoundPlayer(AudioSource source)
    {
        _source = source;
        Transform = source.Transform;
    }

    /// <summary>The transform of the player's scene object.</summary>
    public Transform Transform { get; }

    /// <summary>The id of the current request.</summary>
    public long SoundPlayerId { get; set; }

    /// <summary>The clip name of the current request.</summary>
    public string SoundName { get; private set; } = string.Empty;

    /// <summary>The manager that hands this player out and takes it back.</summary>
    internal SoundManager? Owner { get; set; }

    /// <summary>Whether the current request loops.</summary>
    public bool IsLoop => _isLoop;

    /// <summary>The source, or null once the player was disposed.</summary>
    public AudioSource? Source => _source;

    /// <summary>Loads the clip and plays it: at once, or after <paramref name="delayTime"/> seconds of scaled frame
    /// time. A request stopped while its clip loads plays nothing when the clip arrives.</summary>
    public async Task PlaySound(string name, bool blLoop, float vol, float delayTime)
    {
        SoundName = name;
        if (_source is not null && _source.IsPlaying) _source.Stop();
        _isLoop = blLoop;
        Transform.SceneObject.Name = "s_" + name;
        long request = ++_request;
        var clip = await ResourceManager.LoadAssetAsync<AudioClip>(ResPathUtils.GetSoundPath(name));
        if (request != _request || _source is null || _source.IsDestroyed || !Transform.SceneObject.ActiveInHierarchy) return;
        if (clip is null) Logger.LogError("SoundPlayer.PlaySound() => 加载音频文件失败，name:" + name);
        _source.Clip = clip;
        _source.Loop = blLoop;
        _source.Volume = vol;
        if (Math.Abs(delayTime) < 0.00001f)
        {
            OnInitialize();
            _source.Play();
        }
        else
        {
            StartDelay(delayTime);
        }
    }

    /// <summary>Starts playback after <paramref name="delay"/> seconds of scaled frame time.</summary>
    public void StartDelay(float delay)
    {
        RemoveDelayTimer();
        _delayTimerKey = FrameTimerHeap.AddTimer((uint)(delay * 1000), 0, () =>
        {
            RemoveDelayTimer();
            OnInitialize();
            _source?.Play();
        });
    }

    public void RemoveDelayTimer()
    {
        if (_delayTimerKey == 0) return;
        FrameTimerHeap.DelTimer(_delayTimerKey);
        _delayTimerKey = 0;
    }

    /// <summary>A one-shot sound whose source has stopped goes back to the idle pool.</summary>
    public override void OnUpdate()
    {
        if (!_isLoop && (_source is null || !_source.IsPlaying)) (Owner ?? SoundManager.Instance).StopSound(SoundPlayerId);
    }

    /// <summary>Stops the source and forgets the clip and the current request.</summary>
    public void StopSound()
    {
        RemoveDelayTimer();
        _request++;
        if (_source is not null && !_source.IsDestroyed)
        {
            _source.Stop();
            _source.Clip = null;
            _source.Loop = false;
        }
        _isLoop = false;
        _isInitialed = false;
    }

    public void SetVolume(float value)
    {
        if (_source is not null) _source.Volume = value;
    }

    public override void OnDispose()
    {
        _source = null;
        RemoveDelayTimer();
    }
}
