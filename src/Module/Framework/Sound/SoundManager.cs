using Engine.Audio;
using Engine.Core;
using GameInit.Framework;

namespace GameHotfix.Framework;

/// <summary>Plays named sounds through a pool of players. Every request gets a new player id (the first is 1);
/// a one-shot sound gives its player back by itself, a looping one plays until stopped by its id.</summary>
public class SoundManager : Singleton<SoundManager>
{
    private Queue<SoundPlayer> _playerPool = new();
    private Transform? _soundPoolRoot;
    private Transform? _soundRunRoot;
    private Dictionary<long, SoundPlayer> _dictRunningPlayer = new();
    private readonly List<KeyValuePair<long, SoundPlayer>> _walk = new();
    private long _startId;
    private int _index;
    private KeyValuePair<long, SoundPlayer> _keyValuePair;

    /// <summary>The id of the background music's player; 0 before any.</summary>
    internal long _bgm;

    /// <summary>Idle players, oldest first.</summary>
    internal IReadOnlyCollection<SoundPlayer> IdlePlayers => _playerPool;

    /// <summary>Running players by id.</summary>
    internal IReadOnlyDictionary<long, SoundPlayer> RunningPlayers => _dictRunningPlayer;

    /// <summary>Finds the roots of idle and running players below "SoundRoot", starts with empty pools and becomes
    /// the player of the views' button sounds.</summary>
    public void Init()
    {
        UISound.PlaySound = PlaySound;
        var root = SceneObject.Find("SoundRoot");
        _soundPoolRoot = root?.Transform.Find("SoundPoolRoot");
        _soundRunRoot = root?.Transform.Find("SoundRunRoot");
        _playerPool = new Queue<SoundPlayer>();
        _dictRunningPlayer = new Dictionary<long, SoundPlayer>();
    }

    /// <summary>Plays the sound effect "Sound/" + <paramref name="name"/> + ".ogg" at volume 1; returns the player
    /// id. While the player's sound switch is off nothing plays and the id is 0.</summary>
    public long PlaySound(string name, bool isLoop)
    {
        if (!EffectsOn()) return 0;
        return _PlaySound(name, isLoop);
    }

    /// <summary>Whether the sound switch of the user record lets effects play (on before the record is read).</summary>
    private static bool EffectsOn()
    {
        var user = GameHotfix.Game.LocalDataManager.UserData;
        return user == null || user.isOpenVoice;
    }

    private long _PlaySound(string name, bool isLoop)
    {
        var player = GetSoundPlayer();
        long id = player.SoundPlayerId;
        if (_dictRunningPlayer.ContainsKey(id))
        {
            Logger.LogMagenta("[SoundManager.PlaySound() => 重复添加音频播放器,id:" + id + "]");
            return id;
        }
        _ = player.PlaySound(name, isLoop, 1f, 0f);
        _dictRunningPlayer[id] = player;
        return id;
    }

    /// <summary>The oldest idle player, or a new one, with the next id, moved under the running root.</summary>
    public SoundPlayer GetSoundPlayer()
    {
        SoundPlayer player;
        if (_playerPool.Count > 0)
        {
            player = _playerPool.Dequeue();
        }
        else
        {
            var go = new SceneObject("SoundPlayer");
            player = new SoundPlayer(go.AddComponent<AudioSource>());
        }
        player.Owner = this;
        _startId++;
        player.SoundPlayerId = _startId;
        player.Transform.SetParent(_soundRunRoot, false);
        return player;
    }

    /// <summary>Stops a running sound and returns its player to the idle pool; an id not running is logged.</summary>
    public void StopSound(long playerId)
    {
        if (!_dictRunningPlayer.TryGetValue(playerId, out var player))
        {
            Logger.LogError("SoundManager.StopSound() => 移出SoundPlayer失败，id:" + playerId);
            return;
        }
        _dictRunningPlayer.Remove(playerId);
        Release(player);
    }

    public void StopAllSound()
    {
        foreach (var player in _dictRunningPlayer.Values.ToList()) Release(player);
        _dictRunningPlayer.Clear();
    }

    /// <summary>Starts the background music from the beginning and remembers its id; music still playing is
    /// stopped first, so there is never a second track. The sound switch does not apply to music.</summary>
    public void PlayBackGroundSound(string name, bool isLoop)
    {
        if (_bgm != 0 && _dictRunningPlayer.ContainsKey(_bgm)) StopSound(_bgm);
        _bgm = _PlaySound(name, isLoop);
    }

    /// <summary>Stops the background music when it plays.</summary>
    public void StopBgm()
    {
        if (_bgm != 0 && _dictRunningPlayer.ContainsKey(_bgm)) StopSound(_bgm);
        _bgm = 0;
    }

    /// <summary>Whether the background music plays now.</summary>
    public bool BgmPlaying => _bgm != 0 && _dictRunningPlayer.ContainsKey(_bgm);

    /// <summary>Advances every running player once, in the map's order. A player stopped during the walk (by
    /// itself or by another) is not advanced again.</summary>
    public void Update()
    {
        _walk.Clear();
        _walk.AddRange(_dictRunningPlayer);
        for (_index = 0; _index < _walk.Count; _index++)
        {
            _keyValuePair = _walk[_index];
            if (_dictRunningPlayer.TryGetValue(_keyValuePair.Key, out var player) && ReferenceEquals(player, _keyValuePair.Value))
                player.Update();
        }
        _walk.Clear();
    }

    /// <summary>Disposes every player, running and idle; their scene objects stay where they are.</summary>
    public void Destroy()
    {
        foreach (var player in _dictRunningPlayer.Values) player.Dispose();
        _dictRunningPlayer.Clear();
        while (_playerPool.Count > 0) _playerPool.Dequeue().Dispose();
    }

    private void Release(SoundPlayer player)
    {
        player.StopSound();
        _playerPool.Enqueue(player);
        player.Transform.SetParent(_soundPoolRoot, false);
    }
}
