/*
 * Keeps normalised scroll positions for the pages in posList and moves the scroll view to them.
 * UpdatePage lays out the pages and fills the list, which PageTo and OnEndDrag read, so it must
 * run after pages or sizes change. PageTo jumps, while a released drag picks a page and lets
 * OnFrame glide there. Both report the new index through SetPageIndex.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace GameInit.Framework;

/// <summary>A snapping horizontal pager over the scroll view on its object; the content holds one child per page.</summary>
public class PageView : Behaviour
{
    public ScrollView? rect;
    public List<Transform> pages = new();
    public List<float> posList = new();
    /// <summary>
    /// -1 means no page yet, so a first SetPageIndex(0) counts as a change and is reported.
    /// </summary>
    public int currentPageIndex = -1;
    public Action<int>? OnPageChanged;
    public float smooting = 4f;
    public float sensitivity = 1f;

    private float targethorizontal;
    private bool isDrag;
    private bool stopMove = true;
    private float startTime;
    private float startDragHorizontal;

    protected override void OnCreated()
    {
        rect ??= GetComponent<ScrollView>();
        if (rect is not null)
        {
            rect.OnBeginDragEvent.AddListener(_ => OnBeginDrag());
            rect.OnEndDragEvent.AddListener(_ => OnEndDrag());
        }
        UpdatePage();
    }

    /// <summary>Places the pages side by side, sizes the content and recomputes the page positions.</summary>
    public void UpdatePage()
    {
        var content = rect?.Content;
        if (content is null) return;
        if (pages.Count > 0 && pages[0] is RectTransform first)
        {
            float w = first.Rect.Width, h = first.Rect.Height;
            int n = pages.Count;
            // n / 2 is an integer division: four pages 1000 wide get x = -1000, 0, 1000 and 2000.
            for (int i = 0; i < n; i++)
                pages[i].LocalPosition = new Vector3(w * (i - n / 2 + 1), -h / 2, 0);
            content.SizeDelta = new Vector2(w * n, content.SizeDelta.Y);
        }
        posList.Clear();
        posList.Add(0);
        float v = ((RectTransform)Transform).Rect.Width, c = content.Rect.Width;
        // Scrolling covers only content minus viewport, c - v. With four children, c = 4000 and v
        // = 1000, the list becomes 0, 1/3, 2/3, 1; the two ends are added outside the loop.
        for (int i = 1; i <= content.ChildCount - 2; i++) posList.Add(c - v == 0 ? 0 : v * i / (c - v));
        posList.Add(1);
    }

    /// <summary>Adds a page under the content (scale 1, at the origin, active).</summary>
    public void AddPage(Transform page, bool update)
    {
        var content = rect?.Content;
        if (content is null) return;
        page.SetParent(content, false);
        page.LocalScale = Vector3.One;
        page.LocalPosition = Vector3.Zero;
        page.LocalRotation = Quaternion.Identity;
        page.SceneObject.SetActive(true);
        pages.Add(page);
        // When adding several pages, pass false and call UpdatePage once at the end; until then
        // they sit at the origin.
        if (update) UpdatePage();
    }

    /// <summary>Jumps to a page at once.</summary>
    public void PageTo(int index)
    {
        if (index < 0 || index >= posList.Count || rect is null)
        {
            EngineLog.Warning("页码不存在");
            return;
        }
        rect.HorizontalNormalizedPosition = posList[index];
        SetPageIndex(index);
    }

    public void SetPageIndex(int index)
    {
        // Records and reports only; it neither scrolls nor checks the range.
        if (index == currentPageIndex) return;
        currentPageIndex = index;
        OnPageChanged?.Invoke(index);
    }

    public void OnBeginDrag()
    {
        isDrag = true;
        startDragHorizontal = rect?.HorizontalNormalizedPosition ?? 0;
    }

    public void OnEndDrag()
    {
        if (rect is null || posList.Count == 0) return;
        float current = rect.HorizontalNormalizedPosition;
        // Extends the drag by its own length times sensitivity: from 0 to 0.2 gives p = 0.4,
        // nearest to 1/3 among four pages.
        float p = Math.Clamp(current + (current - startDragHorizontal) * sensitivity, 0f, 1f);
        int nearest = 0;
        for (int i = 1; i < posList.Count; i++)
            if (MathF.Abs(posList[i] - p) < MathF.Abs(posList[nearest] - p)) nearest = i;
        // One drag moves at most one page from the current one, however far it went.
        int page = Math.Clamp(nearest, currentPageIndex - 1, currentPageIndex + 1);
        page = Math.Clamp(page, 0, posList.Count - 1);
        SetPageIndex(page);
        targethorizontal = posList[page];
        isDrag = false;
        startTime = 0;
        stopMove = false;
    }

    protected override void OnFrame()
    {
        if (isDrag || stopMove || rect is null) return;
        startTime += Time.DeltaTime;
        float t = MathF.Min(1f, startTime * smooting);
        float from = rect.HorizontalNormalizedPosition;
        // The start is read anew each frame, so t is a share of the remaining distance and the
        // motion eases; with smooting 4, t reaches 1 and the glide ends after 0.25 seconds.
        rect.HorizontalNormalizedPosition = from + (targethorizontal - from) * t;
        if (t >= 1f) stopMove = true;
    }
}
