/*
 * Checks that bundles written by AssetBundleWriter are read back by AssetBundle, and that the same
 * assets always give the same bytes. Broken bundles and manifests must be refused with a false
 * result and a message. The last cases fix how AssetPaths derives the names used for lookup.
 */
using ContentBuilder.Bundles;
using Engine.Resources;

namespace ContentBuilder.Tests.Bundles;

public class AssetBundleTests
{
    private static readonly Dictionary<string, byte[]> Assets = new()
    {
        ["UI/uiLoading.prefab"] = "{\"name\":\"uiLoading\"}"u8.ToArray(),
        ["Config/Config0/Item.bytes"] = [0, 0, 0, 0],
        ["Atlas/IconTexture.png"] = [137, 80, 78, 71],
    };

    [Fact]
    public void WrittenBundle_ReadsBackByPathKeyAndShortName()
    {
        var bytes = AssetBundleWriter.Write(Assets);

        Assert.True(AssetBundle.TryLoadFromMemory("ui", bytes, out var bundle, out var error), error);
        using (bundle)
        {
            // The list must come back in ordinal order, Atlas, Config, UI, although the dictionary
            // names UI first.
            Assert.Equal(Assets.Keys.Order(StringComparer.Ordinal), bundle!.AssetPathList);
            // Full path, lookup key and short name must all find the asset, and letter case must
            // not matter.
            foreach (var name in new[] { "UI/uiLoading.prefab", "ui/uiloading", "uiLoading", "UILOADING" })
            {
                Assert.Equal(Assets["UI/uiLoading.prefab"], bundle.LoadAssetBytes(name));
            }
            Assert.Equal(Assets["Config/Config0/Item.bytes"], bundle.LoadAssetBytes("Item"));
            Assert.Null(bundle.LoadAssetBytes("Missing"));
            Assert.True(bundle.TryGetAssetPath("icontexture", out var path));
            Assert.Equal("Atlas/IconTexture.png", path);
        }
    }

    [Fact]
    public void SameAssets_GiveTheSameBytesWhateverTheirOrder()
    {
        var forward = AssetBundleWriter.Write(Assets);
        // The same pairs, last first.
        var backward = AssetBundleWriter.Write(Assets.Reverse());

        Assert.Equal(forward, backward);
    }

    [Fact]
    public void BytesThatAreNotABundle_AreRefusedWithAReason()
    {
        Assert.False(AssetBundle.TryLoadFromMemory("broken", [1, 2, 3, 4, 5], out var bundle, out var error));
        Assert.Null(bundle);
        // The message must contain the name given to the loader.
        Assert.Contains("broken", error);
    }

    /// <summary>
    /// In order: a bundle name used twice, an entry without "all", a root that is an array, and
    /// JSON that is cut off.
    /// </summary>
    [Theory]
    [InlineData("{\"bundles\": [{\"name\": \"a\", \"direct\": [], \"all\": []}, {\"name\": \"a\", \"direct\": [], \"all\": []}]}", "repeated")]
    [InlineData("{\"bundles\": [{\"name\": \"a\", \"direct\": []}]}", "malformed")]
    [InlineData("[]", "malformed")]
    [InlineData("{", "malformed")]
    public void MalformedManifest_IsRefusedWithAReason(string json, string reason)
    {
        Assert.False(AssetBundleManifest.TryParse(System.Text.Encoding.UTF8.GetBytes(json), out var manifest, out var error));
        Assert.Null(manifest);
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// The key is lower-cased while the name keeps its case. For "a.prefab.prefab" the key loses
    /// both endings, the name only the last.
    /// </summary>
    [Theory]
    [InlineData("UI/uiLoading.prefab", "ui/uiloading", "uiLoading")]
    [InlineData("Config/Config0/Item.bytes", "config/config0/item", "Item")]
    [InlineData("Atlas/a.prefab.prefab", "atlas/a", "a.prefab")]
    [InlineData("Boot", "boot", "Boot")]
    public void AssetPaths_GiveLookupKeyAndShortName(string path, string key, string name)
    {
        Assert.Equal(key, AssetPaths.GetLookupKey(path));
        Assert.Equal(name, AssetPaths.GetAssetName(path));
    }
}
