/*
 * Replays the commands recorded by the last GUI pass, in order, so later ones cover earlier ones.
 * Each command gets its own scissor rectangle, then becomes either a filled rectangle or text.
 * Text is laid out again here, because a command holds only the string and its style, and is drawn
 * glyph by glyph from the font's atlas or, without one, with Raylib's default font.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Engine.DebugGui;

/// <summary>Draws the debug GUI's commands over everything else, with Raylib.</summary>
internal sealed class DebugGuiRenderPass : IRenderPass
{
    private readonly DebugGuiContext _context;
    private readonly List<TextGlyph> _glyphs = new();

    public DebugGuiRenderPass(DebugGuiContext context) => _context = context;

    public int Order => 2000;

    public void Render(GameEngine engine)
    {
        foreach (var c in _context.Commands)
        {
            var clip = c.Clip;
            // Scissor values are whole pixels; rounding the size up turns a width of 100.5 into
            // 101 instead of losing the fraction.
            Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            if (c.Text is null) Raylib.DrawRectangleRec(new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), RaylibBackend.ToRaylib(c.Color));
            else DrawText(c);
            Raylib.EndScissorMode();
        }
    }

    private void DrawText(in GuiCommand c)
    {
        var font = Engine.Rendering.Font.Default;
        // Must match the settings in DebugGuiContext.Measure, or lines would wrap differently from
        // the height reserved for them.
        var settings = new TextLayout.Settings(font, c.FontSize / TextLayout.EmToPixelHeight, c.Color, c.Alignment,
            c.Wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, 1f, false, 1f);
        // Lay out in a y-up box of the command's size, then flip into the top-left pixel space.
        TextLayout.Layout(c.Text!, new Rect(0, 0, c.Rect.Width, c.Rect.Height), settings, _glyphs);
        var face = font.GetFace(TextLayout.RasterSize(settings.FontSize, 1f));
        var atlas = face.Atlas;
        var color = RaylibBackend.ToRaylib(c.Color);
        if (atlas is null)
        {
            foreach (var g in _glyphs)
                Raylib.DrawTextCodepoint(Raylib.GetFontDefault(), g.Codepoint, new Vector2(c.Rect.X + g.Min.X, c.Rect.Y + c.Rect.Height - g.Max.Y), g.Max.Y - g.Min.Y, color);
            return;
        }
        var tex = GpuTextures.Get(atlas);
        foreach (var g in _glyphs)
        {
            var src = new Rectangle(g.UvMin.X * atlas.Width, g.UvMax.Y * atlas.Height, (g.UvMax.X - g.UvMin.X) * atlas.Width, (g.UvMin.Y - g.UvMax.Y) * atlas.Height);
            // Max.Y is the glyph's top edge measured from the box's bottom: at Y 100 and height
            // 20, a Max.Y of 15 puts the top at 105.
            var dst = new Rectangle(c.Rect.X + g.Min.X, c.Rect.Y + c.Rect.Height - g.Max.Y, g.Max.X - g.Min.X, g.Max.Y - g.Min.Y);
            Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, color);
        }
    }
}
