using Velkor.Engine.Input;

namespace Velkor.Engine.UI;

/// <summary>
/// A one-line plain-text field. While focused (<see cref="ActivateInputField"/>, or a click on it)
/// it takes the desktop keyboard: typed characters go in at the caret, Backspace and Delete
/// remove around it, Left, Right, Home and End move it, Enter submits and ends the edit, Escape
/// ends the edit without submitting. Selecting another object ends the edit too.
/// <see cref="TextLabel"/> shows the text literally; <see cref="Placeholder"/> shows while it is empty.
/// </summary>
public sealed class TextInput : Selectable, IPointerClickHandler
{
    private string _text = "";
    private int _caret;
    private int _limit;
    private Label? _label;
    private Graphic? _placeholder;

    /// <summary>Told the new text on each change: once per frame of typing, or per change by code.</summary>
    public UIEvent<string> ValueChanged { get; } = new();

    /// <summary>Told the text when an edit ends, by Enter, Escape, losing focus or <see cref="DeactivateInputField"/>.</summary>
    public UIEvent<string> EditEnded { get; } = new();

    /// <summary>Told the text when Enter is pressed, before <see cref="EditEnded"/>.</summary>
    public UIEvent<string> Submitted { get; } = new();

    public TextContentType ContentType { get; set; } = TextContentType.Standard;

    /// <summary>An extra test for each typed character: the text so far, the caret and the character; false refuses it.</summary>
    public Func<string, int, char, bool>? AcceptCharacter { get; set; }

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>The most UTF-16 code units the text may hold; 0 for no limit. A shorter limit cuts the text.</summary>
    public int CharacterLimit
    {
        get => _limit;
        set
        {
            _limit = Math.Max(0, value);
            SetText(_text, notify: true);
        }
    }

    /// <summary>The caret, as a count of UTF-16 code units before it (0..text length).</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public Label? TextLabel
    {
        get => _label;
        set
        {
            _label = value;
            UpdateDisplay();
        }
    }

    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            UpdateDisplay();
        }
    }

    public void SetTextWithoutNotify(string? text) => SetText(text, notify: false);

    public void MoveCaretToEnd() => _caret = _text.Length;

    public void MoveCaretToStart() => _caret = 0;

    /// <summary>Gives the field the keyboard (and the selection) when it is interactable.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        var ui = World.GetSystem<UISystem>();
        if (ui.Selected != Owner) ui.SetSelected(Owner);
        IsFocused = true;
        ui.Focus(this);
    }

    /// <summary>Ends the edit: the field loses the keyboard and <see cref="EditEnded"/> is told the text.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        World.GetSystem<UISystem>().Unfocus(this);
        EditEnded.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (IsFocused || !IsInteractable()) return;
        ActivateInputField();
        MoveCaretToEnd();
    }

    /// <summary>Applies this frame's keyboard input; called by the event system while focused.</summary>
    internal void TakeKeyboard(InputSystem input)
    {
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        if (input.WasPressed(Key.Enter))
        {
            Submitted.Invoke(_text);
            DeactivateInputField();
            return;
        }
        if (input.WasPressed(Key.Escape))
        {
            DeactivateInputField();
            return;
        }
        var text = _text;
        var caret = _caret;
        foreach (var ch in input.TypedCharacters)
        {
            if (char.IsControl(ch) || (_limit > 0 && text.Length >= _limit) || !Accepts(text, caret, ch)) continue;
            text = text.Insert(caret, ch.ToString());
            caret++;
        }
        if (input.WasPressed(Key.Backspace) && caret > 0)
        {
            var count = caret >= 2 && char.IsSurrogatePair(text[caret - 2], text[caret - 1]) ? 2 : 1;
            text = text.Remove(caret - count, count);
            caret -= count;
        }
        if (input.WasPressed(Key.Delete) && caret < text.Length)
        {
            var count = caret + 1 < text.Length && char.IsSurrogatePair(text[caret], text[caret + 1]) ? 2 : 1;
            text = text.Remove(caret, count);
        }
        if (input.WasPressed(Key.Left)) caret = Math.Max(0, caret - 1);
        if (input.WasPressed(Key.Right)) caret = Math.Min(text.Length, caret + 1);
        if (input.WasPressed(Key.Home)) caret = 0;
        if (input.WasPressed(Key.End)) caret = text.Length;
        SetText(text, notify: true);
        _caret = Math.Clamp(caret, 0, _text.Length);
    }

    protected internal override void OnDisable()
    {
        if (IsFocused)
        {
            IsFocused = false;
            World.GetSystem<UISystem>().Unfocus(this);
        }
        base.OnDisable();
    }

    private bool Accepts(string text, int caret, char ch)
    {
        var byType = ContentType switch
        {
            TextContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && caret == 0 && !text.StartsWith('-')),
            TextContentType.Alphanumeric => char.IsAsciiLetterOrDigit(ch),
            _ => true,
        };
        return byType && (AcceptCharacter?.Invoke(text, caret, ch) ?? true);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_limit > 0 && value.Length > _limit) value = value[.._limit];
        var changed = value != _text;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        UpdateDisplay();
        if (changed && notify) ValueChanged.Invoke(_text);
    }

    private void UpdateDisplay()
    {
        if (_label.IsAlive())
        {
            _label.RichText = false;
            _label.Text = _text;
        }
        if (_placeholder.IsAlive()) _placeholder.Enabled = _text.Length == 0;
    }
}
