/*
 * Checks that a single load replaces the current scene, that an additive load adds to it, and that
 * a missing scene is reported through the load operation. The constructor registers a source that
 * serves two small documents from memory. LoadNow gives its scene at once, while LoadSceneAsync
 * returns an operation that is finished after a frame has run, so the tests call Frames before
 * they read its result.
 */
using Engine.Core;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public sealed class SceneManagerTests : IDisposable
{
    private readonly TestEngine _t = new();

    public SceneManagerTests()
    {
        var docs = new Dictionary<string, string>
        {
            ["First"] = """{ "name": "First", "nodes": [ { "name": "Keeper", "components": [ { "type": "Sample" } ] }, { "name": "Temp" } ] }""",
            ["Game"] = """{ "name": "Game", "nodes": [ { "name": "Board", "components": [ { "type": "Sample", "fields": { "Count": 3 } } ] } ] }""",
        };
        // The source answers null for a name it lacks, which is how "Nowhere" becomes a "not
        // found" error.
        _t.Engine.Scenes.AddSource(name => docs.TryGetValue(name, out var json) ? SceneDocument.Parse(json, name + ".json") : null);
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public async Task SingleLoad_ReplacesScene_KeepsObjectsKeptAlive()
    {
        Assert.NotNull(_t.Engine.Scenes.LoadNow("First"));
        var keeper = SceneObject.Find("Keeper")!;
        var temp = SceneObject.Find("Temp")!;
        // A component is passed, yet its whole object Keeper survives the load.
        EngineObject.DontDestroyOnLoad(keeper.GetComponent<Sample>());

        var op = _t.Engine.Scenes.LoadSceneAsync("Game");
        Assert.False(op.IsDone);
        Assert.Equal(0f, op.Progress);
        _t.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        var scene = await op;
        Assert.Equal("Game", scene!.Name);
        Assert.Same(scene, _t.Engine.Scenes.ActiveScene);

        // The variable still holds its reference, so the comparison goes through the object's own
        // equality, under which a destroyed object equals null. Assert.Null would look at the
        // reference alone.
        Assert.True(temp == null);
        Assert.False(keeper == null);
        Assert.Same(keeper, SceneObject.Find("Keeper"));
        Assert.Equal(3, SceneObject.Find("Board")!.GetComponent<Sample>()!.Count);
        Assert.Single(_t.Engine.Scenes.Scenes);
    }

    [Fact]
    public void AdditiveLoad_KeepsBoth_MissingSceneReportsError()
    {
        _t.Engine.Scenes.LoadNow("First");
        _t.Engine.Scenes.LoadSceneAsync("Game", LoadSceneMode.Additive);
        // This asks for a single load, but since the scene is missing, the two loaded scenes stay.
        var missing = _t.Engine.Scenes.LoadSceneAsync("Nowhere");
        _t.Frames(1);
        Assert.NotNull(SceneObject.Find("Temp"));
        Assert.NotNull(SceneObject.Find("Board"));
        Assert.True(missing.IsDone);
        Assert.Null(missing.Scene);
        Assert.Contains("not found", missing.Error);
        Assert.Equal(2, _t.Engine.Scenes.Scenes.Count);
    }
}
