/*
 * Checks how a button looks under the pointer, how an input field guards its text, and how a
 * document names a sprite by string. xUnit builds a new instance for each test, so each starts
 * with a fresh UiScene and Dispose shuts its engine down. The pointer helper runs a frame before
 * it returns, so assertions can follow it directly. Tint is read from a newly built draw list,
 * scale from the transform.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class SelectableTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Builds a new list from the present state, so a colour change is seen without running a frame
    /// here. First throws if the graphic produced no draw call.
    /// </summary>
    private static Color DrawnColour(Graphic g)
    {
        var list = new UiDrawList();
        list.Build();
        var call = list.Calls.First(c => ReferenceEquals(c.Graphic, g));
        return list.Vertices[call.FirstVertex].Color;
    }

    [Fact]
    public void ColourTint_ShowsPressedAndDisabled()
    {
        var image = _ui.ImageBox("Button", 100, 100, 100, 100); // away from the pointer's start at (0, 0)
        var button = image.SceneObject.AddComponent<Button>();
        button.PressedColor = new Color(0.5f, 0.5f, 0.5f);
        button.DisabledColor = new Color(1, 1, 1, 0.25f);
        _ui.T.Frames(1);
        Assert.Equal(Color.White, DrawnColour(image));

        // The box covers 100 to 200 on both axes, so this presses its centre.
        _ui.Pointer("down", 150, 150);
        Assert.True(button.IsPressed);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), DrawnColour(image));
        // The up event carries no position, so the pointer stays over the button and the
        // highlighted colour is expected.
        _ui.Pointer("up");
        Assert.Equal(button.HighlightedColor, DrawnColour(image));

        button.Interactable = false;
        Assert.Equal(0.25f, DrawnColour(image).A, 4);
    }

    [Fact]
    public void ScaleTransition_ShrinksWhilePressed_AndRestores()
    {
        var image = _ui.ImageBox("Button", 0, 0, 100, 100);
        var button = image.SceneObject.AddComponent<Button>();
        button.Transition = SelectableTransition.Scale;
        button.PressedScale = 0.9f;
        _ui.Pointer("down", 50, 50);
        Assert.Equal(new Vector3(0.9f, 0.9f, 0.9f), image.Transform.LocalScale);
        _ui.Pointer("up");
        Assert.Equal(Vector3.One, image.Transform.LocalScale);
    }

    [Fact]
    public void InputField_KeepsToItsCharacterLimit_AndSetWithoutNotifyIsQuiet()
    {
        var field = _ui.ImageBox("Field", 0, 0, 100, 100).SceneObject.AddComponent<InputField>();
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.CharacterLimit = 4;
        field.Text = "abcdef";
        Assert.Equal("abcd", field.Text);
        field.SetTextWithoutNotify("xy");
        Assert.Equal("xy", field.Text);
        // One entry proves two rules: listeners get the text after the cut to four characters, and
        // the quiet setter adds nothing.
        Assert.Equal(new[] { "abcd" }, changes);
    }

    [Fact]
    public void ASpriteMayBeNamedAsAtlasSlashName()
    {
        // The part before the slash picks the atlas and the part after it the sprite, here Star in
        // Builtin.
        const string doc = """{ "name": "s", "nodes": [ { "name": "Icon", "transform": { "type": "RectTransform" }, "components": [ { "type": "Image", "fields": { "Sprite": "Builtin/Star" } } ] } ] }""";
        var icon = DocumentBuilder.Instantiate(SceneDocument.Parse(doc, "s.prefab"), _ui.Root);
        Assert.Equal("Star", icon.GetComponent<Image>()!.Sprite!.Name);
    }
}
