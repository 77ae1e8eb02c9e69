/*
 * Checks which changes to the activity data survive a restart: stage and gift bag setters save,
 * while a level bundle mark waits for some later save.
 */
using GameHotfix.Game;
using Module.Tests.Support;

namespace Module.Tests.Framework;

public class ActivityModelTests
{
    [Fact]
    public void StageSettersChangeTheFirstEntryAndKeepItsId()
    {
        using var bed = new DataBed();
        var activity = ActivityModel.Instance;
        activity.SetPassCheckFreeEachStage(4, 1);
        // The same id again overwrites the entry, so a single (4, 7) remains.
        activity.SetPassCheckFreeEachStage(4, 7);
        activity.ReceiveLevelBundle(9);
        activity.SetEndlessGiftBagPush(2, true);
        activity.ReceiveLevelBundle(10);
        // The asserts after this read ActivityModel.Instance again and not the local taken before
        // it, so that they see the reloaded data.
        bed.Restart();

        Assert.Equal(7, ActivityModel.Instance.GetPassCheckFreeEachStage(4));
        Assert.Equal(0, ActivityModel.Instance.GetPassCheckFreeEachStage(5));
        Assert.Equal((4, 7), (LocalDataManager.ActivityData.passCheckFreeEachStage.Single().Id, LocalDataManager.ActivityData.passCheckFreeEachStage.Single().Stage));
        Assert.True(ActivityModel.Instance.GetEndlessGiftBagPush(2));
        Assert.False(ActivityModel.Instance.EndlessGiftBagPushContains(3));
        // A level bundle mark is kept in memory only: the save after it carried 9, nothing carried 10.
        Assert.True(ActivityModel.Instance.HasRecivedLevelBundle(9));
        Assert.False(ActivityModel.Instance.HasRecivedLevelBundle(10));
    }
}
