/*
 * Serves resource loads from memory: a path listed in Seconds yields an audio clip decoded from a
 * header-only Ogg built on the spot, and an unlisted path yields null. Loads begun while Hold is
 * set park on a gate in _held until ReleaseAll opens it.
 */
using System.Buffers.Binary;
using Engine.Audio;
using Engine.Scenes;
using GameInit.Framework;

namespace Module.Tests.Sound;

/// <summary>A resource loader that serves audio clips of given lengths by path; with <see cref="Hold"/> set,
/// loads wait until <see cref="ReleaseAll"/>.</summary>
public sealed class ClipLoader : IResourceLoader
{
    private readonly List<TaskCompletionSource> _held = new();

    public Dictionary<string, float> Seconds { get; } = new(StringComparer.Ordinal);

    public bool Hold { get; set; }

    public void ReleaseAll()
    {
        // Completing a gate can run its load's continuation at once, and that may start another
        // load and add to _held; the copy keeps such an addition from breaking the loop.
        var held = _held.ToArray();
        _held.Clear();
        foreach (var gate in held) gate.SetResult();
    }

    /// <summary>The bytes of a silent Ogg Vorbis stream's headers declaring <paramref name="seconds"/> at 1000 Hz mono.</summary>
    public static byte[] Ogg(float seconds)
    {
        // A 27-byte page header, a one-entry segment table and the 30-byte identification packet.
        var page = new byte[27 + 1 + 30];
        "OggS"u8.CopyTo(page);
        // The granule position counts samples, so 0.5 s at 1000 Hz is stored as 500.
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), (long)Math.Round(seconds * 1000));
        page[26] = 1;
        page[27] = 30;
        var id = page.AsSpan(28);
        id[0] = 1;
        "vorbis"u8.CopyTo(id[1..]);
        id[11] = 1;
        BinaryPrimitives.WriteInt32LittleEndian(id[12..], 1000);
        return page;
    }

    public bool AssetExists(string path) => Seconds.ContainsKey(path);

    public async Task<T?> LoadAssetAsync<T>(string path) where T : class
    {
        if (Hold)
        {
            var gate = new TaskCompletionSource();
            _held.Add(gate);
            await gate.Task;
        }
        return Seconds.TryGetValue(path, out var s) ? AudioClip.FromOgg(Path.GetFileNameWithoutExtension(path), Ogg(s)) as T : null;
    }

    public T? LoadAssetSync<T>(string path) where T : class => null;

    public Task<SceneLoadOperation?> LoadSceneAsync(string sceneName, LoadSceneMode loadMode) => Task.FromResult<SceneLoadOperation?>(null);

    public SceneLoadOperation UnloadSceneAsync(string sceneName) => throw new NotSupportedException();

    public void UnloadRes(string path, bool isForce)
    {
    }
}
