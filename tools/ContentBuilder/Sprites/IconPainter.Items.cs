/*
 * Draws small pictures as layers of filled shapes and strokes on a square grid of about 100 units,
 * with y growing downwards. A method receives the canvas, builds paths from helpers or by hand,
 * and paints them from back to front, so the order of calls decides what covers what. No state is
 * kept between calls and the methods don't call one another. Parts that lie on another part mostly
 * switch off the shadow, and often the shine, so that the picture reads as one object.
 */
using SkiaSharp;
using static ContentBuilder.Sprites.Canvas100;

namespace ContentBuilder.Sprites;

/// <summary>Item-kind pictures, badges and interface pieces.</summary>
public static partial class IconPainter
{
    private static void Apple(Canvas100 c)
    {
        // The right and left halves mirror each other about x = 50 (90 against 10, 66 against 34).
        // The control points at y = 96 lie below the joint at (50, 88), which leaves the notch at
        // the bottom.
        var body = new SKPathBuilder();
        body.MoveTo(50, 28);
        body.CubicTo(66, 16, 94, 24, 90, 54);
        body.CubicTo(88, 78, 70, 96, 50, 88);
        body.CubicTo(30, 96, 12, 78, 10, 54);
        body.CubicTo(6, 24, 34, 16, 50, 28);
        body.Close();
        c.Shape(body, Palette.Red);
        // The stalk starts at y = 30, two units inside the dip at y = 28, so no gap shows between
        // them.
        c.Band(Polyline(50, 30, 54, 10), Palette.Brown, 5);
        c.Shape(Leaf(54, 18, 28, -8), Palette.Green, shine: false, shadow: false);
    }

    private static void OrangeFruit(Canvas100 c)
    {
        c.Shape(Circle(50, 54, 40), Palette.Orange);
        var dots = new SKPathBuilder();
        for (int i = 0; i < 9; i++)
        {
            // Steps of 2.4 radians, close to the golden angle, scatter the dots while the radius
            // cycles through 12, 20 and 28. The farthest dot reaches 28 + 1.4 units from (50, 58),
            // still well inside the fruit's radius of 40.
            var a = i * 2.4f;
            var r = 12 + (i % 3) * 8;
            dots.AddCircle(50 + r * MathF.Cos(a), 58 + r * MathF.Sin(a), 1.4f, SKPathDirection.Clockwise);
        }
        c.Flat(dots, new SKColor(0xC8, 0x5A, 0x08, 150));
        c.Shape(Leaf(50, 16, 28, -8), Palette.Green, shine: false, shadow: false);
        c.Flat(Circle(50, 16, 3.5f), Palette.Brown.Bottom);
    }

    private static void Donut(Canvas100 c)
    {
        var dough = Circle(50, 52, 42);
        // The hole runs against the outer circle so that winding fill leaves it empty.
        dough.AddCircle(50, 52, 14, SKPathDirection.CounterClockwise);
        c.Shape(dough, Palette.Brown);
        var icing = new SKPathBuilder();
        const int scallops = 14;
        icing.MoveTo(50 + 32, 50);
        for (int i = 1; i <= scallops; i++)
        {
            // The edge dips to radius 32 at each end point and is pulled towards 39 halfway. A
            // quadratic curve only goes part of the way to its control point, so the bumps peak
            // near 35, inside the dough's 42. The last end angle is a full turn, which meets the
            // starting point.
            var mid = (i - 0.5f) * MathF.PI * 2 / scallops;
            var end = i * MathF.PI * 2 / scallops;
            icing.QuadTo(50 + 39 * MathF.Cos(mid), 50 + 39 * MathF.Sin(mid), 50 + 32 * MathF.Cos(end), 50 + 32 * MathF.Sin(end));
        }
        icing.Close();
        // Radius 17 against the dough's 14 leaves a rim of bare dough around the hole.
        icing.AddCircle(50, 50, 17, SKPathDirection.CounterClockwise);
        c.Shape(icing, Palette.Pink, shadow: false);
        SKColor[] colours = [new(0xFF, 0xFF, 0xFF), new(0x7F, 0xDB, 0xFF), new(0xFF, 0xE8, 0x78), new(0xA6, 0xF0, 0x7A)];
        for (int i = 0; i < 12; i++)
        {
            // Twelve steps of 0.52 come to 6.24, almost a full turn, so the sprinkles spread
            // evenly. Their centres alternate between radius 25 and 29, on the icing between 17
            // and 32, and the tilt of three times the angle keeps neighbours from lining up.
            var a = i * 0.52f + 0.2f;
            var r = 25 + (i % 2) * 4;
            var x = 50 + r * MathF.Cos(a);
            var y = 50 + r * MathF.Sin(a);
            c.Line(Polyline(x - 2.5f * MathF.Cos(a * 3), y - 2.5f * MathF.Sin(a * 3), x + 2.5f * MathF.Cos(a * 3), y + 2.5f * MathF.Sin(a * 3)), colours[i % 4], 3);
        }
    }

    private static void Cupcake(Canvas100 c)
    {
        c.Shape(Polygon(18, 54, 82, 54, 72, 94, 28, 94), Palette.Blue, shine: false);
        for (int i = 1; i < 5; i++)
        {
            // Four pleats split the 64-wide top into five parts of 12.8. Moving the lower end 30%
            // towards x = 50 follows the cup's taper: the first goes from 30.8 to 36.56.
            var x = 18 + i * 12.8f;
            c.Line(Polyline(x, 56, x - (x - 50) * 0.3f, 92), new SKColor(0x17, 0x40, 0x7F, 120), 2.5f);
        }
        var cream = new SKPathBuilder();
        cream.MoveTo(12, 56);
        cream.CubicTo(6, 40, 22, 32, 30, 34);
        cream.CubicTo(30, 16, 52, 10, 58, 22);
        cream.CubicTo(72, 16, 90, 30, 82, 42);
        cream.CubicTo(94, 48, 90, 58, 84, 58);
        cream.Close();
        c.Shape(cream, Palette.Pink);
        c.Shape(Circle(54, 14, 9), Palette.Red, shadow: false);
        c.Line(Polyline(54, 6, 60, -2), Palette.Brown.Bottom, 2.5f);
    }

    private static void Gift(Canvas100 c)
    {
        c.Shape(Rounded(14, 44, 86, 94, 6), Palette.Purple);
        c.Shape(Rounded(8, 32, 92, 48, 5), Palette.Purple);
        c.Shape(Rounded(43, 32, 57, 94, 2), Palette.Gold, shine: false, shadow: false);
        // Two closed loops share the point (50, 32); the knot drawn afterwards hides where they
        // meet.
        var bow = new SKPathBuilder();
        bow.MoveTo(50, 32);
        bow.CubicTo(30, 8, 16, 22, 28, 32);
        bow.Close();
        bow.MoveTo(50, 32);
        bow.CubicTo(70, 8, 84, 22, 72, 32);
        bow.Close();
        c.Shape(bow, Palette.Gold, shine: false, shadow: false);
        c.Shape(Circle(50, 31, 6), Palette.Gold, shine: false, shadow: false);
    }

    private static void IceCream(Canvas100 c)
    {
        c.Shape(Polygon(26, 50, 74, 50, 50, 98), Palette.Brown, shine: false);
        for (int i = 0; i < 3; i++)
        {
            // Each further line starts 12 units along and ends 10 units higher, at (50, 86), (56,
            // 76) and (62, 66), so it stays inside the narrowing cone. The scoops painted later
            // cover the upper ends.
            c.Line(Polyline(32 + i * 12, 52, 50 + i * 6, 86 - i * 10), Palette.Brown.Line, 2);
            c.Line(Polyline(68 - i * 12, 52, 50 - i * 6, 86 - i * 10), Palette.Brown.Line, 2);
        }
        c.Shape(Circle(38, 44, 16), Palette.Pink);
        c.Shape(Circle(62, 44, 16), Palette.Green);
        c.Shape(Circle(50, 26, 17), Palette.White);
        c.Shape(Circle(52, 8, 5.5f), Palette.Red, shadow: false);
    }

    private static void InfiniteBadge(Canvas100 c)
    {
        c.Shape(Circle(74, 74, 22), Palette.Purple, shine: false);
        var loop = new SKPathBuilder();
        // The stroke passes through (74, 74) between the lobes, with control points in line on
        // both sides, so the crossing has no kink.
        loop.MoveTo(74, 74);
        loop.CubicTo(68, 64, 58, 66, 58, 74);
        loop.CubicTo(58, 82, 68, 84, 74, 74);
        loop.CubicTo(80, 64, 90, 66, 90, 74);
        loop.CubicTo(90, 82, 80, 84, 74, 74);
        c.Line(loop, SKColors.White, 4.5f);
    }

    private static void DoubleBadge(Canvas100 c)
    {
        // The plate stays in the lower right quarter; the cross and the figure two are strokes
        // placed within it.
        c.Shape(Rounded(50, 58, 96, 92, 12), Palette.Red, shine: false);
        c.Line(Polyline(58, 67, 68, 83), SKColors.White, 5);
        c.Line(Polyline(68, 67, 58, 83), SKColors.White, 5);
        var two = new SKPathBuilder();
        two.MoveTo(74, 69);
        two.CubicTo(76, 63, 88, 63, 88, 70);
        two.CubicTo(88, 75, 80, 78, 74, 84);
        two.LineTo(89, 84);
        c.Line(two, SKColors.White, 4.5f);
    }

    private static void Close(Canvas100 c)
    {
        c.Shape(Circle(50, 48, 40), Palette.Red);
        c.Line(Polyline(35, 33, 65, 63), SKColors.White, 10);
        c.Line(Polyline(65, 33, 35, 63), SKColors.White, 10);
    }

    private static void Slot(Canvas100 c)
    {
        c.Shape(Rounded(8, 8, 92, 92, 18), new Brush(new SKColor(0xE7, 0xD2, 0xAE), new SKColor(0xD6, 0xBB, 0x8C), Palette.Cream.Line), shine: false, shadow: false);
        // The line lies 6 units inside the plate, and its smaller corner radius, 13 against 18,
        // keeps it roughly parallel round the corners.
        c.Line(Rounded(14, 14, 86, 86, 13), new SKColor(0x9A, 0x72, 0x40, 90), 3);
    }
}
