/*
 * Turns a parsed scene document into scene objects, or into a list of its faults. BuildScene,
 * Instantiate and BuildTemplate share Build, which validates the whole document, makes the object
 * trees and then fills in stored values through a map from document node to made object.
 * Validation and filling both send values through StoredValueReader; the context passed in decides
 * whether a reference is only checked or turned into an object. Build returns roots that are
 * attached to nothing and still marked Constructing. The two live paths attach them before calling
 * Finish, while BuildTemplate leaves Finish out.
 */
using Engine.Core;

namespace Engine.Scenes;

/// <summary>Builds scene objects from a document, and checks documents without building them.</summary>
/// <remarks>Objects are made first with their components, then the stored values are set (so references can
/// point anywhere in the document), then the copy is attached and the creation callbacks run, parents before
/// children, components in order. Stored values override the components' code defaults.</remarks>
public static class DocumentBuilder
{
    /// <summary>Checks every component type, member and value of the document; returns the faults found, each
    /// naming the document, the node path, the component and the field.</summary>
    public static List<string> Validate(SceneDocument document)
    {
        var errors = new List<string>();
        var ctx = new CheckContext(document);
        foreach (var node in document.Nodes) ValidateNode(document, node, ctx, errors);
        return errors;
    }

    /// <summary>
    /// Walks depth first, a node before its children, so faults come out in document order.
    /// </summary>
    private static void ValidateNode(SceneDocument doc, DocumentNode node, CheckContext ctx, List<string> errors)
    {
        if (node.Transform is { } t) ValidateRecord(doc, node, t, ctx, errors, transform: true);
        foreach (var c in node.Components) ValidateRecord(doc, node, c, ctx, errors, transform: false);
        foreach (var child in node.Children) ValidateNode(doc, child, ctx, errors);
    }

    /// <summary>
    /// A fault in the type ends the record, since fields can't be looked up without a type. A
    /// faulty field is noted and the loop goes on, so one run can report several.
    /// </summary>
    private static void ValidateRecord(SceneDocument doc, DocumentNode node, ComponentRecord record, CheckContext ctx, List<string> errors, bool transform)
    {
        Type? type;
        try { type = ComponentRegistry.Resolve(record.Type); }
        catch (DocumentException e) { errors.Add($"{doc.Origin}: {node.Path}: {e.Message}"); return; }
        if (type is null) { errors.Add($"{doc.Origin}: {node.Path}: unknown component type '{record.Type}'"); return; }
        // Catches a mismatch either way: a plain component under "transform" gives true != false,
        // and a transform kind among the components gives false != true.
        if (transform != typeof(Transform).IsAssignableFrom(type))
        {
            errors.Add($"{doc.Origin}: {node.Path}: '{record.Type}' " + (transform ? "is not a transform kind" : "is a transform kind; put it under \"transform\""));
            return;
        }
        foreach (var (name, value) in record.Fields)
        {
            var member = StoredMembers.Find(type, name);
            if (member is null) { errors.Add($"{doc.Origin}: {node.Path}: {record.Type}: unknown field '{name}'"); continue; }
            // The value read is discarded; the call matters only for the FormatException it may
            // throw.
            try { StoredValueReader.Read(value, member.Type, ctx); }
            catch (FormatException e) { errors.Add($"{doc.Origin}: {node.Path}: {record.Type}.{member.Name}: {e.Message}"); }
        }
    }

    /// <summary>Builds every root node of <paramref name="document"/> into <paramref name="scene"/>.</summary>
    public static List<SceneObject> BuildScene(SceneDocument document, Scene scene)
    {
        var built = Build(document, document.Nodes);
        // Roots must be in the scene before Finish, which starts the callbacks.
        foreach (var root in built) scene.AddRoot(root);
        Finish(built);
        return built;
    }

    /// <summary>Builds the single root of a template under <paramref name="parent"/> (or as a root of the active
    /// scene) and returns it; its creation callbacks have run.</summary>
    public static SceneObject Instantiate(SceneDocument template, Transform? parent = null)
    {
        // Only one node goes in, so the result has exactly one root.
        var root = Build(template, new List<DocumentNode> { template.TemplateRoot })[0];
        if (parent is not null) root.Transform.SetParent(parent, false);
        else GameEngine.Require().Scenes.ActiveScene.AddRoot(root);
        Finish(new List<SceneObject> { root });
        return root;
    }

    /// <summary>Builds the single root of a template as a dormant asset: it belongs to no scene, is never active
    /// and gets no callbacks; <see cref="SceneObject.Instantiate(SceneObject, Transform?, bool)"/> makes live copies.</summary>
    public static SceneObject BuildTemplate(SceneDocument template)
    {
        var root = Build(template, new List<DocumentNode> { template.TemplateRoot })[0];
        // Without Finish, Constructing stays set on the whole tree and no subtree refresh is
        // requested.
        root.IsTemplate = true;
        return root;
    }

    private static List<SceneObject> Build(SceneDocument document, List<DocumentNode> nodes)
    {
        var errors = Validate(document);
        // Thrown before any object exists, with one fault per line. Later steps resolve the same
        // type names without a null check and rely on this.
        if (errors.Count > 0) throw new DocumentException(string.Join(Environment.NewLine, errors));
        var made = new Dictionary<DocumentNode, SceneObject>();
        var roots = new List<SceneObject>();
        try
        {
            foreach (var n in nodes) roots.Add(MakeObject(n, null, made));
            // Values wait until the map covers all the nodes: if the first root refers to the
            // second, the second has already been made.
            var ctx = new BuildContext(document, made);
            foreach (var (node, so) in made) ApplyValues(document, node, so, ctx);
            return roots;
        }
        catch (Exception e) when (e is FormatException or DocumentException)
        {
            // These roots have not been handed to a caller or a scene yet, so they are destroyed
            // here.
            foreach (var r in roots) GameEngine.Require().DestroyNow(r);
            // A DocumentException passes on as it is; a bare FormatException gains the document's
            // origin.
            throw e as DocumentException ?? new DocumentException($"{document.Origin}: {e.Message}");
        }
    }

    /// <summary>
    /// Makes one node and, by recursion, its descendants, entering each in the map. A root has a
    /// null parent and is left for the caller to attach.
    /// </summary>
    private static SceneObject MakeObject(DocumentNode node, SceneObject? parent, Dictionary<DocumentNode, SceneObject> made)
    {
        var transformType = node.Transform is { } t ? ComponentRegistry.Resolve(t.Type)! : typeof(Transform);
        var so = new SceneObject(node.Name, transformType, addToActiveScene: false) { Constructing = true, Layer = node.Layer };
        if (!node.Active) so.SetActive(false);
        made[node] = so;
        foreach (var record in node.Components)
        {
            var component = ComponentFactory.Create(ComponentRegistry.Resolve(record.Type)!);
            so.AddBuiltComponent(component);
            // Only a stored false is written, and only to a Behaviour; on other components the
            // flag has no effect.
            if (component is Behaviour b && !record.Enabled) b.Enabled = false;
        }
        if (parent is not null) so.Transform.SetParent(parent.Transform, false);
        foreach (var child in node.Children) MakeObject(child, so, made);
        return so;
    }

    private static void ApplyValues(SceneDocument doc, DocumentNode node, SceneObject so, BuildContext ctx)
    {
        if (node.Transform is { } t) ApplyRecord(doc, node, t, so.Transform, ctx);
        // Slot 0 is the transform, so record 0 belongs to Components[1] and record 1 to
        // Components[2]. This holds only while MakeObject adds components in record order and
        // nothing else is inserted among them.
        int i = 1;
        foreach (var record in node.Components) ApplyRecord(doc, node, record, so.Components[i++], ctx);
    }

    /// <summary>
    /// Sets only the fields the record stores, in document order; other members keep what the
    /// constructor gave them.
    /// </summary>
    private static void ApplyRecord(SceneDocument doc, DocumentNode node, ComponentRecord record, Component target, BuildContext ctx)
    {
        var type = target.GetType();
        foreach (var (name, value) in record.Fields)
        {
            var member = StoredMembers.Find(type, name)!;
            try { member.Set(target, StoredValueReader.Read(value, member.Type, ctx)); }
            catch (FormatException e) { throw new DocumentException($"{doc.Origin}: {node.Path}: {record.Type}.{member.Name}: {e.Message}"); }
        }
    }

    private static void Finish(List<SceneObject> roots)
    {
        // The flag is cleared on all roots before the first refresh, so a callback under one root
        // never meets another root of this build still marked Constructing.
        foreach (var r in roots) ClearConstructing(r);
        var behaviours = GameEngine.Require().Behaviours;
        foreach (var r in roots)
        {
            // Callbacks run for an earlier root may have destroyed this one.
            if (r.IsDestroyed) continue;
            behaviours.RefreshSubtree(r);
        }
    }

    internal static void ClearConstructing(SceneObject so)
    {
        so.Constructing = false;
        foreach (var c in so.Transform.Children) ClearConstructing(c.SceneObject);
    }

    /// <summary>
    /// Used before any object exists, so a reference is checked only for naming a node; the wanted
    /// type is not looked at.
    /// </summary>
    private sealed class CheckContext(SceneDocument doc) : IStoredValueContext
    {
        public string DocumentName => doc.Origin;
        public bool CheckOnly => true;

        public object? ResolveReference(string path, Type type)
        {
            if (doc.FindNode(path) is null) throw new FormatException($"reference '{path}' names no node of the document");
            return null;
        }
    }

    private sealed class BuildContext(SceneDocument doc, Dictionary<DocumentNode, SceneObject> made) : IStoredValueContext
    {
        public string DocumentName => doc.Origin;
        public bool CheckOnly => false;

        public object? ResolveReference(string path, Type type)
        {
            var node = doc.FindNode(path) ?? throw new FormatException($"reference '{path}' names no node of the document");
            var so = made[node];
            if (type == typeof(SceneObject) || type == typeof(EngineObject)) return so;
            // A missing component shows up only here, after validation has passed; the error makes
            // Build destroy its roots.
            return so.GetComponent(type) ?? throw new FormatException($"reference '{path}' has no {type.Name}");
        }
    }
}
