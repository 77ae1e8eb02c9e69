/*
 * Checks how HotFixManager loads a module image and drives its entry object. TestModuleCompiler
 * turns source text into an image, Load creates the entry and a driver object in the scene, and
 * the test engine's frames and shutdown then reach the entry through that driver. The entry's
 * hooks write log lines starting with "entry:", which Hooks picks out in order. HotFixManager
 * keeps static state, so the constructor resets it before a test loads anything.
 */
using Engine.Core;
using Engine.Scenes;
using GameInit.Framework;
using Host.Tests.Support;

namespace Host.Tests.Boot.Modules;

public sealed class ModuleLoadingTests : IDisposable
{
    private readonly Engine.Tests.TestEngine _t = new();
    private readonly LogCapture _log = new();

    public ModuleLoadingTests()
    {
        HotFixManager.ResetForTests();
        Logger.EnableLog = true;
    }

    public void Dispose()
    {
        _log.Dispose();
        _t.Dispose();
    }

    /// <summary>
    /// Keeps the log order, so comparing the list checks the sequence of the hooks as well as their
    /// number.
    /// </summary>
    private List<string> Hooks() => _log.Texts.Where(t => t.StartsWith("entry:")).ToList();

    [Fact]
    public void Load_CreatesTheEntry_OnCreatedBeforeReturn_OnStartedBeforeTheFirstFrame()
    {
        // With no module loaded the call must give null instead of failing; after the load the
        // same call reaches the entry.
        Assert.Null(HotFixManager.DoMain2HotFix(1, null));
        var (image, _) = TestModuleCompiler.Compile(TestModuleCompiler.LoggingEntry, debug: true);
        HotFixManager.Load(LoadDllType.System, image, null, "GameHotfix.Game.HotfixEntry");
        // No frame has run yet, so OnCreated must have been called inside Load itself.
        Assert.Equal(new[] { "entry:OnCreated" }, Hooks());
        Assert.True(_log.Has("加载的dll模式:Debug"));
        // A single frame brings both OnStarted and OnFrame, in that order.
        _t.Frames(1);
        Assert.Equal(new[] { "entry:OnCreated", "entry:OnStarted", "entry:OnFrame" }, Hooks());
        Assert.Equal("main2hotfix:7", HotFixManager.DoMain2HotFix(7, null));
    }

    [Fact]
    public void TheDriverSurvivesASceneChange_AndForwardsQuit()
    {
        var (image, _) = TestModuleCompiler.Compile(TestModuleCompiler.LoggingEntry, debug: false);
        HotFixManager.Load(LoadDllType.System, image, null, "GameHotfix.Game.HotfixEntry");
        Assert.True(_log.Has("加载的dll模式:Release"));
        // The source answers null for names other than "Other", and the scene it gives is empty,
        // so a driver found afterwards can only have been carried over.
        _t.Engine.Scenes.AddSource(name => name == "Other" ? SceneDocument.Parse("""{ "name": "Other", "nodes": [] }""", "other") : null);
        _t.Engine.Scenes.LoadSceneAsync("Other");
        // The scene load is asynchronous and needs frames to finish before the driver is looked
        // up.
        _t.Frames(2);
        Assert.NotNull(SceneObject.Find("HotFixManager"));
        _t.Engine.Shutdown();
        Assert.Equal("entry:OnQuitting", Hooks()[^1]);
    }

    [Theory]
    [InlineData(LoadDllType.System)]
    [InlineData(LoadDllType.Interpreter)]
    public void AMissingEntryClass_IsNamedInAnError_AndNoDriverIsMade(LoadDllType mode)
    {
        // The image is valid but lacks the requested class, so the lookup of the entry fails and
        // not the loading of the image.
        var (image, _) = TestModuleCompiler.Compile("namespace Other { public class Nothing { } }");
        HotFixManager.Load(mode, image, null, "GameHotfix.Game.HotfixEntry");
        Assert.Contains(_log.Messages, m => m.Kind == LogKind.Error && m.Text.Contains("GameHotfix.Game.HotfixEntry"));
        Assert.Null(SceneObject.Find("HotFixManager"));
        Assert.Null(HotFixManager.Entry);
    }

    [Fact]
    public void AnEntryOfTheWrongType_EndsTheLoadWithATypeError()
    {
        // The class has the right full name but not the type the loader needs, so it is found and
        // then fails the cast.
        var (image, _) = TestModuleCompiler.Compile("namespace GameHotfix.Game { public class HotfixEntry { } }");
        Assert.Throws<InvalidCastException>(() => HotFixManager.Load(LoadDllType.System, image, null, "GameHotfix.Game.HotfixEntry"));
    }

    [Theory]
    [InlineData(0f, new[] { true, true, true })]
    [InlineData(0.5f, new[] { false, true, false, true })]
    public void UpdateData_PassesOnceTheIntervalHasGathered(float interval, bool[] expected)
    {
        var gate = new HotFixManager.UpdateData { interval = interval };
        // Check adds 0.3 per call. For 0.5 the sums are 0.3 (held back) and 0.6 (passes); the
        // third call is held back again because passing lowers the gathered time. An interval of 0
        // lets each call through.
        Assert.Equal(expected, expected.Select(_ => gate.Check(0.3f)));
    }
}

public sealed class GeneratedBindingsTests
{
    [Fact]
    public void TheGeneratedBindingsLookup_FindsNothingInThisBuild() =>
        Assert.False(InterpreterDllLoader.RunGeneratedBindings(new object()));
}
