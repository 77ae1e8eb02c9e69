/*
 * Builds paths by plain concatenation, checking neither the name nor whether the asset exists.
 */
namespace GameInit.Framework;

/// <summary>Builders of the asset paths every caller uses.</summary>
public static class ResPathUtils
{
    public static string GetUIPrefab(string name) => "UI/" + name + ".prefab";
    public static string GetSoundPath(string name) => "Sound/" + name + ".ogg";
    /// <summary>
    /// The level selects the folder: "Item" with level 2 gives "Config/Config2/Item.bytes".
    /// </summary>
    public static string GetConfigPath(string cfgName, int level) => "Config/Config" + level + "/" + cfgName + ".bytes";
    public static string GetAtlasPrefab(string name) => "Atlas/" + name + ".prefab";
    public static string GetSpriteAtlasPath(string name) => "Atlas/" + name + ".spriteAtlas";
    /// <summary>
    /// No extension is added, so fontName has to bring its own.
    /// </summary>
    public static string GetFontPath(string fontName) => "Fonts/" + fontName;
}
