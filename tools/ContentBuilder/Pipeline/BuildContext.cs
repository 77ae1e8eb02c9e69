using ContentBuilder.Diagnostics;

namespace ContentBuilder.Pipeline;

/// <summary>What every stage of a build is given: the content folder, the error list and the assets gathered so far.</summary>
public sealed class BuildContext
{
    /// <summary>Starts a build over a content folder; paths in messages are shown relative to <paramref name="displayBase"/>.</summary>
    public BuildContext(string contentDirectory, string displayBase)
    {
        ContentDirectory = Path.GetFullPath(contentDirectory);
        DisplayBase = Path.GetFullPath(displayBase);
    }

    /// <summary>The authored sources.</summary>
    public string ContentDirectory { get; }

    /// <summary>The folder that message paths are relative to.</summary>
    public string DisplayBase { get; }

    /// <summary>Every fault found so far.</summary>
    public ErrorList Errors { get; } = new();

    /// <summary>Every asset made so far.</summary>
    public List<BuildAsset> Assets { get; } = new();

    /// <summary>Names that table cells may refer to.</summary>
    public Tables.ContentNames Names { get; } = new();

    /// <summary>A file path as shown in messages: relative to the display base when inside it, with "/".</summary>
    public string Display(string path)
    {
        var full = Path.GetFullPath(path);
        var relative = Path.GetRelativePath(DisplayBase, full);
        return (relative.StartsWith("..", StringComparison.Ordinal) ? full : relative).Replace('\\', '/');
    }

    /// <summary>The files below a content subfolder with an ending, in ordinal order; none when the folder is missing.</summary>
    public IEnumerable<string> Files(string subfolder, string pattern, bool recursive = true)
    {
        var folder = Path.Combine(ContentDirectory, subfolder);
        if (!Directory.Exists(folder))
        {
            return [];
        }
        return Directory.GetFiles(folder, pattern, recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly)
            .OrderBy(f => f, StringComparer.Ordinal);
    }

    /// <summary>A path below a content subfolder as an asset path with "/".</summary>
    public string RelativeAssetPath(string file) =>
        Path.GetRelativePath(ContentDirectory, file).Replace('\\', '/');
}
