namespace ContentBuilder.Tables;

/// <summary>A table whose cells all parsed as their types, rows in file order.</summary>
public sealed record CompiledTable(TableSchema Schema, string File, IReadOnlyList<TableRow> Rows)
{
    /// <summary>The IDs of the rows.</summary>
    public IEnumerable<int> Ids => Rows.Select(r => r.Id);
}
