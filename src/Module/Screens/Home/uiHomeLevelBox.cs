namespace GameHotfix.Game;

/// <summary>The level box of the left home panel, opened with level tokens.</summary>
public class uiHomeLevelBox : HomeBoxView
{
}
