/*
 * Runs the whole content build on a temporary copy of the repository's content and inspects what
 * it leaves on disk. Most tests copy the content, change a file or two, and then call Build, which
 * insists on success, or ContentBuild.Run and CommandLine.Run directly when faults are expected.
 * The output and the version record stay in the same temporary folder, so a second build within a
 * test sees the results of the first. Packed bundles are opened with the engine's own loader,
 * which ties the builder's format to what the game reads.
 */
using System.Security.Cryptography;
using System.Text;
using ContentBuilder.Pipeline;
using ContentBuilder.Tests.Support;
using Engine.Resources;

namespace ContentBuilder.Tests.Pipeline;

public class ContentBuildTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory case, so no two of
    /// them share this folder, and Dispose removes it afterwards.
    /// </summary>
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private string ContentCopy => Path.Combine(_temp.Path, "content");

    private string Out => Path.Combine(_temp.Path, "out");

    private string Record => Path.Combine(_temp.Path, "record.json");

    /// <summary>
    /// For builds that must succeed: a null result fails the test with the gathered faults as its
    /// message. The program database path is passed as null even when a module is given.
    /// </summary>
    private PackResult Build(string? module = null)
    {
        var result = ContentBuild.Run(new BuildOptions(ContentCopy, Out, Record, module, null, _temp.Path), out var context);
        Assert.True(result is not null, string.Join("\n", context.Errors.Errors));
        return result!;
    }

    /// <summary>
    /// Records content and write time of the files outside the content copy, which takes in the
    /// output and the version record. The exclusion is a plain text prefix, so a sibling whose name
    /// begins with content would be left out as well.
    /// </summary>
    private Dictionary<string, (byte[] Bytes, DateTime Written)> Snapshot() =>
        Directory.GetFiles(_temp.Path, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(ContentCopy, StringComparison.Ordinal))
            .ToDictionary(f => f, f => (File.ReadAllBytes(f), File.GetLastWriteTimeUtc(f)));

    /// <summary>
    /// Reads the bundle table into rows keyed by bundle name. The five fields, separated by bars,
    /// are name, MD5, size in bytes, version and the included assets. A bundle listed twice makes
    /// ToDictionary throw, which fails the test.
    /// </summary>
    private Dictionary<string, string[]> TableLines() =>
        File.ReadAllText(Path.Combine(Out, "Android", "ABAssetsInfo.dis")).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .ToDictionary(l => l.Split('|')[0], l => l.Split('|'));

    [Fact]
    public void RepositoryContent_BuildsAndASecondRunChangesNothing()
    {
        Repository.CopyContent(ContentCopy);
        Build();
        var first = Snapshot();

        Build();
        var second = Snapshot();

        // Comparing the file names first catches files added or removed by the second run, and
        // makes the lookups below certain to succeed.
        Assert.Equal(first.Keys.Order(), second.Keys.Order());
        foreach (var (file, (bytes, written)) in first)
        {
            Assert.Equal(bytes, second[file].Bytes);
            // An equal write time shows that the file was left alone, not rewritten with the same
            // bytes.
            Assert.Equal(written, second[file].Written);
        }
    }

    [Fact]
    public void PackagedTree_HasVersionTableManifestAndBundlesThatMatchTheirRecords()
    {
        Repository.CopyContent(ContentCopy);
        var module = Repository.ModuleImage;
        var result = Build(module);
        var android = Path.Combine(Out, "Android");

        Assert.Equal(result.ResourceVersion.ToString(), File.ReadAllText(Path.Combine(android, "Ver.dis")));
        var table = File.ReadAllBytes(Path.Combine(android, "ABAssetsInfo.dis"));
        // The table must start with its first row: no UTF-8 byte order mark, and no carriage
        // returns, since rows are split at line feeds alone.
        Assert.False(table.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }));
        Assert.DoesNotContain((byte)'\r', table);
        foreach (var fields in TableLines().Values)
        {
            Assert.Equal(5, fields.Length);
            var bundle = File.ReadAllBytes(Path.Combine(android, "GameRes", fields[0]));
            // The hash is taken over the bundle file as it lies on disk and written in lower-case
            // hexadecimal, so the table can be checked against the file without opening it.
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bundle)), fields[1]);
            Assert.Equal(bundle.Length.ToString(), fields[2]);
            Assert.True(AssetBundle.TryLoadFromMemory(fields[0], bundle, out var opened, out var error), error);
            using (opened)
            {
                var includes = fields[4].Split(',', StringSplitOptions.RemoveEmptyEntries);
                // The listed name must work as a lookup key in the opened bundle. Names are listed
                // without .prefab or .bytes, as the next check demands, so the bundle has to find
                // an asset by its shortened name.
                Assert.All(includes, include => Assert.True(opened!.Contains(include), $"{fields[0]} lacks {include}"));
                Assert.DoesNotContain(includes, i => i.EndsWith(".prefab", StringComparison.Ordinal) || i.EndsWith(".bytes", StringComparison.Ordinal));
            }
        }

        // The manifest is packed as a bundle too, in a file named GameRes inside the folder of
        // that name, which explains why the plan refuses this name for ordinary bundles.
        Assert.True(AssetBundle.TryLoadFromFile(Path.Combine(android, "GameRes", "GameRes"), out var manifestBundle, out _));
        using (manifestBundle)
        {
            Assert.True(AssetBundleManifest.TryParse(manifestBundle!.LoadAssetBytes("AssetBundleManifest")!, out var manifest, out var error), error);
            Assert.Contains("ui", manifest!.GetAllAssetBundles());
            // The list is compared in order, so a change in how dependencies are walked shows up
            // here even if the set stays the same.
            Assert.Equal(["ui", "prefabs", "atlas", "items"], manifest.GetAllDependencies("scenes"));
        }

        Assert.True(AssetBundle.TryLoadFromFile(Path.Combine(android, "GameRes", "hotfix"), out var hotfix, out _));
        using (hotfix)
        {
            Assert.Equal(File.ReadAllBytes(module), hotfix!.LoadAssetBytes("HotfixDll/HotFixDll.bytes"));
            // Build passed no path for the program database, yet it is packed: the build takes the
            // .pdb that lies beside the module.
            Assert.Equal(File.ReadAllBytes(Path.ChangeExtension(module, ".pdb")), hotfix.LoadAssetBytes("HotfixDll/HotFixPDB.bytes"));
        }
    }

    [Fact]
    public void CompiledTables_ReadBackFromTheirBundle()
    {
        Repository.CopyContent(ContentCopy);
        Build();

        Assert.True(AssetBundle.TryLoadFromFile(Path.Combine(Out, "Android", "GameRes", "config0"), out var bundle, out _));
        using (bundle)
        {
            // Each letter of the format string gives the type of one column, in order: i is read
            // as int, s as string and b as bool. A column added to a table therefore needs a
            // letter here as well.
            var boxes = TestTableReader.Read(bundle!.LoadAssetBytes("Config/Config0/LevelBox.bytes")!, "iis");
            // A negative number has to survive the compiled form.
            Assert.Contains(boxes, row => (int)row[0] == -1);
            var kinds = TestTableReader.Read(bundle.LoadAssetBytes("Config/Config0/Type.bytes")!, "isssssss");
            Assert.Equal("Apple", kinds[0][1]);
            // A turn such as 0|0|0 stays one string in the compiled table and is not split into
            // numbers.
            Assert.Equal("0|0|0", kinds[0][5]);
            var activity = TestTableReader.Read(bundle.LoadAssetBytes("Config/Config0/Activity.bytes")!, "ibsbiiiibsss");
            Assert.Equal(true, activity[0][1]);
        }
    }

    [Fact]
    public void ChangedSprite_RaisesOnlyItsBundleAndTheResourceVersion()
    {
        Repository.CopyContent(ContentCopy);
        var first = Build();
        var before = TableLines();
        var items = Path.Combine(ContentCopy, "sprites", "Items.json");
        // Only what one sprite draws is changed; its name and the list of sprites stay as they
        // are. If the searched text were missing, nothing would change and the version check below
        // would fail.
        File.WriteAllText(items, File.ReadAllText(items).Replace("\"drawing\": \"orange\"", "\"drawing\": \"apple\""));

        var second = Build();
        var after = TableLines();

        Assert.Equal(first.ResourceVersion + 1, second.ResourceVersion);
        foreach (var (name, fields) in before)
        {
            if (name == "atlas")
            {
                Assert.NotEqual(fields[1], after[name][1]);
                // The bundle's version goes up by one from its own previous value.
                Assert.Equal(long.Parse(fields[3]) + 1, long.Parse(after[name][3]));
            }
            else
            {
                // The other rows must match in all five fields. That includes bundles that depend
                // on atlas, such as scenes: a changed dependency does not raise their version.
                Assert.Equal(fields, after[name]);
            }
        }
    }

    [Fact]
    public void FaultsOfEveryStage_AreGatheredAndNothingIsWritten()
    {
        Repository.CopyContent(ContentCopy);
        var level = Path.Combine(ContentCopy, "tables", "Level.csv");
        // The number the appended row will have in the file. This relies on the file ending with a
        // line break; without one the new text would join the last row.
        int appended = File.ReadAllLines(level).Length + 1;
        File.AppendAllText(level, "3,240,again,\"4|2\",,\n");
        // A second fault from a different stage, so that the test can tell whether the build goes
        // on after the table fault.
        File.WriteAllText(Path.Combine(ContentCopy, "models", "Pear.json"), "{\"parts\": [{\"shape\": \"pyramid\", \"colour\": \"#FF0000\"}]}");
        var args = new[] { "build", "--content", ContentCopy, "--out", Out, "--record", Record };
        var error = new StringWriter();

        var code = CommandLine.Run(args, new StringWriter(), error);

        // Exit code 1 stands for faulty content, while a wrong command line gives 2.
        Assert.Equal(1, code);
        var lines = error.ToString().Split('\n');
        // The command line is given no base folder, so only the end of the line is compared and
        // whatever precedes content/ may vary.
        Assert.Contains(lines, l => l.EndsWith($"content/tables/Level.csv:{appended}:1: duplicate ID 3 (first at line 4)", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("content/models/Pear.json:1:22: shape 'pyramid' is none of", StringComparison.Ordinal));
        // With faults present, neither the output folder nor the record may even be created.
        Assert.False(Directory.Exists(Out));
        Assert.False(File.Exists(Record));
    }

    [Fact]
    public void BytesThatAreNotUtf8_InATableOrAModel_AreFaultsAtTheirPlace()
    {
        Repository.CopyContent(ContentCopy);
        var level = Path.Combine(ContentCopy, "tables", "Level.csv");
        var bytes = new List<byte>(File.ReadAllBytes(level));
        int secondLine = bytes.IndexOf((byte)'\n') + 1;
        bytes.InsertRange(secondLine + 2, new byte[] { 0xC3, 0x28 }); // a lead byte without its continuation
        File.WriteAllBytes(level, bytes.ToArray());
        File.WriteAllBytes(Path.Combine(ContentCopy, "models", "Pear.json"),
            [.. "{\n  \"name\": \"P"u8, 0xFF, .. "ear\", \"parts\": []\n}"u8]);
        var error = new StringWriter();

        var code = CommandLine.Run(["build", "--content", ContentCopy, "--out", Out, "--record", Record], new StringWriter(), error);

        Assert.Equal(1, code);
        var messages = error.ToString().Split('\n');
        Assert.Contains(messages, l => l.EndsWith("content/tables/Level.csv:2:3: not valid UTF-8 text", StringComparison.Ordinal));
        Assert.Contains(messages, l => l.EndsWith("content/models/Pear.json:2:13: not valid UTF-8 text", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first case also lacks --record, yet the misspelt option is what gets reported, which
    /// helps the user more than a missing one would. Options belong to their command: --content is
    /// known to build but not to keygen.
    /// </summary>
    [Theory]
    [InlineData("build: unknown option --recrod", "build", "--content", "c", "--out", "o", "--recrod", "r.json")]
    [InlineData("build: unexpected argument 'now'", "build", "now")]
    [InlineData("build: --out needs a value", "build", "--content", "c", "--out")]
    [InlineData("build: a required option is missing", "build", "--content", "c")]
    [InlineData("keygen: unknown option --content", "keygen", "--content", "c")]
    [InlineData("unknown command 'bild'", "bild", "--content", "c")]
    public void WrongCommandLines_SayWhatIsWrong_AndExit2(string message, params string[] args)
    {
        var error = new StringWriter();
        Assert.Equal(2, CommandLine.Run(args, new StringWriter(), error));
        // The reason must be a line of its own at the very start, ahead of the usage text.
        Assert.StartsWith(message + Environment.NewLine, error.ToString());
        Assert.Contains("usage:", error.ToString());
    }

    [Fact]
    public async Task ARecordGivenAsABareFileName_IsWrittenInTheCurrentFolder()
    {
        Repository.CopyContent(ContentCopy);
        // The tool runs as its own process because the current folder belongs to the whole
        // process, and changing it here would disturb tests running beside this one. A bare file
        // name has an empty directory part, so the tool must cope with having no folder to create
        // for it.
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            WorkingDirectory = _temp.Path, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { typeof(CommandLine).Assembly.Location, "build", "--content", "content", "--out", "out", "--record", "bare-record.json" })
            psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Reading the error stream starts before standard output is drained. Reading them one
        // after the other could hang: the child blocks once the pipe nobody reads is full.
        var errors = p.StandardError.ReadToEndAsync();
        await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync();
        Assert.True(p.ExitCode == 0, await errors);
        Assert.True(File.Exists(Path.Combine(_temp.Path, "bare-record.json")));
    }

    [Fact]
    public void TwoAssetsWithOneFileNameInABundle_AreRefused()
    {
        Repository.CopyContent(ContentCopy);
        Directory.CreateDirectory(Path.Combine(ContentCopy, "tables", "Config2"));
        File.Copy(Path.Combine(ContentCopy, "tables", "Store.csv"), Path.Combine(ContentCopy, "tables", "Config2", "Store.csv"));
        var plan = Path.Combine(ContentCopy, "bundles.json");
        // Widening the folder from Config/Config0 to Config puts both copies of Store into the
        // bundle config0. They differ only in folder and are identical in content, yet the clash
        // is still refused.
        File.WriteAllText(plan, File.ReadAllText(plan).Replace("\"folders\": [\"Config/Config0\"]", "\"folders\": [\"Config\"]"));

        var result = ContentBuild.Run(new BuildOptions(ContentCopy, Out, Record, null, null, _temp.Path), out var context);

        Assert.Null(result);
        Assert.Contains(context.Errors.Errors, e => e.Message == "asset Config/Config2/Store.bytes has the same file name as Config/Config0/Store.bytes in bundle config0");
    }

    [Fact]
    public void SecondConfigLevel_IsCheckedAgainstLevelZeroForTheTablesItLacks()
    {
        Repository.CopyContent(ContentCopy);
        // Config2 holds only a Level table, so item kinds have to be looked up in the Type table
        // of level zero. Kind 1 is found there and 99 is not. Column 12 is the opening quote of
        // the Collect value.
        _temp.Write("content/tables/Config2/Level.csv", "ID:int,Time:int,Describe:string,Collect:string,InterfereTypes:string,SpecialItem:string\n1,90,short,\"1|1,99|1\",,\n");
        var plan = Path.Combine(ContentCopy, "bundles.json");
        // The new folder gets a bundle of its own, inserted into the plan ahead of atlas.
        File.WriteAllText(plan, File.ReadAllText(plan).Replace("{ \"name\": \"atlas\"", "{ \"name\": \"config2\", \"folders\": [\"Config/Config2\"] },\n    { \"name\": \"atlas\""));

        ContentBuild.Run(new BuildOptions(ContentCopy, Out, Record, null, null, _temp.Path), out var context);

        // Exactly one fault is allowed, so a complaint about the tables missing from Config2 would
        // fail the test.
        Assert.Equal(["content/tables/Config2/Level.csv:2:12: Collect: item kind (Type row) 99 does not exist"],
            context.Errors.Errors.Select(e => e.ToString()));
    }

    /// <summary>
    /// Each case turns one valid row into a faulty one. Kind 5 shows where the limit lies: its
    /// original turn 0|30|0 is accepted because only y is set, and 0|30|5 is refused for z. A time
    /// of 0 counts as no limit and is refused as well.
    /// </summary>
    [Theory]
    [InlineData("Type.csv", "3,Donut,Donut,item_donut,\"1.35,1.35,1.35\",0|0|0,", "3,Donut,Donut,item_donut,\"1.35,1.35,1.35\",-60|0|0,",
        "CollectDir: kind 3 turns to -60|0|0 in the bar; the bar spins items about the vertical axis only, so x and z must be 0")]
    [InlineData("Type.csv", "5,Gift,Gift box,item_gift,\"1.215,1.215,1.215\",0|30|0,", "5,Gift,Gift box,item_gift,\"1.215,1.215,1.215\",0|30|5,",
        "CollectDir: kind 5 turns to 0|30|5 in the bar; the bar spins items about the vertical axis only, so x and z must be 0")]
    [InlineData("Level.csv", "2,180,Level 2,\"3|2,4|1\"", "2,180,Level 2,\"\"", "Collect: level 2 has no goal")]
    [InlineData("Level.csv", "2,180,Level 2,", "2,0,Level 2,", "Time: level 2 needs a positive time limit")]
    public void DesignDataThePlayCannotRunOn_IsRefused(string table, string row, string broken, string expected)
    {
        Repository.CopyContent(ContentCopy);
        var path = Path.Combine(ContentCopy, "tables", table);
        var text = File.ReadAllText(path);
        // Guards the Replace below: if the row in the content has changed, the test stops here and
        // does not go on with an undamaged table.
        Assert.Contains(row, text);
        File.WriteAllText(path, text.Replace(row, broken));

        var result = ContentBuild.Run(new BuildOptions(ContentCopy, Out, Record, null, null, _temp.Path), out var context);

        Assert.Null(result);
        Assert.Contains(context.Errors.Errors, e => e.Message == expected);
    }

    /// <summary>
    /// The table separates included names by commas, so UI/a,b would be read back as the two names
    /// UI/a and b.
    /// </summary>
    [Theory]
    [InlineData("UI/a,b.prefab", "asset path UI/a,b.prefab holds a character that the bundle table uses as a separator")]
    [InlineData("UI/menu.prefab.prefab", "asset path UI/menu.prefab.prefab repeats its extension, so the game could not find it by its key")]
    public void AssetPathsTheGameCouldNotFind_AreRefused(string path, string expected)
    {
        Repository.CopyContent(ContentCopy);
        _temp.Write("content/" + path, """{"name": "x", "nodes": [{"name": "x"}]}""");

        ContentBuild.Run(new BuildOptions(ContentCopy, Out, Record, null, null, _temp.Path), out var context);

        // The document's own name x differs from the file name, and that raises no fault; the path
        // must be the only complaint.
        Assert.Equal([expected], context.Errors.Errors.Select(e => e.Message));
    }

    [Fact]
    public void AtlasIndex_NamesEveryAtlasWithTheSpritesItHolds()
    {
        Repository.CopyContent(ContentCopy);
        Build();

        Assert.True(AssetBundle.TryLoadFromFile(Path.Combine(Out, "Android", "GameRes", "atlas"), out var bundle, out _));
        using (bundle)
        {
            // The index is itself a template, with one SpriteAtlasInfo component per atlas on its
            // root node.
            using var index = System.Text.Json.JsonDocument.Parse(bundle!.LoadAssetBytes("Atlas/AtlasInfoFile.prefab")!);
            var components = index.RootElement.GetProperty("nodes")[0].GetProperty("components").EnumerateArray().ToList();
            Assert.Equal(["Common", "Icon", "Items"], components.Select(c => c.GetProperty("fields").GetProperty("key").GetString()));
            foreach (var component in components)
            {
                Assert.Equal("SpriteAtlasInfo", component.GetProperty("type").GetString());
                var key = component.GetProperty("fields").GetProperty("key").GetString();
                using var atlas = System.Text.Json.JsonDocument.Parse(bundle.LoadAssetBytes($"Atlas/{key}.spriteAtlas")!);
                // Names are compared in order, so the index must list the sprites in the same
                // sequence as the atlas document.
                Assert.Equal(
                    component.GetProperty("fields").GetProperty("pngNames").EnumerateArray().Select(n => n.GetString()),
                    atlas.RootElement.GetProperty("sprites").EnumerateArray().Select(n => n.GetProperty("name").GetString()));
                // The atlas document names its texture by asset path, and the image must be in the
                // same bundle. Comparing widths shows that the recorded size is that of the packed
                // picture.
                using var texture = SkiaSharp.SKBitmap.Decode(bundle.LoadAssetBytes(atlas.RootElement.GetProperty("texture").GetString()!));
                Assert.Equal(atlas.RootElement.GetProperty("width").GetInt32(), texture.Width);
            }
        }
    }

    [Fact]
    public void GeneratedTemplates_PassTheEngineDocumentCheck()
    {
        Repository.CopyContent(ContentCopy);
        Build(Repository.ModuleImage);

        // Faults from both bundles are collected before the assertion, so a failure shows all of
        // them at once.
        var faults = new List<string>();
        foreach (var name in new[] { "atlas", "items" })
        {
            Assert.True(AssetBundle.TryLoadFromFile(Path.Combine(Out, "Android", "GameRes", name), out var bundle, out _));
            using (bundle)
            {
                foreach (var path in bundle!.AssetPathList.Where(p => p.EndsWith(".prefab", StringComparison.Ordinal)))
                {
                    // Here the engine's own parser and validator judge the packed bytes, not the
                    // builder's checker, which shows that the game side accepts the generated
                    // templates too.
                    var document = Engine.Scenes.SceneDocument.Parse(Encoding.UTF8.GetString(bundle.LoadAssetBytes(path)!), path);
                    faults.AddRange(Engine.Scenes.DocumentBuilder.Validate(document));
                }
            }
        }
        Assert.Empty(faults);
    }
}
