/*
 * Feeds scripted key presses to the test engine and checks what the Test component changes in the
 * level, the bag and the weekly challenge.
 */
using Engine.Core;
using Engine.Input;
using GameHotfix.Framework;
using GameHotfix.Game;
using Module.Tests.Support;

namespace Module.Tests.Driver;

public sealed class DebugKeysTests : IDisposable
{
    private readonly DataBed _bed = new();

    /// <summary>
    /// The bed is a field and so exists before this body runs, which gives the component an engine
    /// to live in.
    /// </summary>
    public DebugKeysTests() => new SceneObject("Debug").AddComponent<Test>();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Replaces the whole input script, then runs enough frames for the key to take effect before
    /// the caller asserts.
    /// </summary>
    private void Press(string key)
    {
        _bed.Engine.Engine.Script = InputScript.Parse("2 key " + key);
        _bed.Engine.Frames(4);
    }

    [Fact]
    public void PGoesToTheNextLevelWithALevelBoxToken()
    {
        int level = UserModel.Instance.GetCurLevel();
        int tokens = BagModel.Instance.Value(Constant.ItemID.Level);
        Press("P");
        Assert.Equal(level + 1, UserModel.Instance.GetCurLevel());
        Assert.Equal(tokens + 1, BagModel.Instance.Value(Constant.ItemID.Level));
    }

    [Fact]
    public void AAddsAHundredStarsAndTMovesTheChallengeBackADay()
    {
        int stars = BagModel.Instance.Value(Constant.ItemID.Star);
        long time = WeekChallengeModel.Instance.ChallengeTime;
        Press("A");
        Assert.Equal(stars + 100, BagModel.Instance.Value(Constant.ItemID.Star));
        Press("T");
        // One day is 86400 seconds.
        Assert.Equal(time - 86400, WeekChallengeModel.Instance.ChallengeTime);
    }
}
