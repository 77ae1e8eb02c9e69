/*
 * Checks through TrackModel and a restarted DataBed how the login time is formatted and which
 * changes to the prop counters reach the store.
 */
using System.Globalization;
using Engine.Core;
using GameHotfix.Game;
using Module.Tests.Support;

namespace Module.Tests.Framework;

public class TrackModelTest
{
    [ModuleFact]
    public void LoginTimeIsWrittenWithTheTwentyFourHourClock()
    {
        using var bed = new DataBed(new DateTime(2026, 1, 5, 20, 7, 9), TimeSpan.FromHours(1));
        // 20:07:09 UTC plus the one-hour offset gives 21:07:09; a twelve-hour format would write
        // 09 and fail.
        TrackModel.Instance.LoginTime = Clock.Now.ToString(TrackModel.LoginTimeFormat, CultureInfo.InvariantCulture);
        bed.Restart();
        Assert.Equal("2026-01-05 21:07:09", TrackModel.Instance.LoginTime);
    }

    [ModuleFact]
    public void PropUsesCountByExactNameAndClearInMemoryOnly()
    {
        using var bed = new DataBed();
        var track = TrackModel.Instance;
        track.SetTotalPropUseNum("Magnet", 2);
        track.SetTotalPropUseNum("Magnet", 3);
        Assert.Equal((3, 0), (track.GetTotalPropUseNum("Magnet"), track.GetTotalPropUseNum("magnet")));
        track.ClearTotalPropUseNum();
        // Clearing stores nothing by itself, so this restart restores the 3, which had replaced
        // the earlier 2 rather than added to it.
        bed.Restart();
        Assert.Equal(3, TrackModel.Instance.GetTotalPropUseNum("Magnet"));
        TrackModel.Instance.ClearTotalPropUseNum();
        // Setting FailNum stores the track data with the cleared counters in it, so the clear
        // survives this time.
        TrackModel.Instance.FailNum = 1;
        bed.Restart();
        Assert.Equal((0, 1), (TrackModel.Instance.GetTotalPropUseNum("Magnet"), TrackModel.Instance.FailNum));
    }
}
