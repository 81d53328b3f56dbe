/*
 * Keeps a caret and a selection anchor as indices into Value and turns focus, pointer and key
 * events into edits. ExecuteDefaultAction sends presses to SetCursor and keys to HandleKey; typing
 * and pasting meet in Insert, removals in DeleteSelection, and both assign a new string to Value.
 * Coerce limits the length of a value, and OnValueSet pulls both indices back into range and
 * refreshes the inner element that shows the text.
 */
using System.Text;

namespace Engine.UI;

/// <summary>
/// A one-line text entry: caret and selection, typing, backspace, delete, arrows, home, end, select all,
/// cut, copy and paste, a maximum length (−1 unlimited) and a password mask that can be switched at run time.
/// </summary>
public class TextField : BaseField<string>
{
    private readonly TextInput m_Input;
    private int m_MaxLength = -1;
    private bool m_Password;
    private char m_Mask = '*';
    /// <summary>
    /// m_Cursor is the end that moves, m_Select the anchor. Either may be the larger, so code that
    /// slices the text takes their minimum and maximum first; equal means no selection.
    /// </summary>
    private int m_Cursor, m_Select;

    public TextField() : base("")
    {
        m_Input = new TextInput(this) { Name = "text-input" };
        m_Input.AddToClassList("text-field-input");
        m_Input.PickingMode = PickingMode.Ignore;
        m_Input.Style.FlexGrow = 1;
        HierarchyInsert(HierarchyChildren.Count, m_Input);
        Style.FlexDirection = Engine.UI.FlexDirection.Row;
    }

    /// <summary>The element that shows the (masked) text and carries the caret.</summary>
    public TextElement TextInputElement => m_Input;

    public string Text { get => Value; set => Value = value; }

    /// <summary>Maximum number of characters; −1 (or any negative) is unlimited.</summary>
    public int MaxLength
    {
        get => m_MaxLength;
        set
        {
            // Negative limits are stored as −1. Lowering the limit cuts the present text at once:
            // 3 on "hello" leaves "hel".
            m_MaxLength = value < 0 ? -1 : value;
            if (m_MaxLength >= 0 && Value.Length > m_MaxLength) Value = Value[..m_MaxLength];
        }
    }

    public bool IsPasswordField
    {
        get => m_Password;
        set { if (m_Password != value) { m_Password = value; TextChanged(); } }
    }

    public char MaskChar
    {
        get => m_Mask;
        set { m_Mask = value; TextChanged(); }
    }

    public bool IsReadOnly { get; set; }

    /// <summary>Select the whole text whenever the field gets focus.</summary>
    public bool SelectAllOnFocus { get; set; } = true;

    public int CursorIndex => m_Cursor;
    public int SelectIndex => m_Select;
    public bool HasSelection => m_Cursor != m_Select;
    public string SelectedText => Value.Substring(Math.Min(m_Cursor, m_Select), Math.Abs(m_Cursor - m_Select));

    /// <summary>What the field shows: the text, or one mask character per character in password mode.</summary>
    public string DisplayText => m_Password ? new string(m_Mask, Value.Length) : Value;

    /// <summary>
    /// Turns null into an empty string, so the length test and slice below have a string to work
    /// on.
    /// </summary>
    protected override string Coerce(string value)
    {
        value ??= "";
        return m_MaxLength >= 0 && value.Length > m_MaxLength ? value[..m_MaxLength] : value;
    }

    protected override void OnValueSet()
    {
        // m_Input is assigned in the constructor body, after the base constructor has run, so a
        // call from there would find it null.
        if (m_Input == null) return;
        int len = Value.Length;
        // Keeps both indices valid when the new text is shorter: with the caret at 5 in "hello",
        // setting "hi" moves it to 2. Longer text leaves them where they were.
        m_Cursor = Math.Min(m_Cursor, len);
        m_Select = Math.Min(m_Select, len);
        TextChanged();
    }

    private void TextChanged()
    {
        if (m_Input == null) return;
        m_Input.Text = DisplayText;
    }

    public void SelectAll() { m_Select = 0; m_Cursor = Value.Length; Panel?.MarkRenderDirty(); }

    public void SelectNone() { m_Select = m_Cursor; Panel?.MarkRenderDirty(); }

    /// <summary>Selects [start, end) with the caret at end.</summary>
    public void SelectRange(int start, int end)
    {
        int len = Value.Length;
        m_Select = Math.Clamp(start, 0, len);
        m_Cursor = Math.Clamp(end, 0, len);
        Panel?.MarkRenderDirty();
    }

    /// <summary>Places the caret (and collapses the selection).</summary>
    public void SetCursor(int index) { m_Cursor = m_Select = Math.Clamp(index, 0, Value.Length); Panel?.MarkRenderDirty(); }

    /// <summary>Inserts text at the caret, replacing the selection; cut to the maximum length; newlines dropped.</summary>
    public void Paste(string text)
    {
        if (IsReadOnly || string.IsNullOrEmpty(text)) return;
        text = text.Replace("\r", "").Replace("\n", "");
        Insert(text);
    }

    /// <summary>
    /// Shared by typing and pasting. The selected characters count as free room: with a limit of 5,
    /// "hello" and 1 to 3 selected, room is 5 − (5 − 2) = 2, so "abc" is cut to "ab" and the result
    /// is "hablo" with the caret at 3. With no room it returns and changes nothing.
    /// </summary>
    private void Insert(string text)
    {
        int a = Math.Min(m_Cursor, m_Select), b = Math.Max(m_Cursor, m_Select);
        string v = Value;
        if (m_MaxLength >= 0)
        {
            int room = m_MaxLength - (v.Length - (b - a));
            if (room <= 0) return;
            if (text.Length > room) text = text[..room];
        }
        string next = v[..a] + text + v[b..];
        // The caret moves before Value is assigned, so code run by the assignment sees the new
        // position, and the clamp in OnValueSet works on it rather than on the old one.
        m_Cursor = m_Select = a + text.Length;
        Value = next;
    }

    /// <summary>
    /// Backspace and Delete use this too, by first selecting the one character they remove.
    /// </summary>
    private void DeleteSelection()
    {
        int a = Math.Min(m_Cursor, m_Select), b = Math.Max(m_Cursor, m_Select);
        m_Cursor = m_Select = a;
        Value = Value[..a] + Value[b..];
    }

    protected internal override void ExecuteDefaultAction(EventBase evt)
    {
        switch (evt)
        {
            case FocusEvent when evt.Target == this:
                if (SelectAllOnFocus) SelectAll();
                break;
            // The panel dispatches a press before it moves focus, so the click that brings focus
            // skips this case and the FocusEvent selects the text; a later click places the caret.
            case PointerDownEvent pd when IsFocused && pd.Button == 0 && !evt.IsHandled:
                SetCursor(IndexAt(pd.Position));
                break;
            case KeyDownEvent k when evt.Target == this && !evt.IsHandled && EnabledInHierarchy:
                // Keys that HandleKey does not use stay unhandled, open to other handlers.
                evt.IsHandled = HandleKey(k);
                break;
        }
    }

    /// <summary>
    /// Finds the caret position nearest to a world point by measuring each prefix of the text, both
    /// ends included. With prefix widths 0, 8 and 16 and x at 11 the distances are 11, 3 and 5, so
    /// the result is 1. A tie goes to the lower index.
    /// </summary>
    private int IndexAt(System.Numerics.Vector2 world)
    {
        var local = m_Input.WorldToLocal(world);
        // With a laid-out line the ContentRect.X terms cancel, leaving x relative to where the
        // text starts, which may differ from the content box's edge.
        float x = local.X - m_Input.ContentRect.X - (m_Input.TextLines.Count > 0 ? m_Input.TextLines[0].X - m_Input.ContentRect.X : 0);
        int best = 0; float bestDist = float.MaxValue;
        for (int i = 0; i <= Value.Length; i++)
        {
            float d = MathF.Abs(m_Input.MeasurePrefix(i) - x);
            if (d < bestDist) { bestDist = d; best = i; }
        }
        return best;
    }

    /// <summary>
    /// Returns true when the key is used up. The order matters: caret keys and Ctrl shortcuts come
    /// before the read-only test, so a read-only field can still be navigated and copied from.
    /// </summary>
    private bool HandleKey(KeyDownEvent k)
    {
        int len = Value.Length;
        bool shift = k.Shift;
        switch (k.Key)
        {
            case UIKey.Left:
                // Without Shift, an arrow collapses a selection to its edge instead of stepping:
                // with 2 to 5 selected, Left goes to 2 and Right to 5. With Shift only the caret
                // moves and the anchor stays.
                if (HasSelection && !shift) m_Cursor = m_Select = Math.Min(m_Cursor, m_Select);
                else { m_Cursor = Math.Max(0, m_Cursor - 1); if (!shift) m_Select = m_Cursor; }
                Panel?.MarkRenderDirty();
                return true;
            case UIKey.Right:
                if (HasSelection && !shift) m_Cursor = m_Select = Math.Max(m_Cursor, m_Select);
                else { m_Cursor = Math.Min(len, m_Cursor + 1); if (!shift) m_Select = m_Cursor; }
                Panel?.MarkRenderDirty();
                return true;
            case UIKey.Home:
                m_Cursor = 0; if (!shift) m_Select = 0;
                Panel?.MarkRenderDirty();
                return true;
            case UIKey.End:
                m_Cursor = len; if (!shift) m_Select = len;
                Panel?.MarkRenderDirty();
                return true;
        }
        if (k.Ctrl)
        {
            switch (k.Key)
            {
                case UIKey.A: SelectAll(); return true;
                case UIKey.C:
                    // In password mode the shortcut is used up but the clipboard is left alone.
                    if (HasSelection && !m_Password && Panel != null) Panel.Clipboard.Text = SelectedText;
                    return true;
                case UIKey.X:
                    // The copy must come first: DeleteSelection collapses the selection, after
                    // which SelectedText is empty.
                    if (HasSelection && !m_Password && !IsReadOnly && Panel != null) { Panel.Clipboard.Text = SelectedText; DeleteSelection(); }
                    return true;
                case UIKey.V:
                    if (Panel != null) Paste(Panel.Clipboard.Text);
                    return true;
            }
            // Other Ctrl combinations end here, so their character is not typed into the text.
            return false;
        }
        if (IsReadOnly) return false;
        switch (k.Key)
        {
            case UIKey.Backspace:
                // With the caret at 3 and no selection, the anchor goes to 2 and the character at
                // index 2 is removed. At the start nothing changes, yet the key still counts as
                // used.
                if (HasSelection) DeleteSelection();
                else if (m_Cursor > 0) { m_Select = m_Cursor - 1; DeleteSelection(); }
                return true;
            case UIKey.Delete:
                if (HasSelection) DeleteSelection();
                else if (m_Cursor < len) { m_Select = m_Cursor + 1; DeleteSelection(); }
                return true;
        }
        char c = k.Character;
        // '\0' means the key carries no character; control characters are refused too.
        if (c != '\0' && !char.IsControl(c))
        {
            Insert(c.ToString());
            return true;
        }
        return false;
    }

    /// <summary>
    /// Keeps its owner in Field, so code that holds only this element can reach the caret and
    /// selection.
    /// </summary>
    private sealed class TextInput(TextField owner) : TextElement
    {
        public override string TypeName => "TextInput";
        public TextField Field { get; } = owner;
    }
}
