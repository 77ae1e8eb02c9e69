using SkiaSharp;
using static ContentBuilder.Sprites.Canvas100;

namespace ContentBuilder.Sprites;

/// <summary>Round buttons with a white glyph, and the lock.</summary>
public static partial class IconPainter
{
    private static readonly SKColor GlyphColour = SKColors.White;

    private static void Glyph(Canvas100 c, Brush brush, Action<Canvas100> glyph)
    {
        c.Shape(Circle(50, 52, 42), new Brush(brush.Bottom, brush.Line, brush.Line), shine: false);
        c.Shape(Circle(50, 48, 42), brush, shadow: false);
        glyph(c);
    }

    private static void Plus(Canvas100 c)
    {
        c.Line(Polyline(50, 28, 50, 68), GlyphColour, 13);
        c.Line(Polyline(30, 48, 70, 48), GlyphColour, 13);
    }

    private static void PauseBars(Canvas100 c)
    {
        c.Flat(Rounded(33, 28, 45, 68, 4), GlyphColour);
        c.Flat(Rounded(55, 28, 67, 68, 4), GlyphColour);
    }

    private static void PlayTriangle(Canvas100 c) => c.Flat(Polygon(40, 28, 40, 68, 70, 48), GlyphColour);

    private static void House(Canvas100 c)
    {
        c.Flat(Polygon(50, 24, 74, 46, 67, 46, 67, 70, 56, 70, 56, 56, 44, 56, 44, 70, 33, 70, 33, 46, 26, 46), GlyphColour);
    }

    private static void Gear(Canvas100 c)
    {
        var gear = new SKPathBuilder();
        const int teeth = 8;
        for (int i = 0; i < teeth * 2; i++)
        {
            var a0 = i * MathF.PI / teeth - 0.12f;
            var a1 = i * MathF.PI / teeth + 0.12f;
            var r = i % 2 == 0 ? 27f : 21f;
            if (i == 0)
            {
                gear.MoveTo(50 + r * MathF.Cos(a0), 48 + r * MathF.Sin(a0));
            }
            else
            {
                gear.LineTo(50 + r * MathF.Cos(a0), 48 + r * MathF.Sin(a0));
            }
            gear.LineTo(50 + r * MathF.Cos(a1), 48 + r * MathF.Sin(a1));
        }
        gear.Close();
        gear.AddCircle(50, 48, 9, SKPathDirection.CounterClockwise);
        c.Flat(gear, GlyphColour);
    }

    private static void Tick(Canvas100 c) => c.Line(Polyline(31, 49, 45, 63, 70, 34), GlyphColour, 11);

    private static void ArrowLeft(Canvas100 c)
    {
        c.Line(Polyline(56, 28, 36, 48, 56, 68), GlyphColour, 11);
        c.Line(Polyline(38, 48, 68, 48), GlyphColour, 11);
    }

    private static void Speaker(Canvas100 c)
    {
        c.Flat(Polygon(28, 40, 40, 40, 54, 28, 54, 68, 40, 56, 28, 56), GlyphColour);
        c.Line(Arc(54, 48, 12, -45, 90), GlyphColour, 5);
        c.Line(Arc(54, 48, 21, -45, 90), GlyphColour, 5);
    }

    private static void Note(Canvas100 c)
    {
        c.Flat(Oval(28, 56, 46, 70), GlyphColour);
        c.Flat(Oval(52, 50, 70, 64), GlyphColour);
        c.Line(Polyline(44, 62, 44, 30, 68, 24, 68, 56), GlyphColour, 5);
    }

    private static void Lock(Canvas100 c)
    {
        c.Band(Arc(50, 42, 18, 180, 180), Palette.Steel, 9, SKStrokeCap.Butt);
        c.Band(Polyline(32, 42, 32, 50), Palette.Steel, 9, SKStrokeCap.Butt);
        c.Band(Polyline(68, 42, 68, 50), Palette.Steel, 9, SKStrokeCap.Butt);
        c.Shape(Rounded(20, 46, 80, 92, 10), Palette.Gold);
        c.Flat(Circle(50, 64, 7), Palette.Gold.Line);
        c.Flat(Rounded(47, 64, 53, 80, 2), Palette.Gold.Line);
    }

    private static void Cart(Canvas100 c)
    {
        c.Line(Polyline(24, 30, 32, 30, 40, 58, 66, 58, 72, 38, 35, 38), GlyphColour, 7);
        c.Flat(Circle(43, 68, 5), GlyphColour);
        c.Flat(Circle(63, 68, 5), GlyphColour);
    }

    /// <summary>The screen backdrop: the light blue of the palette fading to night blue, with soft round glows.</summary>
    private static void Backdrop(Canvas100 c)
    {
        using (var fill = new SKPaint())
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 100),
                [Palette.BackgroundLight, Palette.BackgroundDeep], SKShaderTileMode.Clamp);
            c.Canvas.DrawRect(new SKRect(0, 0, 100, 100), fill);
        }
        (float X, float Y, float R, byte A)[] glows = [(18, 14, 22, 34), (84, 30, 16, 26), (30, 62, 26, 18), (78, 84, 20, 22)];
        foreach (var (x, y, r, a) in glows)
        {
            using var glow = new SKPaint { IsAntialias = true };
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r,
                [new SKColor(255, 255, 255, a), new SKColor(255, 255, 255, 0)], SKShaderTileMode.Clamp);
            c.Canvas.DrawCircle(x, y, r, glow);
        }
    }

    /// <summary>The tutorial's arrow: gold, pointing down, its tip at the bottom centre.</summary>
    private static void GuideArrow(Canvas100 c)
    {
        c.Shape(Polygon(36, 6, 64, 6, 64, 50, 86, 50, 50, 94, 14, 50, 36, 50), Palette.Gold);
    }

    /// <summary>The tutorial's finger: a white hand pointing down, the fingertip at the bottom, a third from the left,
    /// in a dark outline and a gold halo, so that it stands out on the pale floor and on the dark mask alike. The
    /// first level's guide turns it by 180 degrees: it then points up at its item from below, clear of the text box
    /// that hangs from the goal cards above.</summary>
    private static void GuideFinger(Canvas100 c)
    {
        // Drawn as a hand pointing up, upside down.
        c.Canvas.Scale(1, -1, 50, 50);
        SKPathBuilder[] hand =
        [
            Rounded(22, 40, 82, 94, 16), Rounded(40, 34, 56, 60, 8), Rounded(54, 38, 70, 62, 8), Rounded(68, 44, 82, 66, 7),
            Rounded(22, 9, 40, 62, 9),
        ];
        using (var halo = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, Color = Palette.GoldFace, StrokeJoin = SKStrokeJoin.Round,
        })
        {
            foreach (var part in hand)
            {
                using var path = part.Snapshot();
                c.Canvas.DrawPath(path, halo);
            }
        }
        var glove = new Brush(Palette.TextOnDark, SKColor.Parse("#E4EAF0"), Palette.BackgroundDeep);
        c.Shape(hand[0], glove);
        for (int i = 1; i < hand.Length; i++) c.Shape(hand[i], glove, shadow: false);
    }
}
