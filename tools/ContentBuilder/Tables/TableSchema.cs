namespace ContentBuilder.Tables;

/// <summary>A table: its file name, whether the module registers it, its fields in file order and the rows it must hold.</summary>
public sealed record TableSchema(string Name, bool Registered, IReadOnlyList<TableField> Fields, IReadOnlyList<int> RequiredIds)
{
    /// <summary>A table without required rows.</summary>
    public TableSchema(string name, bool registered, params TableField[] fields)
        : this(name, registered, fields, Array.Empty<int>())
    {
    }
}
