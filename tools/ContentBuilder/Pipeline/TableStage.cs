/*
 * Compiles level 0 from the root folder first, because the other levels fall back on its tables.
 * Each level passes through CompileLevel, which decodes, imports and processes one file at a time
 * and adds the usable tables to the context's assets. References are checked only once a whole
 * level is compiled, since they may point to a table that comes later in file order. Faults go to
 * the context's error list, and work continues with the next file or folder.
 */
using ContentBuilder.Diagnostics;
using System.Text.RegularExpressions;
using ContentBuilder.Tables;

namespace ContentBuilder.Pipeline;

/// <summary>
/// Compiles "tables/*.csv" as config level "0" and "tables/Config&lt;level&gt;/*.csv" as further levels
/// into "Config/Config&lt;level&gt;/&lt;name&gt;.bytes". Level "0" must hold every registered table; a
/// level's references are checked against its own tables and, for those it lacks, level "0"'s.
/// </summary>
public static partial class TableStage
{
    /// <summary>Runs the stage; the names that cells refer to must already be known.</summary>
    public static void Run(BuildContext context)
    {
        var root = Path.Combine(context.ContentDirectory, "tables");
        if (!Directory.Exists(root))
        {
            context.Errors.Add(new(context.Display(root)), "the tables folder is missing");
            return;
        }
        var baseLevel = CompileLevel(context, root, "0");
        // A table whose file failed to compile is absent from baseLevel too, so it is reported
        // here in addition to its own faults.
        foreach (var schema in TableSchemas.All.Where(s => s.Registered && !baseLevel.ContainsKey(s.Name)))
        {
            context.Errors.Add(new(context.Display(Path.Combine(root, schema.Name + ".csv"))), $"config level 0 lacks the registered table {schema.Name}");
        }
        ReferenceChecker.Check(baseLevel.Values, baseLevel, context.Names, context.Errors);
        ContentRequirements.Check(baseLevel, context.Errors);

        foreach (var folder in Directory.GetDirectories(root).OrderBy(d => d, StringComparer.Ordinal))
        {
            var match = LevelFolder().Match(Path.GetFileName(folder));
            // "Config0" matches the pattern but is refused, since level 0 comes from the root
            // folder; "Config01" fails the pattern because of its leading zero.
            if (!match.Success || match.Groups[1].Value == "0")
            {
                context.Errors.Add(new(context.Display(folder)), "a config level folder is named Config<level> with a level above 0");
                continue;
            }
            var level = CompileLevel(context, folder, match.Groups[1].Value);
            // Merging into a fresh copy keeps levels apart: a table that level 2 lacks is taken
            // from level 0, never from level 1.
            var merged = new Dictionary<string, CompiledTable>(baseLevel);
            foreach (var (name, table) in level)
            {
                merged[name] = table;
            }
            ReferenceChecker.Check(level.Values, merged, context.Names, context.Errors);
        }
    }

    private static Dictionary<string, CompiledTable> CompileLevel(BuildContext context, string folder, string level)
    {
        var tables = new Dictionary<string, CompiledTable>();
        foreach (var file in Directory.GetFiles(folder, "*.csv").OrderBy(f => f, StringComparer.Ordinal))
        {
            var display = context.Display(file);
            var name = Path.GetFileNameWithoutExtension(file);
            var schema = TableSchemas.Find(name);
            if (schema is null)
            {
                context.Errors.Add(new(display), $"no table is named {name}");
                continue;
            }
            var text = Utf8Text.Decode(display, File.ReadAllBytes(file), context.Errors);
            if (text is null)
            {
                continue;
            }
            var csv = CsvImporter.Import(display, text, context.Errors);
            var table = TableProcessor.Process(csv, schema, context.Errors);
            if (table is null)
            {
                continue;
            }
            tables[name] = table;
            // The asset is added before its references are checked; a fault found later still
            // stops the build before packing.
            context.Assets.Add(new BuildAsset($"Config/Config{level}/{name}.bytes", TableWriter.Write(table), new(display)));
        }
        return tables;
    }

    [GeneratedRegex("^Config([1-9][0-9]*|0)$")]
    private static partial Regex LevelFolder();
}
