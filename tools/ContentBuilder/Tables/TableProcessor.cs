/*
 * Turns the text records of a CSV file into typed rows. Process first has CheckHeader compare the
 * header with the schema, then parses each record through ParseCell, tracks the IDs it meets, and
 * last looks for the required ones. Faults are collected so that one run can report many of them;
 * only a missing or wrong header gives null. The values of a returned row stand in field order,
 * which ReferenceChecker and TableWriter rely on.
 */
using System.Text;
using ContentBuilder.Diagnostics;

namespace ContentBuilder.Tables;

/// <summary>
/// Checks a CSV table against its schema (header, cell types, cell grammars, unique IDs, required
/// rows) and gives the typed rows. Faults go to the error list; a faulty row is left out.
/// </summary>
public static class TableProcessor
{
    /// <summary>The largest string a table file can hold, in UTF-8 bytes.</summary>
    public const int MaxStringBytes = ushort.MaxValue;

    /// <summary>Compiles a table; null when its header does not match.</summary>
    public static CompiledTable? Process(CsvDocument csv, TableSchema schema, ErrorList errors)
    {
        if (csv.Records.Count == 0)
        {
            errors.Add(new(csv.File, 1, 1), $"table {schema.Name} has no header; expected {ExpectedHeader(schema)}");
            return null;
        }
        // Cells are matched to fields by index, so under a wrong header the rows would only give
        // misleading errors.
        if (!CheckHeader(csv.Records[0], schema, errors))
        {
            return null;
        }
        var rows = new List<TableRow>();
        // Maps each ID to the place of its first row, including faulty rows, so that a broken row
        // still counts for duplicates and is not also reported as a missing required row.
        var seen = new Dictionary<int, SourcePosition>();
        for (int r = 1; r < csv.Records.Count; r++)
        {
            var record = csv.Records[r];
            if (record.Count != schema.Fields.Count)
            {
                errors.Add(record[0].Position, $"row has {record.Count} cells, table {schema.Name} has {schema.Fields.Count} fields");
                // The row is dropped but its ID is still noted; TryAdd keeps the earlier place if
                // the ID was seen before.
                if (CellText.TryParseInt(record[0].Text, out var rowId))
                {
                    seen.TryAdd(rowId, record[0].Position);
                }
                continue;
            }
            var values = new object[record.Count];
            bool ok = true;
            for (int f = 0; f < record.Count; f++)
            {
                var value = ParseCell(record[f], schema.Fields[f], errors);
                // Parsing goes on after a bad cell so that all faults of the row are reported
                // together.
                ok &= value is not null;
                // The 0 only fills the slot: with ok false the row is never added.
                values[f] = value ?? 0;
            }
            // ParseCell has already reported the bad ID, as the first field of each schema in
            // TableSchemas is an int.
            if (!CellText.TryParseInt(record[0].Text, out var id))
            {
                continue;
            }
            if (seen.TryGetValue(id, out var first))
            {
                errors.Add(record[0].Position, $"duplicate ID {id} (first at line {first.Line})");
                continue;
            }
            seen[id] = record[0].Position;
            if (ok)
            {
                rows.Add(new TableRow(id, values, record));
            }
        }
        foreach (var required in schema.RequiredIds)
        {
            if (!seen.ContainsKey(required))
            {
                errors.Add(new(csv.File), $"table {schema.Name} lacks the required row with ID {required}");
            }
        }
        return new CompiledTable(schema, csv.File, rows);
    }

    private static string ExpectedHeader(TableSchema schema) => string.Join(",", schema.Fields.Select(f => f.HeaderText));

    private static bool CheckHeader(IReadOnlyList<CsvCell> header, TableSchema schema, ErrorList errors)
    {
        bool ok = true;
        // Runs to the longer of the two, so a difference in length is met as well: with 3 header
        // cells and 4 fields, index 3 reports the lacking field and stops. Wrong names do not stop
        // the loop, so each gets its own error.
        for (int f = 0; f < Math.Max(header.Count, schema.Fields.Count); f++)
        {
            if (f >= header.Count)
            {
                errors.Add(header[^1].Position, $"header lacks field {schema.Fields[f].HeaderText}; expected {ExpectedHeader(schema)}");
                return false;
            }
            if (f >= schema.Fields.Count)
            {
                errors.Add(header[f].Position, $"header has extra field '{header[f].Text}'; expected {ExpectedHeader(schema)}");
                return false;
            }
            var expected = schema.Fields[f].HeaderText;
            // Spaces around the name are allowed, but case counts: "id:int" does not match
            // "ID:int".
            if (header[f].Text.Trim() != expected)
            {
                errors.Add(header[f].Position, $"header field '{header[f].Text}' should be '{expected}'");
                ok = false;
            }
        }
        return ok;
    }

    /// <summary>
    /// Gives the boxed value, or null once an error has been added. Numbers and bools that fail to
    /// parse break out to the shared message at the end; text cells report their own reason.
    /// </summary>
    private static object? ParseCell(CsvCell cell, TableField field, ErrorList errors)
    {
        switch (field.Type)
        {
            case FieldType.Int:
                if (CellText.TryParseInt(cell.Text, out var i))
                {
                    return i;
                }
                break;
            case FieldType.Float:
                if (CellText.TryParseFloat(cell.Text, out var x))
                {
                    return x;
                }
                break;
            case FieldType.Bool:
                if (CellText.TryParseBool(cell.Text, out var b))
                {
                    return b;
                }
                break;
            case FieldType.String:
                // The limit counts encoded bytes, not characters, and is tested here so that the
                // error names a cell; TableWriter can only throw.
                if (Encoding.UTF8.GetByteCount(cell.Text) > MaxStringBytes)
                {
                    errors.Add(cell.Position, $"{field.Name}: text longer than {MaxStringBytes} bytes");
                    return null;
                }
                // Only the validity matters here; the row keeps the text, and ReferenceChecker
                // parses it again for the ids.
                if (CellText.ParseGrammar(field.Grammar, cell.Text, out var reason) is null)
                {
                    errors.Add(cell.Position, $"{field.Name}: {reason}");
                    return null;
                }
                return cell.Text;
        }
        errors.Add(cell.Position, $"{field.Name}: '{cell.Text}' is not a {field.Type.ToString().ToLowerInvariant()}");
        return null;
    }
}
