using SkiaSharp;

namespace ContentBuilder.Sprites;

/// <summary>
/// Drawing helpers on a canvas scaled to a 100 × 100 design grid: shapes get a soft drop shadow, a
/// top-to-bottom gradient, a dark rounded outline and a glossy highlight, which gives every
/// picture the same finished look.
/// </summary>
public sealed class Canvas100
{
    private const float Outline = 5f;

    /// <summary>Wraps a canvas whose grid unit is already scaled.</summary>
    public Canvas100(SKCanvas canvas) => Canvas = canvas;

    /// <summary>The wrapped canvas.</summary>
    public SKCanvas Canvas { get; }

    /// <summary>A filled, outlined, shaded shape.</summary>
    public void Shape(SKPathBuilder shape, Brush brush, bool shine = true, bool shadow = true)
    {
        using var path = shape.Snapshot();
        var bounds = path.Bounds;
        if (shadow)
        {
            using var shade = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 70) };
            Canvas.Save();
            Canvas.Translate(0, 3.5f);
            Canvas.DrawPath(path, shade);
            Canvas.Restore();
        }
        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, bounds.Top), new SKPoint(0, bounds.Bottom),
                [brush.Top, brush.Bottom], SKShaderTileMode.Clamp);
            Canvas.DrawPath(path, fill);
        }
        if (shine)
        {
            Canvas.Save();
            Canvas.ClipPath(path, SKClipOperation.Intersect, true);
            using var gloss = new SKPaint { IsAntialias = true };
            var glossRect = new SKRect(bounds.Left + bounds.Width * 0.12f, bounds.Top + bounds.Height * 0.06f,
                bounds.Right - bounds.Width * 0.3f, bounds.Top + bounds.Height * 0.42f);
            gloss.Shader = SKShader.CreateLinearGradient(new SKPoint(0, glossRect.Top), new SKPoint(0, glossRect.Bottom),
                [new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0)], SKShaderTileMode.Clamp);
            Canvas.DrawOval(glossRect, gloss);
            Canvas.Restore();
        }
        using var line = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Outline, Color = brush.Line,
            StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
        };
        Canvas.DrawPath(path, line);
    }

    /// <summary>A thick outlined line (arcs, arrows, snowflake arms), shaded along its bounds.</summary>
    public void Band(SKPathBuilder shape, Brush brush, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var path = shape.Snapshot();
        using var outline = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width + Outline * 2, Color = brush.Line,
            StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round,
        };
        Canvas.DrawPath(path, outline);
        var bounds = path.Bounds;
        using var fill = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, bounds.Top - width / 2), new SKPoint(0, bounds.Bottom + width / 2),
                [brush.Top, brush.Bottom], SKShaderTileMode.Clamp),
        };
        Canvas.DrawPath(path, fill);
    }

    /// <summary>A flat fill without outline (details, sprinkles, highlights).</summary>
    public void Flat(SKPathBuilder shape, SKColor colour)
    {
        using var path = shape.Snapshot();
        using var paint = new SKPaint { IsAntialias = true, Color = colour };
        Canvas.DrawPath(path, paint);
    }

    /// <summary>A thin flat stroke without outline.</summary>
    public void Line(SKPathBuilder shape, SKColor colour, float width)
    {
        using var path = shape.Snapshot();
        using var paint = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = colour,
            StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
        };
        Canvas.DrawPath(path, paint);
    }

    /// <summary>A circle path.</summary>
    public static SKPathBuilder Circle(float x, float y, float r)
    {
        var path = new SKPathBuilder();
        path.AddCircle(x, y, r, SKPathDirection.Clockwise);
        return path;
    }

    /// <summary>An ellipse path.</summary>
    public static SKPathBuilder Oval(float left, float top, float right, float bottom)
    {
        var path = new SKPathBuilder();
        path.AddOval(new SKRect(left, top, right, bottom), SKPathDirection.Clockwise);
        return path;
    }

    /// <summary>A rounded rectangle path.</summary>
    public static SKPathBuilder Rounded(float left, float top, float right, float bottom, float radius)
    {
        var path = new SKPathBuilder();
        path.AddRoundRect(new SKRect(left, top, right, bottom), radius, radius, SKPathDirection.Clockwise);
        return path;
    }

    /// <summary>A closed polygon path.</summary>
    public static SKPathBuilder Polygon(params float[] xy)
    {
        var path = Polyline(xy);
        path.Close();
        return path;
    }

    /// <summary>An open polyline path.</summary>
    public static SKPathBuilder Polyline(params float[] xy)
    {
        var path = new SKPathBuilder();
        path.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2)
        {
            path.LineTo(xy[i], xy[i + 1]);
        }
        return path;
    }

    /// <summary>A leaf from its stem point (x, y) to its tip (x + dx, y + dy), bulging to the left of that line.</summary>
    public static SKPathBuilder Leaf(float x, float y, float dx, float dy)
    {
        var path = new SKPathBuilder();
        path.MoveTo(x, y);
        path.CubicTo(x + dx * 0.2f - dy * 0.5f, y + dy * 0.2f + dx * 0.5f, x + dx * 0.8f - dy * 0.3f, y + dy * 0.8f + dx * 0.3f, x + dx, y + dy);
        path.CubicTo(x + dx * 0.8f + dy * 0.25f, y + dy * 0.8f - dx * 0.25f, x + dx * 0.3f + dy * 0.25f, y + dy * 0.3f - dx * 0.25f, x, y);
        path.Close();
        return path;
    }

    /// <summary>A five-pointed star.</summary>
    public static SKPathBuilder Star(float x, float y, float outer, float inner)
    {
        var points = new float[20];
        for (int i = 0; i < 10; i++)
        {
            var angle = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            points[i * 2] = x + r * MathF.Cos(angle);
            points[i * 2 + 1] = y + r * MathF.Sin(angle);
        }
        return Polygon(points);
    }

    /// <summary>A heart whose width is about 2 × <paramref name="size"/>.</summary>
    public static SKPathBuilder Heart(float x, float y, float size)
    {
        var path = new SKPathBuilder();
        path.MoveTo(x, y + size * 0.95f);
        path.CubicTo(x - size * 1.45f, y + size * 0.05f, x - size * 0.95f, y - size * 1.05f, x, y - size * 0.45f);
        path.CubicTo(x + size * 0.95f, y - size * 1.05f, x + size * 1.45f, y + size * 0.05f, x, y + size * 0.95f);
        path.Close();
        return path;
    }

    /// <summary>An arc of a circle from a start angle sweeping some degrees.</summary>
    public static SKPathBuilder Arc(float x, float y, float r, float startDegrees, float sweepDegrees)
    {
        var path = new SKPathBuilder();
        path.AddArc(new SKRect(x - r, y - r, x + r, y + r), startDegrees, sweepDegrees);
        return path;
    }
}
