namespace GameInit.Framework;

/// <summary>The language table: text id to row.</summary>
public static class LanguageConfig
{
    private static readonly Dictionary<int, LanguageDef> _defDic = new();

    /// <summary>Reads a table (row count, then rows); a repeated id throws.</summary>
    public static void Deserialize(byte[] bytes)
    {
        _defDic.Clear();
        int position = 0;
        int count = ByteUtil.ReadSignedInt(bytes, ref position);
        for (int i = 0; i < count; i++)
        {
            var def = new LanguageDef();
            def.Parse(bytes, ref position);
            if (!_defDic.TryAdd(def.ID, def)) throw new InvalidDataException("language table repeats the id " + def.ID);
        }
    }

    public static LanguageDef? Get(int id) => _defDic.TryGetValue(id, out var d) ? d : null;

    public static Dictionary<int, LanguageDef> GetDefDic() => _defDic;
}
