/*
 * Paints food, toys and kitchen things on the same grid of about 100 units, y downwards, by
 * stacking shapes from back to front. Parts that should seem to come from behind, such as handles,
 * stalks and fins, are drawn before the main body, while details such as seeds, eyes and windows
 * follow it. Moving a call therefore changes what is hidden. The methods are independent of one
 * another and share only the two read-only brushes below and the palette.
 */
using SkiaSharp;
using static ContentBuilder.Sprites.Canvas100;

namespace ContentBuilder.Sprites;

/// <summary>Pictures of the further item kinds: fruit, vegetables, toys and kitchen things.</summary>
public static partial class IconPainter
{
    /// <summary>
    /// Shared by the banana, the lemon and the duck, so a change of shade here alters all three.
    /// </summary>
    private static readonly Brush Yellow = Brush.Of("#FFF3A0", "#F7D63A", "#9A7A07");
    /// <summary>
    /// Shared by the inside of the pan and the car's wheels.
    /// </summary>
    private static readonly Brush Dark = Brush.Of("#5A6470", "#2A2F35", "#101418");

    private static void Banana(Canvas100 c)
    {
        var body = new SKPathBuilder();
        body.MoveTo(14, 30);
        body.CubicTo(20, 80, 70, 92, 90, 62);
        body.CubicTo(70, 76, 34, 70, 26, 26);
        // Closing adds the short straight edge from (26, 26) to (14, 30), the blunt end from which
        // the stalk rises.
        body.Close();
        c.Shape(body, Yellow);
        c.Band(Polyline(22, 28, 20, 16), Palette.Brown, 6);
    }

    private static void Cherry(Canvas100 c)
    {
        // Both stalks are one bent line with its corner at (52, 16), where the leaf sits. It comes
        // first so that the fruits cover its lower ends.
        c.Band(Polyline(32, 66, 52, 16, 70, 62), Palette.Green, 4);
        c.Shape(Circle(32, 70, 20), Palette.Red);
        c.Shape(Circle(70, 68, 19), Palette.Red);
        c.Shape(Leaf(52, 16, 24, -6), Palette.Green, shine: false, shadow: false);
    }

    private static void Strawberry(Canvas100 c)
    {
        var body = new SKPathBuilder();
        body.MoveTo(50, 96);
        body.CubicTo(16, 74, 8, 34, 50, 30);
        body.CubicTo(92, 34, 84, 74, 50, 96);
        body.Close();
        c.Shape(body, Palette.Red);
        var seeds = new SKPathBuilder();
        for (int i = 0; i < 10; i++)
        {
            // The integer division i / 4 gives the row and i % 4 the column; odd rows shift by 5
            // to stagger the seeds. For i = 5 the seed lies at x = 34 + 10 + 5 = 49, y = 46 + 14 =
            // 60. Ten seeds fill two rows and leave two in the third, where the berry narrows.
            seeds.AddCircle(34 + (i % 4) * 10 + (i / 4 % 2) * 5, 46 + i / 4 * 14, 1.8f, SKPathDirection.Clockwise);
        }
        c.Flat(seeds, new SKColor(0xFF, 0xE2, 0x7A));
        c.Shape(Star(50, 30, 20, 8), Palette.Green, shine: false, shadow: false);
    }

    private static void Watermelon(Canvas100 c)
    {
        var rind = new SKPathBuilder();
        rind.MoveTo(6, 40);
        // Starting at the left and sweeping -180 degrees goes through the bottom, because positive
        // angles turn clockwise on screen. The result is a half disc with its flat side up. The
        // arc begins just where MoveTo stands, so no extra line appears.
        rind.ArcTo(new SKRect(6, -4, 94, 84), 180, -180, false);
        rind.Close();
        c.Shape(rind, Palette.Green, shine: false);
        var flesh = new SKPathBuilder();
        flesh.MoveTo(14, 40);
        // Same centre (50, 40) as the rind but radius 36 instead of 44, which leaves an even band
        // 8 units thick along the curve.
        flesh.ArcTo(new SKRect(14, 4, 86, 76), 180, -180, false);
        flesh.Close();
        c.Shape(flesh, Palette.Red, shadow: false);
        var seeds = new SKPathBuilder();
        foreach (var (x, y) in new[] { (30f, 50f), (44f, 58f), (58f, 58f), (70f, 50f), (50f, 47f) })
        {
            seeds.AddOval(new SKRect(x - 2, y - 3.5f, x + 2, y + 3.5f), SKPathDirection.Clockwise);
        }
        c.Flat(seeds, new SKColor(0x22, 0x16, 0x10));
    }

    private static void Pear(Canvas100 c)
    {
        var body = new SKPathBuilder();
        body.MoveTo(50, 20);
        body.CubicTo(66, 20, 62, 44, 78, 60);
        body.CubicTo(92, 80, 74, 96, 50, 96);
        body.CubicTo(26, 96, 8, 80, 22, 60);
        body.CubicTo(38, 44, 34, 20, 50, 20);
        body.Close();
        c.Shape(body, Brush.Of("#E8F59A", "#B5D33D", "#5E7414"));
        c.Band(Polyline(50, 22, 54, 8), Palette.Brown, 5);
        c.Shape(Leaf(54, 12, 22, -6), Palette.Green, shine: false, shadow: false);
    }

    private static void Lemon(Canvas100 c)
    {
        var body = new SKPathBuilder();
        body.MoveTo(6, 54);
        // The two mirrored curves meet in points at the left and right. They cover three quarters
        // of the way to their control points, so the fruit reaches from y = 28.5 to 79.5, not from
        // 20 to 88.
        body.CubicTo(16, 20, 84, 20, 94, 54);
        body.CubicTo(84, 88, 16, 88, 6, 54);
        body.Close();
        c.Shape(body, Yellow);
        c.Shape(Leaf(60, 26, 24, -10), Palette.Green, shine: false, shadow: false);
    }

    private static void Carrot(Canvas100 c)
    {
        // The leaves come before the root, so the root's top edge stays whole where they touch.
        c.Shape(Leaf(50, 30, 0, -22), Palette.Green, shine: false, shadow: false);
        c.Shape(Leaf(46, 30, -18, -16), Palette.Green, shine: false, shadow: false);
        c.Shape(Leaf(54, 30, 18, -16), Palette.Green, shine: false, shadow: false);
        c.Shape(Polygon(30, 32, 70, 32, 50, 98), Palette.Orange);
        for (int i = 0; i < 3; i++)
        {
            // The marks begin at x = 38, 41 and 44 and shrink from 10 to 8 units in length. The
            // root's left edge at those heights is at about 34, 39 and 44, so a larger step
            // downwards or a start further left would push them outside.
            c.Line(Polyline(38 + i * 3, 46 + i * 16, 48 + i * 2, 46 + i * 16), Palette.Orange.Line, 2);
        }
    }

    private static void Mushroom(Canvas100 c)
    {
        // The stem's top at y = 50 disappears behind the cap, whose flat edge is at y = 58.
        c.Shape(Rounded(38, 50, 62, 94, 8), Palette.Cream);
        var cap = new SKPathBuilder();
        cap.MoveTo(6, 58);
        cap.CubicTo(6, 10, 94, 10, 94, 58);
        cap.Close();
        c.Shape(cap, Palette.Red);
        var dots = Circle(30, 38, 6);
        dots.AddCircle(56, 28, 7, SKPathDirection.Clockwise);
        dots.AddCircle(76, 46, 5, SKPathDirection.Clockwise);
        c.Flat(dots, SKColors.White);
    }

    private static void Duck(Canvas100 c)
    {
        var body = new SKPathBuilder();
        body.MoveTo(8, 56);
        body.CubicTo(8, 96, 90, 100, 90, 64);
        body.CubicTo(90, 52, 70, 50, 60, 56);
        // The back runs left to (20, 56) and rises to the tail tip at (8, 40); closing the path
        // drops straight to the start.
        body.LineTo(20, 56);
        body.LineTo(8, 40);
        body.Close();
        c.Shape(body, Yellow);
        c.Shape(Circle(62, 36, 20), Yellow);
        // The beak starts at x = 78, inside the head's right edge at 82, so the two stay joined.
        c.Shape(Polygon(78, 34, 96, 40, 78, 46), Palette.Orange, shine: false);
        c.Flat(Circle(66, 30, 3.5f), new SKColor(0x1A, 0x1A, 0x1A));
    }

    private static void Ball(Canvas100 c)
    {
        c.Shape(Circle(50, 50, 42), Palette.Blue);
        // The white band sweeps over the top from 200 to 340 degrees and the red one under the
        // bottom from 20 to 160, leaving gaps of 40 degrees at both sides. Butt caps stop the
        // bands from growing into those gaps.
        c.Band(Arc(50, 50, 30, 200, 140), Palette.White, 9, SKStrokeCap.Butt);
        c.Band(Arc(50, 50, 30, 20, 140), Palette.Red, 9, SKStrokeCap.Butt);
        c.Flat(Circle(36, 34, 7), new SKColor(255, 255, 255, 150));
    }

    private static void Dice(Canvas100 c)
    {
        c.Shape(Rounded(12, 12, 88, 88, 14), Palette.White);
        var pips = new SKPathBuilder();
        foreach (var (x, y) in new[] { (30f, 30f), (70f, 30f), (50f, 50f), (30f, 70f), (70f, 70f) })
        {
            pips.AddCircle(x, y, 7, SKPathDirection.Clockwise);
        }
        c.Flat(pips, new SKColor(0x1A, 0x1A, 0x1A));
    }

    private static void Mug(Canvas100 c)
    {
        // The arc bulges to the right with its open side towards the mug, which is painted over
        // it.
        c.Band(Arc(70, 52, 16, -80, 160), Palette.Blue, 9);
        c.Shape(Rounded(16, 22, 70, 90, 8), Palette.Blue);
        c.Flat(Oval(20, 20, 66, 30), Palette.Brown.Bottom);
    }

    private static void Teapot(Canvas100 c)
    {
        // The handle's ends, at (26, 46) and (26, 74), and the base of the spout lie inside the
        // pot's oval, which is drawn afterwards and hides them.
        c.Band(Arc(26, 60, 14, 90, 180), Palette.Brown, 7);
        c.Shape(Polygon(70, 58, 96, 32, 98, 38, 78, 70), Palette.Cream, shine: false);
        c.Shape(Oval(16, 34, 84, 92), Palette.Cream);
        c.Shape(Rounded(36, 26, 64, 36, 4), Palette.Brown, shine: false);
        c.Shape(Circle(50, 22, 6), Palette.Brown, shadow: false);
    }

    private static void Pan(Canvas100 c)
    {
        // The handle begins 26 units from the pan's centre, under the disc of radius 34, so it
        // seems to grow out of the rim. The dark disc of radius 26 then leaves 8 units of steel
        // showing.
        c.Band(Polyline(64, 58, 90, 40), Palette.Brown, 9);
        c.Shape(Circle(38, 60, 34), Palette.Steel);
        c.Shape(Circle(38, 60, 26), Dark, shine: false, shadow: false);
    }

    private static void Car(Canvas100 c)
    {
        c.Shape(Rounded(24, 26, 72, 56, 10), Palette.Red);
        c.Shape(Rounded(32, 32, 64, 50, 4), Palette.Ice, shine: false, shadow: false);
        // The lower body overlaps the cabin and the window from y = 46 on, hiding their rounded
        // bottom corners. The wheels come last to stand in front of it.
        c.Shape(Rounded(6, 46, 94, 76, 10), Palette.Red);
        c.Shape(Circle(28, 78, 12), Dark);
        c.Shape(Circle(72, 78, 12), Dark);
    }

    private static void Rocket(Canvas100 c)
    {
        // The fins mirror each other about x = 50. They and the flame precede the body, so its
        // outline runs unbroken where they meet.
        c.Shape(Polygon(30, 62, 14, 88, 34, 82), Palette.Red, shine: false);
        c.Shape(Polygon(70, 62, 86, 88, 66, 82), Palette.Red, shine: false);
        c.Shape(Polygon(40, 84, 60, 84, 50, 98), Palette.Gold, shine: false);
        var body = new SKPathBuilder();
        body.MoveTo(50, 4);
        body.CubicTo(74, 24, 70, 60, 64, 84);
        body.LineTo(36, 84);
        body.CubicTo(30, 60, 26, 24, 50, 4);
        body.Close();
        c.Shape(body, Palette.White);
        c.Shape(Circle(50, 44, 9), Palette.Blue, shadow: false);
    }

    private static void Lollipop(Canvas100 c)
    {
        c.Band(Polyline(50, 60, 50, 98), Palette.Cream, 7);
        c.Shape(Circle(50, 38, 32), Palette.Pink);
        // Open arcs of 300 and 270 degrees with different starting angles give the impression of a
        // swirl; full circles would look like rings.
        c.Line(Arc(50, 38, 22, 0, 300), SKColors.White, 5);
        c.Line(Arc(50, 38, 11, 90, 270), Palette.Purple.Bottom, 5);
    }

    private static void Candy(Canvas100 c)
    {
        // The inner tip reaches x = 30, six units inside the oval's left edge at 24, so the sweet
        // painted later covers the joint; the right end mirrors this.
        c.Shape(Polygon(30, 50, 6, 30, 10, 70), Palette.Purple, shine: false);
        c.Shape(Polygon(70, 50, 94, 30, 90, 70), Palette.Purple, shine: false);
        c.Shape(Oval(24, 30, 76, 70), Palette.Purple);
        c.Line(Polyline(40, 32, 48, 68), SKColors.White, 4);
        c.Line(Polyline(54, 32, 62, 68), SKColors.White, 4);
    }
}
