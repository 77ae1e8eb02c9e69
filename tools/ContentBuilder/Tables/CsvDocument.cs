namespace ContentBuilder.Tables;

/// <summary>A CSV file as records of cells; the first record is the header.</summary>
public sealed record CsvDocument(string File, IReadOnlyList<IReadOnlyList<CsvCell>> Records);
