/*
 * Wraps a toolkit TextField that is built on first use and holds the text, while this component
 * adds events, a length limit and per-key filtering. Typed keys reach Validate before the field,
 * which lets them pass, refuses them or inserts a replacement. A clone must build its own field,
 * because the callbacks are bound to the component that created it.
 */
namespace Engine.UI;

public enum InputContentType { Standard, Password, IntegerNumber, Alphanumeric }

/// <summary>
/// A canvas text input over the toolkit's text field: value-changed and end-of-edit listeners, a character
/// limit (0 = none), content types and an optional validator that may replace or refuse (return '\0') each typed character.
/// </summary>
public sealed class CanvasInputField : Selectable
{
    private TextField? m_Field;

    public UIEvent<string> OnValueChanged { get; private set; } = new();
    public UIEvent<string> OnEndEdit { get; private set; } = new();

    private protected override void OwnListeners()
    {
        OnValueChanged = new();
        OnEndEdit = new();
    }

    /// <summary>(text so far, insert index, typed character) → character to insert, or '\0' to refuse it.</summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }

    /// <summary>
    /// Built and wired once, then reused; even setting a limit or content type creates it.
    /// </summary>
    public TextField Field
    {
        get
        {
            if (m_Field != null) return m_Field;
            var f = new TextField { SelectAllOnFocus = false };
            f.Style.Position = Position.Absolute;
            f.Style.Left = 0; f.Style.Top = 0; f.Style.Right = 0; f.Style.Bottom = 0;
            // The target checks ignore events that come from other elements, such as ones nested
            // in the field.
            f.RegisterValueChangedCallback<string>(e => { if (e.Target == f) OnValueChanged.Invoke(e.NewValue); });
            f.RegisterCallback<FocusOutEvent>(e => { if (e.Target == f) OnEndEdit.Invoke(f.Value); });
            // Trickle-down runs the check on the way to the target, before the key takes effect.
            f.RegisterCallback<KeyDownEvent>(Validate, TrickleDown.TrickleDown);
            m_Field = f;
            return f;
        }
    }

    internal override void OwnClonedState()
    {
        base.OwnClonedState();
        var shared = m_Field;
        if (shared == null) return;
        // Clearing the reference makes the getter below build a new field whose callbacks raise
        // this component's events; the shared one stays with the source.
        m_Field = null;
        var own = Field;
        own.CopyLookFrom(shared);
        // Copying the text without notifying keeps cloning from raising OnValueChanged.
        own.SetValueWithoutNotify(shared.Value);
        own.MaxLength = shared.MaxLength;
        own.IsPasswordField = shared.IsPasswordField;
    }

    public string Text { get => Field.Value; set => Field.Value = value ?? ""; }

    public void SetTextWithoutNotify(string text) => Field.SetValueWithoutNotify(text ?? "");

    private int m_Limit;
    /// <summary>
    /// Negative limits become 0, which the field receives as -1 for unlimited.
    /// </summary>
    public int CharacterLimit { get => m_Limit; set { m_Limit = Math.Max(0, value); Field.MaxLength = m_Limit == 0 ? -1 : m_Limit; } }

    private InputContentType m_ContentType;
    public InputContentType ContentType { get => m_ContentType; set { m_ContentType = value; Field.IsPasswordField = value == InputContentType.Password; } }

    public float FontSize { get => Field.Style.FontSize ?? 30; set => Field.Style.FontSize = value; }

    public bool IsFocused => Field.IsFocused;

    public void ActivateInputField() => Field.Focus();

    public void DeactivateInputField() => Field.Blur();

    private void Validate(KeyDownEvent e)
    {
        char c = e.Character;
        // Control characters and Ctrl shortcuts skip filtering, so editing keys still reach the
        // field.
        if (c == '\0' || char.IsControl(c) || e.Ctrl) return;
        // For integers a minus passes only at index 0 when none leads the text: "5" can become
        // "-5", but not "--5".
        char result = m_ContentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && Field.CursorIndex == 0 && !Field.Value.StartsWith('-')) ? c : '\0',
            InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c) ? c : '\0',
            _ => c,
        };
        // The custom validator sees just those characters the content type accepted.
        if (result != '\0' && OnValidateInput != null) result = OnValidateInput(Field.Value, Field.CursorIndex, result);
        // An unchanged character is left to the field's own typing; otherwise the key is marked
        // handled and any replacement is pasted in.
        if (result == c) return;
        e.IsHandled = true;
        if (result != '\0') Field.Paste(result.ToString());
    }

    protected override VisualElement? ExtraElement => Field;

    protected override void HandleClick() => Field.Focus();
}
