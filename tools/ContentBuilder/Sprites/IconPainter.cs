/*
 * Draws named pictures with SkiaSharp into new bitmaps. Paint looks the name up in a table of
 * delegates, which draw on a 100 by 100 grid that a canvas scale stretches to the requested
 * pixels, and it can lay a drawing from the badge table over a shrunken picture. Names known to
 * FramePainter go to that class instead. Within a drawing the calls run from back to front, so
 * their order decides what covers what. Paint indexes both tables directly, so a name should first
 * pass Exists or BadgeExists.
 */
using SkiaSharp;
using static ContentBuilder.Sprites.Canvas100;

namespace ContentBuilder.Sprites;

/// <summary>The drawings the sprite descriptions can name, each on the 100 × 100 grid.</summary>
public static partial class IconPainter
{
    /// <summary>
    /// Keys match by exact letter case. Drawings that need arguments are wrapped in lambdas, which
    /// is how levelbox and starbox share Chest. A key that FramePainter also knows would never be
    /// reached through Paint and would appear twice in Names.
    /// </summary>
    private static readonly Dictionary<string, Action<Canvas100>> Drawings = new(StringComparer.Ordinal)
    {
        ["coin"] = Coin,
        ["star"] = StarIcon,
        ["life"] = Life,
        ["magnet"] = Magnet,
        ["back"] = Back,
        ["fan"] = Fan,
        ["snowflake"] = Snowflake,
        ["lightning"] = Lightning,
        ["clock"] = Clock,
        ["revive"] = Revive,
        ["noads"] = NoAds,
        ["levelbox"] = c => Chest(c, Palette.Brown, Palette.Gold, star: false),
        ["starbox"] = c => Chest(c, Palette.Purple, Palette.Gold, star: true),
        ["piggy"] = Piggy,
        ["trophy"] = Trophy,
        ["apple"] = Apple,
        ["orange"] = OrangeFruit,
        ["donut"] = Donut,
        ["cupcake"] = Cupcake,
        ["gift"] = Gift,
        ["icecream"] = IceCream,
        ["banana"] = Banana,
        ["cherry"] = Cherry,
        ["strawberry"] = Strawberry,
        ["watermelon"] = Watermelon,
        ["pear"] = Pear,
        ["lemon"] = Lemon,
        ["carrot"] = Carrot,
        ["mushroom"] = Mushroom,
        ["duck"] = Duck,
        ["ball"] = Ball,
        ["dice"] = Dice,
        ["mug"] = Mug,
        ["teapot"] = Teapot,
        ["pan"] = Pan,
        ["car"] = Car,
        ["rocket"] = Rocket,
        ["lollipop"] = Lollipop,
        ["candy"] = Candy,
        ["close"] = Close,
        ["slot"] = Slot,
        ["plus"] = c => Glyph(c, Palette.Green, Plus),
        ["pause"] = c => Glyph(c, Palette.Orange, PauseBars),
        ["play"] = c => Glyph(c, Palette.Green, PlayTriangle),
        ["home"] = c => Glyph(c, Palette.Blue, House),
        ["settings"] = c => Glyph(c, Palette.Slate, Gear),
        ["check"] = c => Glyph(c, Palette.Green, Tick),
        ["arrow_left"] = c => Glyph(c, Palette.Blue, ArrowLeft),
        ["sound"] = c => Glyph(c, Palette.Blue, Speaker),
        ["music"] = c => Glyph(c, Palette.Purple, Note),
        ["lock"] = Lock,
        ["guide_arrow"] = GuideArrow,
        ["guide_finger"] = GuideFinger,
        ["shop"] = c => Glyph(c, Palette.Orange, Cart),
        ["backdrop"] = Backdrop,
        ["star_grey"] = c => c.Shape(Star(50, 54, 46, 21), Palette.Steel),
    };

    private static readonly Dictionary<string, Action<Canvas100>> Badges = new(StringComparer.Ordinal)
    {
        ["infinite"] = InfiniteBadge,
        ["double"] = DoubleBadge,
    };

    /// <summary>The drawing names.</summary>
    public static IEnumerable<string> Names => Drawings.Keys.Concat(FramePainter.Names);

    /// <summary>Whether a drawing of that name exists (an icon or a frame).</summary>
    public static bool Exists(string drawing) => Drawings.ContainsKey(drawing) || FramePainter.Exists(drawing);

    /// <summary>Whether a badge of that name exists.</summary>
    public static bool BadgeExists(string badge) => Badges.ContainsKey(badge);

    /// <summary>Draws a picture of a size in pixels, with an optional corner badge, into a new bitmap.</summary>
    public static SKBitmap Paint(string drawing, int width, int height, string? badge)
    {
        // Frames get the size in pixels rather than the grid. They are tested first, and a badge
        // passed along with a frame name is ignored.
        if (FramePainter.Exists(drawing))
        {
            return FramePainter.Paint(drawing, width, height);
        }
        // The caller receives this bitmap and has to dispose it; only the canvas is released here.
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        // The float divisor matters, as integer division would turn sizes below 100 into 0. The
        // axes scale separately: 256 by 128 pixels gives factors 2.56 and 1.28, so a circle comes
        // out as an oval.
        canvas.Scale(width / 100f, height / 100f);
        var c = new Canvas100(canvas);
        if (badge is null)
        {
            Drawings[drawing](c);
        }
        else
        {
            // A grid point p lands at 0.8p + (4, 2), so the picture fills x 4 to 84 and y 2 to 82,
            // leaving room at the right and bottom. Restore must come before the badge, which is
            // placed on the full grid and would otherwise shrink too.
            canvas.Save();
            canvas.Translate(4, 2);
            canvas.Scale(0.8f);
            Drawings[drawing](c);
            canvas.Restore();
            Badges[badge](c);
        }
        canvas.Flush();
        return bitmap;
    }

    private static void Coin(Canvas100 c)
    {
        c.Shape(Circle(50, 50, 42), Palette.Gold);
        c.Line(Circle(50, 50, 31), new SKColor(0xC8, 0x80, 0x10, 200), 4);
        // The same star is filled and then outlined, so the dark line lies on top of the pale
        // fill.
        c.Flat(Star(50, 51, 19, 8.5f), new SKColor(0xFF, 0xF4, 0xB0));
        c.Line(Star(50, 51, 19, 8.5f), new SKColor(0xC8, 0x80, 0x10), 2.5f);
    }

    private static void StarIcon(Canvas100 c)
    {
        var star = Star(50, 54, 46, 21);
        c.Shape(star, Palette.Gold);
        c.Flat(Oval(30, 36, 42, 44), new SKColor(255, 255, 255, 150));
    }

    private static void Life(Canvas100 c)
    {
        c.Shape(Heart(50, 50, 33), Palette.Red);
        c.Flat(Oval(24, 30, 38, 42), new SKColor(255, 255, 255, 160));
    }

    private static void Magnet(Canvas100 c)
    {
        var horseshoe = new SKPathBuilder();
        horseshoe.MoveTo(26, 24);
        horseshoe.LineTo(26, 52);
        // The arc's box has its centre at (50, 52) and a radius of 24. It starts at 180 degrees,
        // which is (26, 52), and the negative sweep leads through the bottom to (74, 52), so both
        // legs join it without a step.
        horseshoe.ArcTo(new SKRect(26, 28, 74, 76), 180, -180, false);
        horseshoe.LineTo(74, 24);
        c.Band(horseshoe, Palette.Red, 20, SKStrokeCap.Butt);
        // The steel tips reach down to y = 28 and so hide the flat ends of the red band at y = 24.
        c.Shape(Rounded(13, 10, 39, 28, 3), Palette.Steel, shadow: false);
        c.Shape(Rounded(61, 10, 87, 28, 3), Palette.Steel, shadow: false);
        c.Line(Polyline(6, 6, 12, 2), new SKColor(0xFF, 0xC0, 0x30), 3.5f);
        c.Line(Polyline(94, 6, 88, 2), new SKColor(0xFF, 0xC0, 0x30), 3.5f);
    }

    private static void Back(Canvas100 c)
    {
        c.Band(Arc(54, 56, 26, 200, 250), Palette.Blue, 14);
        c.Shape(Polygon(10, 44, 40, 38, 26, 64), Palette.Blue, shine: false, shadow: false);
    }

    private static void Fan(Canvas100 c)
    {
        c.Band(Polyline(50, 52, 50, 94), Palette.Brown, 7);
        Brush[] petals = [Palette.Red, Palette.Gold, Palette.Green, Palette.Blue];
        for (int i = 0; i < 4; i++)
        {
            // Each petal is drawn in the same place on a canvas turned about the hub, by 20, 110,
            // 200 and 290 degrees. Without Save and Restore the turns would add up, and the second
            // petal would stand at 130.
            c.Canvas.Save();
            c.Canvas.RotateDegrees(i * 90 + 20, 50, 46);
            var petal = new SKPathBuilder();
            petal.MoveTo(50, 46);
            petal.CubicTo(50, 26, 62, 8, 76, 12);
            petal.CubicTo(72, 26, 64, 40, 50, 46);
            petal.Close();
            // Only the first petal casts a shadow, since a later one would fall on petals already
            // painted.
            c.Shape(petal, petals[i], shine: false, shadow: i == 0);
            c.Canvas.Restore();
        }
        c.Shape(Circle(50, 46, 7), Palette.Steel, shine: false, shadow: false);
    }

    private static void Snowflake(Canvas100 c)
    {
        var arms = new SKPathBuilder();
        for (int i = 0; i < 6; i++)
        {
            // Angles grow clockwise because y points down; subtracting a quarter turn makes the
            // first arm point straight up.
            var a = i * MathF.PI / 3 - MathF.PI / 2;
            // X and Y turn a radius and an extra angle in radians into grid coordinates. For the
            // first arm the tip is (50, 10), and the twig turned by 0.35, about 20 degrees, runs
            // from (50, 26) to about (61, 20).
            float X(float r, float turn = 0) => 50 + r * MathF.Cos(a + turn);
            float Y(float r, float turn = 0) => 50 + r * MathF.Sin(a + turn);
            arms.MoveTo(50, 50);
            arms.LineTo(X(40), Y(40));
            arms.MoveTo(X(24), Y(24));
            arms.LineTo(X(32, 0.35f), Y(32, 0.35f));
            arms.MoveTo(X(24), Y(24));
            arms.LineTo(X(32, -0.35f), Y(32, -0.35f));
        }
        c.Band(arms, Palette.Ice, 8);
        c.Shape(Circle(50, 50, 9), Palette.Ice, shine: false, shadow: false);
    }

    private static void Lightning(Canvas100 c)
    {
        c.Shape(Polygon(58, 4, 20, 56, 46, 56, 36, 96, 82, 40, 54, 40, 68, 4), Palette.Gold);
    }

    private static void Clock(Canvas100 c)
    {
        c.Shape(Rounded(40, 4, 60, 16, 4), Palette.Blue, shine: false);
        c.Shape(Circle(50, 56, 40), Palette.Blue);
        c.Shape(Circle(50, 56, 30), Palette.White, shine: false, shadow: false);
        for (int i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6;
            // Marks sit 30 degrees apart at radius 24, inside the white face of radius 30. Index 0
            // is at three o'clock, (74, 56), and every third mark is larger, which picks out the
            // quarter hours.
            c.Flat(Circle(50 + 24 * MathF.Cos(a), 56 + 24 * MathF.Sin(a), i % 3 == 0 ? 2.6f : 1.5f), new SKColor(0x17, 0x40, 0x7F));
        }
        c.Line(Polyline(50, 56, 50, 38), new SKColor(0x17, 0x40, 0x7F), 5);
        c.Line(Polyline(50, 56, 63, 63), new SKColor(0xE0, 0x35, 0x4B), 4);
        // Painted last to cover the point where the two hands meet.
        c.Flat(Circle(50, 56, 4), new SKColor(0x17, 0x40, 0x7F));
    }

    private static void Revive(Canvas100 c)
    {
        c.Band(Arc(50, 52, 38, 120, 300), Palette.Green, 9);
        c.Shape(Polygon(16, 78, 34, 92, 12, 98), Palette.Green, shine: false, shadow: false);
        c.Shape(Heart(50, 54, 22), Palette.Red);
        // A twelve-cornered cross centred on (50, 54) like the heart beneath it, 20 units across
        // with arms 8 wide; move both together.
        c.Flat(Polygon(46, 44, 54, 44, 54, 50, 60, 50, 60, 58, 54, 58, 54, 64, 46, 64, 46, 58, 40, 58, 40, 50, 46, 50), SKColors.White);
    }

    private static void NoAds(Canvas100 c)
    {
        c.Shape(Rounded(18, 28, 82, 72, 10), Palette.Blue);
        c.Flat(Polygon(40, 38, 40, 62, 62, 50), SKColors.White);
        c.Band(Circle(50, 50, 40), Palette.Red, 9);
        // The bar's ends lie about 39.6 units from the centre, practically on the ring's radius of
        // 40, so the flat cuts disappear into the ring.
        c.Band(Polyline(22, 22, 78, 78), Palette.Red, 9, SKStrokeCap.Butt);
    }

    private static void Chest(Canvas100 c, Brush body, Brush trim, bool star)
    {
        c.Shape(Rounded(10, 46, 90, 92, 8), body);
        var lid = new SKPathBuilder();
        lid.MoveTo(10, 50);
        lid.LineTo(10, 36);
        lid.CubicTo(10, 14, 90, 14, 90, 36);
        lid.LineTo(90, 50);
        lid.Close();
        c.Shape(lid, body);
        // The lid ends at y = 50 and the body begins at y = 46; this trim from 44 to 54 hides the
        // overlap, so it has to follow both.
        c.Shape(Rounded(8, 44, 92, 54, 3), trim, shine: false, shadow: false);
        c.Shape(Rounded(42, 40, 58, 64, 4), trim, shine: false, shadow: false);
        c.Flat(Circle(50, 55, 3), trim.Line);
        if (star)
        {
            // The star's top at y = 65 just clears the clasp, which ends at 64.
            c.Shape(Star(50, 76, 11, 5), trim, shine: false, shadow: false);
        }
    }

    private static void Piggy(Canvas100 c)
    {
        // The ear and legs come before the body so that its oval covers their inner ends.
        c.Shape(Polygon(26, 34, 30, 14, 44, 28), Palette.Pink, shine: false);
        c.Shape(Rounded(26, 74, 38, 92, 5), Palette.Pink, shine: false);
        c.Shape(Rounded(62, 74, 74, 92, 5), Palette.Pink, shine: false);
        c.Shape(Oval(10, 26, 90, 84), Palette.Pink);
        c.Shape(Oval(70, 46, 94, 66), Palette.Pink, shine: false, shadow: false);
        c.Flat(Oval(77, 52, 81, 60), Palette.Pink.Line);
        c.Flat(Oval(84, 52, 88, 60), Palette.Pink.Line);
        c.Flat(Circle(62, 44, 4), new SKColor(0x3A, 0x1A, 0x2A));
        c.Shape(Rounded(40, 24, 60, 30, 3), Palette.Gold, shine: false, shadow: false);
    }

    private static void Trophy(Canvas100 c)
    {
        c.Band(Arc(22, 36, 12, 90, 180), Palette.Gold, 6);
        c.Band(Arc(78, 36, 12, 270, 180), Palette.Gold, 6);
        var cup = new SKPathBuilder();
        cup.MoveTo(22, 14);
        cup.LineTo(78, 14);
        // The two curves mirror each other about x = 50 (78 with 22, 64 with 36), so a change to
        // one needs its counterpart in the other.
        cup.CubicTo(78, 50, 64, 62, 50, 62);
        cup.CubicTo(36, 62, 22, 50, 22, 14);
        cup.Close();
        c.Shape(cup, Palette.Gold);
        // The stem overlaps the cup, which ends at y = 62, and the base, which starts at 76, so no
        // gap shows between them.
        c.Shape(Rounded(44, 60, 56, 78, 2), Palette.Gold, shine: false, shadow: false);
        c.Shape(Rounded(28, 76, 72, 90, 4), Palette.Brown, shine: false);
        c.Flat(Star(50, 34, 10, 4.5f), new SKColor(0xFF, 0xF6, 0xC0));
    }
}
