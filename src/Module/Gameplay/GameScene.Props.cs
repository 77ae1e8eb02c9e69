using GameHotfix.Game;

namespace Game.GameLogic.Hotfix;

/// <summary>The props, boosters, revive and tutorial hints on the board. Their effects are not built yet: every
/// prop is refused, so it costs nothing, and the hints show nothing.</summary>
public partial class GameScene
{
    /// <summary>Uses a prop or booster on the board; true when it took effect.</summary>
    public bool UseProps(Constant.ItemID id)
    {
        return false;
    }

    /// <summary>Shows the tutorial hint of the level, when one is due.</summary>
    public void ShowGuide()
    {
    }

    /// <summary>Shows the tutorial hint of the back prop, when one is due.</summary>
    public void ShowBackGuide()
    {
    }

    /// <summary>The revive of a full bar: the last three bar items go back to the board.</summary>
    public void Revive()
    {
    }
}
