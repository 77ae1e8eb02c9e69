using System.Reflection;
using System.Text;
using ContentBuilder.Diagnostics;
using Engine.Scenes;

namespace ContentBuilder.Documents;

/// <summary>
/// Checks the components of a document against the game's component types with the engine's own
/// document check: every component type must exist, every field must be a stored member of it and
/// every value must read as the member's type. The types come from the engine and from the module
/// image (and the host it is built on), which are loaded for this purpose only.
/// </summary>
public static class ComponentSchemaCheck
{
    private static readonly string[] FrameworkPrefixes = ["System", "Microsoft", "netstandard", "mscorlib"];

    /// <summary>Loads the module image and the assemblies it references so that their component types are known.</summary>
    public static bool TryLoadModule(string imagePath, out string error)
    {
        try
        {
            var module = Assembly.LoadFrom(Path.GetFullPath(imagePath));
            ComponentRegistry.RegisterAssembly(module);
            foreach (var reference in module.GetReferencedAssemblies())
            {
                if (!FrameworkPrefixes.Any(p => reference.Name?.StartsWith(p, StringComparison.Ordinal) == true))
                {
                    ComponentRegistry.RegisterAssembly(Assembly.Load(reference));
                }
            }
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is BadImageFormatException or FileNotFoundException or FileLoadException or ArgumentException)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>Runs the engine's check over a document that passed the structural check; faults are placed at their node.</summary>
    public static void Check(string displayPath, byte[] json, SceneDocument structure, ErrorList errors)
    {
        Engine.Scenes.SceneDocument document;
        try
        {
            document = Engine.Scenes.SceneDocument.Parse(Encoding.UTF8.GetString(json), displayPath);
        }
        catch (DocumentException ex)
        {
            errors.Add(new(displayPath), StripOrigin(ex.Message, displayPath));
            return;
        }
        foreach (var fault in DocumentBuilder.Validate(document))
        {
            var message = StripOrigin(fault, displayPath);
            var cut = message.IndexOf(": ", StringComparison.Ordinal);
            var node = cut > 0 ? SceneDocumentChecker.Resolve(structure, "/" + message[..cut]) : null;
            errors.Add(node?.Position ?? new SourcePosition(displayPath), message);
        }
    }

    private static string StripOrigin(string message, string origin) =>
        message.StartsWith(origin + ": ", StringComparison.Ordinal) ? message[(origin.Length + 2)..] : message;
}
