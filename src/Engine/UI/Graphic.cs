using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A visible UI element: a colour, a mesh built from its rectangle, a material and whether UI ray casts
/// can hit it.</summary>
/// <remarks>The mesh is built in the element's own space and cached; it is built again after a field changed,
/// the rectangle changed or the canvas scale changed. Mesh modifiers on the same object edit it afterwards.</remarks>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;
    private UIMaterial? _material;
    private readonly VertexHelper _mesh = new();
    private bool _meshDirty = true;
    private int _meshLayoutVersion = -1;
    private float _meshScale = -1;
    private readonly List<IMeshModifier> _modifiers = new();

    /// <summary>The colour, alpha included, that the graphic's vertices are tinted with.</summary>
    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; SetVerticesDirty(); } }
    }

    /// <summary>The tint a widget's state adds (pressed, disabled), multiplied with <see cref="Color"/> when drawn.</summary>
    internal Color StateTint { get; set; } = Color.White;

    /// <summary>Whether UI ray casts can hit this graphic. Default value: true.</summary>
    public bool RaycastTarget = true;

    /// <summary>Whether enclosing masks clip this graphic. Default value: true.</summary>
    public bool Maskable = true;

    /// <summary>The material, or null for the default one.</summary>
    [NotStored]
    public UIMaterial? Material
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>The material by name in layout documents ("Gray" for the grey variant).</summary>
    [Stored]
    private string? MaterialName
    {
        get => _material?.Name;
        set => _material = string.IsNullOrEmpty(value) ? null : UIMaterial.Find(value) ?? LogMissing(value);
    }

    private static UIMaterial? LogMissing(string name)
    {
        EngineLog.Warning($"UI material '{name}' not found; the default material is used.");
        return null;
    }

    /// <summary>The material used when drawing: <see cref="Material"/> (or the default) with the stencil test of
    /// the enclosing masks, via <see cref="GetModifiedMaterial"/>.</summary>
    public UIMaterial MaterialForRendering => GetModifiedMaterial(_material ?? UIMaterial.Default);

    /// <summary>The element's rectangle transform.</summary>
    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs a RectTransform.");

    /// <summary>The nearest canvas above (or on) this object, or null.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The texture the mesh samples, or null for plain colour.</summary>
    public virtual Texture2D? MainTexture => null;

    /// <summary>Number of enabled masks above this graphic.</summary>
    public int StencilDepth => Mask.DepthAbove(Transform);

    /// <summary>Asks for the mesh to be built again before it is next drawn or read.</summary>
    public void SetVerticesDirty()
    {
        _meshDirty = true;
        MeshVersion++;
    }

    /// <summary>Adjusts the element to the natural size of its content (sprites and texts).</summary>
    public virtual void SetNativeSize() { }

    /// <summary>The material with the stencil test the graphic's place below masks needs. Override to change it
    /// (an image that draws outside its masks tests for "not equal").</summary>
    public virtual UIMaterial GetModifiedMaterial(UIMaterial baseMaterial) => WithStencilTest(baseMaterial, StencilComparison.Equal);

    /// <summary><paramref name="baseMaterial"/> testing the stencil of the masks above with <paramref name="comparison"/>
    /// (reference and read mask (1 &lt;&lt; depth) - 1, nothing written); the base material itself when no mask applies
    /// (not maskable, no mask above, or a mask on this very object).</summary>
    protected UIMaterial WithStencilTest(UIMaterial baseMaterial, StencilComparison comparison)
    {
        int depth = Maskable ? StencilDepth : 0;
        if (depth == 0 || GetComponent<Mask>() is { IsActiveAndEnabled: true }) return baseMaterial;
        int bits = (1 << depth) - 1;
        // Drawing and ray casts ask every frame: the last answer is kept while its inputs stay the same.
        if (_stencilMaterial is { } m && ReferenceEquals(_stencilBase, baseMaterial) && m.StencilReference == bits && m.StencilComparison == comparison
            && m.Greyscale == baseMaterial.Greyscale)
            return m;
        _stencilBase = baseMaterial;
        return _stencilMaterial = new UIMaterial(baseMaterial) { StencilComparison = comparison, StencilReference = bits, StencilReadMask = bits, StencilWriteMask = 0 };
    }

    private UIMaterial? _stencilMaterial;
    private UIMaterial? _stencilBase;

    /// <summary>True when a screen point that lies inside the rectangle really hits the graphic (a subclass may
    /// test its picture).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    /// <summary>The mesh in the element's space, built for the canvas scale the graphic was last drawn at.</summary>
    public VertexHelper GetMesh() => GetMesh(_meshScale > 0 ? _meshScale : CanvasScale());

    internal VertexHelper GetMesh(float canvasScale)
    {
        var rt = RectTransform;
        rt.EnsureLayout();
        if (!_meshDirty && _meshLayoutVersion == rt.LayoutVersion && _meshScale == canvasScale && !IsMeshStale(canvasScale)) return _mesh;
        _mesh.Clear();
        PixelScale = canvasScale;
        OnPopulateMesh(_mesh);
        _modifiers.Clear();
        var comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IMeshModifier m && (comps[i] is not Behaviour b || b.IsActiveAndEnabled)) _modifiers.Add(m);
        for (int i = 0; i < _modifiers.Count; i++)
        {
            try { _modifiers[i].ModifyMesh(_mesh); }
            catch (Exception e) { EngineLog.Exception(e, $"mesh modifier {_modifiers[i].GetType().Name} on '{Name}'"); }
        }
        _meshDirty = false;
        _meshLayoutVersion = rt.LayoutVersion;
        _meshScale = canvasScale;
        return _mesh;
    }

    /// <summary>Screen pixels per canvas unit while the mesh is built (texts rasterise at this scale).</summary>
    protected float PixelScale { get; private set; } = 1f;

    private float CanvasScale() => Canvas?.RootCanvas.ScaleFactor ?? 1f;

    /// <summary>True when something the mesh was built from changed behind the graphic's back (a font's glyphs).</summary>
    protected virtual bool IsMeshStale(float canvasScale) => false;

    /// <summary>Goes up each time the mesh is asked to be built again.</summary>
    public int MeshVersion { get; private set; }

    /// <summary>Fills the mesh from the element's rectangle.</summary>
    protected abstract void OnPopulateMesh(VertexHelper mesh);

    protected internal override void OnEnabled() => SetVerticesDirty();
}
