/*
 * Checks two scene widgets: the event trigger, which keeps callbacks per pointer event, and the
 * adapter that places four box colliders around the play area. The trigger is run by hand, with no
 * pointer involved. For the walls, markers feed a GameBounds, and the BoxAdapter moves and sizes
 * the colliders from it as soon as its object becomes active.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using GameInit.Framework;

namespace Host.Tests.Boot.Widgets;

public sealed class Scene3DTests : IDisposable
{
    private readonly Engine.Tests.TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void EventTrigger3D_CallsEachEntry_RemoveTakesAllOfACallback_RemovalDuringAnEventWaitsForTheNext()
    {
        var trigger = new SceneObject("item").AddComponent<EventTrigger3D>();
        trigger.Run(PointerEventKind.PointerDown); // nothing registered yet
        int calls = 0, other = 0;
        Action counted = () => calls++;
        trigger.AddListener(PointerEventKind.PointerDown, counted);
        trigger.AddListener(PointerEventKind.PointerDown, counted);
        // Declared first because the lambda refers to its own variable, which is filled in before
        // the event runs.
        Action selfRemoving = null!;
        selfRemoving = () => { trigger.RemoveListener(selfRemoving); other++; };
        trigger.AddListener(PointerEventKind.PointerDown, selfRemoving);
        trigger.AddListener(PointerEventKind.PointerDown, () => other += 10);
        trigger.AddListener(PointerEventKind.Drag, counted);
        trigger.Run(PointerEventKind.PointerDown);
        // The callback registered twice ran twice. The self-removing one added 1 and the entry
        // after it still ran and added 10, so the removal didn't disturb the running event.
        Assert.Equal((2, 11), (calls, other));
        trigger.Run(PointerEventKind.PointerDown);
        // The self-removing callback is gone by now, so only 10 is added.
        Assert.Equal((4, 21), (calls, other));
        // No event kind is given, so both PointerDown entries and the Drag entry go at once.
        trigger.RemoveListener(counted);
        trigger.Run(PointerEventKind.Drag);
        trigger.Run(PointerEventKind.PointerDown);
        Assert.Equal(4, calls);
    }

    [Fact]
    public void BoxAdapter_PutsTheWallsOnTheMarkerEdges()
    {
        SceneObject Marker(string name, float x, float y)
        {
            var m = new SceneObject(name);
            m.Transform.LocalPosition = new Vector3(x, y, 0);
            return m;
        }
        var bounds = new SceneObject("bounds").AddComponent<GameBounds>();
        bounds._uiLeft = Marker("l", -350, 0);
        bounds._uiRight = Marker("r", 350, 0);
        bounds._uiFront = Marker("f", 0, 500);
        bounds._uiBack = Marker("b", 0, -400);
        // Marker positions are divided by 100: -350 becomes -3.5 and 500 becomes 5.
        Assert.Equal((-3.5f, 3.5f, 5f, -4f), (bounds.GetLeft(), bounds.GetRight(), bounds.GetFront(), bounds.GetBack()));

        BoxCollider Wall(string name)
        {
            var c = new SceneObject(name).AddComponent<BoxCollider>();
            c.Size = Vector3.One;
            return c;
        }
        var walls = new SceneObject("walls");
        // Keeps the adapter from running until all four walls are assigned.
        walls.SetActive(false);
        var adapter = walls.AddComponent<BoxAdapter>();
        adapter._left = Wall("left");
        adapter._right = Wall("right");
        adapter._front = Wall("front");
        adapter._back = Wall("back");
        walls.SetActive(true);
        // The wall is 1 thick and its inner face lies on the edge, so its centre is half a unit
        // further out: -3.5 - 0.5 = -4.
        Assert.Equal(-4f, adapter._left.Transform.Position.X, 4);
        Assert.Equal(4f, adapter._right.Transform.Position.X, 4);
        // The marker's y becomes the wall's z: 5 + 0.5.
        Assert.Equal(5.5f, adapter._front.Transform.Position.Z, 4);
        Assert.Equal(-4.5f, adapter._back.Transform.Position.Z, 4);
        // The front wall is stretched to the distance between left and right, 3.5 + 3.5.
        Assert.Equal(7f, adapter._front.Size.X, 4);
    }
}
