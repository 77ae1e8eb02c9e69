namespace GameHotfix.Framework;

/// <summary>The four layers of windows, bottom to top; at most one window is shown on each.</summary>
public enum WindowLayer
{
    Bottom = 0,
    Middle = 1,
    Top = 2,
    Guide = 3,
}
