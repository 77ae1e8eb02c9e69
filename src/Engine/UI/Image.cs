using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A UI picture: a sprite (or plain colour) drawn simple, sliced or filled over its rectangle.</summary>
public class Image : Graphic
{
    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1f;
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private bool _preserveAspect;
    private bool _fillCenter = true;

    /// <summary>The sprite, or null for a plain rectangle of <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set { if (!ReferenceEquals(_sprite, value)) { _sprite = value; SetVerticesDirty(); } }
    }

    /// <summary>Simple, sliced or filled. Default value: simple.</summary>
    public ImageType Type
    {
        get => _type;
        set { _type = value; SetVerticesDirty(); }
    }

    /// <summary>The fill method of a filled image. Default value: radial 360.</summary>
    public FillMethod FillMethod
    {
        get => _fillMethod;
        set { _fillMethod = value; SetVerticesDirty(); }
    }

    /// <summary>How much of a filled image shows, 0 to 1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v != _fillAmount) { _fillAmount = v; SetVerticesDirty(); }
        }
    }

    /// <summary>Where the fill starts: 0 left/bottom, 1 right/top for strips; 0 bottom, 1 right, 2 top, 3 left for radial.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set { _fillOrigin = value; SetVerticesDirty(); }
    }

    /// <summary>Direction of a radial fill. Default value: clockwise.</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set { _fillClockwise = value; SetVerticesDirty(); }
    }

    /// <summary>Keeps the sprite's aspect inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set { _preserveAspect = value; SetVerticesDirty(); }
    }

    /// <summary>Whether a sliced image draws its centre piece. Default value: true.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set { _fillCenter = value; SetVerticesDirty(); }
    }

    /// <summary>When set, the image draws only outside the masks above it (a hole cut out of an overlay).</summary>
    public bool InvertMask;

    public override Texture2D? MainTexture => _sprite?.Texture;

    /// <summary>The sprite's size in canvas units (pixels at 100 pixels per unit), or zero without a sprite.</summary>
    public Vector2 NativeSize => _sprite is null ? Vector2.Zero : _sprite.Rect.Size * (100f / _sprite.PixelsPerUnit);

    /// <summary>Sizes the rectangle to the sprite's native size.</summary>
    public override void SetNativeSize()
    {
        if (_sprite is null) return;
        var rt = RectTransform;
        var size = NativeSize;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = size;
        SetVerticesDirty();
    }

    public override UIMaterial GetModifiedMaterial(UIMaterial baseMaterial) =>
        WithStencilTest(baseMaterial, InvertMask ? StencilComparison.NotEqual : StencilComparison.Equal);

    protected override void OnPopulateMesh(VertexHelper mesh)
    {
        var rect = RectTransform.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        switch (_type)
        {
            case ImageType.Sliced when _sprite is not null && _sprite.Border != Vector4.Zero:
                ImageMesh.Sliced(mesh, rect, _sprite, Color, _fillCenter);
                break;
            case ImageType.Filled when _sprite is not null && _sprite.Border != Vector4.Zero
                                       && _fillMethod is FillMethod.Horizontal or FillMethod.Vertical:
                ImageMesh.FilledSliced(mesh, rect, _sprite, Color, _fillMethod, _fillOrigin, _fillAmount, _fillCenter);
                break;
            case ImageType.Filled:
                ImageMesh.Filled(mesh, AspectRect(rect), Color, _fillMethod, _fillOrigin, _fillClockwise, _fillAmount, SpriteUv);
                break;
            default:
                var r = AspectRect(rect);
                mesh.AddQuad(r.Min, r.Max, Color, SpriteUv(0, 0), SpriteUv(1, 1));
                break;
        }
    }

    private Vector2 SpriteUv(float fx, float fy) => _sprite?.UvAt(fx, fy) ?? new Vector2(fx, 1 - fy);

    private Rect AspectRect(Rect rect)
    {
        if (!_preserveAspect || _sprite is null || _sprite.Rect.Height <= 0) return rect;
        float aspect = _sprite.Rect.Width / _sprite.Rect.Height;
        float w = rect.Width, h = rect.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        var c = rect.Center;
        return new Rect(c.X - w / 2, c.Y - h / 2, w, h);
    }
}
