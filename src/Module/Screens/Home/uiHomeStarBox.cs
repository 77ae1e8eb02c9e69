namespace GameHotfix.Game;

/// <summary>The star box of the right home panel, opened with stars.</summary>
public class uiHomeStarBox : HomeBoxView
{
}
