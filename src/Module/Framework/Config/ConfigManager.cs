using Engine.Resources;
using GameInit.Framework;

namespace GameHotfix.Framework;

/// <summary>
/// The registry of config tables. Loads every registered table from the files of the player's config
/// level, in registration order, and again when a label change moves the player to another level.
/// </summary>
public class ConfigManager : DataModelBase<ConfigManager>
{
    private readonly List<KeyValuePair<string, BaseConfig>> _allConfigs = new();
    private string _level;

    // One load at a time: a load that starts while another runs waits for it to end, so the tables
    // of two levels never mix.
    private Task _lastLoad = Task.CompletedTask;

    public ConfigManager()
    {
        _level = string.Empty;
        UserGroup.Instance.SetChangeLabelListener(OnUserGroupLabelChange);
    }

    /// <summary>The config level of the last load; empty before the first.</summary>
    public string Level => _level;

    /// <summary>Registers a table under its file name; a name already registered keeps its first table.</summary>
    public void AddConfig(string cfgName, BaseConfig config)
    {
        if (_allConfigs.Exists(c => c.Key == cfgName))
        {
            Logger.LogMagenta("ConfigMgr.AddConfig() => 重复添加配置表，cfgName:" + cfgName);
            return;
        }
        _allConfigs.Add(new(cfgName, config));
    }

    /// <summary>The registered tables in registration order.</summary>
    public IReadOnlyList<KeyValuePair<string, BaseConfig>> Configs => _allConfigs;

    /// <summary>
    /// Loads every registered table. A file missing at the level is read from level "0" on the first
    /// load and skipped on a reload. A table that cannot be read ends the task with its error.
    /// </summary>
    public Task LoadConfig(bool isReload)
    {
        var load = LoadAfter(_lastLoad, isReload);
        _lastLoad = load;
        return load;
    }

    private async Task LoadAfter(Task previous, bool isReload)
    {
        try
        {
            await previous;
        }
        catch (Exception)
        {
            // The earlier load has reported its own failure to its caller.
        }
        var level = GetLevel();
        foreach (var (name, config) in _allConfigs.ToArray())
        {
            var path = "Config/Config" + level + "/" + name + ".bytes";
            if (!ResourceManager.AssetExists(path))
            {
                if (isReload)
                {
                    continue;
                }
                path = "Config/Config0/" + name + ".bytes";
            }
            var asset = await ResourceManager.LoadAssetAsync<TextAsset>(path);
            config.Deserialize(asset?.Bytes);
        }
    }

    /// <summary>Loads the tables of the new level and raises <see cref="ConfigEvent.CONFIG_RELOAD"/>.</summary>
    public async Task ReloadConfig()
    {
        // The hot update that precedes a reload joins here once the bundle downloader exists.
        await LoadConfig(true);
        DispatchEvent(ConfigEvent.CONFIG_RELOAD, null);
    }

    public string GetLevel()
    {
        _level = UserGroup.Instance.SelfMatchLevel();
        return _level;
    }

    public void OnUserGroupLabelChange(string key, string value)
    {
        var level = UserGroup.Instance.SelfMatchLevel();
        if (level == _level)
        {
            return;
        }
        _level = level;
        _ = RunReload();
    }

    private async Task RunReload()
    {
        try
        {
            await ReloadConfig();
        }
        catch (Exception e)
        {
            Logger.LogError("ConfigMgr.ReloadConfig() => " + e.Message);
        }
    }

    public void Destroy()
    {
        UserGroup.Instance.SetChangeLabelListener(null);
        _allConfigs.Clear();
    }
}
