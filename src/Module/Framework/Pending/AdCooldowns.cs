namespace GameHotfix.Game;

/// <summary>The two interstitial-advert cool-downs the game driver advances; they do nothing until advert pacing lands.</summary>
public static class AdCooldowns
{
    /// <summary>Advances the in-play interstitial cool-down by <paramref name="dt"/> seconds.</summary>
    public static void UpdateGameingInterstitialAds(float dt)
    {
    }

    /// <summary>Advances the ordinary interstitial cool-down by <paramref name="dt"/> seconds.</summary>
    public static void UpdateInterstitialAds(float dt)
    {
    }

    /// <summary>Holds or releases the in-play interstitial cool-down while the pause dialog is open.</summary>
    public static void PauseGameingInterstitialAds(bool pause)
    {
    }
}
