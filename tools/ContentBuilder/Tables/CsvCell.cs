using ContentBuilder.Diagnostics;

namespace ContentBuilder.Tables;

/// <summary>One cell of a CSV file, unquoted, with the place where it starts.</summary>
public readonly record struct CsvCell(string Text, SourcePosition Position);
