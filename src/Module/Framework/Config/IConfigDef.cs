namespace GameHotfix.Framework;

/// <summary>A table row: its key and how it reads its fields at the shared read position.</summary>
public interface IConfigDef
{
    /// <summary>The row's <c>ID</c>.</summary>
    int RowId { get; }

    void Parse(byte[] bytes, ref int byteIndex);
}
