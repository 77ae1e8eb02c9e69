/*
 * Checks the reward window, window 3, which lists an item map cell by cell and, if its flag says
 * so, puts the items into the bag. Tests open it through the bed with raw arguments, advance game
 * time, then compare the cell list, the scene nodes and the coin balance. The balance is read
 * before an opening because the items are added as the window opens, not when it closes. Wrong
 * arguments are expected to end in a logged error and no change.
 */
using Engine.Core;
using Engine.UI;

namespace Gameplay.Tests.EndLevel;

public sealed class RewardWindowTests : IDisposable
{
    private readonly EndLevelBed _run = new();

    public void Dispose() => _run.Dispose();

    private object? Window => _run.Window(3);

    private void Open(params object?[] args) => _run.OpenWindow(3, args);

    private int Cells() => ((System.Collections.ICollection)_run.Module.Call("GameHotfix.Game.UIGetRewardWindow", "get_Cells", Window)!).Count;

    /// <summary>
    /// An id given twice keeps its last count, as the indexer overwrites. Called with no items it
    /// gives an empty map, which the window must accept too.
    /// </summary>
    private Dictionary<int, int> Items(params (int Id, int Count)[] items)
    {
        var map = new Dictionary<int, int>();
        foreach (var (id, count) in items) map[id] = count;
        return map;
    }

    [Fact]
    public void CellsAppearAQuarterSecondApart_ThenTheCaptionAndTheCloseButton_AndTheItemsGoIntoTheBag()
    {
        _run.Boot();
        // A first open loads the cell's layout and the icons; the timing is that of an open after it.
        Open(Items((10001, 1), (30005, 1), (30006, 1)), false);
        _run.Frames(1.5);
        _run.Tap(_run.Node(Window, "Root/btn_close"));
        int coins = _run.Coins;
        Open(Items((10001, 200), (30005, 30), (30006, 60)), true, "level_box");
        // No frame has run since the opening, so the coins are added at once and do not wait for
        // their cell.
        Assert.Equal(coins + 200, _run.Coins);
        _run.Frames(0.1);
        Assert.Equal(1, Cells());
        var close = _run.Node(Window, "Root/btn_close").GetComponent<Button>()!;
        Assert.False(close.Interactable);
        // Time since the opening: one cell at 0.1 s, two at 0.35 s, three at 0.6 s. The close
        // button is still locked at 0.6 s and free by 0.9 s.
        _run.Frames(0.25);
        Assert.Equal(2, Cells());
        _run.Frames(0.25);
        Assert.Equal(3, Cells());
        Assert.False(close.Interactable);
        _run.Frames(0.3);
        Assert.True(close.Interactable);
        _run.Frames(0.6);
        var caption = _run.Node(Window, "Root/txt");
        Assert.True(caption.ActiveInHierarchy);
        Assert.Equal(1f, caption.Transform.LocalScale.X, 2);
        _run.Shot("reward-window");

        var content = _run.Node(Window, "Root/Scroll View/Viewport/Content").Transform;
        Assert.Equal(3, content.ChildCount);
        Assert.Equal("200", content.GetChild(0).Find("txt")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.False(content.GetChild(0).Find("UITimeText")!.SceneObject.ActiveSelf);
        // The holder and the text inside it share one name, so the lookup is made twice. For a
        // timed item the count is shown as minutes: 30 gives "30m". The two timed items differ in
        // which mark is on, the infinite image or the text.
        var life = content.GetChild(1).Find("UITimeText")!;
        Assert.Equal("30m", life.Find("UITimeText")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.True(life.Find("ImgInfinite")!.SceneObject.ActiveSelf);
        Assert.False(life.Find("UIText")!.SceneObject.ActiveSelf);
        var doubled = content.GetChild(2).Find("UITimeText")!;
        Assert.Equal("60m", doubled.Find("UITimeText")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.False(doubled.Find("ImgInfinite")!.SceneObject.ActiveSelf);
        Assert.True(doubled.Find("UIText")!.SceneObject.ActiveSelf);

        _run.Tap(close.SceneObject);
        // Closing empties the cell list and hides the window in the same call, but the cell
        // objects leave the scene only once frames have run.
        Assert.Equal(0, Cells());
        Assert.False(_run.WindowShown(3));
        _run.Frames(0.1);
        Assert.Equal(0, content.ChildCount);
    }

    [Fact]
    public void WithoutTheAddFlagNothingEntersTheBag_AndAnEmptyMapShowsTheCloseAtOnce()
    {
        _run.Boot();
        int coins = _run.Coins;
        Open(Items((10001, 200)), false);
        _run.Frames(1);
        Assert.Equal(coins, _run.Coins);
        Assert.Equal(1, Cells());
        _run.Tap(_run.Node(Window, "Root/btn_close"));

        Open(Items(), true, "star_box");
        _run.Frames(0.05);
        // With no cells to wait for, the close button and the full-size caption are there after
        // 0.05 s, where three cells kept the button locked beyond 0.6 s.
        Assert.True(_run.Node(Window, "Root/btn_close").GetComponent<Button>()!.Interactable);
        Assert.Equal(1f, _run.Node(Window, "Root/txt").Transform.LocalScale.X);
        Assert.Equal(0, Cells());
    }

    public static TheoryData<string> WrongArguments => new() { "none", "text", "flag", "source" };

    [Theory]
    [MemberData(nameof(WrongArguments))]
    public void WrongArgumentsAreAParamError_AndShowAndAddNothing(string wrong)
    {
        _run.Boot();
        int coins = _run.Coins;
        // Each case spoils one thing: no arguments, a text instead of the map, a text instead of
        // the flag, or, in the last arm, a number as the source.
        object?[] args = wrong switch
        {
            "none" => new object?[0],
            "text" => new object?[] { "10001|200", true, "level_box" },
            "flag" => new object?[] { Items((10001, 200)), "yes", "level_box" },
            _ => new object?[] { Items((10001, 200)), true, 7 },
        };
        // The array itself becomes the params array, so "none" really opens the window with zero
        // arguments rather than with one empty array.
        Open(args);
        _run.Frames(1);
        Assert.Contains(_run.Log.Messages, m => m.Kind == LogKind.Error && m.Text.Contains("error : param error"));
        Assert.Equal(coins, _run.Coins);
        Assert.Equal(0, Cells());
    }
}
