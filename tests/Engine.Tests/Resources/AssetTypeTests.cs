/*
 * Checks how an asset bundle answers a request for the wrong type, the right type and unreadable
 * bytes, each through the synchronous and the asynchronous load. Bundle packs the given assets
 * into a zip in memory and opens it as an AssetBundle; LoadAsync turns a Type known at run time
 * into the matching generic call, and Run drives frames until that load is finished. Errors logged
 * meanwhile are gathered by Record in _errors, which the tests read at their end to tell thrown
 * errors from logged ones.
 */
using System.IO.Compression;
using System.Text;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.Resources;

/// <summary>An asset loaded as another type than its own is a type error, the same for the synchronous and the
/// asynchronous load; an asset of the right kind with bad bytes gives null and one logged error.</summary>
public sealed class AssetTypeTests : IDisposable
{
    private const string Panel = """{ "name": "Panel", "nodes": [ { "name": "Panel" } ] }""";

    private readonly TestEngine _t = new();
    private readonly List<string> _errors = [];

    /// <summary>
    /// xunit creates an instance for each test, so each starts with an empty error list and its own
    /// subscription.
    /// </summary>
    public AssetTypeTests() => EngineLog.MessageLogged += Record;

    public void Dispose()
    {
        // The event is static: without this it would keep the finished test's instance reachable
        // and go on calling it.
        EngineLog.MessageLogged -= Record;
        _t.Dispose();
    }

    // Other tests log in parallel: keep the errors that name this test's assets.
    private void Record(string text, string stackTrace, LogKind kind)
    {
        // Only names containing "Fixture" pass, so a new test asset needs that word in its name or
        // its errors go unnoticed here.
        if (kind != LogKind.Error || !text.Contains("Fixture", StringComparison.Ordinal)) return;
        // Tests running in parallel can raise the event from other threads, and List is not made
        // for concurrent adds.
        lock (_errors) _errors.Add(text);
    }

    /// <summary>
    /// Each row gives the asset path, the type asked for and the exact message. The last row
    /// differs: its extension maps to no kind, so the message cannot name an actual type.
    /// </summary>
    public static TheoryData<string, Type, string> WrongTypes => new()
    {
        { "Sound/FixtureClick.ogg", typeof(SceneObject), "Asset Sound/FixtureClick.ogg is of type AudioClip, not SceneObject." },
        { "UI/FixturePanel.prefab", typeof(TextAsset), "Asset UI/FixturePanel.prefab is of type SceneObject, not TextAsset." },
        { "Config/Config0/FixtureItem.bytes", typeof(AudioClip), "Asset Config/Config0/FixtureItem.bytes is of type TextAsset, not AudioClip." },
        { "Atlas/FixtureTexture.png", typeof(SpriteAtlas), "Asset Atlas/FixtureTexture.png is of type Texture2D, not SpriteAtlas." },
        { "Material/FixtureGray.mat", typeof(UIMaterial), "Asset Material/FixtureGray.mat is of no known kind and cannot be loaded as UIMaterial." },
    };

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void AnAssetOfAnotherType_IsATypeError_SyncAndAsyncAlike(string path, Type type, string message)
    {
        // The same meaningless text serves each row, so the type error has to come from the path
        // and the requested type, before any decoding could fail.
        using var bundle = Bundle((path, Encoding.UTF8.GetBytes("whatever the bytes")));
        var sync = Assert.Throws<InvalidCastException>(() => bundle.LoadAsset(path, type));
        Assert.Equal(message, sync.Message);

        // The same error fails the asynchronous load's task (by short name, as the bundle manager asks).
        var load = LoadAsync(bundle, AssetPaths.GetAssetName(path), type);
        var async = Assert.Throws<InvalidCastException>(() => _t.Await(load));
        Assert.True(load.IsFaulted);
        Assert.Equal(message, async.Message);
        // A type error reaches the caller as an exception and is not logged as well.
        Assert.Empty(_errors);
    }

    [Fact]
    public void AnAssetOfItsOwnKind_LoadsAlike_AndAsObjectAsItsOwnType()
    {
        using var bundle = Bundle(("UI/FixturePanel.prefab", Encoding.UTF8.GetBytes(Panel)), ("Config/Config0/FixtureItem.bytes", [1, 2, 3]));
        var template = bundle.LoadAsset<SceneObject>("FixturePanel");
        Assert.NotNull(template);
        // Being the same instance shows that both loads hand out one shared template and do not
        // build a second one.
        Assert.Same(template, Run(LoadAsync(bundle, "FixturePanel", typeof(SceneObject))));
        Assert.IsType<SceneDocument>(bundle.LoadAsset<SceneDocument>("FixturePanel"));
        // Asking for object gives the asset as its own kind, here the template, although the same
        // prefab can also be loaded as a SceneDocument.
        Assert.Same(template, bundle.LoadAsset<object>("UI/FixturePanel.prefab"));
        Assert.Equal(new byte[] { 1, 2, 3 }, bundle.LoadAsset<TextAsset>("FixtureItem")!.Bytes);
        Assert.Empty(_errors);
    }

    /// <summary>
    /// Each path and type agree, so only the content is at fault: JSON cut off after a colon, or
    /// three bytes where a sound or picture should be.
    /// </summary>
    public static TheoryData<string, Type, byte[]> BrokenAssets => new()
    {
        { "UI/FixtureBroken.prefab", typeof(SceneObject), Encoding.UTF8.GetBytes("{ \"name\": ") },
        { "Sound/FixtureBroken.ogg", typeof(AudioClip), [1, 2, 3] },
        { "Atlas/FixtureBroken.png", typeof(Texture2D), [1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(BrokenAssets))]
    public void BadBytesOfTheRightKind_GiveNullAndOneError_SyncAndAsync(string path, Type type, byte[] bytes)
    {
        using var bundle = Bundle((path, bytes));
        Assert.Null(bundle.LoadAsset(path, type));
        // The second load of the same asset must give null again without logging, or the
        // single-error check below fails.
        Assert.Null(Run(LoadAsync(bundle, path, type)));
        // One error for the asset, which is then known to be unreadable.
        Assert.Contains(AssetPaths.GetAssetName(path), Assert.Single(_errors));
    }

    /// <summary>Runs frames until the load is done; its result.</summary>
    private object? Run(Task<object?> load)
    {
        // Await advances the engine until the task ends, so GetResult does not block; it also
        // throws a failure as it is, not wrapped in an AggregateException.
        _t.Await(load);
        return load.GetAwaiter().GetResult();
    }

    /// <summary>
    /// LoadAssetAsync takes its type as a generic argument, so each type used in the test data
    /// needs a branch here; one without a branch throws.
    /// </summary>
    private static Task<object?> LoadAsync(AssetBundle bundle, string asset, Type type)
    {
        if (type == typeof(SceneObject)) return Widen(bundle.LoadAssetAsync<SceneObject>(asset));
        if (type == typeof(TextAsset)) return Widen(bundle.LoadAssetAsync<TextAsset>(asset));
        if (type == typeof(AudioClip)) return Widen(bundle.LoadAssetAsync<AudioClip>(asset));
        if (type == typeof(SpriteAtlas)) return Widen(bundle.LoadAssetAsync<SpriteAtlas>(asset));
        if (type == typeof(Texture2D)) return Widen(bundle.LoadAssetAsync<Texture2D>(asset));
        if (type == typeof(UIMaterial)) return Widen(bundle.LoadAssetAsync<UIMaterial>(asset));
        throw new ArgumentOutOfRangeException(nameof(type));
    }

    /// <summary>
    /// Task is not covariant, so a Task of T cannot be cast to a Task of object. Awaiting it inside
    /// a new task converts the result and carries an exception over to that task.
    /// </summary>
    private static async Task<object?> Widen<T>(Task<T?> load) where T : class => await load;

    private static AssetBundle Bundle(params (string Path, byte[] Bytes)[] assets)
    {
        var memory = new MemoryStream();
        // The archive's directory is written when the ZipArchive is disposed, so this block has to
        // end before ToArray is called. leaveOpen stops that disposal from closing the memory
        // stream.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, bytes) in assets)
            {
                // A zip being created allows one open entry at a time; the using closes each
                // before the next is made.
                using var s = zip.CreateEntry(path).Open();
                s.Write(bytes);
            }
        }
        // The loader's error text is passed as the assertion message, so a failed fixture says
        // why.
        Assert.True(AssetBundle.TryLoadFromMemory("fixture", memory.ToArray(), out var bundle, out var error), error);
        return bundle!;
    }
}
