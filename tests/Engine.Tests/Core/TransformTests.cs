/*
 * Tests the world and local poses of Transform, the order and lookup of its children, and the way
 * destroyed engine objects compare equal to null. Each test holds its own TestEngine and disposes
 * it afterwards; the destruction test also steps it, because Destroy takes effect at the end of a
 * frame. Positions are compared within a small distance, since rotations leave rounding errors.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPose_FollowsParentTranslationRotationScale()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns +Z into +X; scale 2 doubles the distance.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);

        // The world position is converted into the parent's space: the offset from the parent is
        // (0, 4, 0), the yaw leaves Y alone, and dividing by the scale of 2 gives (0, 2, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void SetParent_KeepsWorldPose_WhenAsked()
    {
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        var p = new SceneObject("p");
        p.Transform.Position = new Vector3(5, 5, 5);
        p.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        a.Transform.SetParent(p.Transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), a.Transform.Position);
        a.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), a.Transform.Position);
    }

    [Fact]
    public void SiblingOrder_AndPathFind()
    {
        var root = new SceneObject("root");
        foreach (var n in new[] { "a", "b", "c" })
            new SceneObject(n).Transform.SetParent(root.Transform, false);
        root.Transform.Find("a")!.SetAsLastSibling();
        Assert.Equal(new[] { "b", "c", "a" }, root.Transform.Children.Select(c => c.Name));
        root.Transform.Find("a")!.SiblingIndex = 0;
        Assert.Equal(new[] { "a", "b", "c" }, root.Transform.Children.Select(c => c.Name));
        // Putting root under its own child would close a loop in the hierarchy, so it must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(root.Transform.Find("a")));
    }

    [Fact]
    public void DestroyedObjectsAndComponents_CompareEqualToNull()
    {
        var so = new SceneObject("x");
        var r = so.AddComponent<Recorder>();
        // Operators are chosen by the declared type, so this second reference tries the null
        // comparison through the base class.
        EngineObject keptObject = so;
        Assert.True(keptObject != null);
        EngineObject.Destroy(r);
        Assert.False(r == null); // deferred to the end of the frame
        _t.Frames(1);
        Assert.True(r == null);
        Assert.True(r!.Equals(null));
        Assert.Null(so.GetComponent<Recorder>());
        // Unlike Destroy, this must show at once, with no frame run in between.
        EngineObject.DestroyImmediate(so);
        Assert.True(keptObject == null);
        Assert.False(keptObject);
    }
}
