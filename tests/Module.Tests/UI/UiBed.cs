using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tests;
using Engine.UI;
using GameHotfix.Framework;
using GameInit.Framework;
using Module.Tests.Support;

namespace Module.Tests.UI;

/// <summary>
/// A headless engine with the first scene's UI root (camera, canvas and the four layer roots), the window
/// manager initialised on it, a layout loader and a recorder of played sounds. Layout names carry a prefix of
/// their own per bed, so the resource manager's process-wide pools never hand one test another's instances.
/// </summary>
public sealed class UiBed : IDisposable
{
    private readonly bool _logWas = Logger.EnableLog;

    public UiBed(int width = 768, int height = 1366)
    {
        T = new TestEngine();
        // Dialogs are process-wide: the data layer opens the weekly challenge dialog from beds without a UI root.
        // They are let go once this bed's engine runs, since their pooled rows may outlive the engine they came from.
        AlertDialogView.Destroy();
        T.Backend.ScreenWidth = width;
        T.Backend.ScreenHeight = height;
        Prefix = "Bed" + ProcessCounter.Next() + "_";
        Logger.EnableLog = true;
        ResourceManager.SetLoader(Loader);
        UISound.PlaySound = (name, loop) =>
        {
            Sounds.Add(name);
            return Sounds.Count;
        };

        var uiRoot = new SceneObject("UIRoot");
        var camera = new SceneObject("UICamera");
        camera.Transform.SetParent(uiRoot.Transform, false);
        Camera = camera.AddComponent<Camera>();
        var canvas = new SceneObject("UICanvas", typeof(RectTransform));
        canvas.Transform.SetParent(uiRoot.Transform, false);
        canvas.AddComponent<Canvas>();
        Scaler = canvas.AddComponent<CanvasScaler>();
        foreach (var name in new[] { "BottomRoot", "MiddleRoot", "TopRoot", "GuideRoot" })
        {
            var layer = new SceneObject(name, typeof(RectTransform));
            var rect = (RectTransform)layer.Transform;
            rect.SetParent(canvas.Transform, false);
            rect.AnchorMin = System.Numerics.Vector2.Zero;
            rect.AnchorMax = System.Numerics.Vector2.One;
            rect.SizeDelta = System.Numerics.Vector2.Zero;
        }
        Canvas.ForceUpdateCanvases();
        WindowManager.Instance.Init();
    }

    public TestEngine T { get; }

    public LayoutLoader Loader { get; } = new();

    public string Prefix { get; }

    public Camera Camera { get; }

    public CanvasScaler Scaler { get; }

    /// <summary>The names of the sounds the views played, in order.</summary>
    public List<string> Sounds { get; } = new();

    public RectTransform LayerRoot(string name) => (RectTransform)SceneObject.Find("UIRoot/UICanvas/" + name)!.Transform;

    /// <summary>Offers a layout under a name of this bed and returns that name (without "UI/" and ".prefab").</summary>
    public string AddLayout(string name, string json)
    {
        var uiName = Prefix + name;
        Loader.Layouts[ResPathUtils.GetUIPrefab(uiName)] = SceneDocument.Parse(json, uiName);
        return uiName;
    }

    /// <summary>A 400 x 300 panel with a button at "Panel/Ok" and an empty node "Panel/Body".</summary>
    public string AddPanel(string name) => AddLayout(name, PanelJson);

    /// <summary>A pooled instance of a layout of this bed (the loader answers at once unless held).</summary>
    public SceneObject Instance(string uiName)
    {
        var task = ResourceManager.ConstructObjAsync(ResPathUtils.GetUIPrefab(uiName));
        if (!task.IsCompleted) throw new InvalidOperationException("the layout load is held");
        return task.GetAwaiter().GetResult() ?? throw new InvalidOperationException("no layout " + uiName);
    }

    /// <summary>Buttons in the scene, active or not: one per panel instance made so far.</summary>
    public int ButtonCount => SceneObject.FindAll<Button>(true).Count;

    /// <summary>Releases held loads and runs frames so their continuations finish.</summary>
    public void Release()
    {
        Loader.ReleaseAll();
        T.Frames(3);
    }

    public void Dispose()
    {
        AlertDialogView.Destroy();
        WindowManager.Instance.Destroy();
        UISound.PlaySound = null;
        Logger.EnableLog = _logWas;
        T.Dispose();
    }

    private const string PanelJson = """
        { "name": "Panel", "nodes": [ { "name": "Root", "transform": { "type": "RectTransform", "SizeDelta": [400, 300] },
          "children": [
            { "name": "Panel", "transform": { "type": "RectTransform" },
              "children": [
                { "name": "Ok", "transform": { "type": "RectTransform" }, "components": [ { "type": "Image" }, { "type": "Button" } ] },
                { "name": "Body", "transform": { "type": "RectTransform" } } ] } ] } ] }
        """;
}
