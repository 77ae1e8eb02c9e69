/*
 * Checks scene and layout documents at two levels. The first tests call SceneDocumentChecker on
 * JSON text and look at its faults and at how it resolves node paths. The later ones copy the
 * repository's content into a temporary folder, add or damage files there and run the whole
 * ContentBuild, reading the faults from the context it hands out. Where a compiled module is
 * passed to the build, component types, fields, bound child paths and opened layouts are checked
 * against its code as well.
 */
using System.Text;
using ContentBuilder.Diagnostics;
using ContentBuilder.Documents;
using ContentBuilder.Pipeline;
using ContentBuilder.Tests.Support;

namespace ContentBuilder.Tests.Documents;

public class SceneDocumentCheckerTests
{
    private const string Layout = """
        {
          "name": "uiExample",
          "nodes": [
            {
              "name": "uiExample", "active": true, "layer": 5,
              "transform": { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
              "components": [ { "type": "Canvas", "fields": { "sortingOrder": 2 } } ],
              "children": [
                {
                  "name": "Panel",
                  "transform": { "type": "RectTransform" },
                  "components": [ { "type": "Image", "fields": { "color": "#FFFFFFCC", "sprite": "panel", "type": "Sliced" } } ],
                  "children": [
                    { "name": "Title", "transform": { "type": "RectTransform" },
                      "components": [ { "type": "Text", "fields": { "text": "Hello", "fontSize": 40 } } ] },
                    { "name": "Close", "transform": { "type": "RectTransform" },
                      "components": [ { "type": "Button", "fields": { "targetGraphic": { "ref": "Panel/Close" } } } ] }
                  ]
                }
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// Turns the faults into text so that tests compare position and message in one string. The
    /// path is only a label for those messages, since the content comes from the bytes. By default
    /// the document is treated as a template, which may have one root only.
    /// </summary>
    private static (SceneDocument? Document, List<string> Errors) Check(string json, bool singleRoot = true)
    {
        var errors = new ErrorList();
        var document = SceneDocumentChecker.Check("content/UI/uiExample.prefab", Encoding.UTF8.GetBytes(json), singleRoot, errors);
        return (document, errors.Errors.Select(e => e.ToString()).ToList());
    }

    [Fact]
    public void WellFormedLayout_PassesAndResolvesChildPaths()
    {
        var (document, errors) = Check(Layout);

        Assert.Empty(errors);
        Assert.NotNull(SceneDocumentChecker.Resolve(document!, "Panel/Title"));
        Assert.Null(SceneDocumentChecker.Resolve(document!, "Panel/Subtitle"));
    }

    [Theory]
    [InlineData("\"type\": \"Canvas\", \"fields\"", "\"type\": \"Canvas\", \"enabled\": 1, \"fields\"", "content/UI/uiExample.prefab:7:54: uiExample/uiExample: Canvas: \"enabled\" must be true or false")]
    [InlineData("\"ref\": \"Panel/Close\"", "\"ref\": \"Panel/Shut\"", "content/UI/uiExample.prefab:17:89: reference 'Panel/Shut' names no node of the document")]
    [InlineData("\"layer\": 5", "\"layer\": 40", "content/UI/uiExample.prefab:5:53: uiExample/uiExample: \"layer\" must be a whole number from 0 to 31")]
    [InlineData("\"name\": \"Title\"", "\"name\": \"Ti/tle\"", "content/UI/uiExample.prefab:14:13: uiExample/uiExample/Panel/Ti/tle: a node name must be non-empty and hold no '/'")]
    [InlineData("\"fontSize\": 40", "\"fontSize\": [{ \"ref\": \"Panel/Nowhere\" }]", "content/UI/uiExample.prefab:15:100: reference 'Panel/Nowhere' names no node of the document")]
    [InlineData("\"active\": true, \"layer\"", "\"visible\": true, \"layer\"", "content/UI/uiExample.prefab:5:39: uiExample/uiExample: unknown node member \"visible\"")]
    [InlineData("\"sortingOrder\": 2 } }", "\"sortingOrder\": 2 } ", "content/UI/uiExample.prefab:7:76: not valid JSON: ']' is invalid without a matching open.")]
    public void FaultyLayout_IsRefusedAtTheFaultyNode(string replace, string with, string expected)
    {
        var (document, errors) = Check(Layout.Replace(replace, with));

        // One fault is enough to withhold the document, so callers get either a checked document
        // or null.
        Assert.Null(document);
        Assert.Equal(expected, errors[0]);
    }

    [Fact]
    public void TemplateWithTwoRoots_IsRefusedButASceneMayHaveThem()
    {
        var twoRoots = """{"name": "Boot", "nodes": [{"name": "UIRoot"}, {"name": "TopRoot", "children": [{"name": "Bar"}]}]}""";

        // The position, column 27, is the bracket that opens the nodes array, because the fault
        // lies in the number of roots and not in one of them.
        Assert.Equal(["content/UI/uiExample.prefab:1:27: a template has exactly one root node, this one has 2"], Check(twoRoots).Errors);
        var (scene, errors) = Check(twoRoots, singleRoot: false);
        Assert.Empty(errors);
        // A leading slash starts the path at the document's roots, so it can name a root other
        // than the first.
        Assert.NotNull(SceneDocumentChecker.Resolve(scene!, "/TopRoot/Bar"));
        // A single dot stands for the first root itself.
        Assert.Same(scene!.Nodes[0], SceneDocumentChecker.Resolve(scene, "."));
        // Without a slash the path starts below the first root. UIRoot has no child Bar, and the
        // one under TopRoot is not searched for.
        Assert.Null(SceneDocumentChecker.Resolve(scene, "Bar"));
    }

    [Fact]
    public void RequiredChildPaths_AreCheckedWhenTheContentIsBuilt()
    {
        using var temp = new TempFolder();
        var content = Repository.CopyContent(Path.Combine(temp.Path, "content"));
        temp.Write("content/UI/uiExample.prefab", Layout);
        temp.Write("content/Scenes/Boot.scene", """{"name": "Boot", "nodes": [{"name": "UIRoot"}, {"name": "TopRoot"}]}""");
        // Panel/Title and Panel/Close exist in the layout, so only Panel/Banner should be
        // reported, at its own string in column 50. A missing template is reported once, at the
        // array that lists its paths.
        temp.Write("content/required-paths.json", """
            { "UI/uiExample": ["Panel/Title", "Panel/Close", "Panel/Banner"],
              "UI/uiMissing": ["Root"] }
            """);

        // No module is given here, so the required paths come from the JSON file alone. The
        // expected messages start at content/ and not at the temporary folder, which keeps them
        // the same on every run.
        var result = ContentBuild.Run(new BuildOptions(content, Path.Combine(temp.Path, "out"), Path.Combine(temp.Path, "r.json"), null, null, temp.Path), out var context);

        Assert.Null(result);
        Assert.Equal([
            "content/required-paths.json:1:50: UI/uiExample: required child path 'Panel/Banner' is missing",
            "content/required-paths.json:2:19: UI/uiMissing: no such template",
        ], context.Errors.Errors.Select(e => e.ToString()));
    }

    [Fact]
    public void ScenesAndLayouts_AreListedSoTheBundleManagerFindsThem()
    {
        using var temp = new TempFolder();
        var content = Repository.CopyContent(Path.Combine(temp.Path, "content"));
        temp.Write("content/UI/uiExample.prefab", Layout);
        temp.Write("content/Scenes/Boot.scene", """{"name": "Boot", "nodes": [{"name": "UIRoot"}]}""");

        var result = ContentBuild.Run(new BuildOptions(content, Path.Combine(temp.Path, "out"), Path.Combine(temp.Path, "r.json"), null, null, temp.Path), out var context);

        Assert.True(result is not null, string.Join("\n", context.Errors.Errors));
        // A scene is listed by its bare name, while a layout keeps its folder and loses its
        // extension, as in UI/uiExample below. Single also fails the test if a bundle has no
        // record or more than one.
        Assert.Equal(["Boot"], result!.Records.Single(r => r.AbName == "scenes").IncludeFiles);
        Assert.Contains("UI/uiExample", result.Records.Single(r => r.AbName == "ui").IncludeFiles);
    }

    [Fact]
    public void WithTheModuleAtHand_ComponentTypesFieldsAndValuesAreCheckedAtTheirNode()
    {
        using var temp = new TempFolder();
        var content = Repository.CopyContent(Path.Combine(temp.Path, "content"));
        // Three faults on two nodes: a word as the field of view, a field Camera does not have,
        // and an unknown component type. The surrounding structure is valid, so finding them takes
        // the module's types.
        temp.Write("content/Prefabs/Probe.prefab", """
            {"name": "Probe", "nodes": [{"name": "Probe", "children": [
              {"name": "Eye", "components": [{"type": "Camera", "fields": {"FieldOfView": "wide", "Zoom": 2}}]},
              {"name": "Label", "components": [{"type": "NoSuchWidget"}]}
            ]}]}
            """);
        var module = Repository.ModuleImage;

        ContentBuild.Run(new BuildOptions(content, Path.Combine(temp.Path, "out"), Path.Combine(temp.Path, "r.json"), module, Path.ChangeExtension(module, ".pdb"), temp.Path), out var context);

        var faults = context.Errors.Errors.Select(e => e.ToString()).ToList();
        Assert.Equal(3, faults.Count);
        Assert.StartsWith("content/Prefabs/Probe.prefab:2:3: Probe/Eye: Camera.FieldOfView: ", faults[0]);
        Assert.Equal("content/Prefabs/Probe.prefab:2:3: Probe/Eye: Camera: unknown field 'Zoom'", faults[1]);
        Assert.Equal("content/Prefabs/Probe.prefab:3:3: Probe/Label: unknown component type 'NoSuchWidget'", faults[2]);
    }

    [Fact]
    public void BuiltInScenes_AreCheckedButNotPacked()
    {
        using var temp = new TempFolder();
        var content = Repository.CopyContent(Path.Combine(temp.Path, "content"));
        // A document in the lower-case scenes folder with a .json extension goes through the same
        // structural check as templates do, and its fault makes the whole build return null.
        // Column 53 is the value 99.
        temp.Write("content/scenes/Broken.json", """{"name": "Broken", "nodes": [{"name": "A", "layer": 99}]}""");

        var result = ContentBuild.Run(new BuildOptions(content, Path.Combine(temp.Path, "out"), Path.Combine(temp.Path, "r.json"), null, null, temp.Path), out var context);

        Assert.Null(result);
        Assert.Equal(["content/scenes/Broken.json:1:53: Broken/A: \"layer\" must be a whole number from 0 to 31"], context.Errors.Errors.Select(e => e.ToString()));
    }

    [Fact]
    public void ChildPathsThatModuleCodeDeclares_AreCheckedInTheirTemplate()
    {
        using var temp = new TempFolder();
        var content = Repository.CopyContent(Path.Combine(temp.Path, "content"));
        temp.Write("content/UI/uiExample.prefab", Layout);
        // The attribute is used both on the assembly and on a class. Panel/Title and Panel/Close
        // exist and raise nothing, which leaves one missing child and one missing template. The
        // typeof in Host makes the compiled probe refer to the assembly that holds SetUpConfig,
        // since the C# compiler records only references the code uses.
        var module = ProbeModule.Compile(temp.Path, """
            [assembly: Engine.Resources.RequiredChildPaths("UI/uiExample", "Panel/Title")]
            namespace Probe
            {
                [Engine.Resources.RequiredChildPaths("UI/uiExample", "Panel/Close", "Panel/Banner")]
                [Engine.Resources.RequiredChildPaths("UI/uiGone", "Root")]
                public class ExampleView
                {
                    public System.Type Host = typeof(GameInit.Framework.SetUpConfig);
                }
            }
            """);

        ContentBuild.Run(new BuildOptions(content, Path.Combine(temp.Path, "out"), Path.Combine(temp.Path, "r.json"), module, null, temp.Path), out var context);

        // A missing child is placed at the template's root node, a missing template at the folder
        // where it would be. The filter drops messages that begin with uiExample, the form taken
        // by faults inside the layout's own nodes; the ones expected here begin with UI/ and pass
        // it.
        Assert.Equal([
            "content/UI/uiExample.prefab:4:5: UI/uiExample: required child path 'Panel/Banner' is missing (bound by Probe.ExampleView)",
            "content/UI: UI/uiGone: no such template, though Probe.ExampleView binds 'Root' in it",
        ], context.Errors.Errors.Where(e => !e.Message.StartsWith("uiExample", StringComparison.Ordinal)).Select(e => e.ToString()));
    }

    [Fact]
    public void LayoutsThatWindowsAndDialogsOpen_MustExist()
    {
        using var temp = new TempFolder();
        var content = Repository.CopyContent(Path.Combine(temp.Path, "content"));
        temp.Write("content/UI/uiExample.prefab", Layout);
        // The probe declares its own base classes under the GameHotfix.Framework names and sets
        // _uiName in constructors, directly or through the base. HomeWindow names an existing
        // layout. The abstract HalfWindow and FussyWindow, whose constructor throws, must neither
        // add a missing-layout fault nor keep the other classes from being checked.
        var module = ProbeModule.Compile(temp.Path, """
            namespace GameHotfix.Framework
            {
                public abstract class UIWindowBase { protected string _uiName = ""; public System.Type Host = typeof(GameInit.Framework.SetUpConfig); }
                public abstract class AlertDialogView { protected string _uiName; protected AlertDialogView(string uiName) { _uiName = uiName; } }
            }
            namespace Probe
            {
                public class HomeWindow : GameHotfix.Framework.UIWindowBase { public HomeWindow() { _uiName = "uiExample"; } }
                public class PlayWindow : GameHotfix.Framework.UIWindowBase { public PlayWindow() { _uiName = "uiNotBuilt"; } }
                public abstract class HalfWindow : GameHotfix.Framework.UIWindowBase { }
                public class FussyWindow : GameHotfix.Framework.UIWindowBase { public FussyWindow() { throw new System.InvalidOperationException(); } }
                public class ShopDialog : GameHotfix.Framework.AlertDialogView { public ShopDialog() : base("uiNoShop") { } }
            }
            """);

        ContentBuild.Run(new BuildOptions(content, Path.Combine(temp.Path, "out"), Path.Combine(temp.Path, "r.json"), module, null, temp.Path), out var context);

        // Only missing-layout messages are compared, so other faults the probe or the layout may
        // raise do not matter here.
        Assert.Equal([
            "content/UI: UI/uiNotBuilt: no such layout, though Probe.PlayWindow opens it",
            "content/UI: UI/uiNoShop: no such layout, though Probe.ShopDialog opens it",
        ], context.Errors.Errors.Where(e => e.Message.Contains("no such layout", StringComparison.Ordinal)).Select(e => e.ToString()));
    }

    [Fact]
    public void TheGamesOwnLayouts_HoldWhatTheModuleBinds_AndARemovedNodeOrLayoutFailsTheBuild()
    {
        using var temp = new TempFolder();
        var content = Repository.CopyContent(Path.Combine(temp.Path, "content"));
        var module = Repository.ModuleImage;
        // Each call gives a new folder name, so the broken build does not meet the output of the
        // clean one.
        string Out() => Path.Combine(temp.Path, "out" + Guid.NewGuid().ToString("N"));

        // The unchanged content must pass first; otherwise the faults found below could not be put
        // down to the two changes.
        Assert.NotNull(ContentBuild.Run(new BuildOptions(content, Out(), Path.Combine(temp.Path, "r.json"), module, null, temp.Path), out var clean));
        Assert.False(clean.Errors.HasErrors, string.Join("\n", clean.Errors.Errors));

        var home = Path.Combine(content, "UI", "uiHome.prefab");
        // Renaming the node breaks the path that ends in txtPlay. If the searched text were no
        // longer in the file, Replace would change nothing and the first Contains below would
        // fail.
        File.WriteAllText(home, File.ReadAllText(home).Replace("\"name\": \"txtPlay\"", "\"name\": \"txtGo\"", StringComparison.Ordinal));
        File.Delete(Path.Combine(content, "UI", "uiTopBannerEx.prefab"));
        ContentBuild.Run(new BuildOptions(content, Out(), Path.Combine(temp.Path, "r.json"), module, null, temp.Path), out var broken);

        var faults = broken.Errors.Errors.Select(e => e.Message).ToList();
        // Contains is used because the two changes may raise further faults; only these two are
        // required.
        Assert.Contains("UI/uiHome: required child path 'Root/BottomPanel/btnPlay/txtPlay' is missing (bound by GameHotfix.Game.UIHomeWindow)", faults);
        Assert.Contains(faults, f => f.StartsWith("UI/uiTopBannerEx: no such template, though GameHotfix.Game.UITopBannerEx binds", StringComparison.Ordinal));
    }
}
