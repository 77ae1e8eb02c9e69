/*
 * Turns JSON text into a tree of nodes and finds nodes in it by path. Parse checks the top level
 * and hands each root to ReadNode, which calls itself for children and uses ReadTransform and
 * ReadComponent for the records. Structure is checked strictly here, but field values are stored
 * as raw JSON without being interpreted. The document name and node path are passed down through
 * the readers so that an error can say where it arose. FindNode and TemplateRoot work on the
 * finished tree.
 */
using System.Text.Json;

namespace Engine.Scenes;

/// <summary>A scene, layout or template as a JSON document.</summary>
/// <remarks>
/// <code>
/// { "name": "Boot", "nodes": [ Node, ... ] }            a template or layout has exactly one root node
/// Node = { "name": "UIRoot", "active": true, "layer": 0,
///          "transform": { "type": "Transform", "LocalPosition": [0, 0, 0] },
///          "components": [ { "type": "SetUpConfig", "enabled": true, "fields": { "UseRemoteAssetBundle": false } } ],
///          "children": [ Node, ... ] }
/// </code>
/// A reference <c>{"ref": "A/B"}</c> names a node by its path below the first root node; a path that starts
/// with "/" starts at the document top and names a root first. "" or "." is the first root itself.
/// </remarks>
public sealed class SceneDocument
{
    private SceneDocument(string name, string origin)
    {
        Name = name;
        Origin = origin;
    }

    /// <summary>The document's name (a scene's name).</summary>
    public string Name { get; }

    /// <summary>Where the text came from (a file or asset path), for messages.</summary>
    public string Origin { get; }

    /// <summary>The root nodes in order.</summary>
    public List<DocumentNode> Nodes { get; } = new();

    /// <summary>Reads a document; throws <see cref="DocumentException"/> naming <paramref name="origin"/> and
    /// the node path of the first structural fault.</summary>
    public static SceneDocument Parse(string json, string origin)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new DocumentException($"{origin}: not valid JSON (line {e.LineNumber + 1}): {e.Message}");
        }
        // The JSON document is disposed on leaving this block, so any element kept in the result
        // has to be cloned first.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new DocumentException($"{origin}: the document must be a JSON object");
            // Only a missing name falls back to the origin: "scenes/Boot.json" gives "Boot", while
            // an empty name is kept.
            var name = OptString(root, "name", origin, "") ?? System.IO.Path.GetFileNameWithoutExtension(origin);
            var result = new SceneDocument(name, origin);
            // An empty array passes, giving a document without nodes; FindNode then returns null
            // and TemplateRoot throws.
            if (!root.TryGetProperty("nodes", out var nodes) || nodes.ValueKind != JsonValueKind.Array)
                throw new DocumentException($"{origin}: missing \"nodes\" array");
            foreach (var n in nodes.EnumerateArray()) result.Nodes.Add(ReadNode(n, origin, ""));
            return result;
        }
    }

    /// <summary>The single root of a template or layout; throws when the document has another count.</summary>
    public DocumentNode TemplateRoot => Nodes.Count == 1 ? Nodes[0]
        : throw new DocumentException($"{Origin}: a template must have exactly one root node, it has {Nodes.Count}");

    /// <summary>The node at a reference path (see remarks), or null.</summary>
    public DocumentNode? FindNode(string path)
    {
        if (Nodes.Count == 0) return null;
        IEnumerable<DocumentNode> level;
        string rest;
        // For "/Root/Panel/Button", Root is matched against the root nodes and Walk follows Panel
        // and Button from there. A lone "/" names no root and gives null.
        if (path.StartsWith('/'))
        {
            level = Nodes;
            rest = path[1..];
            var parts0 = rest.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (parts0.Length == 0) return null;
            var node = Nodes.FirstOrDefault(n => n.Name == parts0[0]);
            return node is null ? null : Walk(node, parts0.Skip(1));
        }
        if (path is "" or ".") return Nodes[0];
        // "Panel/Button" starts at the children of the first root, so that root's own name is not
        // part of the path. Empty parts are dropped, making "A//B" equal to "A/B".
        return Walk(Nodes[0], path.Split('/', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Goes down one level per part, matching names with exact case; among siblings of the same
    /// name the first wins. With no parts the start node itself is returned, which is how "/Root"
    /// finds a root.
    /// </summary>
    private static DocumentNode? Walk(DocumentNode start, IEnumerable<string> parts)
    {
        var node = start;
        foreach (var p in parts)
        {
            node = node.Children.FirstOrDefault(c => c.Name == p);
            if (node is null) return null;
        }
        return node;
    }

    private static DocumentNode ReadNode(JsonElement n, string origin, string parentPath)
    {
        if (n.ValueKind != JsonValueKind.Object) throw new DocumentException($"{origin}: {(parentPath.Length == 0 ? "root" : parentPath)}: a node must be an object");
        // The node's own path is not known until its name is read, so these first errors give the
        // parent's path, or "root" at the top level.
        var name = OptString(n, "name", origin, parentPath) ?? throw new DocumentException($"{origin}: {(parentPath.Length == 0 ? "root" : parentPath)}: a node needs a \"name\"");
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        // Rejecting unknown members makes a misspelling such as "childs" an error instead of a
        // silently missing subtree.
        foreach (var p in n.EnumerateObject())
            if (p.Name is not ("name" or "active" or "layer" or "transform" or "components" or "children"))
                throw new DocumentException($"{origin}: {path}: unknown node member \"{p.Name}\"");
        bool active = true;
        if (n.TryGetProperty("active", out var a))
            active = a.ValueKind is JsonValueKind.True or JsonValueKind.False ? a.GetBoolean() : throw new DocumentException($"{origin}: {path}: \"active\" must be true or false");
        int layer = 0;
        // The kind is tested first because TryGetInt32 throws on an element that is not a number.
        // The call also fills layer, so the range test sees the parsed value: 31 passes, while 32
        // and 1.5 are refused.
        if (n.TryGetProperty("layer", out var l) && (l.ValueKind != JsonValueKind.Number || !l.TryGetInt32(out layer) || layer is < 0 or > 31))
            throw new DocumentException($"{origin}: {path}: \"layer\" must be a whole number from 0 to 31");
        ComponentRecord? transform = null;
        if (n.TryGetProperty("transform", out var t)) transform = ReadTransform(t, origin, path);
        // Name, flags and path can only be set at creation, so they are read beforehand; the two
        // lists are filled afterwards.
        var node = new DocumentNode { Name = name, Active = active, Layer = layer, Transform = transform, Path = path };
        if (n.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new DocumentException($"{origin}: {path}: \"components\" must be an array");
            foreach (var c in comps.EnumerateArray()) node.Components.Add(ReadComponent(c, origin, path));
        }
        if (n.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new DocumentException($"{origin}: {path}: \"children\" must be an array");
            foreach (var c in children.EnumerateArray()) node.Children.Add(ReadNode(c, origin, path));
        }
        return node;
    }

    /// <summary>
    /// Stored values sit directly beside "type" here, with no "fields" object, so any other member
    /// is taken as a field and none is refused as unknown. A missing type means a plain Transform.
    /// </summary>
    private static ComponentRecord ReadTransform(JsonElement t, string origin, string path)
    {
        if (t.ValueKind != JsonValueKind.Object) throw new DocumentException($"{origin}: {path}: \"transform\" must be an object");
        var type = OptString(t, "type", origin, path) ?? "Transform";
        var record = new ComponentRecord { Type = type };
        foreach (var p in t.EnumerateObject())
            if (p.Name != "type") record.Fields.Add(new(p.Name, p.Value.Clone()));
        return record;
    }

    private static ComponentRecord ReadComponent(JsonElement c, string origin, string path)
    {
        if (c.ValueKind != JsonValueKind.Object) throw new DocumentException($"{origin}: {path}: a component must be an object");
        var type = OptString(c, "type", origin, path);
        // Unlike a transform, a component has no default type, and an empty string is refused as
        // well.
        if (string.IsNullOrEmpty(type)) throw new DocumentException($"{origin}: {path}: a component needs a \"type\"");
        // Catches a field written directly on the component instead of inside "fields".
        foreach (var p in c.EnumerateObject())
            if (p.Name is not ("type" or "enabled" or "fields"))
                throw new DocumentException($"{origin}: {path}: {type}: unknown component member \"{p.Name}\"");
        bool enabled = true;
        if (c.TryGetProperty("enabled", out var en))
            enabled = en.ValueKind is JsonValueKind.True or JsonValueKind.False ? en.GetBoolean() : throw new DocumentException($"{origin}: {path}: {type}: \"enabled\" must be true or false");
        var record = new ComponentRecord { Type = type, Enabled = enabled };
        if (c.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) throw new DocumentException($"{origin}: {path}: {type}: \"fields\" must be an object");
            // Cloning detaches the value from the JSON document, which is disposed before the
            // record is used.
            foreach (var p in fields.EnumerateObject()) record.Fields.Add(new(p.Name, p.Value.Clone()));
        }
        return record;
    }

    /// <summary>
    /// Null means the member is absent. A member that is present with another kind, JSON null
    /// included, throws, so callers can apply defaults with ?? without hiding a wrong type.
    /// </summary>
    private static string? OptString(JsonElement obj, string name, string origin, string path)
    {
        if (!obj.TryGetProperty(name, out var v)) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new DocumentException($"{origin}: {(path.Length == 0 ? "top" : path)}: \"{name}\" must be a string");
    }
}
