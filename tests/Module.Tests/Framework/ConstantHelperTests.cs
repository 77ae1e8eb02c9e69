/*
 * These tests cover ConstantHelper's tunable values, which Init overwrites from the Constant
 * table, and its stateless helpers for time, rewards and geometry. The tests that need tables or a
 * clock create a DataBed first; the others call the helpers directly.
 */
using GameHotfix.Game;
using Module.Tests.Support;

namespace Module.Tests.Framework;

public class ConstantHelperTests
{
    [Fact]
    public void ConstantRowsOverrideTunablesByExactName()
    {
        using var bed = new DataBed();
        ConstantHelper.Init();
        Assert.Equal(90, ConstantHelper.InterstitialCD);
        Assert.Equal(1000, ConstantHelper.NewUserFreeCoin);

        // The first InterstitialCD row wins, giving 60 and not 30. The newUserFreeCoin row differs
        // in case and so changes nothing, NoSuchField is passed over, and a 1 does not turn on the
        // bool PauseGITime.
        TableBytes.Load(new ConstantConfig(), "Constant",
            "1,,InterstitialCD,60", "2,,InterstitialCD,30", "3,,ITime,30", "4,,newUserFreeCoin,5", "5,,NoSuchField,1", "6,,PauseGITime,1");
        ConstantHelper.Init();

        Assert.Equal(60, ConstantHelper.InterstitialCD);
        Assert.Equal(30f, ConstantHelper.ITime);
        Assert.Equal(1000, ConstantHelper.NewUserFreeCoin);
        Assert.False(ConstantHelper.PauseGITime);
    }

    /// <summary>
    /// Parts are not zero-padded and fractions are cut: 3725 s is 1 h 2 min 5 s, and 59.9 s shows
    /// 59. From 90000 s (25 h) the day form is used.
    /// </summary>
    [Theory]
    [InlineData(90000f, "1D 1H")]
    [InlineData(3725f, "1:2:5")]
    [InlineData(125f, "2:5")]
    [InlineData(59.9f, "0:59")]
    public void FormatTimeChoosesItsFormBySize(float seconds, string expected) =>
        Assert.Equal(expected, ConstantHelper.GetFormatTimeFromFloat(seconds));

    /// <summary>
    /// Form 3 appends milliseconds, so .25 s becomes 250; the unknown form 7 gives empty text.
    /// </summary>
    [Theory]
    [InlineData(3725.25f, 3, "1:2:5:250")]
    [InlineData(3725f, 7, "")]
    public void FormatTimeWithAForm(float seconds, int sel, string expected) =>
        Assert.Equal(expected, ConstantHelper.GetFormatTimeFromFloat(seconds, sel));

    [Fact]
    public void TimestampToDateIsTheInverseOfDateToTimestamp()
    {
        using var bed = new DataBed(localOffset: TimeSpan.FromHours(-5));
        var utc = new DateTime(2026, 3, 14, 15, 9, 26, DateTimeKind.Utc);
        long stamp = ConstantHelper.DateToTimestamp(utc);
        Assert.Equal(1773500966, stamp);
        // The stamp counts UTC seconds, but the way back yields local time: 15:09:26 less five
        // hours is 10:09:26.
        Assert.Equal(new DateTime(2026, 3, 14, 10, 9, 26), ConstantHelper.TimestampToDate(stamp), TimeSpan.Zero);
    }

    [Fact]
    public void RewardTextsAndHelpers()
    {
        var rewards = ConstantHelper.GetRewardFromStrLis("10001|50,30001|2");
        Assert.Equal([(10001, 50), (30001, 2)], rewards.Select(r => (r.id, r.number)));
        Assert.Throws<FormatException>(() => ConstantHelper.GetRewardFromStrLis("10001"));
        // Touching at the single point (2,2) already counts as an overlap.
        Assert.True(ConstantHelper.InIntersect(0, 0, 2, 2, 2, 2, 3, 3));
        Assert.False(ConstantHelper.InIntersect(0, 0, 1, 1, 2, 2, 3, 3));
        Assert.True(ConstantHelper.Intersects(new(0, 0), new(2, 2), new(0, 2), new(2, 0), out var v));
        Assert.Equal(new System.Numerics.Vector2(1, 1), v);
        Assert.False(ConstantHelper.Intersects(new(0, 0), new(1, 0), new(0, 1), new(1, 1), out _));
        // Seven steps yield eight points, as both ends are included.
        Assert.Equal(8, ConstantHelper.GetCalculateBezierPoints([new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0)], 7).Count);
    }
}
