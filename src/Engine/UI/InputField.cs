using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>A one-line text entry: a click selects it, typed characters and backspace edit <see cref="Text"/>,
/// return or a click elsewhere ends the edit.</summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private string _text = "";

    /// <summary>The text component that shows the value.</summary>
    public Text? TextComponent;

    /// <summary>Shown while the value is empty and the field is not being edited.</summary>
    public Graphic? Placeholder;

    /// <summary>Maximum length; 0 for none.</summary>
    public int CharacterLimit;

    /// <summary>Runs with the text after each change.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Runs with the text when editing ends.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>True while the field is being edited.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>The value. Setting it runs the value-changed listeners when it changes.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Sets the value without running the listeners.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        bool changed = value != _text;
        _text = value;
        Show();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    /// <summary>Starts editing.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        EventSystem.Current.SetSelected(SceneObject);
    }

    /// <summary>Ends editing (running the end-edit listeners once).</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        Show();
        OnEndEdit.Invoke(_text);
        if (ReferenceEquals(EventSystem.Current.SelectedObject, SceneObject)) EventSystem.Current.SetSelected(null);
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public void OnSelect(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsFocused = true;
        Show();
    }

    public void OnDeselect(PointerEventData eventData) => DeactivateInputField();

    protected internal override void OnFrame()
    {
        if (!IsFocused) return;
        var input = GameEngine.Require().InputState;
        var text = _text;
        foreach (var c in input.TypedCharacters)
            if (!char.IsControl(c)) text += c;
        if (input.IsKeyPressed(KeyCode.Backspace) && text.Length > 0) text = text[..^1];
        if (text != _text) Text = text;
        if (input.IsKeyPressed(KeyCode.Return) || input.IsKeyPressed(KeyCode.Escape)) DeactivateInputField();
    }

    protected internal override void OnEnabled() => Show();

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        if (IsFocused) DeactivateInputField();
    }

    private void Show()
    {
        if (TextComponent is not null && !TextComponent.IsDestroyed)
            TextComponent.Value = IsFocused ? _text + "|" : _text;
        if (Placeholder is not null && !Placeholder.IsDestroyed) Placeholder.Enabled = _text.Length == 0 && !IsFocused;
    }
}
