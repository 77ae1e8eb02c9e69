using System.Globalization;
using System.Runtime.CompilerServices;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;

namespace GameInit.Framework;

/// <summary>The language layer: current language, table lookups with a fallback text, and the registry of
/// localized texts and images refreshed on a language switch. Nothing in the game switches language, so the
/// table stays empty and lookups give their fallback.</summary>
public static class LocationManager
{
    public const string LANG_KEY = "StormvaleLanguage";
    public const int Chinese = 6, English = 10, Korean = 23, ChineseSimplified = 40, ChineseTraditional = 41;
    public const string locationImageExt = "_cn";

    private static int _curLanguage = Chinese;
    private static readonly Dictionary<int, LocationText> _locationText2TextComponent = new();
    private static readonly List<LocationText> _allLocationTexts = new();
    private static readonly List<LocationImage> _allLocationImages = new();
    private static LanguageDef? _def;

    /// <summary>The font applied to localized texts; none.</summary>
    public static Font? CurrentUseFont { get; set; }

    public static int CurLanguage => _curLanguage;

    public static int AdjustLanguage(int language) => language switch
    {
        Chinese or ChineseSimplified or ChineseTraditional => Chinese,
        Korean => Korean,
        _ => English,
    };

    /// <summary>The stored language, or the device's, then the table and font.</summary>
    public static async Task Init()
    {
        int language = Preferences.HasKey(LANG_KEY) ? Preferences.GetInt(LANG_KEY) : DeviceLanguage();
        _curLanguage = AdjustLanguage(language);
        await LoadLanguageConfigAndFont();
    }

    /// <summary>Switches the language and refreshes every registered text, then every image.</summary>
    public static async void SwitchLanguage(int language)
    {
        language = AdjustLanguage(language);
        if (language == _curLanguage) return;
        _curLanguage = language;
        await LoadLanguageConfigAndFont();
        foreach (var t in _allLocationTexts.ToArray()) t.Refresh();
        foreach (var i in _allLocationImages.ToArray()) i.Refresh();
    }

    /// <summary>Completes at once: the game loads neither a language table nor a font.</summary>
    public static Task LoadLanguageConfigAndFont() => Task.CompletedTask;

    /// <summary>The text of an id, or the id followed by "缺失".</summary>
    public static string GetLanguage(int key)
    {
        _def = LanguageConfig.Get(key);
        return _def is not null ? _def.Lang : key.ToString(CultureInfo.InvariantCulture) + "缺失";
    }

    public static void RegisterLocationText(LocationText t)
    {
        if (_allLocationTexts.Contains(t)) return;
        _allLocationTexts.Add(t);
        if (t.Text is not null) _locationText2TextComponent.TryAdd(RuntimeHelpers.GetHashCode(t.Text), t);
    }

    public static void UnRegisterLocationText(LocationText t)
    {
        if (!_allLocationTexts.Remove(t)) return;
        if (t.Text is not null) _locationText2TextComponent.Remove(RuntimeHelpers.GetHashCode(t.Text));
    }

    public static void RegisterLocationImage(LocationImage i)
    {
        if (!_allLocationImages.Contains(i)) _allLocationImages.Add(i);
    }

    public static void UnRegisterLocationImage(LocationImage i) => _allLocationImages.Remove(i);

    public static bool TodoGetLocationTextByHashCode(int hashCode, out LocationText? locationText) =>
        _locationText2TextComponent.TryGetValue(hashCode, out locationText);

    /// <summary>The language-specific sprite of a name (the name + "_cn").</summary>
    public static Task<Sprite?> LoadLocationSprite(string name) => SpriteAtlasMgr.Instance.LoadSprite(name + locationImageExt);

    private static int DeviceLanguage()
    {
        var culture = CultureInfo.InstalledUICulture;
        return culture.TwoLetterISOLanguageName switch
        {
            "zh" => culture.Name.Contains("Hant", StringComparison.Ordinal) || culture.Name is "zh-TW" or "zh-HK" ? ChineseTraditional : ChineseSimplified,
            "ko" => Korean,
            _ => English,
        };
    }
}
