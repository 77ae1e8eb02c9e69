/*
 * Checks the login time that LocalResLoader.CountOpening stores and how TrackModel keeps prop
 * counters, reading both back after DataBed restarts so that the stored values are compared.
 */
using DeviceSdk;
using GameHotfix.Game;
using Module.Tests.Support;

namespace Module.Tests.Framework;

public class TrackModelTests
{
    /// <summary>
    /// The bed's clock is one hour ahead of UTC, so each expected text is the input plus one hour;
    /// 23:30 on the 5th becomes 00:30 on the 6th.
    /// </summary>
    [Theory]
    [InlineData(20, 7, 9, "2026-01-05 21:07:09")]   // the afternoon: the 24-hour clock
    [InlineData(8, 5, 3, "2026-01-05 09:05:03")]    // padded to two digits
    [InlineData(23, 30, 0, "2026-01-06 00:30:00")]  // the local date, not the UTC one
    public void TheOpeningCountStoresTheLocalLoginTime(int hour, int minute, int second, string stored)
    {
        using var bed = new DataBed(new DateTime(2026, 1, 5, hour, minute, second, DateTimeKind.Utc), TimeSpan.FromHours(1));
        DeviceSimulator.Install();
        LocalResLoader.CountOpening();
        bed.Restart();
        Assert.Equal(stored, TrackModel.Instance.LoginTime);
    }

    [Fact]
    public void PropUsesCountByExactNameAndClearInMemoryOnly()
    {
        using var bed = new DataBed();
        var track = TrackModel.Instance;
        track.SetTotalPropUseNum("Magnet", 2);
        track.SetTotalPropUseNum("Magnet", 3);
        // The second set replaces the first, giving 3 and not 5, and the lower-case name is a
        // separate key that reads 0.
        Assert.Equal((3, 0), (track.GetTotalPropUseNum("Magnet"), track.GetTotalPropUseNum("magnet")));
        track.ClearTotalPropUseNum();
        bed.Restart();
        Assert.Equal(3, TrackModel.Instance.GetTotalPropUseNum("Magnet"));
        TrackModel.Instance.ClearTotalPropUseNum();
        // This setter stores the track data, and the clear made just before goes with it; without
        // it the restart would bring back 3.
        TrackModel.Instance.FailNum = 1;
        bed.Restart();
        Assert.Equal((0, 1), (TrackModel.Instance.GetTotalPropUseNum("Magnet"), TrackModel.Instance.FailNum));
    }
}
