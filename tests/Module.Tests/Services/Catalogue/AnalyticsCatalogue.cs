namespace Module.Tests.Services.Catalogue;

/// <summary>
/// The analytics catalogue as the game's design lists it, typed in by hand: each sender with its signature, the event
/// it sends, its properties in order with their kinds, and whether it reaches ThinkingAnalytics alone or
/// ThinkingAnalytics, Appsflyer and Firebase in that order. Tests compare what the game sends against this table,
/// never against the game's own output. Self-contained (System only), so other test projects can link it.
/// </summary>
public static class AnalyticsCatalogue
{
    /// <summary>The kind of a property value as it travels in JSON.</summary>
    public enum Kind { Int, Text, Bool, Float }

    /// <summary>One property of an event.</summary>
    public readonly record struct Property(string Name, Kind Kind);

    /// <summary>One sender of the catalogue.</summary>
    /// <param name="Signature">The sender's parameters as "type name" pairs joined by ", ".</param>
    /// <param name="AllThree">True: ThinkingAnalytics, Appsflyer and Firebase; false: ThinkingAnalytics alone.</param>
    public sealed record Entry(string Sender, string Signature, string Event, Property[] Properties, bool AllThree);

    private static Property I(string name) => new(name, Kind.Int);
    private static Property T(string name) => new(name, Kind.Text);
    private static Property B(string name) => new(name, Kind.Bool);
    private static Property F(string name) => new(name, Kind.Float);

    private static readonly Property LevelId = I("level_id");
    private static readonly Property[] ItemUses = [I("itemmagnet"), I("itemback"), I("itemfan"), I("itemsnowflake")];

    public static readonly Entry[] Events =
    [
        new("TrackOppApp", "bool isFirst, int time", "start_login", [B("is_first"), I("time")], true),
        new("TrackLogindaily_firstday", "int day", "logindaily_firstday", [I("day")], true),
        new("TrackStartLevel", "", "level_start", [T("leveltype"), LevelId], true),
        new("TrackLevelQuit", "int duration", "level_quit", [I("duration"), .. ItemUses, LevelId], true),
        new("TrackLevelVictory", "int level, int duration", "level_victory", [I("duration"), .. ItemUses, LevelId], true),
        new("TrackLevelFail", "int duration, int time, string type, int remaintarget, int remaingoods", "level_fail",
            [I("duration"), I("time"), T("type"), I("remaintarget"), I("remaingoods"), .. ItemUses, LevelId], true),
        new("TrackLevelRestart", "int time", "level_restart", [I("time"), LevelId], true),
        new("TrackLevelRevive", "string type, int time", "level_revive", [T("type"), I("time"), LevelId], true),
        new("TrackLevelClickRevive", "string type, int time", "click_revive", [T("type"), I("time"), LevelId], true),
        new("TrackMatchTileNum", "int num", "match_tlie_num", [I("num"), LevelId], true),
        new("TrackWeekChallengeCount", "int activitytime", "weeklychallenge_activity_open", [I("activitytime"), LevelId], true),
        new("TrackGetItem", "string type, int num, string placement", "get_item", [T("type"), I("num"), T("placement"), LevelId], false),
        new("TrackUseItem", "string type, int value, string placement", "use_item", [T("type"), I("num"), T("placement"), LevelId], false),
        new("TrackClickShare", "", "click_share", [LevelId], false),
        new("TrackShareFinish", "bool isFirst, int time", "share_finish", [B("is_first"), I("time"), LevelId], false),
        new("TrackOpenLeaderboard", "string type", "open_leaderboard", [T("type"), LevelId], false),
        new("TrackLeaderLoginStart", "", "leaderboard_login_start", [LevelId], false),
        new("TrackLeaderLoginFinish", "bool is_login_facebook", "leaderboard_login_Finish", [B("is_login_facebook"), LevelId], false),
        new("TrackUserItemStart", "int click_num, string type, string placement", "user_item_start",
            [I("click_num"), T("type"), T("placement"), LevelId], false),
        new("TrackClickWatchVideo", "string placement, bool isReady", "ads_reward_start", [T("placement"), B("ready"), LevelId], true),
        new("TrackkWatchVideo", "string placement", "ads_reward_finish", [T("placement"), LevelId], true),
        new("TrackClickInterstitial", "string placement, bool isReady", "ads_interstitial_click", [T("placement"), B("ready"), LevelId], true),
        new("TrackFinishInterstitial", "string placement, bool isReady", "ads_interstitial_finish", [T("placement"), B("ready"), LevelId], true),
        new("TrackShowBanner", "", "ads_banner", [], false),
        new("TrackClickPurchaseProduct", "int id, string productID", "purchase_click", [I("id"), T("product_id"), LevelId], true),
        new("TrackPurchaseProduct", "int id, string productID, float price, string receipt", "purchase_finish",
            [I("id"), T("product_id"), T("receipt"), F("price"), LevelId], true),
    ];

    /// <summary>The user properties the loading stage sets, in the order they are added; "LoginTime" and
    /// "GameVersion" only at the first opening, "Source" on its own from the attribution data.</summary>
    public static readonly Property[] UserProperties =
        [T("LoginTime"), T("GameVersion"), I("MaxLevel"), I("OpenNum"), I("PlayDays"), T("Source")];

    /// <summary>The duration timers that every "level_start" starts, in order.</summary>
    public static readonly string[] LevelTimers = ["level_victory", "level_fail", "level_quit"];

    /// <summary>The numeric user property that grows by one per closed rewarded advert.</summary>
    public const string AdsNum = "AdsNum";

    /// <summary>The entry of an event name, or null.</summary>
    public static Entry? Of(string eventName) => Array.Find(Events, e => e.Event == eventName);
}
