/*
 * Gives each instance its own directory, ready once the constructor returns, for Write to fill
 * until Dispose deletes it all.
 */
namespace ContentBuilder.Tests.Support;

/// <summary>A fresh folder under the system's temporary folder, removed on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // System.IO.Path is spelled out because the Path property hides it here.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cb-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Write(string relative, string text)
    {
        var file = System.IO.Path.Combine(Path, relative);
        // Creates missing subfolders, so relative may be "a/b.txt".
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return file;
    }

    public void Dispose()
    {
        // An IOException leaves the folder behind without failing the test; other exceptions
        // escape.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
