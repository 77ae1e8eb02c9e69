using System.Numerics;
using Engine.Core;
using Engine.Tween;
using Engine.UI;
using GameInit.Framework;

namespace GameHotfix.Framework;

/// <summary>
/// A long list of equal rows in a scroll view with only as many row views as fit plus one: when the content
/// scrolls by a row, the view that left one end moves to the other end and is bound to the next row.
/// </summary>
/// <remarks>The display object carries the scroll view; the row template must not hang below the content, whose
/// children the list replaces. Positions along the scroll axis are the content's anchored position.</remarks>
public class ListView : UIBaseView
{
    public delegate void OnItemLoadedHandler(ListItemBase item);

    public delegate void OnItemSelectedHandler(ListItemBase item);

    public enum ScrollOrientation
    {
        HORIZONTAL = 0,
        VERTICAL = 1,
    }

    public enum ScrollDirection
    {
        NEXT = 0,
        PREVIOUS = 1,
    }

    private readonly List<Action<Vector2>> _onValueChangeHandlers = new List<Action<Vector2>>();

    public OnItemLoadedHandler? onItemLoaded;
    public OnItemSelectedHandler? onItemSelected;

    protected ScrollView? _scrollRect;
    protected RectTransform? _viewport;
    protected RectTransform? _content;

    protected float _totalContentExpand;
    protected float _leftContentExpand;
    protected ScrollOrientation _scrollOrientation;
    protected float _spacing;
    protected bool _fitItemToViewport;
    protected bool _centerOnItem;
    protected float _changeItemDragFactor;

    protected List<ListItemBase>? _itemsList;
    protected float _itemSize;
    protected float _lastPosition = -1f;
    protected int _itemsTotal;
    protected int _itemsVisible;
    protected int _itemsToRecycleBefore;
    protected int _itemsToRecycleAfter;
    protected int _currentItemIndex;
    protected int _lastItemIndex;
    protected Vector2 _dragInitialPosition;

    // The content position the rows were last fitted to; a second look at the same position changes nothing.
    private float _recycledAt = float.NaN;
    private Func<Vector2>? _getContentPosition;
    private Action<Vector2>? _setContentPosition;

    public ListView()
    {
        _scrollOrientation = ScrollOrientation.VERTICAL;
    }

    /// <summary>The scroll view's content rectangle.</summary>
    public RectTransform? Content => _content;

    /// <summary>The row views in screen order, first to last (null before the list is built).</summary>
    public IReadOnlyList<ListItemBase>? Items => _itemsList;

    private bool Vertical => _scrollOrientation == ScrollOrientation.VERTICAL;

    private int ViewCount => _itemsList != null ? _itemsList.Count : 0;

    public override void ParseComponent()
    {
    }

    /// <summary>Builds the list for <paramref name="items"/> rows, or with <paramref name="isKeep"/> on a built list
    /// only resizes the content and rebinds the current row views.</summary>
    public void Reload(int items, ListItemBase listItemPrefab, OnItemLoadedHandler handler, bool isKeep)
    {
        onItemLoaded = handler;
        if (_scrollRect != null)
        {
            if (isKeep)
            {
                _itemsTotal = items;
                if (_content != null) _content.SizeDelta = AxisVector(ContentLength(items));
                if (_itemsList != null)
                {
                    for (int i = 0; i < _itemsList.Count; i++) ItemLoaded(_itemsList[i], false);
                }
                return;
            }
            Destroy();
            // Tearing down forgets the binding callback; the rebuilt rows are bound with the new one.
            onItemLoaded = handler;
        }
        Create(items, listItemPrefab);
    }

    /// <summary>Moves the content so that row <paramref name="idx"/> comes to the middle of the view, clamped to
    /// the top and the end (vertical lists).</summary>
    public void ScrollToItem(int idx)
    {
        if (!Vertical || _content == null) return;
        int h = (int)Math.Round(_itemsVisible / 2.0, MidpointRounding.ToEven);
        float height = _content.Rect.Height;
        float end = height - _itemSize * h;
        // A scroll view that keeps its content inside would pull a target past the end back every frame.
        if (_scrollRect != null && _scrollRect.MovementType != MovementType.Unrestricted && _viewport != null)
        {
            end = Math.Min(end, height - _viewport.Rect.Height);
        }
        float y = Math.Max(0f, Math.Min(_itemSize * idx - _itemSize * h, end));
        MoveContent(new Vector2(0, y), 0.1f);
    }

    /// <summary>Scrolls one row further when the content goes on beyond the view (vertical lists).</summary>
    public void ScrollToNextItem()
    {
        if (!Vertical || _content == null || _viewport == null) return;
        float y = _content.AnchoredPosition.Y;
        if (_content.Rect.Height > y + _itemSize + _viewport.Rect.Height)
        {
            MoveContent(_content.AnchoredPosition with { Y = y + _itemSize }, 0.5f);
        }
    }

    /// <summary>Moves the content to <paramref name="location"/> along the scroll axis.</summary>
    public void MoveToLocation(float location, float duration)
    {
        if (_itemsTotal <= 0 || _content == null) return;
        var p = _content.AnchoredPosition;
        MoveContent(Vertical ? p with { Y = location } : p with { X = location }, duration);
    }

    /// <summary>Adds a callback of every scroll change (it gets the normalized position).</summary>
    public void AddScrollHandler(Action<Vector2> handler) => _onValueChangeHandlers.Add(handler);

    /// <summary>Runs the binding callback for a row view: it shows when the callback returns, and is left
    /// transparent when the callback fails.</summary>
    public void ItemLoaded(ListItemBase item, bool clear)
    {
        if (onItemLoaded != null)
        {
            try
            {
                onItemLoaded(item);
                item.Alpha = 1f;
            }
            catch (Exception e)
            {
                Logger.LogError("ListView.ItemLoaded() => row " + item.Index + ": " + e.Message);
                item.Alpha = 0f;
            }
        }
        if (clear) onItemLoaded = null;
    }

    /// <summary>Runs the selection callback for a row view.</summary>
    public void ItemSelected(ListItemBase item, bool clear)
    {
        if (onItemSelected != null)
        {
            try
            {
                onItemSelected(item);
            }
            catch (Exception e)
            {
                Logger.LogError("ListView.ItemSelected() => row " + item.Index + ": " + e.Message);
            }
        }
        if (clear) onItemSelected = null;
    }

    public override void Dispose()
    {
        Destroy();
        base.Dispose();
    }

    /// <summary>Remembers where a drag began (paging mode).</summary>
    public void OnDragBegin(PointerEventData eventData) => _dragInitialPosition = eventData.Position;

    /// <summary>Turns a long enough drag into a step to the next or previous row (paging mode).</summary>
    public void OnDragEnd(PointerEventData eventData)
    {
        float d = Vertical
            ? -(eventData.Position.Y - _dragInitialPosition.Y)
            : eventData.Position.X - _dragInitialPosition.X;
        if (_itemsTotal > 0 && Math.Abs(d) > _itemSize * _changeItemDragFactor)
        {
            if (d < 0 && _currentItemIndex < _itemsTotal - 1)
            {
                NextItem();
                _currentItemIndex++;
            }
            else if (d > 0 && _currentItemIndex > 0)
            {
                _currentItemIndex--;
                PreviousItem();
            }
        }
        CenterOnItem(_currentItemIndex);
    }

    /// <summary>After one frame, puts row <paramref name="index"/> at the start of the view (paging mode).</summary>
    public async void CenterOnItem(int index)
    {
        if (DisplayObject == null || !DisplayObject.ActiveInHierarchy) return;
        await Task.Yield();
        if (_itemsTotal <= 0 || _content == null) return;
        float p = -(_itemSize + _spacing) * index;
        _content.AnchoredPosition = Vertical ? new Vector2(0, p) : new Vector2(p, 0);
    }

    /// <summary>Tweens the content to <paramref name="end"/>, fitting the rows to every step of the way.</summary>
    /// <remarks>The scroll view reports moves from its late frame and only once it knows a previous position, so a
    /// move that ends before its first report (a slow first frame finishes a short tween at once) would otherwise
    /// leave the rows where they were, out of sight.</remarks>
    private void MoveContent(Vector2 end, float duration)
    {
        if (_content == null) return;
        _getContentPosition ??= GetContentPosition;
        _setContentPosition ??= SetContentPosition;
        Tweens.To(_content, _getContentPosition, _setContentPosition, end, duration);
    }

    private Vector2 GetContentPosition() => _content != null ? _content.AnchoredPosition : Vector2.Zero;

    private void SetContentPosition(Vector2 position)
    {
        if (_content == null) return;
        _content.AnchoredPosition = position;
        if (!_centerOnItem) Recycle();
    }

    private float ContentLength(int items) => _totalContentExpand + _itemSize * items + _spacing * (items - 1);

    private static float AxisLength(RectTransform rect, int axis) => axis == 1 ? rect.Rect.Height : rect.Rect.Width;

    private Vector2 AxisVector(float length) => Vertical ? new Vector2(0, length) : new Vector2(length, 0);

    private bool Init()
    {
        _scrollRect = DisplayObject != null ? DisplayObject.GetComponent<ScrollView>() : null;
        if (_scrollRect == null)
        {
            EngineLog.Error("ScrollRect script not found!");
            return false;
        }
        _viewport = RectTransform;
        _content = _scrollRect.Content;
        if (_content != null)
        {
            for (int i = _content.ChildCount - 1; i >= 0; i--)
            {
                EngineObject.Destroy(_content.GetChild(i).SceneObject);
            }
        }
        return true;
    }

    private void Create(int items, ListItemBase template)
    {
        if (!Init() || _scrollRect == null || _content == null || _viewport == null) return;
        var templateRect = template.RectTransform;
        if (templateRect == null || template.DisplayObject == null)
        {
            Logger.LogError("ListView.Create() => the row template has no display object");
            return;
        }
        bool vertical = Vertical;
        int axis = vertical ? 1 : 0;
        _scrollRect.Vertical = vertical;
        _scrollRect.Horizontal = !vertical;
        // Vertical content hangs from the top edge, horizontal content from the left edge.
        _content.AnchorMin = vertical ? new Vector2(0, 1) : new Vector2(0, 0);
        _content.AnchorMax = vertical ? new Vector2(1, 1) : new Vector2(0, 1);
        float viewportLength = AxisLength(_viewport, axis);
        if (_fitItemToViewport) templateRect.SetSizeWithCurrentAnchors(axis, viewportLength);
        _itemSize = AxisLength(templateRect, axis);
        _content.SizeDelta = AxisVector(ContentLength(items));
        if (_centerOnItem) _scrollRect.Inertia = false;

        _itemsVisible = _itemSize > 0 ? (int)Math.Ceiling(viewportLength / _itemSize) : 0;
        _itemsList = new List<ListItemBase>();
        template.DisplayObject.SetActive(false);
        for (int index = 0; index <= _itemsVisible; index++)
        {
            var item = CreateNewItem(template, index, _itemSize);
            if (item == null)
            {
                Logger.LogError("ListView.Create() => " + template.GetType().Name + ".Clone() gave no row view");
                continue;
            }
            item.Index = index;
            _itemsList.Add(item);
            ItemLoaded(item, false);
        }
        _itemsTotal = items;
        _lastItemIndex = _itemsList.Count - 1;
        _itemsToRecycleBefore = 0;
        _itemsToRecycleAfter = _itemsList.Count - _itemsVisible;
        _scrollRect.OnValueChanged.AddListener(OnScrollChanged);
        // The rows were placed for the content where it stands now: that is where recycling counts from.
        _recycledAt = float.NaN;
        if (!_centerOnItem) Recycle();
    }

    private ListItemBase? CreateNewItem(ListItemBase template, int index, float dimension)
    {
        var copy = SceneObject.Instantiate(template.DisplayObject!, _content, false);
        var rect = (RectTransform)copy.Transform;
        rect.LocalPosition = Vector3.Zero;
        rect.LocalScale = Vector3.One;
        copy.SetActive(true);
        float p = _leftContentExpand + dimension * 0.5f + (_spacing + dimension) * index;
        if (Vertical)
        {
            rect.AnchorMin = new Vector2(0, 1);
            rect.AnchorMax = new Vector2(1, 1);
            rect.OffsetMin = new Vector2(0, rect.OffsetMin.Y);
            rect.OffsetMax = new Vector2(0, rect.OffsetMax.Y);
            rect.AnchoredPosition = new Vector2(0, -p);
        }
        else
        {
            rect.AnchorMin = new Vector2(0, 0);
            rect.AnchorMax = new Vector2(0, 1);
            rect.OffsetMin = new Vector2(rect.OffsetMin.X, 0);
            rect.OffsetMax = new Vector2(rect.OffsetMax.X, 0);
            rect.AnchoredPosition = new Vector2(p, 0);
        }
        return template.Clone(copy);
    }

    private void OnScrollChanged(Vector2 normalized)
    {
        for (int i = 0; i < _onValueChangeHandlers.Count; i++) _onValueChangeHandlers[i](normalized);
        if (!_centerOnItem) Recycle();
    }

    private void Recycle()
    {
        if (_content == null || _viewport == null || _itemsList == null || _itemsList.Count == 0 || _itemSize <= 0) return;
        float position = Vertical ? _content.AnchoredPosition.Y : _content.AnchoredPosition.X;
        if (position == _recycledAt) return;
        _recycledAt = position;
        if (_lastPosition == -1f)
        {
            _lastPosition = position;
            return;
        }
        int n = (int)Math.Floor(Math.Abs(position - _lastPosition) / _itemSize);
        ScrollDirection direction;
        if (Vertical) direction = _lastPosition > position ? ScrollDirection.PREVIOUS : ScrollDirection.NEXT;
        else direction = _lastPosition < position ? ScrollDirection.PREVIOUS : ScrollDirection.NEXT;

        if (n == 0)
        {
            if (!Vertical) return;
            float f = _itemsList[0].RectTransform != null ? _itemsList[0].RectTransform!.LocalPosition.Y : 0f;
            bool step;
            if (direction == ScrollDirection.PREVIOUS)
            {
                step = position > 0 && position + f < -_itemSize * 0.5f;
            }
            else
            {
                float r = _viewport.Rect.Height % _itemSize;
                step = Math.Abs(((position + f + r - _itemSize * 0.5f) / _itemSize) % 1f) < 0.5f && position + f > _itemSize;
            }
            if (!step) return;
            n = 1;
        }

        float stride = _itemSize + _spacing;
        for (int i = 0; i < n; i++)
        {
            if (direction == ScrollDirection.PREVIOUS)
            {
                PreviousItem();
                _lastPosition += Vertical ? -stride : stride;
            }
            else
            {
                NextItem();
                _lastPosition += Vertical ? stride : -stride;
            }
        }
    }

    private void NextItem()
    {
        if (_itemsToRecycleBefore >= (ViewCount - _itemsVisible) / 2 && _lastItemIndex < _itemsTotal - 1)
        {
            _lastItemIndex++;
            RecycleItem(ScrollDirection.NEXT);
        }
        else
        {
            _itemsToRecycleBefore++;
            _itemsToRecycleAfter--;
        }
    }

    private void PreviousItem()
    {
        if (_itemsToRecycleAfter < (ViewCount - _itemsVisible) / 2 || ViewCount - 1 >= _lastItemIndex)
        {
            _itemsToRecycleBefore--;
            _itemsToRecycleAfter++;
        }
        else
        {
            RecycleItem(ScrollDirection.PREVIOUS);
            _lastItemIndex--;
        }
    }

    private void RecycleItem(ScrollDirection direction)
    {
        if (_itemsList == null || _itemsList.Count == 0) return;
        float step = _itemSize + _spacing;
        var first = _itemsList[0];
        var last = _itemsList[_itemsList.Count - 1];
        ListItemBase moved;
        if (direction == ScrollDirection.NEXT)
        {
            moved = first;
            var p = last.Position;
            first.Position = Vertical ? new Vector2(first.Position.X, p.Y - step) : new Vector2(p.X + step, first.Position.Y);
            first.Index = _lastItemIndex;
            if (first.RectTransform != null) first.RectTransform.SetAsLastSibling();
            _itemsList.RemoveAt(0);
            _itemsList.Add(first);
        }
        else
        {
            moved = last;
            var p = first.Position;
            last.Position = Vertical ? new Vector2(last.Position.X, p.Y + step) : new Vector2(p.X - step, last.Position.Y);
            last.Index = _lastItemIndex - _itemsList.Count;
            if (last.RectTransform != null) last.RectTransform.SetAsFirstSibling();
            _itemsList.RemoveAt(_itemsList.Count - 1);
            _itemsList.Insert(0, last);
        }
        ItemLoaded(moved, false);
        Canvas.ForceUpdateCanvases();
    }

    private void Destroy()
    {
        if (_scrollRect != null)
        {
            _scrollRect.OnValueChanged.RemoveAllListeners();
            _onValueChangeHandlers.Clear();
            if (Vertical) _scrollRect.VerticalNormalizedPosition = 1f;
        }
        if (_itemsList != null)
        {
            for (int i = 0; i < _itemsList.Count; i++)
            {
                var item = _itemsList[i];
                if (item.DisplayObject != null) EngineObject.Destroy(item.DisplayObject);
                item.Dispose();
            }
        }
        _itemsList = null;
        onItemLoaded = null;
        _lastPosition = -1f;
        _recycledAt = float.NaN;
    }
}
