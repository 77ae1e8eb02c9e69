using System.Text.Json;
using ContentBuilder.Documents;

namespace ContentBuilder.Pipeline;

/// <summary>
/// Checks and packs the authored documents: templates "UI/**.prefab", "Prefabs/**.prefab" and
/// "Effect/**.prefab" (one root node each) and scenes "Scenes/*.scene" (listed in the bundle table by
/// their bare name). "required-paths.json" maps a template's path without extension to the child
/// paths that code binds, and every one of them must exist. The scenes built into the executable,
/// "scenes/*.json", are checked but not packed. With the module image at hand, the components of
/// every authored document are checked against the game's component types as well, every window and dialog
/// class's layout must exist, and so must the child paths module classes declare with RequiredChildPaths.
/// Style names ("@primary", "@title") are replaced by the shared palette and type scale before anything else.
/// </summary>
public static class DocumentStage
{
    /// <summary>The file that declares the child paths code binds, per template.</summary>
    public const string RequiredPathsFile = "required-paths.json";

    /// <summary>The scenes that ship beside the executable rather than in a bundle.</summary>
    public const string BuiltInScenesFolder = "scenes";

    private static readonly string[] TemplateFolders = ["UI", "Prefabs", "Effect"];

    /// <summary>Runs the stage; records layout names for the table checks.</summary>
    public static void Run(BuildContext context, string? moduleImage)
    {
        bool schema = false;
        System.Reflection.Assembly? module = null;
        if (moduleImage is not null && File.Exists(moduleImage))
        {
            schema = ComponentSchemaCheck.TryLoadModule(moduleImage, out module, out var error);
            if (!schema)
            {
                context.Errors.Add(new(context.Display(moduleImage)), $"module image cannot be loaded to check components: {error}");
            }
        }
        if (schema)
        {
            // The templates made by the earlier stages (atlas index, item models) must load in the engine too.
            foreach (var asset in context.Assets.Where(a => a.Path.EndsWith(".prefab", StringComparison.Ordinal)).ToList())
            {
                ComponentSchemaCheck.CheckGenerated(asset.Path, asset.Bytes, asset.Source, context.Errors);
            }
        }
        SceneDocument? Check(string file, byte[] bytes, bool singleRoot)
        {
            var display = context.Display(file);
            var document = SceneDocumentChecker.Check(display, bytes, singleRoot, context.Errors);
            if (document is not null && schema)
            {
                // Component faults are recorded, but the document's structure still serves the path checks.
                ComponentSchemaCheck.Check(display, bytes, document, context.Errors);
            }
            return document;
        }

        var templates = new Dictionary<string, SceneDocument>(StringComparer.Ordinal);
        foreach (var folder in TemplateFolders)
        {
            foreach (var file in context.Files(folder, "*.prefab"))
            {
                var path = context.RelativeAssetPath(file);
                var display = context.Display(file);
                var bytes = Sprites.LayoutStyle.Apply(display, File.ReadAllBytes(file), context.Errors);
                var document = Check(file, bytes, singleRoot: true);
                if (document is null)
                {
                    continue;
                }
                templates[Engine.Resources.AssetPaths.WithoutExtension(path)] = document;
                context.Assets.Add(new BuildAsset(path, bytes, new(display)));
                if (folder == "UI")
                {
                    context.Names.Layouts.Add(Engine.Resources.AssetPaths.WithoutExtension(path)["UI/".Length..]);
                }
            }
        }
        foreach (var file in context.Files("Scenes", "*.scene", recursive: false))
        {
            var bytes = Sprites.LayoutStyle.Apply(context.Display(file), File.ReadAllBytes(file), context.Errors);
            if (Check(file, bytes, singleRoot: false) is not null)
            {
                var name = Path.GetFileNameWithoutExtension(file);
                context.Assets.Add(new BuildAsset("Scenes/" + name + ".scene", name, bytes, new(context.Display(file))));
            }
        }
        foreach (var file in context.Files(BuiltInScenesFolder, "*.json", recursive: false))
        {
            Check(file, File.ReadAllBytes(file), singleRoot: false);
        }
        CheckRequiredPaths(context, templates);
        if (module is not null)
        {
            CheckDeclaredPaths(context, templates, module);
        }
    }

    private static void CheckDeclaredPaths(BuildContext context, Dictionary<string, SceneDocument> templates, System.Reflection.Assembly module)
    {
        var display = context.Display(Path.Combine(context.ContentDirectory, "UI"));
        foreach (var (template, by) in ComponentSchemaCheck.WindowLayouts(module))
        {
            if (!templates.ContainsKey(template))
            {
                context.Errors.Add(new(display), $"{template}: no such layout, though {by} opens it");
            }
        }
        foreach (var (template, path, by) in ComponentSchemaCheck.RequiredChildPaths(module))
        {
            if (!templates.TryGetValue(template, out var document))
            {
                context.Errors.Add(new(display), $"{template}: no such template, though {by} binds '{path}' in it");
            }
            else if (SceneDocumentChecker.Resolve(document, path) is null)
            {
                context.Errors.Add(document.Nodes[0].Position, $"{template}: required child path '{path}' is missing (bound by {by})");
            }
        }
    }

    private static void CheckRequiredPaths(BuildContext context, Dictionary<string, SceneDocument> templates)
    {
        var file = Path.Combine(context.ContentDirectory, RequiredPathsFile);
        if (!File.Exists(file))
        {
            return;
        }
        var root = JsonValue.Parse(context.Display(file), File.ReadAllBytes(file), context.Errors);
        if (root is null)
        {
            return;
        }
        if (root.Kind != JsonValueKind.Object)
        {
            context.Errors.Add(root.Position, "required paths are an object from template path to a list of child paths");
            return;
        }
        foreach (var (template, list) in root.Members)
        {
            var paths = list.Kind == JsonValueKind.Array && list.Items.All(i => i.Kind == JsonValueKind.String) ? list.Items : null;
            if (paths is null)
            {
                context.Errors.Add(list.Position, $"{template}: required paths must be a list of strings");
                continue;
            }
            if (!templates.TryGetValue(template, out var document))
            {
                context.Errors.Add(list.Position, $"{template}: no such template");
                continue;
            }
            foreach (var path in paths.Where(p => SceneDocumentChecker.Resolve(document, p.Text) is null))
            {
                context.Errors.Add(path.Position, $"{template}: required child path '{path.Text}' is missing");
            }
        }
    }
}
