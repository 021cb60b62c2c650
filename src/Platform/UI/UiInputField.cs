using System.Numerics;
using System.Text;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.UI;

/// <summary>
/// A one-line text entry built from a background <see cref="UiImage"/>, a <see cref="UiButton"/> that takes
/// the focus on click, and a child <see cref="UiText"/> that shows the text (or the placeholder). While focused
/// it takes the frame's typed and pasted text, Backspace, Delete, Left, Right, Home and End (each repeating
/// while held), Ctrl+A selects everything (the next edit replaces it), and Enter submits.
/// </summary>
public sealed class UiInputField : Component
{
    /// <summary>Character that stands for each character of a password.</summary>
    public const char MaskCharacter = '•';

    /// <summary>Seconds the caret is shown, then hidden, while focused.</summary>
    public const float CaretBlinkSeconds = 0.5f;

    private const char Caret = '|';

    private string _text = "";
    private int _caret;
    private float _blink;
    private bool _allSelected;

    /// <summary>The child that shows the text; created by <see cref="Create"/>.</summary>
    public UiText? TextComponent { get; set; }

    /// <summary>Shown, greyed, while the field is empty and not focused.</summary>
    public string Placeholder { get; set; } = "";

    public Color TextColor { get; set; } = Color.White;

    public Color PlaceholderColor { get; set; } = new(170, 176, 188);

    /// <summary>Outline of the background while focused, so the player sees where typing goes.</summary>
    public Color FocusOutline { get; set; } = new(232, 150, 46);

    /// <summary>Colour of the text while all of it is selected.</summary>
    public Color SelectionColor { get; set; } = new(120, 190, 255);

    /// <summary>The whole text is selected (Ctrl+A); typing, pasting or deleting replaces it.</summary>
    public bool AllSelected => _allSelected;

    public InputContentType ContentType { get; set; }

    /// <summary>Most characters typing may add; 0 for no limit. Text set by code is not cut.</summary>
    public int CharacterLimit { get; set; }

    public bool Interactable { get; set; } = true;

    public bool IsFocused { get; private set; }

    /// <summary>Position of the caret, 0 to the text's length.</summary>
    public int CaretPosition => _caret;

    /// <summary>The text; setting it moves the caret to its end and does not raise <see cref="ValueChanged"/>.</summary>
    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            _caret = _text.Length;
            _allSelected = false;
            Refresh();
        }
    }

    /// <summary>Raised when typing changed the text.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised when Enter is pressed while focused, or the focus is lost.</summary>
    public event Action<string>? EndEdit;

    /// <summary>A field with a rounded background and a text child, under <paramref name="parent"/>.</summary>
    public static UiInputField Create(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color background, float fontSize = 26f)
    {
        var image = UiFactory.Image(parent, name, anchor, position, size, background, cornerRadius: 8f);
        image.SceneObject.AddComponent<UiButton>();
        var label = UiFactory.Text(image.Transform, "Text", "", Vector2.Zero, Vector2.Zero, Vector2.Zero, fontSize, Color.White, TextAlign.Left);
        label.SceneObject.GetComponent<UiRect>()!.Fill(12f);
        label.Shadow = false;
        label.RichText = false;
        var field = image.SceneObject.AddComponent<UiInputField>();
        field.TextComponent = label;
        field.Refresh();
        return field;
    }

    protected override void Start()
    {
        var button = GetComponent<UiButton>();
        if (button != null) button.Clicked += Focus;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (IsFocused) Blur();
    }

    public void Focus()
    {
        if (!Interactable || IsFocused) return;
        IsFocused = true;
        _caret = _text.Length;
        _blink = 0f;
        Refresh();
    }

    /// <summary>Drops the focus and raises <see cref="EndEdit"/>.</summary>
    public void Blur()
    {
        if (!IsFocused) return;
        IsFocused = false;
        _allSelected = false;
        Refresh();
        EndEdit?.Invoke(_text);
    }

    protected override void Update()
    {
        if (!IsFocused) return;
        var input = Host.Input;
        // A press elsewhere takes the focus away; a press on the field keeps it.
        var rect = GetComponent<UiRect>();
        if (input.PointerPressed && rect != null && !rect.ScreenRect.Contains(input.PointerPosition)) { Blur(); return; }
        var changed = false;
        if (input.ControlHeld && input.KeyPressed(Key.A) && _text.Length > 0) _allSelected = true;
        foreach (var pasted in input.PastedText)
            foreach (var c in pasted) changed |= Insert(c);
        foreach (var c in input.TypedText) changed |= Insert(c);
        for (var n = input.KeyTypedCount(Key.Backspace); n > 0 && (_allSelected || _caret > 0); n--)
        {
            if (!DeleteSelection())
            {
                _text = _text.Remove(_caret - 1, 1);
                _caret--;
            }
            changed = true;
        }
        for (var n = input.KeyTypedCount(Key.Delete); n > 0 && (_allSelected || _caret < _text.Length); n--)
        {
            if (!DeleteSelection()) _text = _text.Remove(_caret, 1);
            changed = true;
        }
        for (var n = input.KeyTypedCount(Key.Left); n > 0; n--) Move(Math.Max(0, _caret - 1));
        for (var n = input.KeyTypedCount(Key.Right); n > 0; n--) Move(Math.Min(_text.Length, _caret + 1));
        if (input.KeyPressed(Key.Home)) Move(0);
        if (input.KeyPressed(Key.End)) Move(_text.Length);
        _blink += Time.UnscaledDeltaTime;
        if (changed) { _blink = 0f; ValueChanged?.Invoke(_text); }
        if (input.KeyPressed(Key.Enter)) { Blur(); return; }
        Refresh();
    }

    private void Move(int caret)
    {
        _allSelected = false;
        _caret = caret;
    }

    private bool DeleteSelection()
    {
        if (!_allSelected) return false;
        _allSelected = false;
        _text = "";
        _caret = 0;
        return true;
    }

    private bool Insert(char c)
    {
        if (char.IsControl(c)) return false;
        DeleteSelection();
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit) return false;
        _text = _text.Insert(_caret, c.ToString());
        _caret++;
        return true;
    }

    /// <summary>What the field shows: the text (masked for passwords), the caret while focused, or the placeholder.</summary>
    public string DisplayText
    {
        get
        {
            if (_text.Length == 0 && !IsFocused) return Placeholder;
            var shown = ContentType == InputContentType.Password ? new string(MaskCharacter, _text.Length) : _text;
            if (!IsFocused) return shown;
            var caretOn = (int)(_blink / CaretBlinkSeconds) % 2 == 0;
            return new StringBuilder(shown).Insert(Math.Min(_caret, shown.Length), caretOn ? Caret : ' ').ToString();
        }
    }

    /// <summary>Redraws the text child; call after changing <see cref="ContentType"/> so a password shows its new form at once.</summary>
    public void Refresh()
    {
        var background = GetComponent<UiImage>();
        if (background != null) background.Outline = IsFocused ? FocusOutline : null;
        if (TextComponent == null) return;
        TextComponent.Text = DisplayText;
        TextComponent.Color = _text.Length == 0 && !IsFocused ? PlaceholderColor : _allSelected ? SelectionColor : TextColor;
    }
}
