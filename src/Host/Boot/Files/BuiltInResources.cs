namespace GameInit.Framework;

/// <summary>Text resources that ship beside the executable in "BuiltIn/" (the default user-group table, the host
/// settings): a resource named N is the file "BuiltIn/N.json".</summary>
public static class BuiltInResources
{
    private static string? _folder;

    /// <summary>The folder of the built-in resources; beside the executable unless set (tests).</summary>
    public static string Folder
    {
        get => _folder ?? Path.Combine(AppContext.BaseDirectory, "BuiltIn");
        set => _folder = value;
    }

    /// <summary>The text of a built-in resource, or null when there is none of that name.</summary>
    public static string? LoadText(string name)
    {
        var path = Path.Combine(Folder, name + ".json");
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }
}
