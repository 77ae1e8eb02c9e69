using Engine.Core;
using GameInit.Framework;

namespace GameHotfix.Framework;

/// <summary>
/// A full-screen window: registered once under an id, shown on one layer, opened and closed through
/// <see cref="WindowManager"/>. Its layout "UI/" + name + ".prefab" is loaded on the first open and kept.
/// </summary>
public abstract class UIWindowBase : UIBaseView
{
    protected string _uiName = "";
    protected bool _isActive;

    /// <summary>Runs the concrete window's <see cref="InitWindowParam"/>.</summary>
    protected UIWindowBase()
    {
        InitWindowParam();
    }

    /// <summary>The id the window is registered under.</summary>
    public uint WindowId { get; protected set; }

    /// <summary>The layer the window is shown on.</summary>
    public WindowLayer Layer { get; protected set; }

    /// <summary>True while the window is meant to be open (also while a newer window covers it).</summary>
    public bool IsActive => _isActive;

    /// <summary>Sets <see cref="WindowId"/> and <see cref="Layer"/>.</summary>
    public abstract void InitWindowParam();

    /// <summary>Opens the window: shows it at once when its layout is bound, else loads the layout first.</summary>
    public async Task Open(object[]? args)
    {
        _isActive = true;
        if (DisplayObject != null)
        {
            Show(args);
            return;
        }
        var go = await ResourceManager.ConstructObjAsync(ResPathUtils.GetUIPrefab(_uiName));
        if (!_isActive)
        {
            ResourceManager.CollectObj(go, false);
            return;
        }
        if (DisplayObject != null)
        {
            // A second open bound a layout first; this instance is not needed.
            ResourceManager.CollectObj(go, false);
            Show(args);
            return;
        }
        OnPrefabLoaded(go);
        if (WindowManager.Instance.IsCoveredOnLayer(this))
        {
            // A newer window took the layer while the layout loaded: stay hidden until it closes.
            Hide();
            return;
        }
        Show(args);
    }

    /// <summary>Binds the layout and puts the window under its layer's root.</summary>
    protected void OnPrefabLoaded(SceneObject? go)
    {
        SetDisplayObject(go);
        WindowManager.Instance.AddWindowToStage(this);
    }

    /// <summary>Closes the window when it is open: it is hidden, its layout kept for the next open.</summary>
    public virtual void Close()
    {
        if (!_isActive) return;
        _isActive = false;
        Hide();
    }

    /// <summary>Whether the window takes part in its layer's hide stack.</summary>
    public virtual bool Stack() => true;

    /// <summary>Closes the window through the window manager.</summary>
    public void OnClose() => WindowManager.Instance.CloseWindow(this);

    /// <summary>Returns the layout instance to the pool, then disposes the view.</summary>
    public override void Dispose()
    {
        _isActive = false;
        if (DisplayObject != null)
        {
            ResourceManager.CollectObj(DisplayObject, false);
        }
        base.Dispose();
    }
}
