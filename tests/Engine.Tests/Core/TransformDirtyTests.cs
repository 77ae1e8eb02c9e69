using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class TransformDirtyTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>A chain root → a → b → c with a change counter on every node.</summary>
    private static (Transform[] Chain, int[] Heard) Chain()
    {
        var chain = new Transform[4];
        var heard = new int[4];
        for (int i = 0; i < chain.Length; i++)
        {
            chain[i] = new SceneObject("n" + i).Transform;
            if (i > 0) chain[i].SetParent(chain[i - 1], false);
            int index = i;
            chain[i].Changed += _ => heard[index]++;
        }
        _ = chain[^1].LocalToWorld;
        return (chain, heard);
    }

    [Fact]
    public void MarkingStopsAtTheFirstStaleDescendant_AndReadingAPoseReArmsIt()
    {
        var (chain, heard) = Chain();
        chain[0].LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal([1, 1, 1, 1], heard);

        // Nothing read the poses: a second move of the root is the root's own news only.
        chain[0].LocalPosition = new Vector3(2, 0, 0);
        Assert.Equal([2, 1, 1, 1], heard);

        // Reading the middle node's pose brings it (and its parents) up to date; the next move reaches it again,
        // and stops below it at the node still stale.
        Assert.Equal(new Vector3(2, 0, 0), chain[1].Position);
        chain[0].LocalPosition = new Vector3(3, 0, 0);
        Assert.Equal([3, 2, 1, 1], heard);

        // A node's own change is always heard, stale or not.
        chain[3].LocalPosition = new Vector3(0, 1, 0);
        Assert.Equal([3, 2, 1, 2], heard);
        Assert.Equal(new Vector3(3, 1, 0), chain[3].Position);
        Assert.Equal(new Vector3(3, 0, 0), chain[2].Position);
    }

    [Fact]
    public void PosesStayRightThroughRepeatedChangesAndReparenting()
    {
        var (chain, _) = Chain();
        chain[0].LocalPosition = new Vector3(1, 0, 0);
        chain[1].LocalScale = new Vector3(2, 2, 2);
        chain[0].LocalPosition = new Vector3(0, 5, 0);
        chain[2].LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(2, 5, 0), chain[3].Position);

        var other = new SceneObject("other").Transform;
        other.LocalPosition = new Vector3(10, 0, 0);
        chain[2].SetParent(other, false);
        Assert.Equal(new Vector3(11, 0, 0), chain[3].Position);
        other.LocalPosition = new Vector3(20, 0, 0);
        Assert.Equal(new Vector3(21, 0, 0), chain[3].Position);
    }
}
