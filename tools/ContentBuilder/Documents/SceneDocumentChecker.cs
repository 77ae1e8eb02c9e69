/*
 * Turns the bytes of a scene, layout or template document into a tree of named nodes, recording
 * faults in the caller's error list. Check parses the bytes and lets ReadNode walk the nodes
 * recursively, while the transform and component checks called on the way gather references into
 * one shared list. Once the tree stands complete, Check looks up each reference with Resolve,
 * which other code can also call on a finished document. A fault in one node does not stop the
 * walk, so one run can report several. The document is returned only if the error count has not
 * grown.
 */
using System.Text.Json;
using ContentBuilder.Diagnostics;

namespace ContentBuilder.Documents;

/// <summary>
/// Checks the shape of a scene, layout or template document:
/// <c>{"name": ..., "nodes": [node, ...]}</c>, each node with a name, optional active flag, layer,
/// transform ("Transform" or "RectTransform"), components (type and stored fields) and children.
/// Stored values are numbers, bools, strings, arrays, objects of stored values or references
/// <c>{"ref": "Child/Path"}</c>, which must name a node of the document: a path below the first root
/// node ("" or "." for that root), or from the document top when it starts with "/". Templates and
/// layouts have exactly one root node. Component types and their fields are checked by the engine's
/// document check (see <see cref="ComponentSchemaCheck"/>).
/// </summary>
public static class SceneDocumentChecker
{
    /// <summary>Checks a document; null when it is not usable (the faults are recorded).</summary>
    public static SceneDocument? Check(string displayPath, byte[] json, bool singleRoot, ErrorList errors)
    {
        var root = JsonValue.Parse(displayPath, json, errors);
        if (root is null)
        {
            return null;
        }
        // The list may already hold faults from elsewhere, so the verdict at the end rests on
        // growth from this count, not on the list being empty.
        int before = errors.Errors.Count;
        if (root.Kind != JsonValueKind.Object)
        {
            errors.Add(root.Position, "document must be an object with \"name\" and \"nodes\"");
            return null;
        }
        // Both members are read before either is tested, so a document lacking both gets both
        // faults in one run.
        var name = JsonRead.String(root, "name", errors);
        var items = JsonRead.Array(root, "nodes", errors);
        if (name is null || items is null)
        {
            return null;
        }
        // The walk goes on after this fault, so that faults inside the nodes are reported too; the
        // final count then yields null. Zero nodes are refused here as well.
        if (singleRoot && items.Count != 1)
        {
            errors.Add(root["nodes"]!.Position, $"a template has exactly one root node, this one has {items.Count}");
        }
        var refs = new List<(string Path, SourcePosition Position)>();
        // ToList runs the lazy query now, and with it ReadNode, which fills refs; left lazy, the
        // loop below would find no references. The document's name starts the path shown in
        // messages.
        var nodes = items.Select(i => ReadNode(i, name, errors, refs)).Where(n => n is not null).Select(n => n!).ToList();
        var document = new SceneDocument(name, nodes);
        // References wait until the whole tree is built, because one may name a node that comes
        // later in the file.
        foreach (var (path, position) in refs)
        {
            if (Resolve(document, path) is null)
            {
                errors.Add(position, $"reference '{path}' names no node of the document");
            }
        }
        return errors.Errors.Count == before ? document : null;
    }

    /// <summary>The node a path names: below the first root node ("" or "." is that root), or from the document top when it starts with "/".</summary>
    public static SceneNode? Resolve(SceneDocument document, string path)
    {
        if (document.Nodes.Count == 0)
        {
            return null;
        }
        // An empty path goes through Find, which returns the root itself for it. "." is special
        // only as the whole path: "./Arm" looks for a child named ".".
        if (!path.StartsWith('/'))
        {
            return path == "." ? document.Nodes[0] : document.Nodes[0].Find(path);
        }
        // Only the first name is split off: "/Body/Arm/Hand" gives "Body", sought among the
        // top-level nodes, and "Arm/Hand", which Find follows from there. "/Body" has one part and
        // yields the top node itself. Among equal names the first in file order wins.
        var parts = path[1..].Split('/', 2);
        var top = document.Nodes.FirstOrDefault(n => n.Name == parts[0]);
        return parts.Length == 1 || top is null ? top : top.Find(parts[1]);
    }

    /// <summary>
    /// The path serves messages only. Null comes back just for a value that is not an object; a
    /// node with other faults still joins the tree, so its children are checked and references to
    /// it can resolve.
    /// </summary>
    private static SceneNode? ReadNode(JsonValue value, string path, ErrorList errors, List<(string, SourcePosition)> refs)
    {
        if (value.Kind != JsonValueKind.Object)
        {
            errors.Add(value.Position, $"{path}: a node must be an object");
            return null;
        }
        var name = JsonRead.String(value, "name", errors) ?? "";
        var here = $"{path}/{name}";
        // Find splits paths at '/' and drops empty parts, so it could never match a child with
        // such a name.
        if (name.Length == 0 || name.Contains('/'))
        {
            errors.Add(value.Position, $"{here}: a node name must be non-empty and hold no '/'");
        }
        foreach (var (key, member) in value.Members)
        {
            switch (key)
            {
                case "name" or "children" or "components":
                    break;
                // The guarded cases catch bad values only. A good "active" or "layer" drops to the
                // unguarded case below, without which it would be refused as unknown.
                case "active" when member.Kind is not (JsonValueKind.True or JsonValueKind.False):
                    errors.Add(member.Position, $"{here}: \"active\" must be true or false");
                    break;
                // The Floor comparison refuses 2.5, the range refuses -1 and 32; 0 and 31 pass.
                case "layer" when !member.TryGetNumber(out var layer) || layer != Math.Floor(layer) || layer is < 0 or > 31:
                    errors.Add(member.Position, $"{here}: \"layer\" must be a whole number from 0 to 31");
                    break;
                case "transform":
                    CheckTransform(member, here, errors, refs);
                    break;
                case "active" or "layer":
                    break;
                default:
                    errors.Add(member.Position, $"{here}: unknown node member \"{key}\"");
                    break;
            }
        }
        foreach (var component in JsonRead.Array(value, "components", errors, required: false) ?? [])
        {
            CheckComponent(component, here, errors, refs);
        }
        var children = new List<SceneNode>();
        foreach (var child in JsonRead.Array(value, "children", errors, required: false) ?? [])
        {
            var node = ReadNode(child, here, errors, refs);
            if (node is not null)
            {
                children.Add(node);
            }
        }
        return new SceneNode(name, value.Position, children);
    }

    private static void CheckTransform(JsonValue transform, string here, ErrorList errors, List<(string, SourcePosition)> refs)
    {
        if (transform.Kind != JsonValueKind.Object)
        {
            errors.Add(transform.Position, $"{here}: \"transform\" must be an object");
            return;
        }
        // Null does not match this pattern, so an absent type passes and one of the wrong kind is
        // recorded once, by the read itself.
        if (JsonRead.String(transform, "type", errors, required: false) is { Length: 0 })
        {
            errors.Add(transform["type"]!.Position, $"{here}: an empty transform type");
        }
        foreach (var (key, member) in transform.Members.Where(m => m.Key != "type"))
        {
            CollectReferences(member, refs);
        }
    }

    private static void CheckComponent(JsonValue component, string here, ErrorList errors, List<(string, SourcePosition)> refs)
    {
        if (component.Kind != JsonValueKind.Object)
        {
            errors.Add(component.Position, $"{here}: a component must be an object");
            return;
        }
        var type = JsonRead.String(component, "type", errors);
        if (type is { Length: 0 })
        {
            errors.Add(component.Position, $"{here}: a component type must be named");
        }
        foreach (var (key, member) in component.Members)
        {
            if (key is not ("type" or "enabled" or "fields"))
            {
                errors.Add(member.Position, $"{here}: {type}: unknown component member \"{key}\"");
            }
            else if (key == "enabled" && member.Kind is not (JsonValueKind.True or JsonValueKind.False))
            {
                errors.Add(member.Position, $"{here}: {type}: \"enabled\" must be true or false");
            }
        }
        var fields = component["fields"];
        if (fields is null)
        {
            return;
        }
        if (fields.Kind != JsonValueKind.Object)
        {
            errors.Add(fields.Position, $"{here}: component {type} \"fields\" must be an object");
            return;
        }
        // Members are passed one by one, so a field itself called "ref" that holds a string is
        // plain data, whereas "target": {"ref": "Arm"} is a reference.
        foreach (var (key, member) in fields.Members)
        {
            CollectReferences(member, refs);
        }
    }

    /// <summary>
    /// An object counts as a reference only if "ref" is its sole member and holds a string;
    /// otherwise it is searched like any other object.
    /// </summary>
    private static void CollectReferences(JsonValue value, List<(string, SourcePosition)> refs)
    {
        if (value.Kind == JsonValueKind.Object && value.Members.Count == 1 && value["ref"] is { Kind: JsonValueKind.String } target)
        {
            refs.Add((target.Text, target.Position));
            return;
        }
        // Items is empty for objects and Members for arrays, so one loop serves both; for plain
        // values both are empty, which ends the recursion.
        foreach (var item in value.Items.Concat(value.Members.Select(m => m.Value)))
        {
            CollectReferences(item, refs);
        }
    }
}
