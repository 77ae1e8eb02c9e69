using System.Reflection;
using ContentBuilder.Diagnostics;
using ContentBuilder.Tables;

namespace Module.Tests.Support;

/// <summary>The game's own tables in content/tables, compiled as the builder ships them.</summary>
[HostSide]
public static class RepositoryTables
{
    public static string Folder => Path.Combine(
        typeof(RepositoryTables).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "ContentFolder").Value!,
        "tables");

    /// <summary>Compiles the named tables, with a text change applied to one file first.</summary>
    public static (Dictionary<string, CompiledTable> Tables, ErrorList Errors) Compile(Func<string, string, string>? edit = null)
    {
        var errors = new ErrorList();
        var tables = new Dictionary<string, CompiledTable>();
        foreach (var file in Directory.GetFiles(Folder, "*.csv"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var text = File.ReadAllText(file);
            if (edit is not null) text = edit(name, text);
            var csv = CsvImporter.Import(name + ".csv", text, errors);
            var table = TableProcessor.Process(csv, TableSchemas.Find(name)!, errors);
            if (table is not null) tables[name] = table;
        }
        ContentRequirements.Check(tables, errors);
        return (tables, errors);
    }

    /// <summary>Offers the compiled shipped tables as the level-0 table files of a loader.</summary>
    public static void ServeTo(FakeLoader loader)
    {
        var (tables, errors) = Compile();
        if (errors.HasErrors) throw new InvalidOperationException(string.Join("\n", Messages(errors)));
        foreach (var (name, table) in tables) loader.Files["Config/Config0/" + name + ".bytes"] = TableWriter.Write(table);
    }

    public static string[] Messages(ErrorList errors) => errors.Errors.Select(e => e.Message).ToArray();
}
