using GameInit.Framework;

namespace GameHotfix.Framework;

/// <summary>
/// The shape every table class shares: its rows live in one process-wide map keyed by <c>ID</c>, in
/// file order, replaced as a whole by each <see cref="Deserialize"/>.
/// </summary>
public abstract class ConfigTable<TDef> : BaseConfig where TDef : class, IConfigDef, new()
{
    private static readonly Dictionary<int, TDef> _defDic = new();

    /// <summary>The row with that ID, or null.</summary>
    public static TDef? Get(int ID) => _defDic.GetValueOrDefault(ID);

    /// <summary>The table's rows by ID; callers must not change it.</summary>
    public static Dictionary<int, TDef> GetDefDic() => _defDic;

    /// <summary>
    /// Empties the table, then reads the row count and the rows. A missing file, a file shorter than
    /// its rows or a repeated ID throws; the rows read before the fault stay.
    /// </summary>
    public override void Deserialize(byte[]? bytes)
    {
        _defDic.Clear();
        var name = GetType().Name;
        if (bytes is null)
        {
            throw new InvalidDataException($"{name}: no table file was loaded");
        }
        int byteIndex = 0;
        int count;
        try
        {
            count = ByteUtil.ReadSignedInt(bytes, ref byteIndex);
            for (int i = 0; i < count; i++)
            {
                var def = new TDef();
                def.Parse(bytes, ref byteIndex);
                if (!_defDic.TryAdd(def.RowId, def))
                {
                    throw new InvalidDataException($"{name}: repeated row ID {def.RowId}");
                }
            }
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"{name}: the file ends inside row {_defDic.Count + 1}", e);
        }
    }
}
