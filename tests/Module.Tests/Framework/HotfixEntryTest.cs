/*
 * HotfixEntry.Start is run whole against repository tables served by a fake loader, checking that
 * tables load first, then records are read, then the first-run gift is given. The constructor
 * installs the loader into the static ResourceManager and Dispose takes it out again before the
 * bed goes.
 */
using Engine.Core;
using Engine.Storage;
using GameHotfix.Game;
using GameInit.Framework;
using Host.Tests.Support;
using Module.Tests.Support;

namespace Module.Tests.Framework;

public sealed class HotfixEntryTest : IDisposable
{
    private readonly DataBed _bed = new();
    private readonly FakeLoader _loader = new();

    public HotfixEntryTest()
    {
        ResourceManager.SetLoader(_loader);
        RepositoryTables.ServeTo(_loader);
    }

    public void Dispose()
    {
        ResourceManager.SetLoader(null);
        _bed.Dispose();
    }

    [Fact]
    public async Task TheStartTaskRunsTheDataStepsInLoadingOrder()
    {
        // Clearing the record shows that Start itself reads it in.
        LocalDataManager.UserData = null!;
        await HotfixEntry.Start();

        Assert.Equal(
            ["Constant", "Activity", "Item", "Level", "LevelBox", "SoundVol", "StarBox", "Store", "Type", "WCReward", "WeeklyChallenge"],
            _loader.Loaded.Select(Path.GetFileNameWithoutExtension));
        Assert.Equal(150, ConstantHelper.GameingInterstitialCD);
        Assert.False(LocalDataManager.UserData.InstallStatus);
        Assert.Equal(1000, BagModel.Instance.Value(Constant.ItemID.Coin));
        Assert.True(Preferences.HasKey("BagData"));

        // The daily reset is not part of Start; it comes with the first updates after it.
        _bed.Run(1);
        Assert.Equal(GameClock.LocalDay, LocalDataManager.UserData.loginTime);
        Assert.Equal(1, UserModel.Instance.GetFreeItemValue(Constant.ItemID.Revive));
    }

    [Fact]
    public async Task ATableThatFailsToLoadEndsTheStartBeforeTheRecordsAreRead()
    {
        var level = _loader.Files["Config/Config0/Level.bytes"];
        // Offset 4, after the row count, is the low byte of the first row's ID; setting it to 2
        // collides with a later row.
        level[4] = 2;
        LocalDataManager.UserData = null!;
        using var log = new LogCapture();

        await HotfixEntry.Start();

        Assert.Contains(log.Messages, m => m.Kind == LogKind.Error && m.Text.Contains("repeated row ID 2"));
        // LevelBox follows Level in the loading order, so its absence shows the start stopped
        // there. Start reports the failure in the log and does not throw.
        Assert.DoesNotContain("Config/Config0/LevelBox.bytes", _loader.Loaded);
        Assert.Null(LocalDataManager.UserData);
        Assert.False(Preferences.HasKey("UserData"));
    }
}
