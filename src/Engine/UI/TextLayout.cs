/*
 * Turns a string into positioned, coloured glyph boxes, or only measures it when no output list is
 * given. Parse strips the tags and yields one run per codepoint; Layout then cuts the runs into
 * index ranges, one per line, and places the shown ranges glyph by glyph. Measuring and placing
 * share the same line breaking, so both report the same size for the same input. Coordinates are
 * canvas units with y pointing up, while font metrics are in raster pixels and are scaled by k.
 * The class keeps no state of its own, but a layout may ask the font for missing codepoints.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Lays text out in a rectangle: rich-text colour tags, line breaks, wrapping, alignment and line spacing.
/// Works headless: only glyph metrics are needed.</summary>
internal static class TextLayout
{
    /// <summary>Pixel height of the raster per unit of font size (an em of DejaVu Sans is about 1.16 line heights' worth).</summary>
    public const float EmToPixelHeight = 1.16f;

    /// <summary>
    /// FontSize is in canvas units; PixelScale is screen pixels per canvas unit and affects raster
    /// size and pixel snapping.
    /// </summary>
    public readonly record struct Settings(Font Font, float FontSize, Color Color, TextAnchor Alignment, HorizontalWrapMode HorizontalOverflow,
        VerticalWrapMode VerticalOverflow, float LineSpacing, bool RichText, float PixelScale);

    /// <summary>
    /// One codepoint left after tag removal. Line ranges index the list of runs, not the string,
    /// since tags and surrogate pairs make the two differ.
    /// </summary>
    private readonly record struct Run(int Codepoint, Color Color);

    /// <summary>The pixel size glyphs are rasterised at for a font size at a canvas scale.</summary>
    public static int RasterSize(float fontSize, float pixelScale) => Math.Clamp((int)MathF.Round(fontSize * EmToPixelHeight * pixelScale), 4, 256);

    /// <summary>Places the glyphs of <paramref name="text"/> in <paramref name="rect"/>; returns the widest line's
    /// width, the height of all lines and the number of lines shown.</summary>
    public static (float Width, float Height, int Lines) Layout(string text, Rect rect, in Settings s, List<TextGlyph>? into)
    {
        // Cleared before the early return, so empty text leaves no glyphs from an earlier layout.
        into?.Clear();
        if (string.IsNullOrEmpty(text) || s.FontSize <= 0) return (0, 0, 0);
        int raster = RasterSize(s.FontSize, s.PixelScale);
        var face = s.Font.GetFace(raster);
        // Undoes the rounding and clamping of the raster size: font size 20 at scale 1 rasterises
        // at 23 pixels for 23.2 units, so k is about 1.009.
        float k = s.FontSize * EmToPixelHeight / raster; // canvas units per raster pixel
        float lineHeight = s.FontSize * EmToPixelHeight * s.LineSpacing;
        var runs = Parse(text, s.Color, s.RichText);
        foreach (var r in runs)
            if (r.Codepoint > ' ' && !face.Has(r.Codepoint)) s.Font.RequestCodepoint(r.Codepoint);
        // Fetched again after the requests, so that measuring and placing both use the face as it
        // stands now.
        face = s.Font.GetFace(raster);

        // Break into lines of run index ranges.
        var lines = new List<(int Start, int End, float Width)>();
        // A rectangle without width turns wrapping off instead of breaking after every glyph.
        bool wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap && rect.Width > 0;
        int lineStart = 0, lastSpace = -1;
        float width = 0, widthAtSpace = 0;
        for (int i = 0; i < runs.Count; i++)
        {
            int cp = runs[i].Codepoint;
            if (cp == '\n')
            {
                // The end index is exclusive and the break itself belongs to no line. Text ending
                // in a break therefore gets an empty last line.
                lines.Add((lineStart, i, width));
                lineStart = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            float adv = face.Get(cp).Advance * k;
            if (cp == ' ') { lastSpace = i; widthAtSpace = width; }
            // The 0.01 absorbs float error when text fits exactly. A line keeps at least one run,
            // and spaces may overhang because trailing ones are trimmed later.
            if (wrap && width + adv > rect.Width + 0.01f && i > lineStart && cp != ' ')
            {
                if (lastSpace > lineStart)
                {
                    lines.Add((lineStart, lastSpace, widthAtSpace));
                    lineStart = lastSpace + 1;
                    width = 0;
                    // Measures the part of the word carried to the new line. With advances of 10
                    // and width 45, "ab cde" overflows at d: the first line is "ab", 20 wide, and
                    // the new one starts with c at 10 before d is added.
                    for (int j = lineStart; j < i; j++) width += face.Get(runs[j].Codepoint).Advance * k;
                }
                else
                {
                    // No usable space on this line, so the word is split before the current glyph.
                    lines.Add((lineStart, i, width));
                    lineStart = i;
                    width = 0;
                }
                lastSpace = -1;
            }
            width += adv;
        }
        lines.Add((lineStart, runs.Count, width));

        int shown = lines.Count;
        // Only whole lines count: a height of 50 with lines of 23.2 shows 2. A rectangle without
        // height is not truncated.
        if (s.VerticalOverflow == VerticalWrapMode.Truncate && rect.Height > 0)
            shown = Math.Clamp((int)MathF.Floor((rect.Height + 0.01f) / lineHeight), 0, lines.Count);
        float blockHeight = lines.Count * lineHeight;
        float shownHeight = shown * lineHeight;
        float widest = 0;
        // Covers hidden lines too, as does blockHeight; only shownHeight follows the truncation,
        // and it serves the vertical placement.
        foreach (var l in lines) widest = MathF.Max(widest, TrimmedWidth(runs, l.Start, l.End, l.Width, face, k));
        if (into is null) return (widest, blockHeight, shown);

        // Relies on the anchor's numeric order, three columns per row from the top: 5 gives column
        // 2, row 1, which is right-aligned and vertically centred.
        int col = (int)s.Alignment % 3, row = (int)s.Alignment / 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + shownHeight / 2,
            _ => rect.Y + shownHeight,
        };
        // The raster's line box is the pixel height; centre it in the (possibly taller) spaced line.
        float boxOffset = (lineHeight - s.FontSize * EmToPixelHeight) / 2;
        var atlas = face.Atlas;
        for (int li = 0; li < shown; li++)
        {
            var (start, end, w) = lines[li];
            // Without trimming, trailing spaces would push centred and right-aligned lines to the
            // left.
            float lw = TrimmedWidth(runs, start, end, w, face, k);
            float x = col switch
            {
                0 => rect.X,
                1 => rect.Center.X - lw / 2,
                _ => rect.XMax - lw,
            };
            // Snap the baseline box to whole pixels so glyphs are not resampled.
            float lineTop = top - li * lineHeight - boxOffset;
            if (s.PixelScale > 0) { lineTop = MathF.Round(lineTop * s.PixelScale) / s.PixelScale; x = MathF.Round(x * s.PixelScale) / s.PixelScale; }
            for (int i = start; i < end; i++)
            {
                var g = face.Get(runs[i].Codepoint);
                if (g.Source.Width > 0 && g.Source.Height > 0)
                {
                    // Raster offsets run downwards from the line's top while y points up, hence
                    // the subtraction.
                    var min = new Vector2(x + g.OffsetX * k, lineTop - (g.OffsetY + g.Source.Height) * k);
                    var max = new Vector2(min.X + g.Source.Width * k, lineTop - g.OffsetY * k);
                    Vector2 uvMin = default, uvMax = default;
                    if (atlas is not null)
                    {
                        // The box's lower edge takes the source's YMax because atlas rows count
                        // from the top.
                        uvMin = new Vector2(g.Source.X / atlas.Width, g.Source.YMax / atlas.Height);
                        uvMax = new Vector2(g.Source.XMax / atlas.Width, g.Source.Y / atlas.Height);
                    }
                    into.Add(new TextGlyph(runs[i].Codepoint, min, max, uvMin, uvMax, runs[i].Color));
                }
                else if (atlas is null && runs[i].Codepoint > ' ')
                {
                    // Raylib's built-in font: the renderer draws the codepoint itself into this box.
                    var min = new Vector2(x, lineTop - s.FontSize);
                    into.Add(new TextGlyph(runs[i].Codepoint, min, new Vector2(x + g.Advance * k, lineTop), default, default, runs[i].Color));
                }
                // Advances for spaces too, which add no glyph.
                x += g.Advance * k;
            }
        }
        return (widest, blockHeight, shown);
    }

    private static float TrimmedWidth(List<Run> runs, int start, int end, float width, FontFace face, float k)
    {
        // An all-space line comes out as 0.
        for (int i = end - 1; i >= start && runs[i].Codepoint == ' '; i--) width -= face.Get(' ').Advance * k;
        return MathF.Max(0, width);
    }

    /// <summary>Splits text into codepoints with their colours; <c>&lt;color=#RRGGBB(AA)&gt;</c> or a colour name opens a
    /// colour, <c>&lt;/color&gt;</c> closes it; <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> and <c>&lt;size=N&gt;</c> are dropped.
    /// A tag that does not parse is shown as it stands.</summary>
    private static List<Run> Parse(string text, Color baseColor, bool rich)
    {
        var runs = new List<Run>(text.Length);
        var stack = new Stack<Color>();
        var color = baseColor;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (rich && ch == '<')
            {
                // When the tag is rejected, only this '<' becomes text and scanning resumes right
                // behind it, so "<<b>x" shows "<x".
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryTag(tag, baseColor, ref color, stack))
                    {
                        i = close;
                        continue;
                    }
                }
            }
            // Makes "\r\n" a single line break.
            if (ch == '\r') continue;
            int cp = ch;
            // Joins a surrogate pair into one codepoint and steps over its second half.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(ch, text[++i]);
            runs.Add(new Run(cp, color));
        }
        return runs;
    }

    private static bool TryTag(ReadOnlySpan<char> tag, Color baseColor, ref Color color, Stack<Color> stack)
    {
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[6..].Trim().Trim('"').ToString();
            if (!TryColor(value, out var c)) return false;
            stack.Push(color);
            // Tag alpha is scaled by the base alpha, so fading the text also fades its tagged
            // parts: 0.5 of 0.5 gives 0.25.
            color = new Color(c.R, c.G, c.B, c.A * baseColor.A);
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            // A closing tag without an opener falls back to the base colour.
            color = stack.Count > 0 ? stack.Pop() : baseColor;
            return true;
        }
        if (tag is "b" or "/b" or "i" or "/i" or "/size") return true;
        // The number is only validated, in the same way under any system locale; glyphs keep the
        // font size from the settings.
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase)) return float.TryParse(tag[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out _);
        return false;
    }

    private static bool TryColor(string value, out Color c)
    {
        if (value.StartsWith('#')) return Color.TryParseHex(value, out c);
        c = value.ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "grey" or "gray" => Color.Grey,
            "orange" => new Color(1f, 0.65f, 0f),
            _ => default,
        };
        // The default colour doubles as the mark for an unknown name, so a named colour equal to
        // it would be rejected.
        return c != default;
    }
}
