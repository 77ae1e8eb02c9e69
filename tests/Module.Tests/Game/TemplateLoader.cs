/*
 * Wraps a FakeLoader so that a synchronous load of one path yields a template built from the real
 * prefab file, while the other loader calls go straight through to the inner loader.
 */
using Engine.Core;
using Engine.Scenes;
using GameInit.Framework;
using Module.Tests.Support;

namespace Module.Tests.Game;

/// <summary>The tables of a <see cref="FakeLoader"/> plus the game's own "UI/uiLoading.prefab" template for synchronous loads.</summary>
public sealed class TemplateLoader(FakeLoader inner) : IResourceLoader
{
    public List<string> SyncLoaded { get; } = new();

    public bool AssetExists(string path) => inner.AssetExists(path);

    public Task<T?> LoadAssetAsync<T>(string path) where T : class => inner.LoadAssetAsync<T>(path);

    public T? LoadAssetSync<T>(string path) where T : class
    {
        // Recorded ahead of the path check, so a path answered with null is listed too, and
        // repeated loads are listed again.
        SyncLoaded.Add(path);
        if (path != "UI/uiLoading.prefab") return null;
        // The UI folder sits beside the tables folder, hence the step up to its parent.
        var file = Path.Combine(Path.GetDirectoryName(RepositoryTables.Folder)!, "UI", "uiLoading.prefab");
        return DocumentBuilder.BuildTemplate(SceneDocument.Parse(File.ReadAllText(file), file)) as T;
    }

    public Task<SceneLoadOperation?> LoadSceneAsync(string sceneName, LoadSceneMode loadMode) => inner.LoadSceneAsync(sceneName, loadMode);

    public SceneLoadOperation UnloadSceneAsync(string sceneName) => inner.UnloadSceneAsync(sceneName);

    public void UnloadRes(string path, bool isForce) => inner.UnloadRes(path, isForce);
}
