using ContentBuilder.Diagnostics;

namespace ContentBuilder.Pipeline;

/// <summary>The loop every description stage shares: each "folder/*.json", imported under its file name, handed on when it is usable.</summary>
public static class DescriptionFiles
{
    /// <summary>An importer of one description: its name (the file name), display path, bytes and the error list.</summary>
    public delegate T? Importer<T>(string name, string displayPath, byte[] json, ErrorList errors) where T : class;

    /// <summary>Imports every description of a content folder in ordinal order and calls <paramref name="use"/> for each usable one.</summary>
    public static void Each<T>(BuildContext context, string folder, Importer<T> import, Action<T, string> use) where T : class
    {
        foreach (var file in context.Files(folder, "*.json", recursive: false))
        {
            var display = context.Display(file);
            var description = import(Path.GetFileNameWithoutExtension(file), display, File.ReadAllBytes(file), context.Errors);
            if (description is not null)
            {
                use(description, display);
            }
        }
    }
}
