using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.DebugGui;

/// <summary>A small immediate-mode GUI for debugging tools: call its controls from
/// <see cref="IDebugGuiClient.OnDebugGui"/>; a button returns true in the frame it was pressed.</summary>
/// <remarks>Rectangles are screen pixels from the top-left corner, y down. Layout controls stack top to bottom
/// inside the current area (the whole screen by default) and scroll views. Input is read from the engine's
/// pointer; drawing happens after the canvases in the window back end and is skipped headless, where the
/// controls still work.</remarks>
public static class DebugGui
{
    private static DebugGuiContext Ctx => DebugGuiContext.Current
        ?? throw new InvalidOperationException("Debug GUI controls can be called only during a GUI pass (IDebugGuiClient.OnDebugGui).");

    /// <summary>Starts calling <paramref name="client"/> in every GUI pass of the running engine.</summary>
    public static void Register(IDebugGuiClient client) => DebugGuiContext.For(GameEngine.Require()).Register(client);

    /// <summary>Stops calling <paramref name="client"/>.</summary>
    public static void Unregister(IDebugGuiClient client) => GameEngine.Current?.FindService<DebugGuiContext>()?.Unregister(client);

    /// <summary>The colour every following control is tinted with in this pass (white at the start of each pass).</summary>
    public static Color Color
    {
        get => Ctx.Color;
        set => Ctx.Color = value;
    }

    /// <summary>The default styles (one skin per engine).</summary>
    public static GuiSkin Skin => DebugGuiContext.For(GameEngine.Require()).Skin;

    /// <summary>The commands drawn by the last GUI pass (for tools and tests).</summary>
    public static IReadOnlyList<GuiCommand> LastCommands => DebugGuiContext.For(GameEngine.Require()).Commands;

    /// <summary>A button at a rectangle; true in the frame the pointer was released on it after going down on it.</summary>
    public static bool Button(Rect rect, string text, GuiStyle? style = null) => Ctx.Button(rect, text, style ?? Ctx.Skin.Button);

    /// <summary>A text at a rectangle.</summary>
    public static void Label(Rect rect, string text, GuiStyle? style = null) => Ctx.Label(rect, text, style ?? Ctx.Skin.Label);

    /// <summary>A box with an optional title.</summary>
    public static void Box(Rect rect, string text = "", GuiStyle? style = null) => Ctx.Label(rect, text, style ?? Ctx.Skin.Box);

    /// <summary>Starts a layout area: the following layout controls stack inside <paramref name="rect"/>.</summary>
    public static void BeginArea(Rect rect) => Ctx.BeginArea(rect);

    /// <summary>Ends the innermost layout area.</summary>
    public static void EndArea() => Ctx.EndArea();

    /// <summary>Starts a scroll view filling the rest of the current area, scrolled to <paramref name="position"/>
    /// (pixels; y down); returns the position after this frame's drag or wheel, to keep for the next frame.</summary>
    public static Vector2 BeginScrollView(Vector2 position) => Ctx.BeginScrollView(position);

    /// <summary>Ends the innermost scroll view.</summary>
    public static void EndScrollView() => Ctx.EndScrollView();

    /// <summary>A label in the current layout, as tall as its (wrapped) text.</summary>
    public static void Label(string text, GuiStyle? style = null)
    {
        var s = style ?? Ctx.Skin.Label;
        Ctx.Label(Ctx.NextRect(s, text), text, s);
    }

    /// <summary>A button in the current layout, as wide as the layout; true in the frame it was pressed.</summary>
    public static bool Button(string text, GuiStyle? style = null)
    {
        var s = style ?? Ctx.Skin.Button;
        return Ctx.Button(Ctx.NextRect(s, text), text, s);
    }

    /// <summary>Empty space in the current layout.</summary>
    public static void Space(float pixels) => Ctx.Space(pixels);
}
