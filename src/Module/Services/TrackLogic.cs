using Engine.Storage;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>
/// The catalogue of analytics events: one sender per event, each naming the event, adding its properties in a fixed
/// order and sending it to ThinkingAnalytics alone or to ThinkingAnalytics, Appsflyer and Firebase in that order.
/// Analytics never stops the game: a sender whose builder or bridge fails logs the error and returns.
/// </summary>
public static class TrackLogic
{
    /// <summary>The preference key prefix that tells whether a level was ever started (absent or 1: never).</summary>
    public const string LevelIsNewKey = "level_isnew_";

    private static int LevelId() => UserModel.Instance.GetCurLevel();

    private static void SendAll(TrackEvent track) =>
        track.Send(TrackPlatform.ThinkingAnalytics, TrackPlatform.Appsflyer, TrackPlatform.Firebase);

    private static void SendTa(TrackEvent track) => track.Send(TrackPlatform.ThinkingAnalytics);

    private static void Failed(string eventName, Exception e) =>
        Logger.LogError("TrackLogic => " + eventName + " was not sent: " + e.Message);

    private static TrackEvent WithItemUses(TrackEvent track)
    {
        var model = TrackModel.Instance;
        return track.Add("itemmagnet", model.GetTotalPropUseNum("Magnet"))
            .Add("itemback", model.GetTotalPropUseNum("Back"))
            .Add("itemfan", model.GetTotalPropUseNum("Fan"))
            .Add("itemsnowflake", model.GetTotalPropUseNum("Snowflake"));
    }

    public static void TrackOppApp(bool isFirst, int time)
    {
        try
        {
            SendAll(TrackEvent.I.Track("start_login").Add("is_first", isFirst).Add("time", time));
        }
        catch (Exception e)
        {
            Failed("start_login", e);
        }
    }

    public static void TrackLogindaily_firstday(int day)
    {
        try
        {
            SendAll(TrackEvent.I.Track("logindaily_firstday").Add("day", day));
        }
        catch (Exception e)
        {
            Failed("logindaily_firstday", e);
        }
    }

    /// <summary>"level_start": "New" on the first start of the current level, "Continue" afterwards; then starts the
    /// duration timers of the three level endings.</summary>
    public static void TrackStartLevel()
    {
        try
        {
            int level = LevelId();
            string key = LevelIsNewKey + level;
            string leveltype = "Continue";
            if (Preferences.GetInt(key, 1) != 0)
            {
                Preferences.SetInt(key, 0);
                leveltype = "New";
            }
            SendAll(TrackEvent.I.Track("level_start").Add("leveltype", leveltype).Add("level_id", level));
            TrackEvent.I.TimeEvent("level_victory");
            TrackEvent.I.TimeEvent("level_fail");
            TrackEvent.I.TimeEvent("level_quit");
        }
        catch (Exception e)
        {
            Failed("level_start", e);
        }
    }

    public static void TrackLevelQuit(int duration)
    {
        try
        {
            SendAll(WithItemUses(TrackEvent.I.Track("level_quit").Add("duration", duration)).Add("level_id", LevelId()));
        }
        catch (Exception e)
        {
            Failed("level_quit", e);
        }
    }

    /// <summary>"level_victory" of the won level <paramref name="level"/> (the current level has already moved on).</summary>
    public static void TrackLevelVictory(int level, int duration)
    {
        try
        {
            SendAll(WithItemUses(TrackEvent.I.Track("level_victory").Add("duration", duration)).Add("level_id", level));
        }
        catch (Exception e)
        {
            Failed("level_victory", e);
        }
    }

    public static void TrackLevelFail(int duration, int time, string type, int remaintarget, int remaingoods)
    {
        try
        {
            var track = TrackEvent.I.Track("level_fail").Add("duration", duration).Add("time", time).Add("type", type)
                .Add("remaintarget", remaintarget).Add("remaingoods", remaingoods);
            SendAll(WithItemUses(track).Add("level_id", LevelId()));
        }
        catch (Exception e)
        {
            Failed("level_fail", e);
        }
    }

    public static void TrackLevelRestart(int time)
    {
        try
        {
            SendAll(TrackEvent.I.Track("level_restart").Add("time", time).Add("level_id", LevelId()));
        }
        catch (Exception e)
        {
            Failed("level_restart", e);
        }
    }

    public static void TrackLevelRevive(string type, int time)
    {
        try
        {
            SendAll(TrackEvent.I.Track("level_revive").Add("type", type).Add("time", time).Add("level_id", LevelId()));
        }
        catch (Exception e)
        {
            Failed("level_revive", e);
        }
    }

    public static void TrackLevelClickRevive(string type, int time)
    {
        try
        {
            SendAll(TrackEvent.I.Track("click_revive").Add("type", type).Add("time", time).Add("level_id", LevelId()));
        }
        catch (Exception e)
        {
            Failed("click_revive", e);
        }
    }

    public static void TrackMatchTileNum(int num)
    {
        try
        {
            SendAll(TrackEvent.I.Track("match_tlie_num").Add("num", num).Add("level_id", LevelId()));
        }
        catch (Exception e)
        {
            Failed("match_tlie_num", e);
        }
    }

    public static void TrackWeekChallengeCount(int activitytime)
    {
        try
        {
            SendAll(TrackEvent.I.Track("weeklychallenge_activity_open").Add("activitytime", activitytime).Add("level_id", LevelId()));
        }
        catch (Exception e)
        {
            Failed("weeklychallenge_activity_open", e);
        }
    }

    public static void TrackGetItem(string type, int num, string placement)
    {
        try
        {
            SendTa(TrackEvent.I.Track("get_item").Add("type", type).Add("num", num).Add("placement", placement).Add("level_id", LevelId()));
        }
        catch (Exception e)
        {
            Failed("get_item", e);
        }
    }

    public static void TrackUseItem(string type, int value, string placement)
    {
        try
        {
            SendTa(TrackEvent.I.Track("use_item").Add("type", type).Add("num", value).Add("placement", placement).Add("level_id", LevelId()));
        }
        catch (Exception e)
        {
            Failed("use_item", e);
        }
    }

    public static void TrackClickShare()
    {
        try
        {
            SendTa(TrackEvent.I.Track("click_share").Add("level_id", LevelId()));
        }
        catch (Exception e)
        {
            Failed("click_share", e);
        }
    }

    public static void TrackShareFinish(bool isFirst, int time)
    {
        try
        {
            SendTa(TrackEvent.I.Track("share_finish").Add("is_first", isFirst).Add("time", time).Add("level_id", LevelId()));
        }
        catch (Exception e)
        {
            Failed("share_finish", e);
        }
    }

    public static void TrackOpenLeaderboard(string type)
    {
        try
        {
            SendTa(TrackEvent.I.Track("open_leaderboard").Add("type", type).Add("level_id", LevelId()));
        }
        catch (Exception e)
        {
            Failed("open_leaderboard", e);
        }
    }

    public static void TrackLeaderLoginStart()
    {
        try
        {
            SendTa(TrackEvent.I.Track("leaderboard_login_start").Add("level_id", LevelId()));
        }
        catch (Exception e)
        {
            Failed("leaderboard_login_start", e);
        }
    }

    public static void TrackLeaderLoginFinish(bool is_login_facebook)
    {
        try
        {
            SendTa(TrackEvent.I.Track("leaderboard_login_Finish").Add("is_login_facebook", is_login_facebook).Add("level_id", LevelId()));
        }
        catch (Exception e)
        {
            Failed("leaderboard_login_Finish", e);
        }
    }

    public static void TrackUserItemStart(int click_num, string type, string placement)
    {
        try
        {
            SendTa(TrackEvent.I.Track("user_item_start").Add("click_num", click_num).Add("type", type).Add("placement", placement)
                .Add("level_id", LevelId()));
        }
        catch (Exception e)
        {
            Failed("user_item_start", e);
        }
    }

    public static void TrackClickWatchVideo(string placement, bool isReady)
    {
        try
        {
            SendAll(TrackEvent.I.Track("ads_reward_start").Add("placement", placement).Add("ready", isReady).Add("level_id", LevelId()));
        }
        catch (Exception e)
        {
            Failed("ads_reward_start", e);
        }
    }

    /// <summary>"ads_reward_finish", then the user property <c>AdsNum</c> grows by one.</summary>
    public static void TrackkWatchVideo(string placement)
    {
        try
        {
            SendAll(TrackEvent.I.Track("ads_reward_finish").Add("placement", placement).Add("level_id", LevelId()));
            TrackEvent.I.Track(string.Empty).Add("AdsNum", 1).UserAdd();
        }
        catch (Exception e)
        {
            Failed("ads_reward_finish", e);
        }
    }

    public static void TrackClickInterstitial(string placement, bool isReady)
    {
        try
        {
            SendAll(TrackEvent.I.Track("ads_interstitial_click").Add("placement", placement).Add("ready", isReady).Add("level_id", LevelId()));
        }
        catch (Exception e)
        {
            Failed("ads_interstitial_click", e);
        }
    }

    public static void TrackFinishInterstitial(string placement, bool isReady)
    {
        try
        {
            SendAll(TrackEvent.I.Track("ads_interstitial_finish").Add("placement", placement).Add("ready", isReady).Add("level_id", LevelId()));
        }
        catch (Exception e)
        {
            Failed("ads_interstitial_finish", e);
        }
    }

    public static void TrackShowBanner()
    {
        try
        {
            SendTa(TrackEvent.I.Track("ads_banner"));
        }
        catch (Exception e)
        {
            Failed("ads_banner", e);
        }
    }

    public static void TrackClickPurchaseProduct(int id, string productID)
    {
        try
        {
            SendAll(TrackEvent.I.Track("purchase_click").Add("id", id).Add("product_id", productID).Add("level_id", LevelId()));
        }
        catch (Exception e)
        {
            Failed("purchase_click", e);
        }
    }

    /// <summary>"purchase_finish" of a completed purchase; <paramref name="receipt"/> is its transaction identifier.</summary>
    public static void TrackPurchaseProduct(int id, string productID, float price, string receipt)
    {
        try
        {
            SendAll(TrackEvent.I.Track("purchase_finish").Add("id", id).Add("product_id", productID).Add("receipt", receipt)
                .Add("price", price).Add("level_id", LevelId()));
        }
        catch (Exception e)
        {
            Failed("purchase_finish", e);
        }
    }
}
