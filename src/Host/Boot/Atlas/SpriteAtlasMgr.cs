using Engine.Core;
using Engine.Rendering;

namespace GameInit.Framework;

/// <summary>Gets sprites by atlas and name, or by name alone through the atlas index.</summary>
public class SpriteAtlasMgr : Singleton<SpriteAtlasMgr>
{
    public const string SPRITE_ATLAS_INFO_FILE = "AtlasInfoFile";

    private static Dictionary<string, string>? _atlasDict;

    /// <summary>Rebuilds the index from the template "Atlas/AtlasInfoFile.prefab"; empty when it is missing.</summary>
    public async Task ReloadAtlasInfo()
    {
        _atlasDict ??= new Dictionary<string, string>();
        _atlasDict.Clear();
        var template = await ResourceManager.LoadAssetAsync<SceneObject>(ResPathUtils.GetAtlasPrefab(SPRITE_ATLAS_INFO_FILE));
        if (template is null) return;
        foreach (var info in template.GetComponents<SpriteAtlasInfo>())
            foreach (var name in info.pngNames)
                _atlasDict[name] = info.key;
    }

    /// <summary>A new sprite <paramref name="pngName"/> of the atlas <paramref name="atlasName"/>, or null.</summary>
    public async Task<Sprite?> LoadSprite(string atlasName, string pngName)
    {
        var atlas = await ResourceManager.LoadAssetAsync<SpriteAtlas>(ResPathUtils.GetSpriteAtlasPath(atlasName));
        return atlas?.GetSprite(pngName);
    }

    /// <summary>A new sprite of the atlas the index names for <paramref name="pngName"/>, or null.</summary>
    public async Task<Sprite?> LoadSprite(string? pngName)
    {
        if (string.IsNullOrEmpty(pngName) || _atlasDict is null || !_atlasDict.TryGetValue(pngName, out var atlas)) return null;
        return await LoadSprite(atlas, pngName);
    }

    /// <summary>Forgets the index (tests start from a clean process state).</summary>
    internal static void ResetForTests() => _atlasDict = null;

    /// <summary>The atlas the index names for a sprite, or null (for tests and diagnostics).</summary>
    internal static string? AtlasOf(string pngName) => _atlasDict is not null && _atlasDict.TryGetValue(pngName, out var a) ? a : null;
}
