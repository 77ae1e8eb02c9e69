using System.Numerics;
using Engine.Core;
using Engine.Tween;
using Engine.UI;
using GameInit.Framework;

namespace GameHotfix.Framework;

/// <summary>
/// A modal dialog above the windows, with an entry and an exit animation on unscaled time. One dialog is shown
/// at a time; a dialog that a newer one displaces waits at the end of one process-wide queue and comes back with
/// its own arguments when the dialogs before it have closed. Each use is a new object.
/// </summary>
public abstract class AlertDialogView : UIBaseView
{
    private static Queue<AlertDialogView>? _stackDialogs;
    private static AlertDialogView? _stackShowView;

    protected string _uiName;
    protected bool _isForceHide;
    private Task<SceneObject?>? _layoutLoad;
    private bool _closed;
    // The entry animation while it runs; the exit is never stopped, it ends in the close.
    private TweenSequence? _entry;

    /// <param name="uiName">The layout name; the layout is "UI/" + name + ".prefab".</param>
    protected AlertDialogView(string uiName)
    {
        ShowFadeAni = true;
        _uiName = uiName;
    }

    /// <summary>Whether the entry and exit animations play. Default value: true.</summary>
    public bool ShowFadeAni { get; set; }

    /// <summary>The dialogs waiting their turn, first in first out.</summary>
    public static Queue<AlertDialogView> StackDialogs => _stackDialogs ??= new Queue<AlertDialogView>();

    /// <summary>The root dialogs are shown under (the top layer root).</summary>
    public static RectTransform? AlertRoot { get; set; }

    /// <summary>The dialog shown now, or null.</summary>
    public static AlertDialogView? ShownDialog => _stackShowView;

    /// <summary>The global event raised whenever <see cref="ShownDialog"/> changes (no payload).</summary>
    public const string ShownDialogChanged = "OnShownDialogChanged";

    /// <summary>Whether the dialog takes part in the one-at-a-time rule.</summary>
    public virtual bool Stack() => true;

    /// <summary>Shows <paramref name="view"/> at once; the dialog shown now is hidden and waits at the end of the queue.</summary>
    public static void LaunchImmediate(AlertDialogView view, object[]? args)
    {
        view._data = args;
        var shown = _stackShowView;
        if (shown != null && shown != view)
        {
            StackDialogs.Enqueue(shown);
            shown.ForceHide();
        }
        SetShown(view);
        _ = ShowAlertView(view, args);
    }

    /// <summary>Shows <paramref name="view"/> when no dialog is shown; otherwise it waits at the end of the queue.</summary>
    public static void Launch(AlertDialogView view, object[]? args)
    {
        view._data = args;
        if (view.Stack())
        {
            if (_stackShowView != null)
            {
                StackDialogs.Enqueue(view);
                return;
            }
            SetShown(view);
        }
        _ = ShowAlertView(view, args);
    }

    /// <summary>Closes the dialog with the exit animation.</summary>
    public void CloseAlert() => DialogOut();

    /// <summary>Closes the dialog at once: the layout goes back to the pool, the view is disposed and the queue moves on.</summary>
    public void DoCloseAlert()
    {
        // A dialog closes once; a second close (a button pressed again during the exit) changes nothing.
        if (_closed) return;
        _closed = true;
        // The entry may still run: stopped here, it cannot move the next dialog that reuses the pooled layout.
        StopEntry();
        ResourceManager.CollectObj(DisplayObject, false);
        Dispose();
        OnAlertClose(this);
    }

    /// <summary>Disposes every waiting dialog and the shown one.</summary>
    public static void Destroy()
    {
        while (StackDialogs.Count > 0) StackDialogs.Dequeue().Dispose();
        if (_stackShowView != null) _stackShowView.Dispose();
        SetShown(null);
    }

    private static void SetShown(AlertDialogView? view)
    {
        if (_stackShowView == view) return;
        _stackShowView = view;
        Global.DispatchEvent(ShownDialogChanged, null);
    }

    private static async Task ShowAlertView(AlertDialogView view, object[]? args)
    {
        await view.InitialDialog();
        view._data = args;
        if (view._isForceHide)
        {
            view._isForceHide = false;
            return;
        }
        if (view._closed) return;
        view.Show(args);
        view.SetParent(AlertRoot);
        view.DialogIn();
    }

    private async Task InitialDialog()
    {
        if (DisplayObject != null) return;
        // Launches that wait for the same layout share one load, so the dialog binds one instance.
        if (_layoutLoad == null) _layoutLoad = ResourceManager.ConstructObjAsync(ResPathUtils.GetUIPrefab(_uiName));
        var load = _layoutLoad;
        var go = await load;
        if (_layoutLoad != load) return;
        _layoutLoad = null;
        if (_closed)
        {
            ResourceManager.CollectObj(go, false);
            return;
        }
        SetDisplayObject(go);
    }

    private void ForceHide()
    {
        if (DisplayObject != null)
        {
            // The launch arguments stay for the dialog's next turn.
            var data = _data;
            StopEntry();
            Hide();
            _data = data;
        }
        else
        {
            _isForceHide = true;
        }
    }

    private static void OnAlertClose(AlertDialogView view)
    {
        if (_stackDialogs != null && _stackDialogs.Contains(view))
        {
            // A waiting dialog that closes (its exit ended after a newer dialog displaced it) only leaves the queue.
            RemoveFromQueue(view);
            return;
        }
        if (StackDialogs.Count > 0)
        {
            var next = StackDialogs.Dequeue();
            SetShown(next);
            _ = ShowAlertView(next, next._data);
        }
        else if (view.Stack())
        {
            SetShown(null);
        }
    }

    private static void RemoveFromQueue(AlertDialogView view)
    {
        var queue = StackDialogs;
        int count = queue.Count;
        for (int i = 0; i < count; i++)
        {
            var item = queue.Dequeue();
            if (item != view) queue.Enqueue(item);
        }
    }

    private void DialogIn()
    {
        if (!ShowFadeAni || RectTransform == null) return;
        var rect = RectTransform;
        var group = GetCanvasGroup();
        StopEntry();
        rect.LocalPosition = new Vector3(0, 200, 0);
        group.Alpha = 0f;
        var sequence = Tweens.Sequence().SetUnscaledTime();
        _entry = sequence;
        sequence.Append(Tweens.Fade(group, 1f, 0.25f));
        sequence.Insert(0f, Tweens.LocalMove(rect, new Vector3(0, -10, 0), 0.25f));
        sequence.Append(Tweens.LocalMove(rect, Vector3.Zero, 0.1f));
    }

    private void DialogOut()
    {
        if (!ShowFadeAni || RectTransform == null)
        {
            DoCloseAlert();
            return;
        }
        var rect = RectTransform;
        var group = GetCanvasGroup();
        StopEntry();
        group.Alpha = 1f;
        var sequence = Tweens.Sequence().SetUnscaledTime();
        sequence.Append(Tweens.LocalMove(rect, new Vector3(0, -10, 0), 0.1f));
        sequence.Append(Tweens.Fade(group, 0f, 0.25f));
        sequence.Insert(0.1f, Tweens.LocalMove(rect, new Vector3(0, 200, 0), 0.25f));
        sequence.AppendCallback(() =>
        {
            rect.LocalPosition = Vector3.Zero;
            DoCloseAlert();
        });
    }

    private void StopEntry()
    {
        if (_entry != null)
        {
            _entry.Kill();
            _entry = null;
        }
    }

    private CanvasGroup GetCanvasGroup()
    {
        var go = RectTransform!.SceneObject;
        return go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
    }
}
