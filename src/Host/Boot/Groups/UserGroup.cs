using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Engine.Storage;

namespace GameInit.Framework;

/// <summary>The player's labels (kept in the preference store) and the user-group table that decides whether the
/// player takes part in the hot update and which config level applies.</summary>
public class UserGroup : Singleton<UserGroup>
{
    /// <summary>Preference key of the stored labels.</summary>
    public const string USER_GROUP_LABEL = "LM_USER_GROUP_LABEL";

    /// <summary>The built-in text resource of the default group table.</summary>
    public const string DefaultTableResource = "GatewayConfig";

    private static readonly JsonSerializerOptions TableOptions = new() { IncludeFields = true };

    private Dictionary<string, string> _userLabels = new(StringComparer.Ordinal);
    private Action<string, string>? _onChangeLabelCallFunc;
    private List<UserGroupStruct> _userGroups = new();
    private UserGroupStruct? _userGroup;

    /// <summary>Loads the stored labels, applies the built-in group table and makes the standard labels.</summary>
    public static void Initialize()
    {
        Instance.Load();
        Instance.LoadDefaultUserGroupData();
        Instance.CreateNormalLabel();
    }

    /// <summary>Replaces the group table with the parsed <paramref name="value"/> and matches the player anew.</summary>
    /// <exception cref="FormatException">The text is not a JSON array of group entries; the table is unchanged.</exception>
    public void SetUserGroupData(string value)
    {
        List<UserGroupStruct?>? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<List<UserGroupStruct?>>(value, TableOptions);
        }
        catch (JsonException e)
        {
            throw new FormatException("the user-group table is not valid: " + e.Message, e);
        }
        if (parsed is null) throw new FormatException("the user-group table is not valid: it is null");
        var table = new List<UserGroupStruct>(parsed.Count);
        foreach (var entry in parsed)
        {
            if (entry is null) throw new FormatException("the user-group table is not valid: an entry is null");
            entry.Labels ??= "";
            entry.Weight ??= "";
            table.Add(entry);
        }
        _userGroups = table;
        _userGroup = Match(_userGroups);
    }

    /// <summary>Whether this player takes part in the hot update: the matched group's percent is at least the
    /// player's "Percent" label.</summary>
    public bool SelfNeedCheckDownload()
    {
        var group = Match(_userGroups);
        if (group is null) return false;
        int.TryParse(GetLabel("Percent"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var percent);
        return group.Percent >= percent;
    }

    /// <summary>The config level of the player's group in decimal, or "0" when the player has none. A player who
    /// matches no group now keeps the group matched earlier.</summary>
    public string SelfMatchLevel()
    {
        var group = Match(_userGroups);
        if (group is not null) _userGroup = group;
        return _userGroup is null ? "0" : _userGroup.Level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Replaces the one label listener; null removes it.</summary>
    public void SetChangeLabelListener(Action<string, string>? onChangeLabelCallFunc) => _onChangeLabelCallFunc = onChangeLabelCallFunc;

    /// <summary>Adds the label when the key is absent (telling the listener when <paramref name="isTrack"/>), then saves.</summary>
    public void AddOnceLabel(string key, string value, bool isTrack)
    {
        if (_userLabels.TryAdd(key, value) && isTrack) _onChangeLabelCallFunc?.Invoke(key, value);
        Save();
    }

    /// <summary>Adds or replaces the label (telling the listener when <paramref name="isTrack"/>) and saves.</summary>
    public void AddLabel(string key, string value, bool isTrack)
    {
        _userLabels[key] = value;
        if (isTrack) _onChangeLabelCallFunc?.Invoke(key, value);
        Save();
    }

    /// <summary>The label's value, or the empty text.</summary>
    internal string GetLabel(string key) => _userLabels.TryGetValue(key, out var v) ? v : "";

    /// <summary>The group table in force (for tests).</summary>
    internal IReadOnlyList<UserGroupStruct> Groups => _userGroups;

    private void Load()
    {
        _userLabels = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Preferences.HasKey(USER_GROUP_LABEL)) return;
        var stored = Preferences.GetString(USER_GROUP_LABEL);
        Logger.Log("UserGroup Value:" + stored);
        try
        {
            var map = JsonSerializer.Deserialize<Dictionary<string, string>>(stored);
            if (map is null) throw new JsonException("the record is null");
            foreach (var (k, v) in map) _userLabels[k] = v ?? "";
        }
        catch (JsonException e)
        {
            // A broken record must not stop start-up: the standard labels are made again from scratch.
            Logger.LogError("UserGroup.Load() => the stored labels under " + USER_GROUP_LABEL + " are not valid, starting with none: " + e.Message);
            _userLabels.Clear();
        }
    }

    private void Save() => Preferences.SetString(USER_GROUP_LABEL, JsonSerializer.Serialize(_userLabels));

    private void LoadDefaultUserGroupData()
    {
        _userGroups = new List<UserGroupStruct>();
        var text = BuiltInResources.LoadText(DefaultTableResource);
        if (text is null)
        {
            Logger.LogError("UserGroup.LoadDefaultUserGroupData() => the built-in resource " + DefaultTableResource + " is missing; no user groups");
            return;
        }
        try
        {
            SetUserGroupData(text);
        }
        catch (FormatException e)
        {
            Logger.LogError("UserGroup.LoadDefaultUserGroupData() => " + e.Message);
        }
    }

    private void CreateNormalLabel()
    {
        AddOnceLabel("Country", "CN", true);
        AddOnceLabel("SourceMedia", "Facebook", true);
        AddOnceLabel("SourceUserType", "AEO", true);
        AddOnceLabel("Percent", (DateTimeToTimeStamp(Clock.UtcNow) % 100).ToString(CultureInfo.InvariantCulture), true);
    }

    /// <summary>Pairs of <paramref name="str"/>: pieces split at <paramref name="split"/>, each split at
    /// <paramref name="kvSplit"/>; a piece of other than two parts is skipped, a later key replaces an earlier one.</summary>
    internal static Dictionary<string, string> ToDic(string str, char split, char kvSplit)
    {
        var dic = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(str)) return dic;
        foreach (var piece in str.Split(split))
        {
            var kv = piece.Split(kvSplit);
            if (kv.Length == 2) dic[kv[0]] = kv[1];
        }
        return dic;
    }

    private UserGroupStruct? Match(List<UserGroupStruct> filter)
    {
        if (_userLabels.Count == 0) return null;
        var matching = new List<UserGroupStruct>();
        foreach (var group in filter)
        {
            bool all = true;
            foreach (var (key, value) in ToDic(group.Labels, ',', '|'))
            {
                if (!_userLabels.TryGetValue(key, out var own) || !string.Equals(own, value, StringComparison.Ordinal))
                {
                    all = false;
                    break;
                }
            }
            if (all) matching.Add(group);
        }
        if (matching.Count == 0) return null;
        var culture = CultureInfo.GetCultureInfo("en-US");
        // A stable sort: of equal weights the earlier group in the table wins.
        return matching.OrderByDescending(g => g.Weight ?? "", StringComparer.Create(culture, false)).First();
    }

    private static long DateTimeToTimeStamp(DateTime utc) => (long)(utc - DateTime.UnixEpoch).TotalMilliseconds;
}
