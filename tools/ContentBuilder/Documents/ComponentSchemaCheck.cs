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
    public static bool TryLoadModule(string imagePath, out Assembly? module, out string error)
    {
        module = null;
        try
        {
            module = Assembly.LoadFrom(Path.GetFullPath(imagePath));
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
            module = null;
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
        List<string> faults;
        try
        {
            faults = DocumentBuilder.Validate(document);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or KeyNotFoundException or System.Text.Json.JsonException)
        {
            errors.Add(new(displayPath), $"the document check stopped: {ex.Message}");
            return;
        }
        foreach (var fault in faults)
        {
            var message = StripOrigin(fault, displayPath);
            var cut = message.IndexOf(": ", StringComparison.Ordinal);
            var node = cut > 0 ? SceneDocumentChecker.Resolve(structure, "/" + message[..cut]) : null;
            errors.Add(node?.Position ?? new SourcePosition(displayPath), message);
        }
    }

    /// <summary>Runs the engine's check over a template the builder made; a fault is the builder's, placed at the template's source.</summary>
    public static void CheckGenerated(string assetPath, byte[] json, SourcePosition source, ErrorList errors)
    {
        try
        {
            var document = Engine.Scenes.SceneDocument.Parse(Encoding.UTF8.GetString(json), assetPath);
            foreach (var fault in DocumentBuilder.Validate(document))
            {
                errors.Add(source, $"generated {fault}");
            }
        }
        catch (Exception ex) when (ex is DocumentException or InvalidOperationException or ArgumentException or KeyNotFoundException or System.Text.Json.JsonException)
        {
            errors.Add(source, $"generated {assetPath}: {ex.Message}");
        }
    }

    /// <summary>The child paths that the module's classes (and the module itself) declare per template, with the declaring type's name.</summary>
    public static List<(string Template, string Path, string DeclaredBy)> RequiredChildPaths(Assembly module)
    {
        var result = new List<(string, string, string)>();
        void Add(IEnumerable<Engine.Resources.RequiredChildPathsAttribute> attributes, string by)
        {
            foreach (var a in attributes)
            {
                result.AddRange(a.Paths.Select(p => (a.Template, p, by)));
            }
        }
        Add(module.GetCustomAttributes<Engine.Resources.RequiredChildPathsAttribute>(), module.GetName().Name ?? "module");
        foreach (var type in LoadableTypes(module))
        {
            Add(type.GetCustomAttributes<Engine.Resources.RequiredChildPathsAttribute>(inherit: false), type.FullName ?? type.Name);
        }
        return result;
    }

    /// <summary>The base classes of the module whose instances name their layout in a field "_uiName".</summary>
    private static readonly string[] LayoutOwners = ["GameHotfix.Framework.UIWindowBase", "GameHotfix.Framework.AlertDialogView"];

    /// <summary>
    /// The layouts ("UI/" + name) that the module's windows and dialogs open, with the class's name: every concrete
    /// window or dialog class with a parameterless constructor is made once and its layout name read. A class
    /// that cannot be made here (its constructor needs the running game) is left to the run-time check.
    /// </summary>
    public static List<(string Template, string DeclaredBy)> WindowLayouts(Assembly module)
    {
        var result = new List<(string, string)>();
        foreach (var type in LoadableTypes(module))
        {
            if (type.IsAbstract || type.IsGenericTypeDefinition || OwnerOf(type) is null
                || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            {
                continue;
            }
            object? instance;
            try
            {
                instance = Activator.CreateInstance(type, nonPublic: true);
            }
            catch (Exception)
            {
                // Whatever a constructor throws outside the game, the class is only left unchecked here.
                continue;
            }
            var field = OwnerOf(type)!.GetField("_uiName", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            if (field?.GetValue(instance) is string { Length: > 0 } name)
            {
                result.Add(("UI/" + name, type.FullName ?? type.Name));
            }
        }
        return result;
    }

    private static Type? OwnerOf(Type type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (LayoutOwners.Contains(t.FullName))
            {
                return t;
            }
        }
        return null;
    }

    private static Type[] LoadableTypes(Assembly module)
    {
        try
        {
            return module.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(t => t is not null).ToArray()!;
        }
    }

    private static string StripOrigin(string message, string origin) =>
        message.StartsWith(origin + ": ", StringComparison.Ordinal) ? message[(origin.Length + 2)..] : message;
}
