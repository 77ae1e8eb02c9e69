using Engine.Core;
using Engine.UI;

namespace Engine.DebugGui;

/// <summary>One thing the debug GUI draws this frame: a filled rectangle or a text, in pixels from the top left.</summary>
public readonly record struct GuiCommand(Rect Rect, Color Color, string? Text, int FontSize, TextAnchor Alignment, bool Wrap, Rect Clip);
