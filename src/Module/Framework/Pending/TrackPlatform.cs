namespace GameHotfix.Game;

/// <summary>The analytics services an event or a user property set goes to.</summary>
public enum TrackPlatform
{
    ThinkingAnalytics = 0,
    Appsflyer = 1,
    Firebase = 2,
}
