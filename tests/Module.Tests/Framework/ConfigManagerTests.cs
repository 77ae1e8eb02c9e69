/*
 * Tests how ConfigManager registers, loads and reloads the game's tables through a fake loader.
 * Tables load one after another in the order they were added, and each fills static rows that
 * lookups such as ItemConfig.Get read. A failure stops the load where it stands, overlapping loads
 * queue up, and a reload ends by raising CONFIG_RELOAD. The loader, the log capture and the data
 * bed are renewed for each test.
 */
using GameHotfix.Framework;
using GameHotfix.Game;
using GameInit.Framework;
using Host.Tests.Support;
using Module.Tests.Support;

namespace Module.Tests.Framework;

public sealed class ConfigManagerTests : IDisposable
{
    private readonly DataBed _bed = new();
    private readonly FakeLoader _loader = new();
    private readonly LogCapture _log = new();

    public ConfigManagerTests() => ResourceManager.SetLoader(_loader);

    public void Dispose()
    {
        ResourceManager.SetLoader(null);
        _log.Dispose();
        _bed.Dispose();
    }

    /// <summary>
    /// Puts a table under the path for level 0, the only level these tests use.
    /// </summary>
    private void File(string name, byte[] bytes) => _loader.Files["Config/Config0/" + name + ".bytes"] = bytes;

    [Fact]
    public async Task LoadsTablesInRegistrationOrderAndKeepsTheFirstOfARepeatedName()
    {
        File("Item", TableBytes.Compile("Item", "10003,Magnet,120,1,2,1,,0,,,"));
        File("LevelBox", TableBytes.Compile("LevelBox", "1,10,10001|50"));
        var manager = new ConfigManager();
        var levelBox = new LevelBoxConfig();
        manager.AddConfig("LevelBox", levelBox);
        manager.AddConfig("Item", new ItemConfig());
        // The name is taken, so this table is refused with a log message and the first stays in
        // its place.
        manager.AddConfig("LevelBox", new StarBoxConfig());
        Assert.Equal(1, _log.Count("ConfigMgr.AddConfig() => 重复添加配置表，cfgName:LevelBox"));
        Assert.Same(levelBox, manager.Configs[0].Value);

        await manager.LoadConfig(false);

        Assert.Equal(["Config/Config0/LevelBox.bytes", "Config/Config0/Item.bytes"], _loader.Loaded);
        Assert.Equal("0", manager.Level);
        Assert.Equal(120, ItemConfig.Get(10003)!.Price);
        Assert.Equal(10, LevelBoxConfig.Get(1)!.Consume);
    }

    [Fact]
    public async Task RepeatedRowIdFailsTheLoadAndLeavesTheLaterTablesEmpty()
    {
        var bad = TableBytes.Compile("LevelBox", "1,10,10001|50", "2,20,10003|1");
        // Patches the compiled bytes so that the second row repeats id 1. The offset depends on
        // the binary layout of the table, so a change to the layout must move it.
        bad[4 + 18] = 1;
        File("Item", TableBytes.Compile("Item", "10003,Magnet,120,1,2,1,,0,,,"));
        File("LevelBox", bad);
        File("StarBox", TableBytes.Compile("StarBox", "1,15,10001|80"));
        var manager = new ConfigManager();
        manager.AddConfig("Item", new ItemConfig());
        manager.AddConfig("LevelBox", new LevelBoxConfig());
        manager.AddConfig("StarBox", new StarBoxConfig());

        await Assert.ThrowsAsync<InvalidDataException>(() => manager.LoadConfig(false));
        // Nothing is rolled back: Item loaded before the failure, LevelBox keeps the row read
        // ahead of the repeated one, and StarBox was never reached.
        Assert.NotNull(ItemConfig.Get(10003));
        Assert.NotNull(LevelBoxConfig.Get(1));
        Assert.Empty(StarBoxConfig.GetDefDic());
    }

    [Fact]
    public async Task ReloadSkipsTablesWithoutAFileAndRaisesTheReloadEvent()
    {
        File("LevelBox", TableBytes.Compile("LevelBox", "1,10,10001|50"));
        var manager = new ConfigManager();
        manager.AddConfig("LevelBox", new LevelBoxConfig());
        manager.AddConfig("StarBox", new StarBoxConfig());
        int reloads = 0;
        manager.AddEventListener(ConfigEvent.CONFIG_RELOAD, _ => reloads++);

        // The first load reads the level-0 path without testing it: the missing star box file fails.
        await Assert.ThrowsAsync<InvalidDataException>(() => manager.LoadConfig(false));
        // The rows are filled by hand and the other table's file is removed, so the reload finds a
        // file for neither. Both must keep the rows they had, and the event is still raised once.
        new StarBoxConfig().Deserialize(TableBytes.Compile("StarBox", "1,15,10001|80"));
        _loader.Files.Remove("Config/Config0/LevelBox.bytes");
        await manager.ReloadConfig();

        Assert.Equal(1, reloads);
        Assert.NotNull(LevelBoxConfig.Get(1));
        Assert.NotNull(StarBoxConfig.Get(1));
    }

    [Fact]
    public void ALoadThatStartsDuringAnotherWaitsForIt()
    {
        File("LevelBox", TableBytes.Compile("LevelBox", "1,10,10001|50"));
        File("StarBox", TableBytes.Compile("StarBox", "1,15,10001|80"));
        var manager = new ConfigManager();
        manager.AddConfig("LevelBox", new LevelBoxConfig());
        manager.AddConfig("StarBox", new StarBoxConfig());
        // While Hold is set, requests stay pending until ReleaseAll, so the test can stop between
        // two tables.
        _loader.Hold = true;

        var first = manager.LoadConfig(false);
        // The second load must request nothing yet. The first release lets the first load ask for
        // StarBox; the next one completes it, and only then does the second load ask for LevelBox,
        // the third request.
        var second = manager.LoadConfig(true);
        Assert.Equal(["Config/Config0/LevelBox.bytes"], _loader.Loaded);
        _loader.ReleaseAll();
        Assert.False(first.IsCompleted);
        Assert.Equal(2, _loader.Loaded.Count);
        _loader.ReleaseAll();
        Assert.True(first.IsCompletedSuccessfully);
        Assert.Equal(3, _loader.Loaded.Count);
        // Two more releases, one for each table of the second load.
        _loader.ReleaseAll();
        _loader.ReleaseAll();
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Equal(["LevelBox", "StarBox", "LevelBox", "StarBox"], _loader.Loaded.Select(p => Path.GetFileNameWithoutExtension(p)));
    }

    [Fact]
    public async Task ALabelChangeThatKeepsTheLevelStartsNoReload()
    {
        File("LevelBox", TableBytes.Compile("LevelBox", "1,10,10001|50"));
        var manager = new ConfigManager();
        manager.AddConfig("LevelBox", new LevelBoxConfig());
        int reloads = 0;
        manager.AddEventListener(ConfigEvent.CONFIG_RELOAD, _ => reloads++);
        await manager.LoadConfig(false);

        // The new label leads to the same level, so the one request from the first load stays the
        // only one and no event is raised.
        manager.OnUserGroupLabelChange("CountryKey", "DE");

        Assert.Single(_loader.Loaded);
        Assert.Equal(0, reloads);
    }
}
