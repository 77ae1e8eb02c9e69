/*
 * Runs CSV text through the importer and the table processor with one shared error list, so a
 * caller sees the errors of both steps together.
 */
using ContentBuilder.Diagnostics;
using ContentBuilder.Tables;

namespace ContentBuilder.Tests.Support;

/// <summary>Compiles a CSV text as a named table.</summary>
public static class Tables
{
    public static (CompiledTable? Table, ErrorList Errors) Compile(string name, string csv, string file = "content/tables/T.csv")
    {
        var errors = new ErrorList();
        var doc = CsvImporter.Import(file, csv, errors);
        var table = TableProcessor.Process(doc, TableSchemas.Find(name)!, errors);
        return (table, errors);
    }
}
