/*
 * Checks that scene documents turn into working UI trees. A sample layout is parsed, validated,
 * instantiated under the test canvas and compared with its JSON value by value; the same layout is
 * then used to test copying. A faulty document has to yield validation errors, and the showcase
 * scene on disk has to be valid and contain a list of widgets. The path is the same throughout:
 * SceneDocument.Parse, then DocumentBuilder.Validate or Instantiate.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UiDocumentTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Shared by the reading and the copying test, so a value changed here must be changed in their
    /// assertions too. Paths in "ref" start below the Root node: "List/Viewport/Content" names a
    /// grandchild of List without mentioning Root. Transform.Find on the instantiated root takes
    /// the same paths.
    /// </summary>
    private const string Layout = """
        { "name": "uiSample", "nodes": [ { "name": "Root", "transform": { "type": "RectTransform",
            "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
          "components": [ { "type": "CanvasGroup", "fields": { "Alpha": 0.5, "Interactable": false, "BlocksRaycasts": false } } ],
          "children": [
            { "name": "Bar", "transform": { "type": "RectTransform", "AnchorMin": [0, 1], "AnchorMax": [1, 1], "Pivot": [0.5, 1],
                "AnchoredPosition": [0, -20], "SizeDelta": [-40, 30] },
              "components": [ { "type": "Image", "fields": { "Sprite": { "atlas": "Builtin", "sprite": "Panel" }, "Color": "#FF000080",
                  "Type": "Filled", "FillMethod": "Horizontal", "FillOrigin": 1, "FillAmount": 0.3, "FillClockwise": false,
                  "PreserveAspect": true, "RaycastTarget": false, "Maskable": false, "MaterialName": "Gray", "InvertMask": true } },
                { "type": "Outline", "fields": { "EffectColor": "#00FF00", "EffectDistance": [2, 3] } } ] },
            { "name": "Label", "transform": { "type": "RectTransform" },
              "components": [ { "type": "Text", "fields": { "Value": "Hi <color=#FFE800>there</color>", "FontSize": 40,
                  "Alignment": "MiddleRight", "HorizontalOverflow": "Overflow", "VerticalOverflow": "Overflow", "LineSpacing": 1.5,
                  "SupportRichText": false, "Color": "#102030" } },
                { "type": "Shadow", "fields": { "EffectColor": "#000000", "EffectDistance": [1, -1] } } ] },
            { "name": "Ok", "transform": { "type": "RectTransform" },
              "components": [ { "type": "Image" }, { "type": "Button", "fields": { "Interactable": false, "Transition": "Scale",
                  "PressedScale": 0.9, "PressedColor": "#808080", "TargetGraphic": { "ref": "Ok" } } } ] },
            { "name": "Check", "transform": { "type": "RectTransform" },
              "components": [ { "type": "Toggle", "fields": { "IsOn": false, "Graphic": { "ref": "Bar" } } } ] },
            { "name": "Field", "transform": { "type": "RectTransform" },
              "components": [ { "type": "InputField", "fields": { "Text": "abc", "CharacterLimit": 8,
                  "TextComponent": { "ref": "Label" }, "Placeholder": { "ref": "Bar" } } } ] },
            { "name": "List", "transform": { "type": "RectTransform" },
              "components": [ { "type": "ScrollView", "fields": { "Content": { "ref": "List/Viewport/Content" },
                  "Viewport": { "ref": "List/Viewport" }, "Horizontal": false, "MovementType": "Clamped", "Elasticity": 0.2,
                  "Inertia": false, "DecelerationRate": 0.5, "ScrollSensitivity": 10 } } ],
              "children": [ { "name": "Viewport", "transform": { "type": "RectTransform" },
                  "components": [ { "type": "Mask", "fields": { "ShowMaskGraphic": false } } ],
                  "children": [ { "name": "Content", "transform": { "type": "RectTransform" },
                      "components": [ { "type": "VerticalLayoutGroup", "fields": { "Spacing": 4, "ChildAlignment": "LowerRight",
                          "ChildControlWidth": false, "ChildForceExpandHeight": false,
                          "Padding": { "Left": 1, "Right": 2, "Top": 3, "Bottom": 20 } } },
                        { "type": "ContentSizeFitter", "fields": { "VerticalFit": "PreferredSize", "HorizontalFit": "MinSize" } } ] } ] } ] },
            { "name": "Grid", "transform": { "type": "RectTransform" },
              "components": [ { "type": "GridLayoutGroup", "fields": { "CellSize": [80, 90], "Spacing": [5, 6],
                  "Constraint": "FixedColumnCount", "ConstraintCount": 3 } }, { "type": "HorizontalLayoutGroup", "enabled": false },
                { "type": "LayoutElement", "fields": { "PreferredWidth": 120, "FlexibleHeight": 2, "IgnoreLayout": true } },
                { "type": "EventTrigger" }, { "type": "ModalRoot" } ] },
            { "name": "Screen", "transform": { "type": "RectTransform" },
              "components": [ { "type": "Canvas", "fields": { "SortingOrder": 5, "OverrideSorting": true, "PlaneDistance": 50 } },
                { "type": "CanvasScaler", "fields": { "ReferenceResolution": [1080, 1920], "MatchWidthOrHeight": 1 } } ] } ] } ] }
        """;

    [Fact]
    public void EveryWidgetReadsItsStoredFields()
    {
        var doc = SceneDocument.Parse(Layout, "UI/uiSample.prefab");
        // Validation returns a list of faults, and an empty one means that each type, field and
        // reference in the layout was accepted.
        Assert.Empty(DocumentBuilder.Validate(doc));
        // The parent is the canvas of 768 by 1366, which gives the stretched anchors a known size
        // to resolve against.
        var root = DocumentBuilder.Instantiate(doc, _ui.Root);
        var t = root.Transform;

        var group = root.GetComponent<CanvasGroup>()!;
        // Comparing tuples checks several fields in one assertion. The expected values must stand
        // in the same order as the properties on the right.
        Assert.Equal((0.5f, false, false), (group.Alpha, group.Interactable, group.BlocksRaycasts));

        var barRt = (RectTransform)t.Find("Bar")!;
        Assert.Equal(new Vector2(0, -20), barRt.AnchoredPosition);
        // Root stretches over the whole canvas, and Bar's anchors run from 0 to 1 across it, so
        // its width is 768 plus the size delta of -40, or 728. Its vertical anchors are both 1, so
        // the height is the size delta alone, 30.
        Assert.Equal(new Vector2(768 - 40, 30), barRt.Rect.Size);
        var bar = barRt.SceneObject.GetComponent<Image>()!;
        Assert.Equal("Panel", bar.Sprite!.Name);
        // The last two hex digits are the alpha: 80 is 128, and 128 / 255 is about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), bar.Color);
        Assert.Equal((ImageType.Filled, FillMethod.Horizontal, 1, 0.3f, false, true), (bar.Type, bar.FillMethod, bar.FillOrigin, bar.FillAmount, bar.FillClockwise, bar.PreserveAspect));
        Assert.Equal((false, false, true), (bar.RaycastTarget, bar.Maskable, bar.InvertMask));
        // The name "Gray" in the document resolves to the shared Grey material itself, hence the
        // check for the same instance.
        Assert.Same(UIMaterial.Grey, bar.Material);
        var outline = barRt.SceneObject.GetComponent<Outline>()!;
        Assert.Equal((Color.Green, new Vector2(2, 3)), (outline.EffectColor, outline.EffectDistance));

        var label = t.Find("Label")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal("abc", label.Value); // the input field below shows its text here
        Assert.Equal((40, TextAnchor.MiddleRight, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, 1.5f, false),
            (label.FontSize, label.Alignment, label.HorizontalOverflow, label.VerticalOverflow, label.LineSpacing, label.SupportRichText));
        // A colour with six digits has no alpha part and comes out equal to FromBytes with three
        // arguments.
        Assert.Equal(Color.FromBytes(0x10, 0x20, 0x30), label.Color);

        var ok = t.Find("Ok")!.SceneObject.GetComponent<Button>()!;
        Assert.Equal((false, SelectableTransition.Scale, 0.9f), (ok.Interactable, ok.Transition, ok.PressedScale));
        // The reference names the button's own node, and the field receives the Image found there.
        Assert.Same(t.Find("Ok")!.SceneObject.GetComponent<Image>(), ok.TargetGraphic);

        var toggle = t.Find("Check")!.SceneObject.GetComponent<Toggle>()!;
        Assert.False(toggle.IsOn);
        // A reference names a node, not a component. Bar also carries an Outline, yet the Graphic
        // field has to end up with its Image.
        Assert.Same(bar, toggle.Graphic);

        var field = t.Find("Field")!.SceneObject.GetComponent<InputField>()!;
        Assert.Equal(("abc", 8), (field.Text, field.CharacterLimit));
        // This link is why the label above shows "abc" and not its own stored value.
        Assert.Same(label, field.TextComponent);

        var scroll = t.Find("List")!.SceneObject.GetComponent<ScrollView>()!;
        // For these two fields the same kind of reference gives the node's transform, where the
        // graphic fields above received a component.
        Assert.Same(t.Find("List/Viewport/Content"), scroll.Content);
        Assert.Same(t.Find("List/Viewport"), scroll.Viewport);
        Assert.Equal((false, MovementType.Clamped, 0.2f, false, 0.5f, 10f),
            (scroll.Horizontal, scroll.MovementType, scroll.Elasticity, scroll.Inertia, scroll.DecelerationRate, scroll.ScrollSensitivity));
        Assert.False(t.Find("List/Viewport")!.SceneObject.GetComponent<Mask>()!.ShowMaskGraphic);
        var vertical = t.Find("List/Viewport/Content")!.SceneObject.GetComponent<VerticalLayoutGroup>()!;
        // Padding is a nested object in the document, and its Bottom of 20 shows that inner values
        // are read as well.
        Assert.Equal((4f, TextAnchor.LowerRight, false, false, 20), (vertical.Spacing, vertical.ChildAlignment, vertical.ChildControlWidth, vertical.ChildForceExpandHeight, vertical.Padding.Bottom));
        var fitter = t.Find("List/Viewport/Content")!.SceneObject.GetComponent<ContentSizeFitter>()!;
        // The document lists the vertical fit first, while this tuple starts with the horizontal
        // one. Fields are matched by name, so their order in the JSON has no effect.
        Assert.Equal((FitMode.MinSize, FitMode.PreferredSize), (fitter.HorizontalFit, fitter.VerticalFit));

        var gridObj = t.Find("Grid")!.SceneObject;
        var grid = gridObj.GetComponent<GridLayoutGroup>()!;
        Assert.Equal((new Vector2(80, 90), new Vector2(5, 6), GridConstraint.FixedColumnCount, 3), (grid.CellSize, grid.Spacing, grid.Constraint, grid.ConstraintCount));
        // The "enabled" flag stands beside "type" and outside "fields". The component is still
        // created and GetComponent still finds it, only switched off.
        Assert.False(gridObj.GetComponent<HorizontalLayoutGroup>()!.Enabled);
        var le = gridObj.GetComponent<LayoutElement>()!;
        Assert.Equal((120f, 2f, true), (le.PreferredWidth, le.FlexibleHeight, le.IgnoreLayout));
        // These two entries have no "fields" block at all, which is enough to create the
        // component.
        Assert.NotNull(gridObj.GetComponent<EventTrigger>());
        Assert.NotNull(gridObj.GetComponent<ModalRoot>());

        var canvas = t.Find("Screen")!.SceneObject.GetComponent<Canvas>()!;
        Assert.Equal((5, true, 50f), (canvas.SortingOrder, canvas.OverrideSorting, canvas.PlaneDistance));
        var scaler = t.Find("Screen")!.SceneObject.GetComponent<CanvasScaler>()!;
        // The document writes the match value as the integer 1, and it has to load into a float
        // property.
        Assert.Equal((new Vector2(1080, 1920), 1f), (scaler.ReferenceResolution, scaler.MatchWidthOrHeight));
    }

    [Fact]
    public void ACopyOfALayout_KeepsFieldsAndSharesSprites_ButNotListeners()
    {
        var root = DocumentBuilder.Instantiate(SceneDocument.Parse(Layout, "UI/uiSample.prefab"), _ui.Root);
        var ok = root.Transform.Find("Ok")!.SceneObject.GetComponent<Button>()!;
        // Added at run time to the original only, so that the listener count of the copy can show
        // whether listeners are carried over.
        ok.OnClick.AddListener(() => { });
        // The copy goes under the same canvas, beside the original, and both stay alive for the
        // comparisons below.
        var copy = SceneObject.Instantiate(root, _ui.Root);
        var bar = copy.Transform.Find("Bar")!.SceneObject.GetComponent<Image>()!;
        // Sprites are shared by reference, so the copy must hold the very same instance, while
        // plain values such as the fill amount are merely equal.
        Assert.Same(root.Transform.Find("Bar")!.SceneObject.GetComponent<Image>()!.Sprite, bar.Sprite);
        Assert.Equal(0.3f, bar.FillAmount);
        Assert.Equal(new Vector2(0, -20), ((RectTransform)bar.Transform).AnchoredPosition);
        Assert.Equal(0, copy.Transform.Find("Ok")!.SceneObject.GetComponent<Button>()!.OnClick.ListenerCount);
        // A reference to something inside the copied tree must point at the copy's own image. If
        // it kept the original's, pressing the copied button would change the look of the other
        // one.
        Assert.Same(copy.Transform.Find("Ok")!.SceneObject.GetComponent<Image>(), copy.Transform.Find("Ok")!.SceneObject.GetComponent<Button>()!.TargetGraphic);
    }

    [Fact]
    public void AnUnknownSpriteReference_IsAFaultOfTheDocument()
    {
        // A sprite may be given as a string or as an object with atlas and sprite, as other tests
        // do. The number 5 is neither.
        const string bad = """{ "name": "bad", "nodes": [ { "name": "Root", "transform": { "type": "RectTransform" }, "components": [ { "type": "Image", "fields": { "Sprite": 5 } } ] } ] }""";
        var errors = DocumentBuilder.Validate(SceneDocument.Parse(bad, "bad.prefab"));
        // The fault is returned as one entry and not thrown, and its text names the component and
        // the field.
        Assert.Single(errors);
        Assert.Contains("Image.Sprite", errors[0]);
    }

    [Fact]
    public void TheShowcaseScene_IsAValidDocument()
    {
        // Climbs five folders from the build output. From
        // tests/Engine.Tests/bin/<configuration>/<framework> that passes the configuration folder,
        // bin, Engine.Tests and tests, and ends at the root that holds content. A different output
        // depth would break this path.
        var path = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "scenes", "UiShowcase.json");
        var doc = SceneDocument.Parse(File.ReadAllText(path), path);
        Assert.Empty(DocumentBuilder.Validate(doc));
        // A set is enough, since only the presence of a type matters and not how often or where it
        // occurs.
        var types = new HashSet<string>();
        // Calls itself for the children, so widgets at any depth are counted.
        void Walk(DocumentNode n)
        {
            foreach (var c in n.Components) types.Add(c.Type);
            foreach (var ch in n.Children) Walk(ch);
        }
        foreach (var n in doc.Nodes) Walk(n);
        // Each name must occur at least once in the scene; further types do no harm. Removing the
        // last use of one of these widgets from the showcase makes this test fail.
        foreach (var widget in new[] { "Canvas", "CanvasScaler", "Image", "Text", "Button", "Toggle", "InputField", "CanvasGroup", "ScrollView",
                     "Mask", "HorizontalLayoutGroup", "VerticalLayoutGroup", "GridLayoutGroup", "ContentSizeFitter", "Outline", "Shadow",
                     "EventTrigger", "ModalRoot" })
            Assert.Contains(widget, types);
    }
}
