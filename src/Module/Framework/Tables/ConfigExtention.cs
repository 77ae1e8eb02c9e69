using System.Globalization;
using System.Numerics;
using Engine.Core;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>Reads the short texts of table cells (pair lists, number lists, vectors) and the box rows.</summary>
public static class ConfigExtention
{
    private const NumberStyles IntegerStyle =
        NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

    internal static bool TryInt(string text, out int value) =>
        int.TryParse(text, IntegerStyle, CultureInfo.InvariantCulture, out value);

    /// <summary>Pairs "key|value" joined by <paramref name="split"/>; a malformed part is logged and skipped.</summary>
    public static Dictionary<int, int> ToDic(this string? self, char split, char kvSplit)
    {
        var map = new Dictionary<int, int>();
        if (!self.IsValid())
        {
            return map;
        }
        foreach (var part in self!.Split(split))
        {
            var pieces = part.Split(kvSplit);
            if (pieces.Length >= 2 && TryInt(pieces[0], out var key) && TryInt(pieces[1], out var value))
            {
                map[key] = value;
            }
            else
            {
                EngineLog.Error(string.Format("reward config error, {0}", part));
            }
        }
        return map;
    }

    /// <summary>Integers joined by <paramref name="split"/>; a part that is no integer gives 0.</summary>
    public static List<int> ToList(this string self, char split)
    {
        var list = new List<int>();
        foreach (var part in (self ?? string.Empty).Split(split))
        {
            list.Add(TryInt(part, out var value) ? value : 0);
        }
        return list;
    }

    /// <summary>Three numbers joined by <paramref name="split"/>; any other count gives the zero vector.</summary>
    public static Vector3 ToVector3(this string? self, char split)
    {
        if (!self.IsValid())
        {
            return Vector3.Zero;
        }
        var parts = self!.Split(split);
        if (parts.Length != 3)
        {
            return Vector3.Zero;
        }
        static float Number(string text) =>
            float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ? x : 0f;
        return new Vector3(Number(parts[0]), Number(parts[1]), Number(parts[2]));
    }

    /// <summary>The level box row of that number, else the row -1, else null.</summary>
    public static LevelBoxDef? GetLeveBoxConfig(int id) =>
        LevelBoxConfig.Get(id) ?? LevelBoxConfig.Get(Constant.Normal.LEVEL_BOX_ID);

    /// <summary>The star box row of that number, else the row -1, else null.</summary>
    public static StarBoxDef? GetStarBoxConfig(int id) =>
        StarBoxConfig.Get(id) ?? StarBoxConfig.Get(Constant.Normal.STAR_BOX_ID);
}
