/*
 * Checks the game's content tables from two sides. One test serves the shipped tables through a
 * fake loader, starts the game's data layer and plays the weekly challenge to its end on them. The
 * other edits the text of a single table, compiles the set and expects a particular builder
 * message. The loader is registered on the static ResourceManager, so it is set for each test and
 * taken away afterwards.
 */
using GameHotfix.Game;
using GameInit.Framework;
using Host.Tests.Support;
using Module.Tests.Support;

namespace Module.Tests.Content;

public sealed class GameContentTests : IDisposable
{
    private readonly DataBed _bed = new();
    private readonly FakeLoader _loader = new();

    public GameContentTests() => ResourceManager.SetLoader(_loader);

    /// <summary>
    /// The loader is static and would outlive this test, so it is cleared before the bed goes.
    /// </summary>
    public void Dispose()
    {
        ResourceManager.SetLoader(null);
        _bed.Dispose();
    }

    [ModuleFact]
    public async Task TheShippedTablesLoadAndHoldWhatTheGameReads()
    {
        // The files must be in the loader before Start, because the lookups below read the rows
        // loaded from them.
        RepositoryTables.ServeTo(_loader);
        await HotfixEntry.Start();

        Assert.True(TypeConfig.GetDefDic().Count >= 24);
        Assert.True(LevelConfig.GetDefDic().Count >= 100);
        // Collect is text of the form "kind|count,kind|count": ',' parts the pairs and '|' the two
        // numbers. Level 1 must ask for one or two kinds.
        Assert.InRange(LevelConfig.Get(1)!.Collect.ToDic(',', '|').Count, 1, 2);
        Assert.Equal(30, WCRewardConfig.GetDefDic().Count);
        Assert.Equal(1, StoreConfig.Get(10000)!.Type);
        Assert.Equal("", StoreConfig.GetDefDic().Values.Single(s => s.Type == 11).Items);
        // An id without a row of its own is answered by row -1, so a result for 999 shows that the
        // shipped box tables carry that fallback.
        Assert.NotNull(ConfigExtention.GetLeveBoxConfig(999));
        Assert.NotNull(ConfigExtention.GetStarBoxConfig(999));
        // Kinds are plain numbers in other tables; a kind without a Type row would only show up
        // when a level or challenge uses it.
        Assert.All(WeeklyChallengeConfig.GetDefDic().Values, w => Assert.NotNull(TypeConfig.Get(w.Type)));
        Assert.All(LevelConfig.GetDefDic().Values, l =>
            Assert.All(l.Collect.ToDic(',', '|').Keys.Concat(l.InterfereTypes.ToDic(',', '|').Keys), k => Assert.NotNull(TypeConfig.Get(k))));
        // 120 is the default of this tunable, so any other value proves that the Constant table
        // was applied.
        Assert.NotEqual(120, ConstantHelper.GameingInterstitialCD);

        // The new-day reset and the weekly challenge run on these rows without a design fault.
        using var log = new LogCapture();
        DataProcess.Tick();
        UserModel.Instance.SetCurLevel(11);
        WeekChallengeModel.Instance.JudgeUnlockChallenge();
        // Thirty rounds match the 30 reward rows. Progress is set to 1000 anew in each, so what
        // the previous step left over plays no part.
        for (int i = 0; i < 30; i++)
        {
            WeekChallengeModel.Instance.ChallengeProgress = 1000;
            WeekChallengeModel.Instance.JudgeChallengeProgress();
        }
        Assert.True(WeekChallengeModel.Instance.CompleteChallenge);
        // Each step opens the reward window, which this data-only start has not registered, and unlocking opens the
        // challenge dialog, whose layout this loader does not serve.
        Assert.DoesNotContain(log.Messages, m => m.Kind == Engine.Core.LogKind.Error
            && !m.Text.StartsWith("打开Window失败", StringComparison.Ordinal)
            && !m.Text.Contains("UIChallengeDialog", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives a table, the text to find, its replacement and the message expected. A
    /// leading line break ties the match to the start of a row, so "\n100," finds row 100 and not a
    /// number ending in 100. Turning "30," into "#30," makes that row a comment, which leaves 29
    /// reward steps.
    /// </summary>
    [ModuleTheory]
    [InlineData("WCReward", "30,", "#30,", "table WCReward has 29 reward steps; the weekly challenge has exactly 30")]
    [InlineData("Store", "\n10000,1,", "\n10001,1,", "table Store lacks the no-ads product row 10000")]
    [InlineData("Store", "1.99,,-1,0,,0,com.larkmoor.stormvale.piggy", "1.99,10001|5,-1,0,,0,com.larkmoor.stormvale.piggy", "Items: the piggy-bank row (kind 11) holds no items; its coins are the saved ones")]
    [InlineData("Store", "-1,0,Store/uiStoreMore,", "-1,0,,", "Resource: product 990 of kind 99 is listed by the shop and needs the name of its row layout")]
    [InlineData("Store", "1,0,Store/uiStoreBundle,0,com.larkmoor.stormvale.starter", "1,0,,0,com.larkmoor.stormvale.starter", "Resource: product 201 of kind 2 is listed by the shop and needs the name of its row layout")]
    [InlineData("Item", "\n20002,", "\n20003,", "table Item lacks the row of item 20002, which is shown, sold or reset daily")]
    [InlineData("Item", "\n30006,", "\n30007,", "Rewards: item 30006 is shown as a reward but has no Item row")]
    [InlineData("Constant", "GameingInterstitialCD,150", "GameingInterstitialCD,120", "Value: GameingInterstitialCD is 120 already; a row belongs here only where a tunable differs from its default")]
    [InlineData("Constant", "GameingInterstitialCD,150", "gameingInterstitialCD,150", "Name: 'gameingInterstitialCD' is no number tunable of the game (names are case-sensitive)")]
    [InlineData("Level", "\n100,", "\n101,", "table Level must number its rows 1..100 without gaps; row 100 is missing or 101 is out of order")]
    [InlineData("LevelBox", "\n10,", "\n11,", "table LevelBox must number its rows 1..10 without gaps; row 10 is missing or 11 is out of order")]
    [InlineData("Type", "\n24,Candy,", "\n24,Apple,", "Model: kind 24 uses the model Apple of kind 1; each kind needs its own model")]
    public void TheBuilderRefusesContentTheGameCannotRunOn(string table, string from, string to, string expected)
    {
        // The callback receives each table's name and text; tables other than the one under test
        // pass through unchanged.
        var (_, errors) = RepositoryTables.Compile((name, text) =>
        {
            if (name != table) return text;
            // Without this check, a shipped table that no longer holds the fragment would be
            // compiled unedited, and the failure would point at the builder.
            Assert.Contains(from, text);
            var edited = text.Replace(from, to);
            // A commented-out row: drop the line that starts with '#'.
            return string.Join("\n", edited.Split('\n').Where(l => !l.StartsWith('#')));
        });
        // Only containment is asked for, so an edit may raise further messages.
        Assert.Contains(expected, RepositoryTables.Messages(errors));
    }
}
