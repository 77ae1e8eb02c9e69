/*
 * Checks how scene documents become live objects: field values, references, error messages,
 * cloning, dormant templates and lookup by name or path. Most tests parse the shared Doc and build
 * it with DocumentBuilder, then read the Sample component, whose code defaults differ from the
 * stored values so that the two can be told apart. Sample also records its Count when OnCreated
 * runs, which shows whether the fields were set before that callback.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public sealed class DocumentTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Root carries a Sample with stored values, among them a private field and two references
    /// whose paths leave out Root itself. Child is inactive and has a disabled Sample with no
    /// fields, which shows what stays at the code defaults.
    /// </summary>
    private const string Doc = """
        { "name": "Sample", "nodes": [
          { "name": "Root", "transform": { "LocalPosition": [1, 0, 0], "LocalRotation": [0, 90, 0] },
            "components": [ { "type": "Sample", "fields": {
                "Flag": false, "Count": 42, "Speed": 2, "Url": "https://example.test/x", "Mood": "Stormy",
                "Offset": [4, 5, 6], "Tint": "#FF000080", "Steps": [3, 4], "Names": ["a", "b"],
                "Server": { "Host": "h", "Port": 9 }, "Target": { "ref": "Child/Leaf" }, "Partner": { "ref": "Child" },
                "_secret": 5 } } ],
            "children": [
              { "name": "Child", "active": false, "layer": 3, "components": [ { "type": "Sample", "enabled": false } ],
                "children": [ { "name": "Leaf" } ] } ] } ] }
        """;

    [Fact]
    public void StoredFieldsOverrideCodeDefaults_BeforeCreationCallbacks()
    {
        var root = DocumentBuilder.Instantiate(SceneDocument.Parse(Doc, "test.json"));
        var s = root.GetComponent<Sample>()!;
        Assert.False(s.Flag);
        Assert.Equal(42, s.Count);
        // OnCreated copies Count, so 42 means the stored value was in place by then; 7 would mean
        // the callback saw the code default.
        Assert.Equal(42, s.CountAtCreation);
        Assert.Equal(2f, s.Speed);
        Assert.Equal("https://example.test/x", s.Url);
        Assert.Equal(Mood.Stormy, s.Mood);
        Assert.Equal(new Vector3(4, 5, 6), s.Offset);
        // The last two hex digits are the alpha: 80 is 128, and 128 / 255 is about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), s.Tint);
        Assert.Equal(new[] { 3, 4 }, s.Steps);
        Assert.Equal(new[] { "a", "b" }, s.Names);
        Assert.Equal(("h", 9), (s.Server.Host, s.Server.Port));
        Assert.Equal(5, s.Secret);
        Assert.Same(root.Transform.Find("Child/Leaf")!.SceneObject, s.Target);
        // Both references name a node, but Partner is of type Sample, so it receives that node's
        // component where Target receives the node's object.
        Assert.Same(root.Transform.Find("Child")!.SceneObject.GetComponent<Sample>(), s.Partner);

        var child = root.Transform.Find("Child")!.SceneObject;
        Assert.False(child.ActiveSelf);
        Assert.Equal(3, child.Layer);
        Assert.False(child.GetComponent<Sample>()!.Enabled);
        Assert.Equal(new Vector3(1, 0, 0), root.Transform.LocalPosition);
        // The document gives rotation in degrees; the comparison is to three decimals because the
        // angle is a computed float.
        Assert.Equal(90f, root.Transform.LocalEulerAngles.Y, 3);
        // Untouched members keep their code defaults.
        Assert.Equal(7, child.GetComponent<Sample>()!.Count);
    }

    /// <summary>
    /// Each row holds one mistake and the start of its message, which goes from the document to the
    /// node path and then to the component and field, as in "d.json: A: Sample.Count". Text that is
    /// not valid JSON has no node to name.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "D", "nodes": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "NoSuchThing" } ] } ] } ] }""", "d.json: A/B: unknown component type 'NoSuchThing'")]
    [InlineData("""{ "name": "D", "nodes": [ { "name": "A", "components": [ { "type": "Sample", "fields": { "Nope": 1 } } ] } ] }""", "d.json: A: Sample: unknown field 'Nope'")]
    [InlineData("""{ "name": "D", "nodes": [ { "name": "A", "components": [ { "type": "Sample", "fields": { "Count": "many" } } ] } ] }""", "d.json: A: Sample.Count: expected Int32")]
    [InlineData("""{ "name": "D", "nodes": [ { "name": "A", "components": [ { "type": "Sample", "fields": { "Mood": "Sunny" } } ] } ] }""", "d.json: A: Sample.Mood: expected a member of Mood")]
    [InlineData("""{ "name": "D", "nodes": [ { "name": "A", "components": [ { "type": "Sample", "fields": { "Target": { "ref": "Missing" } } } ] } ] }""", "d.json: A: Sample.Target: reference 'Missing' names no node")]
    [InlineData("""{ "name": "D", "nodes": [ { "name": "A", "colour": 1 } ] }""", "d.json: A: unknown node member \"colour\"")]
    [InlineData("""{ "name": "D", "nodes": [ { "name": "A", "layer": 40 } ] }""", "d.json: A: \"layer\" must be a whole number from 0 to 31")]
    [InlineData("""{ "name": "D", "nodes": [ { "name": "A" }""", "d.json: not valid JSON")]
    public void BadDocuments_NameDocumentNodeAndField(string json, string expected)
    {
        // Parsing and building share one assertion, so a mistake may be reported by either step as
        // long as it is a DocumentException.
        var e = Assert.Throws<DocumentException>(() => DocumentBuilder.Instantiate(SceneDocument.Parse(json, "d.json")));
        Assert.StartsWith(expected, e.Message);
        // A failed build leaves nothing behind.
        Assert.Null(SceneObject.Find("A"));
    }

    [Fact]
    public void Instantiate_CopiesDeeply_AndPointsInnerReferencesAtTheCopy()
    {
        var original = DocumentBuilder.Instantiate(SceneDocument.Parse(Doc, "test.json"));
        var outside = new SceneObject("Outside");
        original.GetComponent<Sample>()!.Names.Add("c");
        // The original is changed before it is copied, so the copy has to follow the live object
        // and not the document: a third name, and a reference to an object outside the copied
        // tree.
        original.Transform.Find("Child")!.SceneObject.GetComponent<Sample>()!.Target = outside;

        var copy = SceneObject.Instantiate(original);
        var s = copy.GetComponent<Sample>()!;
        Assert.Equal("Root(Clone)", copy.Name);
        Assert.Equal(42, s.CountAtCreation);
        Assert.Same(copy.Transform.Find("Child/Leaf")!.SceneObject, s.Target);
        Assert.Same(copy.Transform.Find("Child")!.SceneObject.GetComponent<Sample>(), s.Partner);
        // Only references into the copied tree are redirected; this one leads outside it and keeps
        // its target.
        Assert.Same(outside, copy.Transform.Find("Child")!.SceneObject.GetComponent<Sample>()!.Target);
        Assert.Equal(new[] { "a", "b", "c" }, s.Names);
        // The list and the Settings object are new instances, so a later change to the copy's does
        // not reach the original's.
        Assert.NotSame(original.GetComponent<Sample>()!.Names, s.Names);
        Assert.NotSame(original.GetComponent<Sample>()!.Server, s.Server);
        Assert.False(copy.Transform.Find("Child")!.SceneObject.ActiveSelf);
        Assert.Equal(5, s.Secret);
    }

    [Fact]
    public void TemplateAssets_StayDormant_TheirCopiesLive()
    {
        // Builds the same tree as an asset: its fields are filled in, but it counts as inactive
        // and lookup does not find it.
        var template = DocumentBuilder.BuildTemplate(SceneDocument.Parse(Doc, "test.json"));
        var s = template.GetComponent<Sample>()!;
        Assert.True(template.IsTemplate);
        Assert.False(template.ActiveInHierarchy);
        Assert.Equal(-1, s.CountAtCreation); // no callbacks on the asset itself
        Assert.Null(SceneObject.Find("Root"));

        var copy = SceneObject.Instantiate(template);
        Assert.False(copy.IsTemplate);
        Assert.True(copy.ActiveInHierarchy);
        // The template still holds -1 here, so 42 shows that the copy ran its own OnCreated after
        // the fields had been copied.
        Assert.Equal(42, copy.GetComponent<Sample>()!.CountAtCreation);
        Assert.Same(copy, SceneObject.Find("Root(Clone)"));
    }

    [Fact]
    public void Find_SearchesInactiveObjects_ByNameOrPath()
    {
        DocumentBuilder.Instantiate(SceneDocument.Parse(Doc, "test.json"));
        // Leaf lies under the inactive Child, so a search limited to active objects would miss it.
        Assert.Equal("Leaf", SceneObject.Find("Leaf")!.Name);
        Assert.Equal("Leaf", SceneObject.Find("Child/Leaf")!.Name);
        Assert.Equal("Leaf", SceneObject.Find("/Root/Child/Leaf")!.Name);
        // A leading slash ties the path to a root object, and Child is not one. Without the slash
        // the path may start deeper, as "Child/Leaf" does above.
        Assert.Null(SceneObject.Find("/Child/Leaf"));
        // A path has to name each level: Leaf is a grandchild of Root, not a child.
        Assert.Null(SceneObject.Find("Root/Leaf"));
    }
}
