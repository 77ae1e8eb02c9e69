using Engine.Core;

namespace Engine.UI;

/// <summary>Runs the layout groups and content size fitters, parents before children and on one object the
/// fitter before the group, so sizes settle in one pass.</summary>
public static class LayoutRebuilder
{
    private static readonly List<Behaviour> s_controllers = new();
    private static readonly List<(int Depth, int Kind, long Order, Behaviour Controller)> s_sorted = new();

    internal static void Register(Behaviour controller)
    {
        if (!s_controllers.Contains(controller)) s_controllers.Add(controller);
    }

    internal static void Unregister(Behaviour controller) => s_controllers.Remove(controller);

    /// <summary>Lays out every enabled layout group and fitter now.</summary>
    public static void RebuildAll()
    {
        s_sorted.Clear();
        for (int i = s_controllers.Count - 1; i >= 0; i--)
        {
            var c = s_controllers[i];
            if (c.IsDestroyed) { s_controllers.RemoveAt(i); continue; }
            if (!c.IsActiveAndEnabled) continue;
            int depth = 0;
            for (var t = c.Transform.Parent; t is not null; t = t.Parent) depth++;
            s_sorted.Add((depth, c is ContentSizeFitter ? 0 : 1, c.CreationOrder, c));
        }
        s_sorted.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Kind != b.Kind ? a.Kind.CompareTo(b.Kind) : a.Order.CompareTo(b.Order));
        foreach (var (_, _, _, controller) in s_sorted)
        {
            try
            {
                if (controller is ContentSizeFitter f) f.SetLayout();
                else ((LayoutGroup)controller).SetLayout();
            }
            catch (Exception e) { EngineLog.Exception(e, $"layout of '{controller.Name}'"); }
        }
    }

    /// <summary>Lays out the subtree of <paramref name="root"/> now (the whole UI is laid out; the argument names
    /// the element that changed).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        _ = root;
        RebuildAll();
    }
}
