using Engine.Core;
using Engine.Storage;

namespace Engine.Tests;

/// <summary>A fresh temporary folder configured as the writable root for the lifetime of one test.</summary>
public sealed class TempRoots : IDisposable
{
    public TempRoots()
    {
        Folder = Path.Combine(Path.GetTempPath(), "stormvale-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        FileRoots.Configure(null, Folder);
    }

    public string Folder { get; }

    public string PathOf(string name) => Path.Combine(Folder, name);

    public void Dispose()
    {
        EngineLog.Close();
        FileRoots.Configure(null, null);
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
