namespace GameHotfix.Framework;

/// <summary>The module's builders of asset paths (the same scheme as the host's).</summary>
public static class AssetPathUtils
{
    public static string GetUIPrefab(string name) => "UI/" + name + ".prefab";

    public static string GetAtlasPrefab(string name) => "Atlas/" + name + ".prefab";

    public static string GetSpriteAtlasPath(string name) => "Atlas/" + name + ".spriteAtlas";

    public static string GetConfigPath(string cfgName) => "Config/" + cfgName + ".bytes";

    public static string GetFontPath(string fontName) => "Fonts/" + fontName;
}
