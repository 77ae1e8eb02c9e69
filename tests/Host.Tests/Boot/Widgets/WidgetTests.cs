/*
 * Checks three groups of visual widgets: the camera size adjustment, the hit area of a touch
 * listener, and the two gradient effects. Each test builds its own engine, with a headless backend
 * of a given screen size where the result depends on the screen. The gradients are tested by
 * calling ModifyMesh directly on a hand-made quad, so no drawing is involved.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GameInit.Framework;

namespace Host.Tests.Boot.Widgets;

public sealed class WidgetTests
{
    /// <summary>
    /// 1080x1920 is the design shape. A taller screen scales the size by the ratio of the aspects:
    /// 6.83 * (2400/1080) / (1920/1080) = 8.5375. The wider 1440x1920 keeps 6.83.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 8.5375f)]
    [InlineData(1080, 1920, 6.83f)]
    [InlineData(1440, 1920, 6.83f)]
    public void CameraAdjust_KeepsTheDesignWidthOnTallScreens(int width, int height, float expected)
    {
        using var engine = new GameEngine(new FakeClock(), new HeadlessBackend(width, height));
        var so = new SceneObject("cam");
        // The size is set before CameraAdjust is added, because the adjustment starts from it and
        // is expected without a frame being stepped.
        so.AddComponent<Camera>().OrthographicSize = 6.83f;
        so.AddComponent<CameraAdjust>();
        Assert.Equal(expected, so.GetComponent<Camera>()!.OrthographicSize, 3);
    }

    [Fact]
    public void UITouchListener_HalfExtentsScaleWithTheScreenWidth()
    {
        using var engine = new GameEngine(new FakeClock(), new HeadlessBackend(1536, 2048));
        var root = new SceneObject("UIRoot");
        var cam = new SceneObject("UICamera");
        cam.Transform.SetParent(root.Transform);
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 10;
        var element = new SceneObject("button", typeof(RectTransform));
        ((RectTransform)element.Transform).SizeDelta = new Vector2(200, 100);
        element.Transform.Position = new Vector3(0, 0, 10);
        var listener = element.AddComponent<UITouchListener>();
        listener.OnTouchMove = _ => { };
        engine.Step();
        // The element sits on the camera's axis, so it projects to the middle of the 1536x2048
        // screen.
        var centre = new Vector2(768, 1024);
        // Half the width of 200 is 100, and the factor on this screen is 2, so the area reaches
        // 200 pixels to each side.
        Assert.True(listener.IsInside(centre + new Vector2(199, 0)));
        Assert.False(listener.IsInside(centre + new Vector2(201, 0)));
        // Vertically the half extent is 50 * 2 = 100: 99 is inside and 101 is not.
        Assert.True(listener.IsInside(centre + new Vector2(0, 99)));
        Assert.False(listener.IsInside(centre + new Vector2(0, -101)));
    }

    [Fact]
    public void Gradients_ColourVerticesByPosition()
    {
        using var engine = new Engine.Tests.TestEngine();
        var so = new SceneObject("g", typeof(RectTransform));
        so.AddComponent<Image>();
        var effect = so.AddComponent<UIGradientColor>();
        effect.gradient.Keys.Add(new GradientKey { Time = 0, Color = Color.Black });
        effect.gradient.Keys.Add(new GradientKey { Time = 1, Color = Color.White });
        var mesh = new VertexHelper();
        // Red appears in neither gradient key, so a vertex that the effect missed would stand out.
        mesh.AddQuad(new Vector2(0, 0), new Vector2(10, 20), Color.Red, Vector2.Zero, Vector2.One);
        effect.ModifyMesh(mesh);
        var byY = Enumerable.Range(0, mesh.VertexCount).Select(mesh.GetVert).ToList();
        // The lowest vertices take the key at time 0 and the highest the key at time 1.
        Assert.All(byY.Where(v => v.Position.Y == 0), v => Assert.Equal(Color.Black, v.Color));
        Assert.All(byY.Where(v => v.Position.Y == 20), v => Assert.Equal(Color.White, v.Color));

        var text = so.AddComponent<FontGradient>();
        text.topColor = Color.Red;
        text.bottomColor = Color.Blue;
        text.ModifyMesh(mesh);
        // The mesh still carries the first gradient; its upper vertices were white and have to
        // come out in the top colour.
        Assert.All(Enumerable.Range(0, mesh.VertexCount).Select(mesh.GetVert).Where(v => v.Position.Y == 20), v => Assert.Equal(Color.Red, v.Color));
    }
}
