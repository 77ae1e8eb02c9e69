/*
 * Holds 32 layer names and a collision matrix with one row of bits per layer. Every pair collides
 * at first, and the matrix stays symmetric because changes are written to both rows. The
 * broad-phase filter and the trigger update read it.
 */
namespace Engine.Physics;

/// <summary>Layer names and the collision matrix of one physics world.</summary>
internal sealed class LayerTable
{
    private readonly string[] _names = new string[32];
    private readonly uint[] _collides = new uint[32];

    public LayerTable()
    {
        Array.Fill(_names, string.Empty);
        Array.Fill(_collides, uint.MaxValue);
        _names[0] = "Default";
        _names[5] = "UI";
    }

    public int Number(string name)
    {
        // Unnamed layers never match, and when two layers share a name the lowest number wins.
        for (int i = 0; i < 32; i++) if (_names[i].Length > 0 && _names[i] == name) return i;
        return -1;
    }

    public string Name(int layer) => layer is >= 0 and < 32 ? _names[layer] : string.Empty;

    public void SetName(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
        _names[layer] = name ?? string.Empty;
    }

    public int Mask(string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = Number(n);
            // "Default" and "UI" as first named give 1 | 32 = 33; layer 31 sets the sign bit, so a
            // mask can be negative.
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public void SetCollides(int a, int b, bool collide)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(a), "Layers are numbered 0 to 31.");
        if (!collide) { _collides[a] &= ~(1u << b); _collides[b] &= ~(1u << a); }
        else { _collides[a] |= 1u << b; _collides[b] |= 1u << a; }
    }

    public bool Collides(int a, int b) => (_collides[a] & (1u << b)) != 0;
}
