using SkiaSharp;

namespace ContentBuilder.Sprites;

/// <summary>
/// Paints the nine-sliced frames of every screen in sprite pixels (not on the 100 grid, so that corners keep
/// their radius whatever the sprite's proportions): panels, buttons, plates, badges and bar tracks. Each is a
/// rounded rectangle with a vertical gradient, a thin inner highlight along the top and a soft drop shadow;
/// buttons stand on a darker bottom edge. Every frame's middle row and column are uniform, so stretching the
/// centre of a nine-slice shows no seam.
/// </summary>
public static class FramePainter
{
    /// <summary>Room below a frame for its drop shadow, in pixels.</summary>
    public const int ShadowDepth = 8;

    /// <summary>The depth of a button's bottom edge, in pixels.</summary>
    public const int EdgeDepth = 8;

    private static readonly Dictionary<string, FrameStyle> Styles = new(StringComparer.Ordinal)
    {
        ["frame_panel"] = FrameStyle.Panel(Palette.PanelFace, SKColor.Parse("#FBEBCD"), Palette.PanelRim, 6, 28),
        ["frame_card"] = FrameStyle.Panel(SKColors.White, SKColor.Parse("#F1F4F8"), SKColor.Parse("#D5DCE6"), 4, 22),
        ["frame_panel_dark"] = FrameStyle.Panel(Palette.PanelDark, Palette.PanelDark, Palette.PanelDarkRim, 3, 28),
        ["frame_button_primary"] = FrameStyle.Button(Palette.Green.Top, Palette.Primary, Palette.PrimaryEdge),
        ["frame_button_secondary"] = FrameStyle.Button(Palette.Blue.Top, Palette.Secondary, Palette.SecondaryEdge),
        ["frame_button_danger"] = FrameStyle.Button(Palette.Red.Top, Palette.Danger, Palette.DangerEdge),
        ["frame_button_locked"] = FrameStyle.Button(SKColor.Parse("#B9C0CD"), Palette.Locked, Palette.LockedEdge),
        ["frame_button_gold"] = FrameStyle.Button(Palette.GoldHighlight, Palette.GoldFace, Palette.GoldEdge),
        ["frame_button_orange"] = FrameStyle.Button(Palette.Orange.Top, Palette.Orange.Bottom, Palette.OrangeEdge),
        ["frame_plate"] = FrameStyle.Plate(Palette.Track, Palette.PanelDarkRim),
        ["frame_plate_light"] = FrameStyle.Plate(SKColor.Parse("#EAD7B0"), Palette.PanelRim),
        ["frame_bar_back"] = FrameStyle.Plate(Palette.Track, SKColor.Parse("#101B3A")),
        ["frame_bar_fill"] = FrameStyle.Fill(Palette.GoldHighlight, Palette.GoldFace, Palette.GoldEdge),
        ["frame_bar_fill_green"] = FrameStyle.Fill(Palette.Green.Top, Palette.Primary, Palette.PrimaryEdge),
        ["frame_badge_red"] = FrameStyle.Badge(Palette.Red.Top, Palette.Danger, Palette.DangerEdge),
        ["frame_badge_gold"] = FrameStyle.Badge(Palette.GoldHighlight, Palette.GoldFace, Palette.GoldEdge),
    };

    // The older drawing names of the common atlas, painted as the frames they stand for.
    static FramePainter()
    {
        (string Old, string Frame)[] aliases =
        [
            ("panel", "frame_panel"), ("card", "frame_card"), ("button_green", "frame_button_primary"),
            ("button_blue", "frame_button_secondary"), ("button_orange", "frame_button_orange"),
            ("button_grey", "frame_button_locked"), ("bar_back", "frame_bar_back"), ("bar_fill", "frame_bar_fill"),
            ("badge", "frame_badge_red"),
        ];
        foreach (var (old, frame) in aliases)
        {
            Styles[old] = Styles[frame];
        }
    }

    /// <summary>The frame drawing names.</summary>
    public static IEnumerable<string> Names => Styles.Keys;

    /// <summary>Whether a frame of that name exists.</summary>
    public static bool Exists(string drawing) => Styles.ContainsKey(drawing);

    /// <summary>Paints a frame of a size in pixels into a new bitmap.</summary>
    public static SKBitmap Paint(string drawing, int width, int height)
    {
        var style = Styles[drawing];
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        var radius = style.Kind == FrameKind.Badge || style.Kind == FrameKind.Plate || style.Kind == FrameKind.Fill
            ? MathF.Min(style.Radius, (height - (style.Shadow ? ShadowDepth : 0)) / 2f - 1)
            : style.Radius;
        var body = new SKRect(2, 2, width - 2, height - 2 - (style.Shadow ? ShadowDepth : 0));
        if (style.Shadow)
        {
            using var shade = new SKPaint
            {
                IsAntialias = true, Color = new SKColor(0, 0, 0, 51),
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f),
            };
            var shadow = body;
            shadow.Offset(0, ShadowDepth - 2);
            canvas.DrawRoundRect(shadow, radius, radius, shade);
        }
        var face = body;
        if (style.Kind == FrameKind.Button)
        {
            using var edge = new SKPaint { IsAntialias = true, Color = style.Edge };
            canvas.DrawRoundRect(body, radius, radius, edge);
            face.Bottom -= EdgeDepth;
        }
        else if (style.Rim > 0)
        {
            using var rim = new SKPaint { IsAntialias = true, Color = style.Edge };
            canvas.DrawRoundRect(body, radius, radius, rim);
            face.Inflate(-style.Rim, -style.Rim);
            radius = MathF.Max(2, radius - style.Rim);
        }
        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, face.Top), new SKPoint(0, face.Bottom),
                [style.Top, style.Bottom], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(face, radius, radius, fill);
        }
        if (style.Kind == FrameKind.Plate)
        {
            // A sunken plate: a dark inner shade along its top instead of a highlight.
            canvas.Save();
            canvas.ClipRoundRect(new SKRoundRect(face, radius), SKClipOperation.Intersect, true);
            using var inner = new SKPaint
            {
                IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(0, 0, 0, 60),
            };
            var top = face;
            top.Offset(0, 2);
            canvas.DrawRoundRect(top, radius, radius, inner);
            canvas.Restore();
        }
        else
        {
            canvas.Save();
            canvas.ClipRoundRect(new SKRoundRect(face, radius), SKClipOperation.Intersect, true);
            using var highlight = new SKPaint
            {
                IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, face.Top), new SKPoint(0, face.Top + radius + 2),
                    [new SKColor(255, 255, 255, 200), new SKColor(255, 255, 255, 0)], SKShaderTileMode.Clamp),
            };
            var inset = face;
            inset.Inflate(-2, -2);
            canvas.DrawRoundRect(inset, MathF.Max(1, radius - 2), MathF.Max(1, radius - 2), highlight);
            if (style.Kind is FrameKind.Button or FrameKind.Badge or FrameKind.Fill)
            {
                // Gloss over the upper part of the face; it spans the whole width so the slices stay uniform.
                using var gloss = new SKPaint
                {
                    IsAntialias = true,
                    Shader = SKShader.CreateLinearGradient(new SKPoint(0, face.Top), new SKPoint(0, face.MidY),
                        [new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0)], SKShaderTileMode.Clamp),
                };
                canvas.DrawRect(new SKRect(face.Left, face.Top, face.Right, face.MidY), gloss);
            }
            canvas.Restore();
        }
        canvas.Flush();
        return bitmap;
    }

    private enum FrameKind
    {
        Panel,
        Button,
        Plate,
        Fill,
        Badge,
    }

    private sealed record FrameStyle(FrameKind Kind, SKColor Top, SKColor Bottom, SKColor Edge, float Rim, float Radius, bool Shadow)
    {
        public static FrameStyle Panel(SKColor top, SKColor bottom, SKColor rim, float rimWidth, float radius) =>
            new(FrameKind.Panel, top, bottom, rim, rimWidth, radius, true);

        public static FrameStyle Button(SKColor top, SKColor bottom, SKColor edge) => new(FrameKind.Button, top, bottom, edge, 0, 22, true);

        public static FrameStyle Plate(SKColor face, SKColor rim) => new(FrameKind.Plate, face, face, rim, 2, 100, false);

        public static FrameStyle Fill(SKColor top, SKColor bottom, SKColor rim) => new(FrameKind.Fill, top, bottom, rim, 2, 100, false);

        public static FrameStyle Badge(SKColor top, SKColor bottom, SKColor rim) => new(FrameKind.Badge, top, bottom, rim, 3, 100, false);
    }
}
