/*
 * Tests how a player is sorted into a group by labels. Initialize loads the stored labels and adds
 * the standard ones, then SetUserGroupData supplies a table whose matching group decides the level
 * and whether the player takes part in a download check. UserGroup.Instance and Preferences are
 * shared state, so each test opens its own preferences file and clears the listener before
 * starting.
 */
using System.Text.Json;
using Engine.Storage;
using Engine.Tests;
using GameInit.Framework;
using Host.Tests.Support;

namespace Host.Tests.Boot.Groups;

public sealed class UserGroupTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly LogCapture _log = new();

    public UserGroupTests()
    {
        Preferences.Open(Path.Combine(_engine.DataFolder, Preferences.FileName));
        Logger.EnableLog = true;
        UserGroup.Instance.SetChangeLabelListener(null);
    }

    public void Dispose()
    {
        _log.Dispose();
        Preferences.Close();
        _engine.Dispose();
    }

    /// <summary>
    /// Initializes first and then sets the given labels over the standard ones, so "Country" can
    /// become US in place of CN. The false keeps the listener quiet.
    /// </summary>
    private static UserGroup Started(params (string Key, string Value)[] labels)
    {
        UserGroup.Initialize();
        foreach (var (k, v) in labels) UserGroup.Instance.AddLabel(k, v, false);
        return UserGroup.Instance;
    }

    /// <summary>
    /// Builds the table as a JSON array. The property names of the anonymous type become the keys
    /// the parser looks for, and the ids count up from 1 in table order.
    /// </summary>
    private static string Table(params (string Labels, string Weight, int Level, int Percent)[] groups) =>
        JsonSerializer.Serialize(groups.Select((g, i) => new { ID = i + 1, g.Labels, g.Weight, g.Level, g.Percent }));

    [Fact]
    public void FirstStart_MakesTheStandardLabels_AndASecondStartKeepsThem()
    {
        var seen = new List<string>();
        // Set before the start, because the standard labels are announced while Initialize runs.
        UserGroup.Instance.SetChangeLabelListener((k, v) => seen.Add(k + "=" + v));
        Started();
        // Only the first three are compared, as the value of Percent is not fixed; its range is
        // checked further down.
        Assert.Equal(new[] { "Country=CN", "SourceMedia=Facebook", "SourceUserType=AEO" }, seen.Take(3));
        var stored = JsonSerializer.Deserialize<Dictionary<string, string>>(Preferences.GetString(UserGroup.USER_GROUP_LABEL))!;
        Assert.Equal("CN", stored["Country"]);
        Assert.Equal("Facebook", stored["SourceMedia"]);
        Assert.Equal("AEO", stored["SourceUserType"]);
        Assert.InRange(int.Parse(stored["Percent"]), 0, 99);

        var first = Preferences.GetString(UserGroup.USER_GROUP_LABEL);
        seen.Clear();
        // Moves the clock on, so that a label value drawn from the time again would differ from
        // the stored one.
        _engine.Clock.Advance(TimeSpan.FromMilliseconds(37));
        Started();
        Assert.Equal(first, Preferences.GetString(UserGroup.USER_GROUP_LABEL));
        Assert.Empty(seen);
        // The built-in table applies: every player is in its one group.
        Assert.NotEmpty(UserGroup.Instance.Groups);
        Assert.True(UserGroup.Instance.SelfNeedCheckDownload());
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"Country\": 3}")]
    [InlineData("null")]
    public void AMalformedStoredLabelRecord_IsLoggedAndReplaced_AndStartUpGoesOn(string stored)
    {
        Preferences.SetString(UserGroup.USER_GROUP_LABEL, stored);
        Started();
        Assert.True(_log.Has("UserGroup.Load() => the stored labels under LM_USER_GROUP_LABEL are not valid"));
        Assert.Equal("CN", UserGroup.Instance.GetLabel("Country"));
        Assert.Contains("\"SourceMedia\":\"Facebook\"", Preferences.GetString(UserGroup.USER_GROUP_LABEL));
    }

    [Theory]
    [InlineData("US", "Facebook", true)]
    [InlineData("us", "Facebook", false)]
    [InlineData("US", "Google", false)]
    public void AGroupMatches_WhenEveryRequiredLabelIsEqual(string country, string media, bool matches)
    {
        var groups = Started(("Country", country), ("SourceMedia", media), ("Percent", "0"));
        groups.SetUserGroupData(Table(("Country|US,SourceMedia|Facebook", "1", 4, 100)));
        Assert.Equal(matches, groups.SelfNeedCheckDownload());
        // Without a match the level reads "0", as it would for a matching group of level 0.
        Assert.Equal(matches ? "4" : "0", groups.SelfMatchLevel());
    }

    [Fact]
    public void WeightsCompareAsText_SoNineRanksBeforeTen_AndEqualWeightsKeepTableOrder()
    {
        var groups = Started(("Country", "US"));
        // Both groups match this player. As text "9" is greater than "10", so the second group
        // wins with level 2; compared as numbers the first would win with level 1.
        groups.SetUserGroupData(Table(("", "10", 1, 100), ("Country|US", "9", 2, 100)));
        Assert.Equal("2", groups.SelfMatchLevel());
        // With equal weights the earlier row wins, so an unstable sort would break this.
        groups.SetUserGroupData(Table(("", "5", 7, 100), ("", "5", 8, 100)));
        Assert.Equal("7", groups.SelfMatchLevel());
    }

    [Theory]
    [InlineData("37", 37, true)]
    [InlineData("37", 36, false)]
    [InlineData("x", 0, true)]
    public void TheRollOut_TakesPlayersWhosePercentIsAtMostTheGroups(string percent, int groupPercent, bool takesPart)
    {
        var groups = Started(("Percent", percent));
        groups.SetUserGroupData(Table(("", "1", 0, groupPercent)));
        Assert.Equal(takesPart, groups.SelfNeedCheckDownload());
    }

    [Fact]
    public void APlayerWhoNoLongerMatches_KeepsTheLevelMatchedEarlier()
    {
        var groups = Started(("Country", "US"));
        groups.SetUserGroupData(Table(("Country|US", "1", 3, 100)));
        Assert.Equal("3", groups.SelfMatchLevel());
        // The label change alone ends the match for the download check, but the level found
        // earlier is kept. The two answers can therefore disagree until a new table arrives.
        groups.AddLabel("Country", "FR", false);
        Assert.False(groups.SelfNeedCheckDownload());
        Assert.Equal("3", groups.SelfMatchLevel());
        // A new table replaces the group with its own match, here none.
        groups.SetUserGroupData(Table(("Country|US", "1", 5, 100)));
        Assert.Equal("0", groups.SelfMatchLevel());
    }

    [Theory]
    [InlineData("a|b|c,Country|US", 1)]
    [InlineData("abc,Country|US", 1)]
    [InlineData("Country|FR,Country|US", 1)]
    [InlineData("", 0)]
    public void LabelPieces_OfOtherThanTwoParts_AreSkipped_ALaterKeyWins(string labels, int count)
    {
        var dic = UserGroup.ToDic(labels, ',', '|');
        Assert.Equal(count, dic.Count);
        if (count == 1) Assert.Equal("US", dic["Country"]);
    }

    [Theory]
    [InlineData("{ \"ID\": 1 }")]
    [InlineData("[ { \"Level\": \"high\" } ]")]
    [InlineData("[ null ]")]
    [InlineData("<html>")]
    public void AMalformedTable_IsRejected_AndTheTableInForceStays(string table)
    {
        var groups = Started(("Percent", "0"));
        groups.SetUserGroupData(Table(("", "1", 6, 100)));
        // The whole table has to be parsed before anything is replaced; otherwise the level and
        // the match checked below would be lost.
        Assert.Throws<FormatException>(() => groups.SetUserGroupData(table));
        Assert.Equal("6", groups.SelfMatchLevel());
        Assert.True(groups.SelfNeedCheckDownload());
    }

    [Fact]
    public void MissingKeysLeaveDefaults_UnknownKeysAreIgnored()
    {
        var groups = Started(("Percent", "0"));
        // With no Labels key the group asks for nothing and so matches, and the missing Percent
        // leaves the limit at 0, which this player's 0 just meets.
        groups.SetUserGroupData("[ { \"Level\": 2, \"Extra\": true } ]");
        Assert.Equal("2", groups.SelfMatchLevel());
        Assert.True(groups.SelfNeedCheckDownload()); // Percent 0 >= 0
    }

    [Fact]
    public void AddOnceLabel_KeepsTheFirstValue_AndTellsTheListenerOnlyWhenAdded()
    {
        var groups = Started();
        var seen = new List<string>();
        groups.SetChangeLabelListener((k, v) => seen.Add(k + "=" + v));
        // "Country" already exists, so neither the value nor the listener is touched, even though
        // the last argument asks for a notice.
        groups.AddOnceLabel("Country", "US", true);
        groups.AddOnceLabel("Channel", "Web", true);
        // The false silences only the listener; the label is stored all the same.
        groups.AddOnceLabel("Quiet", "1", false);
        Assert.Equal(new[] { "Channel=Web" }, seen);
        Assert.Equal("CN", groups.GetLabel("Country"));
        Assert.Contains("\"Quiet\":\"1\"", Preferences.GetString(UserGroup.USER_GROUP_LABEL));
    }
}
