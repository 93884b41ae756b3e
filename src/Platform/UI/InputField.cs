namespace Trilane.Platform;

/// <summary>
/// A one-line text entry. A click focuses it; typed characters append (up to <see cref="CharacterLimit"/>),
/// Backspace deletes, Enter submits and ends editing, Escape or a click elsewhere ends editing.
/// <see cref="OnEndEdit"/> fires with the text whenever editing ends.
/// </summary>
public sealed class InputField : Selectable
{
    private string _value = "";
    private const float RepeatDelay = 0.45f, RepeatInterval = 0.05f;
    [NotCopied] private float _focusTime, _backspaceHeld;

    /// <summary>Shows the typed text.</summary>
    public Text? TextComponent { get; set; }
    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder { get; set; }
    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    [field: NotCopied] public bool IsFocused { get; private set; }

    public GameEvent<string> OnValueChanged { get; } = new();
    public GameEvent<string> OnEndEdit { get; } = new();
    public GameEvent<string> OnSubmit { get; } = new();

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (value == _value) return;
            _value = value;
            Refresh();
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Whether the caret is in the visible half of its blink.</summary>
    public bool CaretVisible => IsFocused && ((Engine.Current.Time.UnscaledTime - _focusTime) % 1f) < 0.55f;

    protected internal override void Awake() { base.Awake(); Refresh(); }

    protected internal override void OnPointerUp(in PointerEvent e, bool inside)
    {
        if (inside && IsInteractable) Focus();
    }

    public void Focus()
    {
        if (IsFocused || !IsInteractable) return;
        IsFocused = true;
        _focusTime = Engine.Current.Time.UnscaledTime;
        Engine.Current.Ui.SetFocus(this);
        Refresh();
    }

    /// <summary>Stops editing and reports the text.</summary>
    public void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        Engine.Current.Ui.ClearFocus(this);
        Refresh();
        OnEndEdit.Invoke(_value);
    }

    protected internal override void OnDeselect() => EndEdit();

    protected internal override void OnDisable() { EndEdit(); base.OnDisable(); }

    /// <summary>Applies this frame's keyboard input. Called by the UI system while focused.</summary>
    internal void ProcessKeys(InputSystem input)
    {
        var text = _value;
        foreach (var c in input.TypedChars)
        {
            if (char.IsControl(c)) continue;
            if (CharacterLimit > 0 && text.Length >= CharacterLimit) break;
            text += c;
        }
        if (BackspaceFires(input) && text.Length > 0) text = text[..^1];
        if (text != _value) { _focusTime = Engine.Current.Time.UnscaledTime; Value = text; }
        if (input.GetKeyDown(Key.Enter)) { OnSubmit.Invoke(_value); EndEdit(); }
        else if (input.GetKeyDown(Key.Escape)) EndEdit();
    }

    /// <summary>Once on press, then repeating while held, like a desktop text box.</summary>
    private bool BackspaceFires(InputSystem input)
    {
        if (!input.GetKey(Key.Backspace)) { _backspaceHeld = 0f; return false; }
        if (input.GetKeyDown(Key.Backspace)) { _backspaceHeld = 0f; return true; }
        var before = _backspaceHeld;
        _backspaceHeld += Engine.Current.Time.UnscaledDeltaTime;
        if (_backspaceHeld < RepeatDelay) return false;
        // Fire once for each interval boundary crossed since the delay ran out.
        return before < RepeatDelay || (int)((_backspaceHeld - RepeatDelay) / RepeatInterval) != (int)((before - RepeatDelay) / RepeatInterval);
    }

    private void Refresh()
    {
        if (TextComponent.IsAlive())
        {
            TextComponent.Value = _value;
            TextComponent.caretOwner = IsFocused ? this : null;
        }
        if (Placeholder.IsAlive()) Placeholder.Enabled = _value.Length == 0;
    }
}
