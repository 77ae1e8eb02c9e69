/*
 * Checks the meshes that images build when filled, sliced or fitted to a sprite's aspect, along
 * with atlas lookup and mesh effects. A test places a box through the scene helper, sets image
 * properties, asks for the mesh and compares positions, UVs or colours with numbers worked out by
 * hand. Measure reduces a mesh to its covered area and bounding rectangle, so the fill tests do
 * not depend on how a shape is cut into triangles. xUnit creates a new instance of the class per
 * test case, so cases share no scene, and Dispose ends the scene after each.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ImageTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Adds up unsigned triangle areas, so winding does not matter but overlapping triangles count
    /// twice. The bounds come from the vertex list and so include vertices that no index uses.
    /// </summary>
    private static (float Area, Rect Bounds) Measure(VertexHelper mesh)
    {
        float area = 0;
        // The limits start inverted so that the first vertex replaces both of them.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i + 2 < mesh.IndexCount; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]].Position;
            var b = mesh.Vertices[mesh.Indices[i + 1]].Position;
            var c = mesh.Vertices[mesh.Indices[i + 2]].Position;
            // Half the absolute cross product of two edges: (0, 0), (100, 0), (0, 100) gives 10000
            // / 2 = 5000.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        foreach (var v in mesh.Vertices)
        {
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
        }
        // Without vertices the limits are still inverted, so an empty mesh reports the zero
        // rectangle that the rows with amount 0 expect.
        return (area, mesh.VertexCount == 0 ? default : Rect.FromMinMax(min, max));
    }

    /// <summary>
    /// With y pointing up, origin 0 fills from the left or the bottom and origin 1 from the right
    /// or the top. For Radial360, origin 0 starts at the bottom: a clockwise quarter covers the
    /// lower left 50 x 50, a counter-clockwise one the lower right. Origin 2 starts at the top, and
    /// origin 3 at the left, where a clockwise half sweeps over the top and covers the upper half.
    /// </summary>
    [Theory]
    // method, origin, clockwise, amount, expected area of a 100 x 100 image, expected bounds
    [InlineData(FillMethod.Horizontal, 0, true, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(FillMethod.Horizontal, 0, true, 0.25f, 2500f, 0f, 0f, 25f, 100f)]
    [InlineData(FillMethod.Horizontal, 1, true, 0.25f, 2500f, 75f, 0f, 25f, 100f)]
    [InlineData(FillMethod.Horizontal, 0, true, 1f, 10000f, 0f, 0f, 100f, 100f)]
    [InlineData(FillMethod.Vertical, 0, true, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(FillMethod.Vertical, 0, true, 0.25f, 2500f, 0f, 0f, 100f, 25f)]
    [InlineData(FillMethod.Vertical, 1, true, 0.25f, 2500f, 0f, 75f, 100f, 25f)]
    [InlineData(FillMethod.Vertical, 0, true, 1f, 10000f, 0f, 0f, 100f, 100f)]
    [InlineData(FillMethod.Radial360, 0, true, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(FillMethod.Radial360, 0, true, 0.25f, 2500f, 0f, 0f, 50f, 50f)]
    [InlineData(FillMethod.Radial360, 0, false, 0.25f, 2500f, 50f, 0f, 50f, 50f)]
    [InlineData(FillMethod.Radial360, 2, true, 0.25f, 2500f, 50f, 50f, 50f, 50f)]
    [InlineData(FillMethod.Radial360, 3, true, 0.5f, 5000f, 0f, 50f, 100f, 50f)]
    [InlineData(FillMethod.Radial360, 1, true, 1f, 10000f, 0f, 0f, 100f, 100f)]
    public void FillAmount_ShowsThatShareOfTheRectangle(FillMethod method, int origin, bool clockwise, float amount,
        float area, float bx, float by, float bw, float bh)
    {
        var image = _ui.ImageBox("Fill", 0, 0, 100, 100);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;

        var (a, bounds) = Measure(image.GetMesh());

        Assert.Equal(area, a, 1);
        Assert.Equal(bx, bounds.X, 3);
        Assert.Equal(by, bounds.Y, 3);
        Assert.Equal(bw, bounds.Width, 3);
        Assert.Equal(bh, bounds.Height, 3);
    }

    /// <summary>
    /// NaN needs a row of its own because comparisons with it are false, so a plain range clamp
    /// would let it through; here it has to become 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.4f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmount_IsClamped(float value, float expected)
    {
        var image = _ui.ImageBox("Fill", 0, 0, 100, 100);
        image.FillAmount = value;
        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void HorizontalFill_CutsTheSpriteTextureToo()
    {
        // The sprite covers pixels 20 to 40 of a texture 40 wide, so its u runs from 0.5 to 1. A
        // quarter of that span ends at 0.5 + 0.25 x 0.5 = 0.625; squeezing the whole sprite into
        // the filled strip would give 1 instead.
        var tex = new Texture2D(40, 20);
        var image = _ui.ImageBox("Fill", 0, 0, 100, 100);
        image.Sprite = Sprite.Create(tex, new Rect(20, 0, 20, 20), "right half");
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.25f;
        var us = image.GetMesh().Vertices.Select(v => v.Uv.X).Distinct().OrderBy(u => u).ToArray();
        Assert.Equal(new[] { 0.5f, 0.625f }, us);
    }

    [Fact]
    public void Sliced_KeepsBordersAtSize_AndShrinksThemWhenTooSmall()
    {
        var tex = new Texture2D(64, 64);
        var sprite = Sprite.Create(tex, new Rect(0, 0, 64, 64), "panel", new Vector4(20, 10, 20, 10));
        var image = _ui.ImageBox("Panel", 0, 0, 300, 100);
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        // The left and right borders are 20 each, so the inner edges lie at 20 and 300 - 20 = 280
        // and only the middle column stretches.
        var xs = image.GetMesh().Vertices.Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 0f, 20f, 280f, 300f }, xs);
        // Nine pieces with four vertices each: neighbouring pieces do not share vertices, because
        // 16 would be enough if they did.
        Assert.Equal(9 * 4, image.GetMesh().VertexCount);

        // Both borders together want 40 units but only 20 are left, so each is scaled by 20 / 40
        // to 10. The middle column has no width then, and its two edges fall together at x = 10,
        // which leaves three distinct values.
        image.RectTransform.SizeDelta = new Vector2(20, 100);
        var narrow = image.GetMesh().Vertices.Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 0f, 10f, 20f }, narrow);
    }

    /// <summary>
    /// The drawn width is the amount times 400 and the area is that width times 40: 0.075 gives 30
    /// and 1200. Since 30 is less than the 40 that both ends need, that row has no right end, while
    /// 0.5 gives 200 and has room for both.
    /// </summary>
    public static TheoryData<float, float[], float> SlicedFillCases => new()
    {
        // amount of a 400 x 40 bar with 20-unit ends, the x edges of the drawn pieces, the covered area
        { 0f, Array.Empty<float>(), 0f },
        { 0.025f, new[] { 0f, 10f }, 400f },                 // inside the left end: the end at its size, cut off
        { 0.075f, new[] { 0f, 20f, 30f }, 1200f },           // past the left end, short of both ends together
        { 0.5f, new[] { 0f, 20f, 180f, 200f }, 8000f },      // a short bar of its own: both ends at their size
        { 1f, new[] { 0f, 20f, 380f, 400f }, 16000f },
    };

    [Theory]
    [MemberData(nameof(SlicedFillCases))]
    public void HorizontalFill_OfASpriteWithBorders_KeepsItsEndsAtSize(float amount, float[] xs, float area)
    {
        var sprite = Sprite.Create(new Texture2D(64, 40), new Rect(0, 0, 64, 40), "bar", new Vector4(20, 0, 20, 0));
        var image = _ui.ImageBox("Fill", 0, 0, 400, 40);
        image.Sprite = sprite;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = amount;

        var mesh = image.GetMesh();
        var (a, bounds) = Measure(mesh);
        Assert.Equal(area, a, 1);
        // Rounding merges edges that differ only by float error before Distinct compares them, and
        // adding 0f turns a negative zero into a plain one.
        Assert.Equal(xs, mesh.Vertices.Select(v => MathF.Round(v.Position.X, 3) + 0f).Distinct().OrderBy(x => x).ToArray());
        // An empty mesh has no last edge to index and no vertex for UAt to find, so the checks
        // below would throw.
        if (xs.Length == 0) return;
        Assert.Equal(0f, bounds.X, 3);
        Assert.Equal(xs[^1], bounds.Width, 3);
        Assert.Equal(40f, bounds.Height, 3);
        // The texture follows the pieces: the left end shows the sprite's left 20 of 64 pixels wherever it is whole,
        // and a cut end shows only the part of it that is drawn.
        float UAt(float x) => mesh.Vertices.First(v => MathF.Abs(v.Position.X - x) < 1e-3f).Uv.X;
        Assert.Equal(0f, UAt(0), 4);
        // A cut end shows a proportional part of its texture: at x = 10 it is 10 / 20 of 20 / 64,
        // which is 0.15625. Cutting must not squeeze all 20 pixels into the 10 units.
        Assert.Equal(xs[1] >= 20 ? 20f / 64 : xs[1] / 20 * (20f / 64), UAt(xs[1]), 4);
        // Only bars with both ends have four edges. Their right end begins at pixel 64 - 20 = 44,
        // whatever the length of the bar.
        if (xs.Length == 4)
        {
            Assert.Equal(44f / 64, UAt(xs[2]), 4);
            Assert.Equal(1f, UAt(xs[3]), 4);
        }
    }

    [Fact]
    public void StripFills_OfASpriteWithBorders_StartAtTheirOrigin()
    {
        var sprite = Sprite.Create(new Texture2D(40, 64), new Rect(0, 0, 40, 64), "bar", new Vector4(10, 20, 10, 20));
        var image = _ui.ImageBox("Fill", 0, 0, 40, 400);
        image.Sprite = sprite;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Vertical;
        // Origin 1 fills a vertical strip from the top, so half of 400 leaves y from 200 to 400,
        // an area of 200 x 40 = 8000.
        image.FillOrigin = 1;
        image.FillAmount = 0.5f;
        var (a, bounds) = Measure(image.GetMesh());
        Assert.Equal(8000f, a, 1);
        Assert.Equal(new Rect(0, 200, 40, 200), bounds);

        // The origin stays 1 and now means the right side: a quarter of 400 is 100 units, starting
        // at x = 300.
        image.RectTransform.SizeDelta = new Vector2(400, 40);
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.25f;
        (a, bounds) = Measure(image.GetMesh());
        Assert.Equal(4000f, a, 1);
        Assert.Equal(new Rect(300, 0, 100, 40), bounds);
    }

    [Fact]
    public void SetNativeSize_AndPreserveAspect_FollowTheSprite()
    {
        var sprite = Sprite.Create(new Texture2D(64, 32), "wide");
        var image = _ui.ImageBox("Icon", 0, 0, 10, 10);
        image.Sprite = sprite;
        image.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), image.RectTransform.Rect.Size);

        // The sprite is twice as wide as it is high, so in a 100 x 100 box it takes the full width
        // and 50 of the height, leaving 25 below and 25 above.
        image.RectTransform.SizeDelta = new Vector2(100, 100);
        image.PreserveAspect = true;
        var (_, bounds) = Measure(image.GetMesh());
        Assert.Equal(new Rect(0, 25, 100, 50), bounds);
    }

    /// <summary>
    /// Two requests for one name must give separate objects with equal rectangles. The last
    /// rectangle is refused because it would reach 40 + 32 = 72 in a texture of 64.
    /// </summary>
    [Fact]
    public void SpriteAtlas_GivesANewSpritePerRequest_AndNullForAnUnknownName()
    {
        var atlas = new SpriteAtlas("Icon", new Texture2D(64, 64));
        atlas.Add("coin", new Rect(0, 0, 32, 32));
        var a = atlas.GetSprite("coin");
        var b = atlas.GetSprite("coin");
        Assert.NotNull(a);
        Assert.NotSame(a, b);
        Assert.Equal(a!.Rect, b!.Rect);
        Assert.Null(atlas.GetSprite("gem"));
        Assert.Throws<ArgumentOutOfRangeException>(() => atlas.Add("outside", new Rect(40, 40, 32, 32)));
    }

    [Fact]
    public void MeshModifiers_EditVertexColours_AndShadowsGoBeneath()
    {
        var image = _ui.ImageBox("Bar", 0, 0, 100, 20);
        // The box is 20 high, so its vertices lie at y = 0 and y = 20, on either side of the
        // effect's threshold of 10.
        image.SceneObject.AddComponent<TopWhiteGradient>();
        var mesh = image.GetMesh();
        Assert.All(mesh.Vertices, v => Assert.Equal(v.Position.Y > 10 ? Color.White : Color.Black, v.Color));

        // The mesh has to be asked for again after the component is added. The shadow doubles the
        // four vertices, so the unmoved image begins at index 4.
        var shadow = image.SceneObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(2, -2);
        mesh = image.GetMesh();
        Assert.Equal(8, mesh.VertexCount);
        // The copy comes first (drawn beneath) and is moved by the distance.
        Assert.Equal(new Vector2(2, -2), mesh.Vertices[0].Position);
        Assert.Equal(Vector2.Zero, mesh.Vertices[4].Position);
    }

    /// <summary>
    /// Recolours vertices by height and leaves their positions and count alone, so the test can
    /// predict each colour from the position.
    /// </summary>
    private sealed class TopWhiteGradient : BaseMeshEffect
    {
        public override void ModifyMesh(VertexHelper mesh)
        {
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                var v = mesh.GetVert(i);
                v.Color = v.Position.Y > 10 ? Color.White : Color.Black;
                mesh.SetVert(i, v);
            }
        }
    }
}
