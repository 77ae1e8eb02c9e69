/*
 * Runs the game's start sequence from HotfixEntry.Start to the request for the home window.
 * StageBed supplies the scene objects, a fake loader and the stage; Start loads the tables and
 * then the stage, and Frame advances the stage in quarter-second steps. The stage state moves from
 * loading to complete on the first frame and to out when the bar is full. Failure cases change the
 * loader's bytes or destroy scene objects before the step that depends on them.
 */
using Engine.Core;
using Engine.Storage;
using GameHotfix.Framework;
using GameHotfix.Game;
using GameInit.Framework;
using Host.Tests.Support;
using Module.Tests.Support;

namespace Module.Tests.Game;

public sealed class HotfixEntryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new class instance for each test case, so every case starts with its own bed.
    /// </summary>
    private readonly StageBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public async Task TheStartLoadsTheTablesInOrderThenTheAtlasIndex_AndTheStageRunsEveryStepInOneCall()
    {
        using var log = new LogCapture();
        await _bed.Start();

        // The order is part of the check: the tables load one after another and the atlas index
        // comes last.
        Assert.Equal(
            ["Constant", "Activity", "Item", "Level", "LevelBox", "SoundVol", "StarBox", "Store", "Type", "WCReward", "WeeklyChallenge", "AtlasInfoFile"],
            _bed.Loader.Loaded.Select(Path.GetFileNameWithoutExtension));
        var messages = log.Messages.Select(m => m.Text).ToList();
        Assert.True(messages.IndexOf("HotfixEntry.Start..") < messages.IndexOf("Game Loading... Enter"));
        Assert.Equal(LocalResLoader.EGameLoadingState.e_gls_loading, _bed.Stage.State);
        Assert.True(_bed.Stage.IsComplete());
        Assert.Equal(150, ConstantHelper.GameingInterstitialCD);
        Assert.NotNull(SceneObject.Find("GameManager")?.GetComponent<GameManager>());
        Assert.False(LocalDataManager.UserData.InstallStatus);
        Assert.Equal(1000, BagModel.Instance.Value(Constant.ItemID.Coin));
        Assert.True(Preferences.HasKey("BagData"));

        // the boot view is taken over, not made again
        Assert.True(_bed.View.ActiveSelf);
        Assert.Single(SceneObject.FindAll<Engine.UI.Image>(), i => i.SceneObject.Name == "ImageProgress");
        Assert.Equal("Loading Local Resources...", _bed.Text.Value);
        // The bed set the fill to 0.4, so 0 shows that the stage resets the bar it takes over.
        Assert.Equal(0f, _bed.Bar.FillAmount);
    }

    [Fact]
    public async Task ATableThatFailsToLoadEndsTheStartBeforeTheStageStarts()
    {
        // Changing this byte in the loader's own array makes the Level load report row ID 2 as
        // repeated. Level comes before LevelBox in the load order, so a missing LevelBox request
        // shows that loading stopped there.
        var level = _bed.Loader.Files["Config/Config0/Level.bytes"];
        level[4] = 2;
        using var log = new LogCapture();

        await _bed.Start();

        Assert.Contains(log.Messages, m => m.Kind == LogKind.Error && m.Text.Contains("repeated row ID 2"));
        Assert.DoesNotContain("Config/Config0/LevelBox.bytes", _bed.Loader.Loaded);
        Assert.Equal(LocalResLoader.EGameLoadingState.e_gls_null, _bed.Stage.State);
        // The bed set UserData to null, and it stays null because the stage never got to load it.
        Assert.Null(LocalDataManager.UserData);
        Assert.False(Preferences.HasKey("UserData"));
    }

    [Fact]
    public async Task TheStageSwitchesToTheGameSceneAtOnce_AndAsksForTheHomeWindowOnlyWhenTheThreeSecondBarIsFull()
    {
        double? homeAt = null;
        // Only the first request is timed; later events leave homeAt as it is.
        Action<BaseEvent> onHome = _ => homeAt ??= _bed.Elapsed;
        Global.AddEventListener("Event_OpenHomeWindow", onHome);
        try
        {
            using var log = new LogCapture();
            await _bed.Start();
            double openedAt = _bed.Elapsed;

            _bed.Frame();
            Assert.Equal(LocalResLoader.EGameLoadingState.e_gls_complete, _bed.Stage.State);
            Assert.Equal(1, log.Count("Game Loading... Completed"));
            _bed.Frame();
            Assert.Equal("Game", _bed.Data.Engine.Engine.Scenes.ActiveScene.Name);
            // The view sits under TopRoot, which carries KeepAcrossScenes, so it outlives the
            // scene change.
            Assert.NotNull(SceneObject.Find("uiLoading"));
            Assert.NotNull(SceneObject.Find("GameManager"));

            while (homeAt is null && _bed.Elapsed - openedAt < 10) _bed.Frame();
            Assert.NotNull(homeAt);
            // Three seconds are 12 frames of 0.25; the margin of 0.5 allows two more frames for
            // the steps around the bar.
            Assert.InRange(homeAt!.Value - openedAt, 3.0, 3.5);
            Assert.Equal(1f, _bed.Bar.FillAmount);
            Assert.Equal(LocalResLoader.EGameLoadingState.e_gls_out, _bed.Stage.State);
            Assert.Equal(1, log.Count("Game Loading... Out"));

            // the view stays until the home controller closes it
            Assert.True(_bed.View.ActiveSelf);
            // Closing hides the view without destroying it.
            Global.DispatchEvent("Event_CloseLoadingWindow", null);
            Assert.False(_bed.View.ActiveSelf);
            Assert.False(_bed.View.IsDestroyed);
        }
        finally
        {
            Global.RemoveEventListener("Event_OpenHomeWindow", onHome);
        }
    }

    [Fact]
    public async Task WithTheTimeScaleAtZeroTheBarStandsStillAndTheHomeWindowIsNotAskedFor()
    {
        await _bed.Start();
        Time.TimeScale = 0f;
        // 40 frames are 10 seconds, far beyond the bar's three, so only the zero time scale can
        // hold the stage back. The 14 frames after it, 3.5 seconds, are enough to finish.
        _bed.Frame(40);
        Assert.Equal(LocalResLoader.EGameLoadingState.e_gls_complete, _bed.Stage.State);
        Time.TimeScale = 1f;
        _bed.Frame(14);
        Assert.Equal(LocalResLoader.EGameLoadingState.e_gls_out, _bed.Stage.State);
    }

    [Fact]
    public async Task ABarWhoseImageWasDestroyedNeverReportsFull()
    {
        await _bed.Start();
        _bed.Frame();
        // The bar goes after the first frame, once the stage is complete. Five more seconds must
        // then not let it out, since a missing image does not count as full.
        EngineObject.DestroyImmediate(_bed.Bar);
        _bed.Frame(20);
        Assert.Equal(LocalResLoader.EGameLoadingState.e_gls_complete, _bed.Stage.State);
        Assert.False(_bed.Stage.IsCanOut());
    }

    [Fact]
    public async Task WithoutABootViewTheStageMakesItsOwnUnderTopRoot()
    {
        // With the boot view gone the stage has to load its prefab, so the layout's bytes are put
        // into the fake loader before Start.
        EngineObject.DestroyImmediate(_bed.View);
        var layout = Path.Combine(Path.GetDirectoryName(RepositoryTables.Folder)!, "UI", "uiLoading.prefab");
        _bed.Loader.Files["UI/uiLoading.prefab"] = File.ReadAllBytes(layout);
        await _bed.Start();

        var view = SceneObject.Find("uiLoading");
        Assert.NotNull(view);
        Assert.Equal("TopRoot", view!.Transform.Parent?.SceneObject.Name);
        Assert.Equal(System.Numerics.Vector3.Zero, view.Transform.LocalPosition);
        Assert.Same(view, _bed.Stage.View?.LoadingObject);
        Assert.Equal("Loading Local Resources...", _bed.Stage.View!.ContentText?.Value);
        // The stage's own view must also drive the bar to its end: 14 frames are 3.5 seconds.
        _bed.Frame(14);
        Assert.Equal(LocalResLoader.EGameLoadingState.e_gls_out, _bed.Stage.State);
    }
}
