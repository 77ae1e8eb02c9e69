using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using GameHotfix.Game;
using GameInit.Framework;
using Module.Tests.Support;

namespace Module.Tests.Game;

/// <summary>The first scene's objects the loading stage needs ("TopRoot" kept across scenes, the boot view
/// "uiLoading" under it), the shipped tables behind a fake loader, the scene "Game" and a fresh stage.</summary>
public sealed class StageBed : IDisposable
{
    public StageBed(DateTime? utcStart = null)
    {
        Data = new DataBed(utcStart);
        ResourceManager.SetLoader(Loader);
        RepositoryTables.ServeTo(Loader);
        var gameScene = Path.Combine(Path.GetDirectoryName(RepositoryTables.Folder)!, "scenes", "Game.json");
        Data.Engine.Engine.Scenes.AddSource(name => name == "Game" ? SceneDocument.Parse(File.ReadAllText(gameScene), gameScene) : null);
        var top = new SceneObject("TopRoot");
        top.AddComponent<KeepAcrossScenes>();
        View = new SceneObject("uiLoading", typeof(RectTransform));
        View.Transform.SetParent(top.Transform, false);
        var bar = new SceneObject("ProgressBar", typeof(RectTransform));
        bar.Transform.SetParent(View.Transform, false);
        var text = new SceneObject("TextProgress", typeof(RectTransform));
        text.Transform.SetParent(bar.Transform, false);
        Text = text.AddComponent<Text>();
        var image = new SceneObject("ImageProgress", typeof(RectTransform));
        image.Transform.SetParent(bar.Transform, false);
        Bar = image.AddComponent<Image>();
        Bar.FillAmount = 0.4f;
        View.SetActive(false);
        LocalDataManager.UserData = null!;
    }

    public DataBed Data { get; }

    public FakeLoader Loader { get; } = new();

    public LocalResLoader Stage { get; } = new();

    public SceneObject View { get; }

    public Text Text { get; }

    public Image Bar { get; }

    /// <summary>Seconds of frame time since the bed was made.</summary>
    public double Elapsed => Time.Elapsed;

    /// <summary>Runs the start task up to the loading stage's <c>Load</c>.</summary>
    public Task Start() => HotfixEntry.Start(Stage);

    /// <summary>One quarter-second frame: engine, frame timers, the stage's step.</summary>
    public void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Data.Engine.Engine.RunFrames(1, 0.25);
            FrameTimerHeap.Tick();
            Stage.Update();
        }
    }

    public void Dispose()
    {
        ResourceManager.SetLoader(new FakeLoader());
        Data.Dispose();
    }
}
