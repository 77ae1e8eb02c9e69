namespace GameHotfix.Game;

/// <summary>Where an advert is asked for; the member name is the placement text sent to the advert service and to analytics.</summary>
public enum AdPlacement
{
    None = -1,
    ad_revive = 0,
    ad_levelbox_double = 1,
    ad_starbox_bouble = 2,
    ad_stardouble = 3,
    ad_get_prop = 4,
    ad_free_gold = 5,
    game = 6,
    ad_pause_home = 7,
    ad_fail_home = 8,
    ad_victory_next = 9,
    ad_victory_home = 10,
    ad_fail_restart = 11,
}
