using System.Numerics;
using Engine.Core;
using Engine.UI;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>Draws the canvases with Raylib, in sort order, each canvas's graphics in hierarchy order; the triangles
/// come clipped by the masks from the UI's draw list. Overlay canvases are drawn after the 3D pass; a canvas in
/// camera mode (or a nested canvas with a camera of its own) is drawn right after its camera's 3D content, so camera
/// order decides what covers what.</summary>
internal sealed class UiRenderPass : IRenderPass
{
    private const int Quads = 0x0007;
    private readonly UiDrawList _list = new();
    private readonly Dictionary<Camera, CameraOverlay> _overlays = new();
    private readonly List<Camera> _gone = new();
    private readonly Func<Canvas, bool> _notOnACamera;

    // Made once: the canvases this pass draws itself (those no camera overlay draws).
    public UiRenderPass() => _notOnACamera = c => c.DrawCamera is not { IsActiveAndEnabled: true } cam || !_overlays.ContainsKey(cam);

    public int Order => 1000;

    /// <summary>Makes sure every camera that canvases are drawn for has its overlay with the 3D pass.</summary>
    public void SyncCameraOverlays(GameEngine engine)
    {
        var canvases = Canvas.AllCanvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !(c.IsRootCanvas || c.OverrideSorting) || c.DrawCamera is not { } cam || _overlays.ContainsKey(cam)) continue;
            var overlay = new CameraOverlay(this, cam);
            _overlays[cam] = overlay;
            RendererRegistry.For(engine).AddOverlay(overlay);
        }
        _gone.Clear();
        foreach (var cam in _overlays.Keys) if (cam.IsDestroyed) _gone.Add(cam);
        foreach (var cam in _gone)
        {
            RendererRegistry.For(engine).RemoveOverlay(_overlays[cam]);
            _overlays.Remove(cam);
        }
    }

    public void Render(GameEngine engine) => Draw(engine, _notOnACamera);

    private void Draw(GameEngine engine, Func<Canvas, bool> only)
    {
        _list.Build(only);
        if (_list.Calls.Count == 0) return;
        int height = engine.Backend.ScreenHeight;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        try
        {
            foreach (var call in _list.Calls)
            {
                if (call.BuiltinText is { } text) { DrawBuiltinText(text, call, height); continue; }
                DrawTriangles(call, height);
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawTriangles(in UiDrawList.DrawCall call, int height)
    {
        uint texture = call.Texture is null ? Rlgl.GetTextureIdDefault() : GpuTextures.Get(call.Texture).Id;
        // Begin first: a change of draw mode resets the batch's texture to the default one. Triangles go out as
        // quads with the last corner repeated, because the batch keeps quads aligned but not triangles.
        Rlgl.Begin(Quads);
        Rlgl.SetTexture(texture);
        var verts = _list.Vertices;
        for (int i = 0; i + 2 < call.VertexCount; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Emit(verts[call.FirstVertex + i], call.Texture is null, height);
            Emit(verts[call.FirstVertex + i + 1], call.Texture is null, height);
            Emit(verts[call.FirstVertex + i + 2], call.Texture is null, height);
            Emit(verts[call.FirstVertex + i + 2], call.Texture is null, height);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The canvases of one camera, drawn by the 3D pass after that camera.</summary>
    private sealed class CameraOverlay(UiRenderPass pass, Camera camera) : ICameraOverlay
    {
        private readonly Func<Canvas, bool> _mine = c => ReferenceEquals(c.DrawCamera, camera);

        public Camera Camera => camera;

        /// <summary>Camera canvases draw over the camera's 3D content.</summary>
        public bool UnderScene => false;

        public void DrawOverlay()
        {
            // Canvas coordinates are whole-screen pixels, whatever viewport the camera left set.
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            pass.Draw(GameEngine.Require(), _mine);
        }
    }

    private static void Emit(in UiDrawList.Vertex v, bool plain, int height)
    {
        var (r, g, b, a) = v.Color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        if (plain) Rlgl.TexCoord2f(0.5f, 0.5f); else Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
    }

    private static void DrawBuiltinText(Text text, in UiDrawList.DrawCall call, int height)
    {
        // Raylib's own font: each laid-out glyph box gets its codepoint, clipped with a scissor when masked.
        bool scissor = call.Clip is { } clip;
        if (scissor)
        {
            var c = call.Clip!.Value;
            Raylib.BeginScissorMode((int)c.X, (int)(height - c.YMax), (int)c.Width, (int)c.Height);
        }
        var font = Raylib.GetFontDefault();
        foreach (var g in text.Glyphs)
        {
            var min = Vector2.Transform(g.Min, call.ToScreen);
            var max = Vector2.Transform(g.Max, call.ToScreen);
            float size = MathF.Abs(max.Y - min.Y);
            var col = g.Color with { A = g.Color.A * call.Alpha };
            Raylib.DrawTextCodepoint(font, g.Codepoint, new Vector2(min.X, height - max.Y), size, RaylibBackend.ToRaylib(col));
        }
        if (scissor) Raylib.EndScissorMode();
    }
}
