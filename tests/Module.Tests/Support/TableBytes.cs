using ContentBuilder.Diagnostics;
using ContentBuilder.Tables;
using GameHotfix.Framework;

namespace Module.Tests.Support;

/// <summary>Table files compiled from CSV text by the content builder, as the game ships them.</summary>
public static class TableBytes
{
    /// <summary>The table file of <paramref name="table"/> from CSV lines (the header is taken from the schema).</summary>
    public static byte[] Compile(string table, params string[] rows)
    {
        // Rows the shipped content must hold are not required of a test's small table.
        var schema = (TableSchemas.Find(table) ?? throw new ArgumentException("no table " + table)) with { RequiredIds = [] };
        var header = string.Join(",", schema.Fields.Select(f => f.HeaderText));
        var errors = new ErrorList();
        var csv = CsvImporter.Import(table + ".csv", header + "\n" + string.Join("\n", rows) + "\n", errors);
        var compiled = TableProcessor.Process(csv, schema, errors);
        if (compiled is null || errors.HasErrors)
        {
            var w = new StringWriter();
            errors.WriteTo(w);
            throw new InvalidOperationException("bad test table:\n" + w);
        }
        return TableWriter.Write(compiled);
    }

    /// <summary>Fills a table's rows from CSV lines.</summary>
    public static void Load(BaseConfig config, string table, params string[] rows) => config.Deserialize(Compile(table, rows));
}
