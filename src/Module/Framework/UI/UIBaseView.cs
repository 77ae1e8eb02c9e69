using System.Numerics;
using Engine.Core;
using Engine.UI;
using GameInit.Framework;

namespace GameHotfix.Framework;

/// <summary>
/// A piece of UI bound to one scene object made from a layout: it binds child nodes by path, wires its buttons,
/// shows and hides itself and keeps its global listeners registered exactly while it is shown.
/// </summary>
/// <remarks>A show asked for before a display object is bound waits and runs when one is bound; a hide before
/// binding cancels it.</remarks>
public abstract class UIBaseView : EventDispatcher
{
    private static readonly object[] NoArgs = new object[0];

    protected List<Button>? _allButtons;
    protected List<InputField>? _allInputFields;
    protected bool _isShow;
    protected bool _loadFinishNeedShow;
    protected object[]? _data;
    private bool _disposed;

    protected UIBaseView()
    {
        _allButtons = new List<Button>();
        _allInputFields = new List<InputField>();
        _loadFinishNeedShow = false;
    }

    /// <summary>The display object's UI rectangle, or null.</summary>
    public RectTransform? RectTransform { get; protected set; }

    /// <summary>The bound scene object, or null.</summary>
    public SceneObject? DisplayObject { get; protected set; }

    /// <summary>True while the view is shown and its listeners are registered.</summary>
    public bool IsShow => _isShow;

    /// <summary>Binds the view to <paramref name="go"/>: child nodes, then buttons, then a pending show.</summary>
    public void SetDisplayObject(SceneObject? go)
    {
        DisplayObject = go;
        if (go == null)
        {
            Logger.LogError("UIBaseView.SetDisplayObject() : 设置显示对象为null, View:" + GetType().Name);
            return;
        }
        RectTransform = go.Transform as RectTransform;
        ParseComponent();
        ParseComponentExt();
        if (_loadFinishNeedShow)
        {
            var data = _data;
            _loadFinishNeedShow = false;
            _data = null;
            Show(data);
        }
    }

    /// <summary>Shows the view with positional arguments; <see cref="Refresh"/> runs on every show.</summary>
    public void Show(object[]? arg)
    {
        if (DisplayObject == null)
        {
            _data = arg;
            _loadFinishNeedShow = true;
            return;
        }
        DisplayObject.SetActive(true);
        if (!_isShow)
        {
            RegisterEvent();
        }
        _isShow = true;
        Refresh(arg ?? NoArgs);
    }

    /// <summary>Hides the view, dropping a pending show; the listeners go with the shown state.</summary>
    public void Hide()
    {
        _loadFinishNeedShow = false;
        _data = null;
        if (DisplayObject != null && DisplayObject.ActiveSelf)
        {
            DisplayObject.SetActive(false);
        }
        if (_isShow)
        {
            _isShow = false;
            UnRegisterEvent();
        }
    }

    /// <summary>Unregisters, unbinds buttons and input fields and forgets the display object (which is not destroyed).</summary>
    public override void Dispose()
    {
        UnRegisterEvent();
        if (_allButtons != null)
        {
            for (int i = 0; i < _allButtons.Count; i++)
            {
                if (_allButtons[i] != null) _allButtons[i].OnClick.RemoveAllListeners();
            }
            _allButtons.Clear();
            _allButtons = null;
        }
        if (_allInputFields != null)
        {
            for (int i = 0; i < _allInputFields.Count; i++)
            {
                var input = _allInputFields[i];
                if (input == null) continue;
                input.OnEndEdit.RemoveAllListeners();
                input.OnValueChanged.RemoveAllListeners();
            }
            _allInputFields.Clear();
            _allInputFields = null;
        }
        DisplayObject = null;
        RectTransform = null;
        // The listener map goes once; a second dispose (a window both shown and registered) only repeats the rest.
        if (!_disposed)
        {
            _disposed = true;
            base.Dispose();
        }
    }

    /// <summary>Adds the view's global listeners; runs when the view becomes shown.</summary>
    public virtual void RegisterEvent()
    {
    }

    /// <summary>Removes the view's global listeners; runs on hide and on dispose.</summary>
    public virtual void UnRegisterEvent()
    {
    }

    /// <summary>Reads the positional arguments of a show; runs on every show.</summary>
    public virtual void Refresh(object[] arg)
    {
    }

    /// <summary>Binds child nodes of the layout to fields.</summary>
    public abstract void ParseComponent();

    /// <summary>Wires buttons and other widgets after the nodes are bound.</summary>
    public virtual void ParseComponentExt()
    {
    }

    /// <summary>The child at the slash-separated path below the view's rectangle, or null.</summary>
    public SceneObject? Find(string path)
    {
        if (RectTransform == null) return null;
        var child = RectTransform.Find(path);
        return child != null ? child.SceneObject : null;
    }

    /// <summary>The component <typeparamref name="T"/> of the child at the path, or null.</summary>
    public T? Find<T>(string path) where T : class
    {
        var go = Find(path);
        return go != null ? go.GetComponent<T>() : null;
    }

    /// <summary>The component <typeparamref name="T"/> on the view's own rectangle, or null.</summary>
    public T? FindOnSelf<T>() where T : class
    {
        return RectTransform != null ? RectTransform.SceneObject.GetComponent<T>() : null;
    }

    /// <summary>The UI rectangle of the child at the path, or null.</summary>
    public RectTransform? FindRectTransform(string path)
    {
        if (RectTransform == null) return null;
        return RectTransform.Find(path) as RectTransform;
    }

    /// <summary>Puts the view's rectangle under <paramref name="parent"/> at local position zero (scale and rotation kept).</summary>
    public void SetParent(RectTransform? parent)
    {
        if (RectTransform == null) return;
        RectTransform.SetParent(parent, false);
        RectTransform.LocalPosition = Vector3.Zero;
    }

    /// <summary>A click runs <paramref name="action"/>.</summary>
    public void ListenButton(Button? btn, Action action)
    {
        if (btn == null) return;
        btn.Click(action);
        Remember(btn);
    }

    /// <summary>A click of the button at the path runs <paramref name="action"/>.</summary>
    public void ListenButton(string path, Action action)
    {
        var btn = Find<Button>(path);
        if (btn == null)
        {
            Logger.LogMagenta("[UIBaseView.ListenButton() => 获取Button失败，path:" + path + "]");
            return;
        }
        ListenButton(btn, action);
    }

    /// <summary>A click raises <paramref name="evtType"/> on the view itself with no payload.</summary>
    public void ListenButton(Button? btn, string evtType)
    {
        if (btn == null) return;
        btn.Click(() => DispatchEvent(evtType, null));
        Remember(btn);
    }

    /// <summary>A click of the button at the path raises <paramref name="evtType"/> on the view itself.</summary>
    public void ListenButton(string path, string evtType)
    {
        var btn = Find<Button>(path);
        if (btn == null)
        {
            Logger.LogMagenta("[UIBaseView.ListenButton() => 获取Button失败，path:" + path + ", opCode:" + evtType + "]");
            return;
        }
        ListenButton(btn, evtType);
    }

    /// <summary>A click runs <paramref name="action"/> with <paramref name="p"/>.</summary>
    public void ListenButton<T>(Button? btn, Action<T>? action, T p)
    {
        if (btn == null) return;
        btn.Click(() =>
        {
            if (action != null) action(p);
        });
        Remember(btn);
    }

    /// <summary>A click of the button at the path runs <paramref name="action"/> with <paramref name="p"/>.</summary>
    public void ListenButton<T>(string path, Action<T>? action, T p)
    {
        var btn = Find<Button>(path);
        if (btn == null)
        {
            Logger.LogMagenta("[UIBaseView.ListenButton() => 获取Button失败，path:" + path + "]");
            return;
        }
        ListenButton(btn, action, p);
    }

    /// <summary>Binds the input field at the path (which must exist).</summary>
    public void ListenInput(string path, Action<string> onEndEdit, Action<string> onValueChanged, string defaultStr)
    {
        var input = Find<InputField>(path)
            ?? throw new InvalidOperationException("UIBaseView.ListenInput() => no input field at path: " + path);
        ListenInput(input, onEndEdit, onValueChanged, defaultStr);
    }

    /// <summary>Sets the field's text and adds the end-edit and value-changed callbacks.</summary>
    public void ListenInput(InputField input, Action<string> onEndEdit, Action<string> onValueChanged, string defaultStr)
    {
        input.Text = defaultStr;
        input.OnEndEdit.AddListener(onEndEdit);
        input.OnValueChanged.AddListener(onValueChanged);
        if (_allInputFields != null) _allInputFields.Add(input);
    }

    /// <summary>A new view of <typeparamref name="T"/> bound to a pooled instance of the layout at
    /// <paramref name="path"/> and put under <paramref name="parent"/>.</summary>
    public static async Task<T> AddToParent<T>(string path, RectTransform parent) where T : UIBaseView, new()
    {
        var view = new T();
        var go = await ResourceManager.ConstructObjAsync(path);
        view.SetDisplayObject(go);
        view.SetParent(parent);
        return view;
    }

    private void Remember(Button btn)
    {
        if (_allButtons != null) _allButtons.Add(btn);
    }
}
