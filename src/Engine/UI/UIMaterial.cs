using Engine.Core;

namespace Engine.UI;

/// <summary>How a UI graphic is drawn: normally or in grey, and its stencil test against enclosing masks.</summary>
/// <remarks>The stencil value inside n nested masks has its lowest n bits set; a masked graphic at depth n tests
/// against the reference (1 &lt;&lt; n) - 1 with the same read mask.</remarks>
public sealed class UIMaterial
{
    private static readonly Dictionary<string, UIMaterial> s_named = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>A material of that name.</summary>
    public UIMaterial(string name) => Name = name;

    /// <summary>A copy of another material.</summary>
    public UIMaterial(UIMaterial other)
    {
        Name = other.Name;
        Greyscale = other.Greyscale;
        StencilComparison = other.StencilComparison;
        StencilReference = other.StencilReference;
        StencilReadMask = other.StencilReadMask;
        StencilWriteMask = other.StencilWriteMask;
    }

    /// <summary>The material's name.</summary>
    public string Name { get; set; }

    /// <summary>Draws the texture and colours as grey (by luminance), alpha kept.</summary>
    public bool Greyscale { get; set; }

    /// <summary>The stencil test. Default value: always.</summary>
    public StencilComparison StencilComparison { get; set; } = StencilComparison.Always;

    /// <summary>The stencil reference value.</summary>
    public int StencilReference { get; set; }

    /// <summary>Bits of the stencil read by the test. Default value: 255.</summary>
    public int StencilReadMask { get; set; } = 255;

    /// <summary>Bits of the stencil written. Default value: 255; 0 for graphics that only test.</summary>
    public int StencilWriteMask { get; set; } = 255;

    /// <summary>The plain UI material.</summary>
    public static UIMaterial Default { get; } = new("Default");

    /// <summary>The grey variant ("Gray"), for disabled or locked looks.</summary>
    public static UIMaterial Grey { get; } = new("Gray") { Greyscale = true };

    /// <summary>Registers a material under its name for layout documents.</summary>
    public static void Register(UIMaterial material)
    {
        lock (s_named) s_named[material.Name] = material;
    }

    /// <summary>The material of that name ("Default", "Gray"/"Grey", "Material/Gray.mat" or a registered one), or
    /// null.</summary>
    public static UIMaterial? Find(string name)
    {
        var stem = Path.GetFileNameWithoutExtension(name);
        if (stem.Equals("Default", StringComparison.OrdinalIgnoreCase)) return Default;
        if (stem.Equals("Gray", StringComparison.OrdinalIgnoreCase) || stem.Equals("Grey", StringComparison.OrdinalIgnoreCase)) return Grey;
        lock (s_named) return s_named.TryGetValue(name, out var m) || s_named.TryGetValue(stem, out m) ? m : null;
    }

    /// <summary>Grey of a colour by luminance, alpha kept.</summary>
    public static Color ToGrey(Color c)
    {
        float l = c.R * 0.299f + c.G * 0.587f + c.B * 0.114f;
        return new Color(l, l, l, c.A);
    }

    public override string ToString() => $"UIMaterial {Name}";
}
