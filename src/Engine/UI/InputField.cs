using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;

namespace Pebblix.Engine.UI;

/// <summary>
/// A one-line field for whole numbers, typed on the keyboard: a tap focuses it (a blinking caret shows),
/// digits and a leading minus are added, Backspace removes the last character, Enter or a tap
/// elsewhere ends the edit. <see cref="Placeholder"/> shows while the field is empty and not focused.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    string _text = "";
    [Serialized] public Text TextComponent { get; set; }
    [Serialized] public Text Placeholder { get; set; }
    [Range(0, 10000)] [Serialized] public int CharacterLimit { get; set; } = 10;

    /// <summary>The typed text; setting it raises no event.</summary>
    public string Text { get => _text; set { _text = Filter(value); Refresh(); } }

    public UIEvent<string> OnValueChanged { get; } = new();
    /// <summary>The edit ended (Enter or a tap elsewhere), with the text.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused { get; private set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        Focus();
    }

    public void Focus()
    {
        IsFocused = true;
        EventSystem.SetSelected(SceneObject);
        Refresh();
    }

    public void Unfocus()
    {
        if (!IsFocused) return;
        IsFocused = false;
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Types one character as the keyboard would; characters a whole number cannot hold are ignored.</summary>
    public void Type(char c)
    {
        string next = _text + c;
        if (Filter(next) != next) return;
        _text = next;
        Refresh();
        OnValueChanged.Invoke(_text);
    }

    public void Backspace()
    {
        if (_text.Length == 0) return;
        _text = _text[..^1];
        Refresh();
        OnValueChanged.Invoke(_text);
    }

    string Filter(string value)
    {
        value ??= "";
        var chars = new System.Text.StringBuilder(value.Length);
        foreach (char c in value)
        {
            if (chars.Length >= CharacterLimit) break;
            if (char.IsAsciiDigit(c) || (c == '-' && chars.Length == 0)) chars.Append(c);
        }
        return chars.ToString();
    }

    protected internal override void Update()
    {
        if (!IsFocused) return;
        if (!IsInteractable() || EventSystem.CurrentSelected != SceneObject) { Unfocus(); return; }
        for (int d = 0; d <= 9; d++)
            if (Input.Input.GetKeyDown(Input.Key.Alpha0 + d)) Type((char)('0' + d));
        if (Input.Input.GetKeyDown(Input.Key.Minus)) Type('-');
        if (Input.Input.GetKeyDown(Input.Key.Backspace)) Backspace();
        if (Input.Input.GetKeyDown(Input.Key.Enter)) { Unfocus(); return; }
        Refresh();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) Unfocus();
    }

    void Refresh()
    {
        if (TextComponent != null && !TextComponent.IsDestroyed)
        {
            bool caret = IsFocused && (int)(Time.RealTime * 2f) % 2 == 0;
            TextComponent.Value = caret ? _text + "|" : _text;
        }
        if (Placeholder != null && !Placeholder.IsDestroyed)
            Placeholder.Enabled = _text.Length == 0 && !IsFocused;
    }
}
