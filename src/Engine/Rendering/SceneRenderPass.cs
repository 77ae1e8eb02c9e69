/*
 * Renders the scene once for each enabled camera. The first Render call sets up the shader through
 * Prepare; then DrawCamera clears, draws the under-scene overlays, loads the camera's matrices,
 * draws meshes and other drawables, restores the 2D state and draws the remaining overlays.
 * DrawRenderers groups visible renderers into reusable Batch objects, and DrawBatch issues one
 * instanced call for each. The batches share one Raylib material and shader, whose maps and
 * uniforms are rewritten just before each call, so setting values and drawing must stay together.
 */
using System.Numerics;
using Engine.Core;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>Draws the 3D scene: every enabled camera in <see cref="Camera.Depth"/> order, each with its clear
/// setting, viewport and culling mask. Mesh renderers of one mesh and one material are drawn as one instanced
/// batch; opaque batches first, then blended ones.</summary>
internal sealed unsafe class SceneRenderPass : IRenderPass
{
    private readonly RendererRegistry _registry;
    /// <summary>
    /// Kept between frames so the instance arrays are reused; DrawRenderers relies on a batch
    /// outside _active having a Count of 0.
    /// </summary>
    private readonly Dictionary<(Mesh, Material), Batch> _batches = new();
    private readonly List<Batch> _active = new();
    private Shader _shader;
    private Raylib_cs.Material _material;
    /// <summary>
    /// Texture of Raylib's default material, saved because DrawBatch overwrites the map slot it
    /// came from.
    /// </summary>
    private Raylib_cs.Texture2D _white;
    private int _locLightDir, _locLightColor, _locAmbient, _locLit, _locTextured;
    private bool _ready;
    private bool _failed;

    public SceneRenderPass(RendererRegistry registry) => _registry = registry;

    /// <summary>Before the UI and other screen passes.</summary>
    public int Order => -1000;

    /// <summary>Instanced draw calls issued in the last frame.</summary>
    public int LastDrawCalls { get; private set; }

    public void Render(GameEngine engine)
    {
        if (_failed) return;
        if (!_ready && !Prepare()) return;
        // Reset once here and not in DrawCamera, so the figure sums the batches of all cameras.
        LastDrawCalls = 0;
        var cameras = Camera.AllCameras;
        int screenW = engine.Backend.ScreenWidth, screenH = engine.Backend.ScreenHeight;
        for (int c = 0; c < cameras.Count; c++)
        {
            var cam = cameras[c];
            if (!cam.IsActiveAndEnabled) continue;
            DrawCamera(cam, screenW, screenH);
        }
    }

    private bool Prepare()
    {
        try
        {
            _shader = Raylib.LoadShaderFromMemory(SceneShader.Vertex, SceneShader.Fragment);
            if (_shader.Id == 0) throw new InvalidOperationException("the 3D shader did not compile");
            // DrawMeshInstanced reads the MatrixModel slot as the location of the per-instance
            // matrix attribute, so it must hold an attribute location here, not a uniform's.
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
            _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
            _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
            _locAmbient = Raylib.GetShaderLocation(_shader, "ambientColor");
            _locLit = Raylib.GetShaderLocation(_shader, "lit");
            _locTextured = Raylib.GetShaderLocation(_shader, "textured");
            _material = Raylib.LoadMaterialDefault();
            _white = _material.Maps[(int)MaterialMapIndex.Diffuse].Texture;
            _material.Shader = _shader;
            _ready = true;
            return true;
        }
        catch (Exception e)
        {
            // Latches the failure: Render returns at once from now on, so the error is logged once
            // and not every frame.
            _failed = true;
            EngineLog.Exception(e, "3D pass set-up");
            return false;
        }
    }

    private void DrawCamera(Camera cam, int screenW, int screenH)
    {
        var px = cam.PixelRect;
        int x = (int)MathF.Round(px.X), y = (int)MathF.Round(px.Y), w = (int)MathF.Round(px.Width), h = (int)MathF.Round(px.Height);
        if (w <= 0 || h <= 0) return;
        // Flushes geometry queued earlier, which would otherwise be drawn after the clear and with
        // this camera's state.
        Rlgl.DrawRenderBatchActive();
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                // Scissor rectangles count y from the top, the viewport from the bottom. With a
                // screen height of 720, y = 0 and h = 360, the scissor starts at 720 - 360 = 360,
                // the lower half.
                Raylib.BeginScissorMode(x, screenH - (y + h), w, h);
                Raylib.ClearBackground(RaylibBackend.ToRaylib(cam.BackgroundColor));
                Raylib.EndScissorMode();
                break;
            case CameraClearFlags.DepthOnly:
                DepthClear.Run();
                break;
        }

        DrawOverlays(cam, underScene: true);
        Rlgl.Viewport(x, y, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        // Clip depth from 0..1 (System.Numerics) to OpenGL's -1..1.
        var toGl = Matrix4x4.Identity;
        // With row vectors this gives z' = 2z - w, so z = 0 becomes -w and z = w stays w. The
        // matrix is multiplied on the right to act after the projection, and the transpose turns
        // the result into Raylib's column-vector layout.
        toGl.M33 = 2f;
        toGl.M43 = -1f;
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix * toGl));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));
        Rlgl.EnableDepthTest();

        DrawRenderers(cam);
        var drawables = _registry.Drawables;
        for (int i = 0; i < drawables.Count; i++)
        {
            if (!cam.SeesLayer(drawables[i].DrawLayer)) continue;
            // Caught per drawable, so a failing one neither stops the others nor skips the state
            // restore below.
            try { drawables[i].Draw(cam); }
            catch (Exception e) { EngineLog.Exception(e, $"drawing {drawables[i].GetType().Name}"); }
        }

        // Batched vertices use the matrices in force when they are flushed, so this must come
        // before the camera's projection is popped.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();

        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        DrawOverlays(cam, underScene: false);
    }

    private void DrawOverlays(Camera cam, bool underScene)
    {
        var overlays = _registry.Overlays;
        bool any = false;
        for (int i = 0; i < overlays.Count; i++)
        {
            var o = overlays[i];
            if (!ReferenceEquals(o.Camera, cam) || o.UnderScene != underScene) continue;
            any = true;
            try { o.DrawOverlay(); }
            catch (Exception e) { EngineLog.Exception(e, $"overlay {o.GetType().Name}"); }
        }
        if (any) Rlgl.DrawRenderBatchActive();
    }

    private void DrawRenderers(Camera cam)
    {
        var renderers = _registry.Renderers;
        var eye = cam.Transform.Position;
        var forward = cam.Transform.Forward;
        // The batches are shared by all cameras, so the previous camera's instances are dropped
        // before this one's are collected.
        for (int i = 0; i < _active.Count; i++) _active[i].Count = 0;
        _active.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!cam.SeesLayer(r.SceneObject.Layer)) continue;
            var mesh = r.Mesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            var mat = r.Material ?? Material.Default;
            if (!_batches.TryGetValue((mesh, mat), out var batch))
            {
                batch = new Batch(mesh, mat);
                _batches[(mesh, mat)] = batch;
            }
            // A count of 0 means this is the batch's first instance for this camera, which keeps
            // it from entering _active twice.
            if (batch.Count == 0) _active.Add(batch);
            var world = r.Transform.LocalToWorld;
            // Depth is measured along the view direction, not as straight distance: from an eye at
            // the origin looking along (0, 0, 1), an object at (3, 0, 5) has depth 5.
            batch.Add(Matrix4x4.Transpose(world), Vector3.Dot(world.Translation - eye, forward));
        }
        if (_active.Count == 0) return;
        // Opaque nearest first, so hidden surfaces fail the depth test before they are shaded; blended farthest
        // first, so what lies behind shows through.
        for (int i = 0; i < _active.Count; i++) _active[i].SortByDepth(farFirst: _active[i].Material.IsTransparent);

        var (dir, color, ambient) = Light.Current();
        var d = Vector3.Normalize(dir);
        Raylib.SetShaderValue(_shader, _locLightDir, d, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, ambient, ShaderUniformDataType.Vec3);

        // Blended batches come second with depth writes off: opaque surfaces still hide them, but
        // they do not hide one another. Sorting works inside a batch only; batches keep the order
        // in which their first visible renderer was met.
        for (int pass = 0; pass < 2; pass++)
        {
            bool blended = pass == 1;
            if (blended) Rlgl.DisableDepthMask();
            for (int i = 0; i < _active.Count; i++)
            {
                var b = _active[i];
                if (b.Material.IsTransparent != blended) continue;
                DrawBatch(b);
            }
            // Depth clears obey this mask too, so leaving it off would spoil the next camera's
            // clear.
            if (blended) Rlgl.EnableDepthMask();
        }
    }

    private void DrawBatch(Batch b)
    {
        // Uploaded on the first draw and then kept on the mesh, so later batches of the same mesh
        // reuse it.
        b.Mesh.Gpu ??= GpuMesh.Upload(b.Mesh);
        var mat = b.Material;
        if (mat.TexturePath is { } path && mat.Texture is null) mat.Texture = GpuTexture.Load(path);
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = RaylibBackend.ToRaylib(mat.Color);
        bool textured = mat.Texture is { Valid: true };
        _material.Maps[(int)MaterialMapIndex.Diffuse].Texture = textured ? mat.Texture!.Native : _white;
        Raylib.SetShaderValue(_shader, _locTextured, textured ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _locLit, mat.Lit ? 1 : 0, ShaderUniformDataType.Int);
        fixed (Matrix4x4* m = b.Transforms)
            Raylib.DrawMeshInstanced(b.Mesh.Gpu.Native, _material, m, b.Count);
        LastDrawCalls++;
    }

    private sealed class Batch(Mesh mesh, Material material)
    {
        public readonly Mesh Mesh = mesh;
        public readonly Material Material = material;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public float[] Depths = new float[16];
        public int Count;

        public void Add(Matrix4x4 m, float depth)
        {
            // Both arrays grow together (16, 32, 64 ...), because index i must mean the same
            // instance in each.
            if (Count == Transforms.Length)
            {
                Array.Resize(ref Transforms, Count * 2);
                Array.Resize(ref Depths, Count * 2);
            }
            Depths[Count] = depth;
            Transforms[Count++] = m;
        }

        public void SortByDepth(bool farFirst)
        {
            // Negating the keys makes the ascending sort run farthest first: 2, 9, 5 becomes -9,
            // -5, -2. The depths stay negated, which is harmless because they are refilled for the
            // next camera.
            if (farFirst) for (int i = 0; i < Count; i++) Depths[i] = -Depths[i];
            // Moves the transforms along with their keys; the range stops at Count because entries
            // beyond it are left over from earlier use.
            Array.Sort(Depths, Transforms, 0, Count);
        }
    }
}
