/*
 * Checks how a JSON bundle plan is read: its dependencies, the faults that refuse it and the
 * bundle an asset path falls into. The tests pass JSON text to Import, which returns the plan
 * together with the errors gathered while reading it. The chain test goes further and sends the
 * plan through the manifest writer and the engine's parser, so it covers the written form too.
 */
using ContentBuilder.Bundles;
using ContentBuilder.Diagnostics;
using Engine.Resources;

namespace ContentBuilder.Tests.Bundles;

public class BundlePlanTests
{
    private static (BundlePlan? Plan, ErrorList Errors) Import(string json)
    {
        var errors = new ErrorList();
        return (BundlePlan.Import("content/bundles.json", System.Text.Encoding.UTF8.GetBytes(json), errors), errors);
    }

    [Fact]
    public void ThreeBundleChain_ManifestListsDirectAndAllDependencies()
    {
        var (plan, errors) = Import("""
            {"bundles": [
              {"name": "ui", "folders": ["UI"], "dependencies": ["atlas"]},
              {"name": "atlas", "folders": ["Atlas"], "dependencies": ["fonts"]},
              {"name": "fonts", "folders": ["Fonts"]}
            ]}
            """);
        Assert.False(errors.HasErrors, string.Join("\n", errors.Errors));

        Assert.True(AssetBundleManifest.TryParse(AssetBundleManifestWriter.Write(plan!), out var manifest, out var error), error);

        Assert.Equal(["ui", "atlas", "fonts"], manifest!.GetAllAssetBundles());
        Assert.Equal(["atlas"], manifest.GetDirectDependencies("ui"));
        // The plan gives ui only atlas; fonts is reached through atlas, so this list is transitive
        // while the direct one above stops after one step.
        Assert.Equal(["atlas", "fonts"], manifest.GetAllDependencies("ui"));
        Assert.Equal(["fonts"], manifest.GetAllDependencies("atlas"));
        Assert.Empty(manifest.GetAllDependencies("fonts"));
        Assert.Empty(manifest.GetDirectDependencies("unknown"));
    }

    /// <summary>
    /// A position is the line and column of the faulty bundle's opening brace: the text before the
    /// first bundle takes 12 characters, hence 13, and the second bundle of the last case starts at
    /// 42. The gameres case shows that the reserved name is compared without regard to case.
    /// </summary>
    [Theory]
    [InlineData("""{"bundles":[{"name":"a","folders":["A"],"dependencies":["b"]},{"name":"b","folders":["B"],"dependencies":["a"]}]}""", "content/bundles.json:1:13: bundle 'a' depends on itself through its dependencies")]
    [InlineData("""{"bundles":[{"name":"a","folders":["A"],"dependencies":["c"]}]}""", "content/bundles.json:1:13: bundle 'a' depends on unknown bundle 'c'")]
    [InlineData("""{"bundles":[{"name":"ui/x","folders":["A"]}]}""", "content/bundles.json:1:13: bundle name 'ui/x' must be flat (letters, digits, '_', '-') and not GameRes")]
    [InlineData("""{"bundles":[{"name":"gameres","folders":["A"]}]}""", "content/bundles.json:1:13: bundle name 'gameres' must be flat (letters, digits, '_', '-') and not GameRes")]
    [InlineData("""{"bundles":[{"name":"a","folders":["A"]},{"name":"b","folders":["A"]}]}""", "content/bundles.json:1:42: folder 'A' is empty, not relative, or planned twice")]
    public void FaultyPlan_IsRefused(string json, string expected)
    {
        var (plan, errors) = Import(json);

        Assert.Null(plan);
        Assert.Equal(expected, errors.Errors[0].ToString());
    }

    [Fact]
    public void AssetGoesToTheLongestPlannedFolder()
    {
        var (plan, _) = Import("""{"bundles":[{"name":"prefabs","folders":["Prefabs"]},{"name":"items","folders":["Prefabs/Items"]}]}""");

        Assert.Equal("items", plan!.BundleFor("Prefabs/Items/Apple.prefab")!.Name);
        Assert.Equal("prefabs", plan.BundleFor("Prefabs/GameScene.prefab")!.Name);
        // A folder matches by whole path segments, so sharing the leading letters of Prefabs is
        // not enough.
        Assert.Null(plan.BundleFor("PrefabsX/A.prefab"));
    }
}
