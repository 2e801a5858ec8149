/*
 * Runs a single-line text field on top of Selectable. A left click or a call to ActivateInputField
 * sets IsFocused, and while it is set Update applies each frame's key input to a scratch copy of
 * the text. Typed and assigned text both end in SetText, which clips, stores, refreshes the label
 * and then notifies. Losing the selection, being disabled or no longer being interactable ends the
 * edit through DeactivateInputField, which raises OnEndEdit.
 */
using System.Text;

namespace Valkora.Engine;

/// <summary>
/// A one-line text entry: focused by a tap, takes typed characters (<see cref="Input.InputString"/>), Backspace
/// deletes, Return ends the edit. Shows its text in <see cref="TextComponent"/> and the placeholder when empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Password }

    [SerializeField] private string _text = string.Empty;
    /// <summary>
    /// Scratch buffer for Update, refilled from _text before each use, so nothing in it carries
    /// over between frames.
    /// </summary>
    private readonly StringBuilder _sb = new();

    public Text? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }
    /// <summary>0 = no limit.</summary>
    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; }
    public bool ReadOnly { get; set; }
    public UiEvent<string> OnValueChanged { get; set; } = new();
    public UiEvent<string> OnEndEdit { get; set; } = new();
    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set => SetText(value ?? string.Empty, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? string.Empty, notify: false);

    private void SetText(string value, bool notify)
    {
        // Clipping comes before the comparison: with a limit of 3, assigning "abcd" over "abc"
        // counts as no change and raises no event.
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        // The label is refreshed even for equal text, so a TextComponent or Placeholder attached
        // later can catch up.
        if (_text == value) { UpdateLabel(); return; }
        _text = value;
        UpdateLabel();
        // Raised last, so a listener that reads Text or sets it again finds the new value already
        // stored and shown.
        if (notify) OnValueChanged.Invoke(_text);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        if (IsFocused) DeactivateInputField();
        base.OnDisable();
    }

    private void UpdateLabel()
    {
        // The mask has one asterisk per char and exists in the label alone; _text and the events
        // carry the real password.
        if (TextComponent is { } t) t.Value = ContentType == InputContentType.Password ? new string('*', _text.Length) : _text;
        if (Placeholder is { } p) p.Enabled = _text.Length == 0;
    }

    public void ActivateInputField()
    {
        if (!IsInteractable() || ReadOnly) return;
        IsFocused = true;
        if (EventSystem.Current.CurrentSelectedGameObject != GameObject) EventSystem.Current.SetSelectedGameObject(GameObject);
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        // Cleared before the event, so a listener that ends the edit again, directly or by
        // changing the selection, stops at the guard above and OnEndEdit is not raised twice.
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        ActivateInputField();
    }

    public override void OnDeselect()
    {
        DeactivateInputField();
        base.OnDeselect();
    }

    protected override void Update()
    {
        if (!IsFocused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        string typed = Input.InputString;
        bool back = Input.GetKeyDown(KeyCode.Backspace);
        if (typed.Length > 0 || back)
        {
            _sb.Clear().Append(_text);
            if (back && _sb.Length > 0) _sb.Length--;
            foreach (char c in typed)
            {
                if (c == '\b') { if (_sb.Length > 0) _sb.Length--; continue; }
                if (c == '\n' || c == '\r') continue;
                // A full buffer drops the rest of this frame's characters.
                if (CharacterLimit > 0 && _sb.Length >= CharacterLimit) break;
                // Each character is judged against the buffer built so far, so "1.2.3" arriving in
                // one frame in a decimal field becomes "1.23".
                if (Accepts(c, _sb)) _sb.Append(c);
            }
            var next = _sb.ToString();
            if (next != _text) SetText(next, notify: true);
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Escape))
        {
            // Ending the edit before clearing the selection means a resulting OnDeselect finds the
            // field unfocused. Escape keeps the typed text just as Return does.
            DeactivateInputField();
            EventSystem.Current.SetSelectedGameObject(null);
        }
    }

    /// <summary>
    /// Filters typed characters one at a time. A minus is taken just as the first character, and a
    /// decimal field takes one point in any place, so ".5" and "-.5" can be typed.
    /// </summary>
    private bool Accepts(char c, StringBuilder current)
    {
        if (char.IsControl(c)) return false;
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && current.Length == 0);
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(c) || (c == '-' && current.Length == 0)) return true;
                return c == '.' && current.ToString().IndexOf('.') < 0;
            case InputContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            default:
                return true;
        }
    }
}
