/*
 * Turns moments of play, ads, items and purchases into analytics events. A sender starts an event
 * with Event, chains Add calls, and hands the result to SendAll or SendTa, which differ only in
 * the further platforms they pass to Send. Values not given by the caller come from the saved
 * records through LevelId and Uses, which give 0 while those records are absent. TrackStartLevel
 * also keeps a preference per level and starts the timers that the quit, victory and fail events
 * belong to. Failures caught on the way go to Failed, which logs them and lets the game go on.
 */
using Engine.Storage;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>
/// The catalogue of analytics events: one sender per event, each naming the event, adding its properties in a fixed
/// order and sending it to ThinkingAnalytics alone or to ThinkingAnalytics, Appsflyer and Firebase in that order.
/// Analytics never stops the game: a send that fails is logged, and the sender returns.
/// </summary>
public static class TrackLogic
{
    /// <summary>The preference key prefix that tells whether a level was ever started (absent or 1: never).</summary>
    public const string LevelIsNewKey = "level_isnew_";

    /// <summary>
    /// The platforms that follow ThinkingAnalytics, which Send names itself; listing it here as
    /// well would pass it twice.
    /// </summary>
    private static readonly TrackPlatform[] Further = [TrackPlatform.Appsflyer, TrackPlatform.Firebase];
    private static readonly TrackPlatform[] NoFurther = [];

    // The event being built, for the error line of a send that fails.
    private static string _building = string.Empty;

    // Reading the level never throws: before the records are read it is 0.
    private static int LevelId()
    {
        var user = LocalDataManager.UserData;
        return user != null ? user.currentLevel : 0;
    }

    /// <summary>
    /// TrackData is checked before TrackModel is touched, so an event sent before the records are
    /// read reports 0 uses.
    /// </summary>
    private static int Uses(string prop) => LocalDataManager.TrackData != null ? TrackModel.Instance.GetTotalPropUseNum(prop) : 0;

    /// <summary>
    /// Starts an event and remembers its name, because Send gets only the built track and could not
    /// name it in the log. Send one event before starting the next, or a failure of the first is
    /// logged under the second's name.
    /// </summary>
    private static TrackEvent Event(string name)
    {
        _building = name;
        return TrackEvent.I.Track(name);
    }

    private static void SendAll(TrackEvent track) => Send(track, Further);

    private static void SendTa(TrackEvent track) => Send(track, NoFurther);

    /// <summary>
    /// SendAll and SendTa both end here, so a failed delivery is caught in one place and the
    /// sender's next steps still run.
    /// </summary>
    private static void Send(TrackEvent track, TrackPlatform[] further)
    {
        try
        {
            track.Send(TrackPlatform.ThinkingAnalytics, further);
        }
        catch (Exception e)
        {
            Failed(_building, e);
        }
    }

    /// <summary>
    /// Has its own catch so that a timer that fails to start does not keep the next ones from
    /// starting.
    /// </summary>
    private static void StartTimer(string eventName)
    {
        try
        {
            TrackEvent.I.TimeEvent(eventName);
        }
        catch (Exception e)
        {
            Failed("the timer of " + eventName, e);
        }
    }

    private static void Failed(string what, Exception e) => Logger.LogError("TrackLogic => " + what + " was not sent: " + e.Message);

    /// <summary>
    /// Adds the four use counts at the point of the chain where it is called; level_quit therefore
    /// carries duration, the four counts, then level_id.
    /// </summary>
    private static TrackEvent WithItemUses(TrackEvent track) =>
        track.Add("itemmagnet", Uses("Magnet")).Add("itemback", Uses("Back")).Add("itemfan", Uses("Fan")).Add("itemsnowflake", Uses("Snowflake"));

    public static void TrackOppApp(bool isFirst, int time)
    {
        SendAll(Event("start_login").Add("is_first", isFirst).Add("time", time));
    }

    public static void TrackLogindaily_firstday(int day)
    {
        SendAll(Event("logindaily_firstday").Add("day", day));
    }

    /// <summary>"level_start": "New" on the first start of the current level, "Continue" afterwards; then starts the
    /// duration timers of the three level endings.</summary>
    public static void TrackStartLevel()
    {
        // Read once, so that the preference key and the level_id sent below speak of the same
        // level.
        int level = LevelId();
        string key = LevelIsNewKey + level;
        string leveltype = "Continue";
        try
        {
            // An absent key reads as 1 and so counts as new. For level 12, the first start finds
            // no "level_isnew_12", stores 0 and sends "New"; the second reads 0 and sends
            // "Continue".
            if (Preferences.GetInt(key, 1) != 0)
            {
                Preferences.SetInt(key, 0);
                leveltype = "New";
            }
        }
        catch (Exception e)
        {
            Failed("level_start", e);
            // Without a readable preference "New" and "Continue" cannot be told apart, so neither
            // the event nor the three timers are started.
            return;
        }
        SendAll(Event("level_start").Add("leveltype", leveltype).Add("level_id", level));
        // The three names must stay equal to those used in TrackLevelVictory, TrackLevelFail and
        // TrackLevelQuit, since a timer is tied to its event by name alone.
        StartTimer("level_victory");
        StartTimer("level_fail");
        StartTimer("level_quit");
    }

    public static void TrackLevelQuit(int duration)
    {
        SendAll(WithItemUses(Event("level_quit").Add("duration", duration)).Add("level_id", LevelId()));
    }

    /// <summary>"level_victory" of the won level <paramref name="level"/> (the current level has already moved on).</summary>
    public static void TrackLevelVictory(int level, int duration)
    {
        SendAll(WithItemUses(Event("level_victory").Add("duration", duration)).Add("level_id", level));
    }

    public static void TrackLevelFail(int duration, int time, string type, int remaintarget, int remaingoods)
    {
        // The event's own five properties come first; the item counts and level_id are added after
        // them in the next statement.
        var track = Event("level_fail").Add("duration", duration).Add("time", time).Add("type", type)
            .Add("remaintarget", remaintarget).Add("remaingoods", remaingoods);
        SendAll(WithItemUses(track).Add("level_id", LevelId()));
    }

    public static void TrackLevelRestart(int time)
    {
        SendAll(Event("level_restart").Add("time", time).Add("level_id", LevelId()));
    }

    public static void TrackLevelRevive(string type, int time)
    {
        SendAll(Event("level_revive").Add("type", type).Add("time", time).Add("level_id", LevelId()));
    }

    public static void TrackLevelClickRevive(string type, int time)
    {
        SendAll(Event("click_revive").Add("type", type).Add("time", time).Add("level_id", LevelId()));
    }

    public static void TrackMatchTileNum(int num)
    {
        SendAll(Event("match_tlie_num").Add("num", num).Add("level_id", LevelId()));
    }

    public static void TrackWeekChallengeCount(int activitytime)
    {
        SendAll(Event("weeklychallenge_activity_open").Add("activitytime", activitytime).Add("level_id", LevelId()));
    }

    public static void TrackGetItem(string type, int num, string placement)
    {
        SendTa(Event("get_item").Add("type", type).Add("num", num).Add("placement", placement).Add("level_id", LevelId()));
    }

    public static void TrackUseItem(string type, int value, string placement)
    {
        // The value goes out as "num", the same property name get_item uses for its amount.
        SendTa(Event("use_item").Add("type", type).Add("num", value).Add("placement", placement).Add("level_id", LevelId()));
    }

    public static void TrackClickShare()
    {
        SendTa(Event("click_share").Add("level_id", LevelId()));
    }

    public static void TrackShareFinish(bool isFirst, int time)
    {
        SendTa(Event("share_finish").Add("is_first", isFirst).Add("time", time).Add("level_id", LevelId()));
    }

    public static void TrackOpenLeaderboard(string type)
    {
        SendTa(Event("open_leaderboard").Add("type", type).Add("level_id", LevelId()));
    }

    public static void TrackLeaderLoginStart()
    {
        SendTa(Event("leaderboard_login_start").Add("level_id", LevelId()));
    }

    public static void TrackLeaderLoginFinish(bool is_login_facebook)
    {
        SendTa(Event("leaderboard_login_Finish").Add("is_login_facebook", is_login_facebook).Add("level_id", LevelId()));
    }

    public static void TrackUserItemStart(int click_num, string type, string placement)
    {
        SendTa(Event("user_item_start").Add("click_num", click_num).Add("type", type).Add("placement", placement)
            .Add("level_id", LevelId()));
    }

    public static void TrackClickWatchVideo(string placement, bool isReady)
    {
        SendAll(Event("ads_reward_start").Add("placement", placement).Add("ready", isReady).Add("level_id", LevelId()));
    }

    /// <summary>"ads_reward_finish", then the user property <c>AdsNum</c> grows by one.</summary>
    public static void TrackkWatchVideo(string placement)
    {
        SendAll(Event("ads_reward_finish").Add("placement", placement).Add("level_id", LevelId()));
        try
        {
            // Grows a user property through UserAdd instead of sending an event, so it bypasses
            // Send and needs its own catch and label. It runs even when ads_reward_finish could
            // not be delivered, because Send has already swallowed that error.
            TrackEvent.I.Track(string.Empty).Add("AdsNum", 1).UserAdd();
        }
        catch (Exception e)
        {
            Failed("AdsNum", e);
        }
    }

    public static void TrackClickInterstitial(string placement, bool isReady)
    {
        SendAll(Event("ads_interstitial_click").Add("placement", placement).Add("ready", isReady).Add("level_id", LevelId()));
    }

    public static void TrackFinishInterstitial(string placement, bool isReady)
    {
        SendAll(Event("ads_interstitial_finish").Add("placement", placement).Add("ready", isReady).Add("level_id", LevelId()));
    }

    public static void TrackShowBanner()
    {
        // Carries no properties, not even the level_id that the other ad events have.
        SendTa(Event("ads_banner"));
    }

    /// <summary>
    /// IapManager.Purchase calls this after the store request, also when that request threw, so the
    /// event counts attempts and not sales.
    /// </summary>
    public static void TrackClickPurchaseProduct(int id, string productID)
    {
        SendAll(Event("purchase_click").Add("id", id).Add("product_id", productID).Add("level_id", LevelId()));
    }

    /// <summary>"purchase_finish" of a completed purchase; <paramref name="receipt"/> is its transaction identifier.</summary>
    public static void TrackPurchaseProduct(int id, string productID, float price, string receipt)
    {
        // IapManager.PurchaseOK sends this as its last step, so a grant that ends early on an item
        // error sends none. The price is the one in the store row, not one reported by the store.
        SendAll(Event("purchase_finish").Add("id", id).Add("product_id", productID).Add("receipt", receipt)
            .Add("price", price).Add("level_id", LevelId()));
    }
}
