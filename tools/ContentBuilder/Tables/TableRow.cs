namespace ContentBuilder.Tables;

/// <summary>One row of a compiled table: its values by field (int, float, bool or string) and the cells they came from.</summary>
public sealed record TableRow(int Id, IReadOnlyList<object> Values, IReadOnlyList<CsvCell> Cells);
