/*
 * Checks how ResourceManager makes, pools and gives back scene objects, and how it reports loads
 * that fail. ConstructObjAsync starts or joins the load of a template and yields an instance once
 * the bed has run frames; CollectObj takes an instance back for reuse or destroys it. The loader
 * is set on static state: the constructor installs the bundle loader, and single tests remove it
 * or put ThrowingLoader in its place. Failing cases also look for a leftover pool, since one would
 * affect later requests for the same path.
 */
using System.Numerics;
using Engine.Core;
using GameInit.Framework;
using Host.Tests.Support;

namespace Host.Tests.Boot.Resources;

[Collection(BuiltTreeCollection.Name)]
public sealed class ResourceManagerTests : IDisposable
{
    private const string Panel = "UI/TestPanel.prefab";
    private readonly BootBed _bed;

    public ResourceManagerTests(BuiltTree tree) => _bed = BootBed.WithBundleLoader(tree);

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void WithoutALoader_SynchronousLoadsGiveNull()
    {
        // Removes the loader that the constructor had installed.
        ResourceManager.ResetForTests();
        Assert.Null(ResourceManager.LoadAssetSync<SceneObject>(Panel));
    }

    [Fact]
    public void TwoRequestsInOneFrame_ShareOneLoad_FirstComesBackInactive_SecondActiveAtTheOrigin()
    {
        // Both requests are made before a frame runs, so the second arrives while the first load
        // is still pending.
        var a = ResourceManager.ConstructObjAsync(Panel);
        var b = ResourceManager.ConstructObjAsync(Panel);
        var first = _bed.Await(a)!;
        var second = _bed.Await(b)!;
        Assert.NotSame(first, second);
        // The two results differ: the first request gets its object inactive, the one that waited
        // gets an active object.
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
        Assert.Equal(Vector3.Zero, second.Transform.Position);
        var info = ResourceManager.GetResourceInfo(Panel)!;
        // The shared load counts as one use of the resource, while InUse counts both instances
        // handed out.
        Assert.Equal(1, info.useCount);
        Assert.Equal(2, info.InUse);
    }

    [Fact]
    public void CollectedInstances_AreReused_DestroyImmediateMakesANewOne()
    {
        var go = _bed.Await(ResourceManager.ConstructObjAsync(Panel))!;
        ResourceManager.CollectObj(go, false);
        Assert.False(go.ActiveSelf);
        var again = _bed.Await(ResourceManager.ConstructObjAsync(Panel))!;
        // The pooled object itself comes back and is switched on again, although collecting it had
        // made it inactive.
        Assert.Same(go, again);
        Assert.True(again.ActiveSelf);
        ResourceManager.CollectObj(again, true);
        _bed.Frames(1);
        // The variable still holds a reference, but a destroyed SceneObject compares equal to null
        // through its own operator. Assert.Null would test the reference and fail.
        Assert.True(again == null);
        var fresh = _bed.Await(ResourceManager.ConstructObjAsync(Panel))!;
        Assert.NotSame(again, fresh);
    }

    [Fact]
    public void ForeignObjectsAreDestroyed_MissingTemplatesLogAndLeaveNoPool()
    {
        // This object was not made by ResourceManager and belongs to no pool, so it is destroyed
        // even though destroyImmediate-style collecting was not asked for.
        var stranger = new SceneObject("stranger");
        ResourceManager.CollectObj(stranger, false);
        _bed.Frames(1);
        Assert.True(stranger == null);

        Assert.Null(_bed.Await(ResourceManager.ConstructObjAsync("UI/Missing.prefab")));
        Assert.True(_bed.Log.Has("ResourceManager.ConstructObjAsync() => 加载资源出错，资源不存在，path:UI/Missing.prefab"));
        // A pool left behind for a missing template would make later requests find an entry with
        // nothing to copy.
        Assert.Null(ResourceManager.GetResourceInfo("UI/Missing.prefab"));
    }

    [Fact]
    public void ATemplateOfAnotherType_FailsItsRequestAndEveryWaiter_AndLeavesNoPool()
    {
        // The asset exists but is an AudioClip, so the load succeeds and the type check is what
        // fails.
        const string sound = "Sound/AU_Button.ogg";
        var first = ResourceManager.ConstructObjAsync(sound);
        var waiting = ResourceManager.ConstructObjAsync(sound);
        var error = Assert.Throws<InvalidCastException>(() => _bed.Await(first));
        Assert.Equal("Asset Sound/AU_Button.ogg is of type AudioClip, not SceneObject.", error.Message);
        // The waiter has to fail soon after the first request. The limit of 10 frames catches one
        // that is left waiting for good.
        Assert.Throws<InvalidCastException>(() => _bed.Await(waiting, maxFrames: 10));
        Assert.Null(ResourceManager.GetResourceInfo(sound));
        // A later request tries again, and fails the same way.
        Assert.Throws<InvalidCastException>(() => _bed.Await(ResourceManager.ConstructObjAsync(sound)));
        Assert.NotNull(_bed.Await(ResourceManager.ConstructObjAsync(Panel)));
    }

    /// <summary>
    /// Hands out a task the test controls, so a load can be kept pending until two requests wait
    /// for it and then be made to fail.
    /// </summary>
    private sealed class ThrowingLoader(Task<SceneObject?> load) : IResourceLoader
    {
        public Task<Engine.Scenes.SceneLoadOperation?> LoadSceneAsync(string sceneName, Engine.Scenes.LoadSceneMode mode) => throw new NotSupportedException();
        public Engine.Scenes.SceneLoadOperation UnloadSceneAsync(string sceneName) => throw new NotSupportedException();
        public T? LoadAssetSync<T>(string path) where T : class => null;
        /// <summary>
        /// The cast goes through object because the compiler knows no conversion between the two
        /// task types. It holds at run time only when T is SceneObject; another T throws
        /// InvalidCastException.
        /// </summary>
        public Task<T?> LoadAssetAsync<T>(string path) where T : class => (Task<T?>)(object)load;
        public void UnloadRes(string path, bool isForce) { }
        public bool AssetExists(string path) => true;
    }

    [Fact]
    public void ALoadThatThrows_FailsEveryRequestThatWaitedForIt_AndTheNextRequestLoadsAgain()
    {
        var failing = new TaskCompletionSource<SceneObject?>();
        ResourceManager.SetLoader(new ThrowingLoader(failing.Task));
        var first = ResourceManager.ConstructObjAsync(Panel);
        var waiting = ResourceManager.ConstructObjAsync(Panel);
        // Set only after both requests have been made, so the one failure has to reach the starter
        // and the waiter.
        failing.SetException(new IOException("disk gone"));
        Assert.Throws<IOException>(() => _bed.Await(first));
        Assert.Throws<IOException>(() => _bed.Await(waiting, maxFrames: 10));

        // With a working loader the same path must load, which shows that the earlier failure was
        // not kept.
        ResourceManager.SetLoader(new BundleResLoader());
        Assert.NotNull(_bed.Await(ResourceManager.ConstructObjAsync(Panel)));
    }
}
