namespace ContentBuilder.Tables;

/// <summary>One field of a table row, in file order.</summary>
public sealed record TableField(string Name, FieldType Type, CellGrammar Grammar = CellGrammar.Text, RowReference Reference = RowReference.None)
{
    /// <summary>The header cell that declares this field ("ID:int").</summary>
    public string HeaderText => $"{Name}:{Type.ToString().ToLowerInvariant()}";
}
