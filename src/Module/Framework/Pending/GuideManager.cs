using GameHotfix.Framework;

namespace Game.GameLogic.Hotfix;

/// <summary>The tutorial's guide keeper; until the tutorial lands no guide is ever due.</summary>
public class GuideManager : Singleton<GuideManager>
{
    /// <summary>Whether the named guide is the current one and applies to the current level.</summary>
    public bool IsGuide(string name)
    {
        return false;
    }

    /// <summary>Finishes the named guide when it is the current one.</summary>
    public void End(string name)
    {
    }

    /// <summary>Closes the guide window without finishing the guide.</summary>
    public void Quit()
    {
    }
}
