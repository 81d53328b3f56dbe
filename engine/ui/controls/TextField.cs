using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>
/// A text entry: caret and selection, typing, backspace, delete, arrows, home, end, select all, cut, copy and
/// paste, a maximum length (−1 unlimited) and a password mask that can be switched at run time. It is one line
/// unless <see cref="Multiline"/>: the text does not wrap, is clipped to the field and scrolls sideways to keep the
/// caret in view, and Enter submits. Editing goes by text elements (what a reader sees as one character), so an
/// emoji's surrogate pair or a letter with its combining marks is never split.
/// </summary>
public class TextField : BaseField<string>
{
    private readonly TextInput m_Input;
    private int m_MaxLength = -1;
    private bool m_Password;
    private char m_Mask = '*';
    private int m_Cursor, m_Select;

    public TextField() : base("")
    {
        m_Input = new TextInput(this) { Name = "text-input" };
        m_Input.AddToClassList("text-field-input");
        m_Input.PickingMode = PickingMode.Ignore;
        m_Input.Style.FlexGrow = 1;
        HierarchyInsert(HierarchyChildren.Count, m_Input);
        Style.FlexDirection = Engine.UI.FlexDirection.Row;
        ApplyLineMode();
    }

    private bool m_Multiline;
    private char m_PendingHigh;

    /// <summary>Several lines that wrap, Enter starting a new one; off by default (one line, Enter submits).</summary>
    public bool Multiline
    {
        get => m_Multiline;
        set { if (m_Multiline != value) { m_Multiline = value; ApplyLineMode(); } }
    }

    private void ApplyLineMode()
    {
        // One line: the text never sizes the field, and what runs past its box is cut off.
        m_Input.Style.WhiteSpace = m_Multiline ? WhiteSpace.Normal : WhiteSpace.NoWrap;
        m_Input.Style.FlexBasis = m_Multiline ? null : 0;
        m_Input.Style.FlexShrink = 1;
        m_Input.Style.MinWidth = 0;
        Style.Overflow = Engine.UI.Overflow.Hidden;
        m_Input.MarkLayoutDirty();
    }

    /// <summary>How far the one-line text is scrolled to the left to keep the caret in view, in panel units.</summary>
    public float ScrollOffset => m_Input.ScrollX;

    /// <summary>The element that shows the (masked) text and carries the caret.</summary>
    public TextElement TextInputElement => m_Input;

    public string Text { get => Value; set => Value = value; }

    /// <summary>Maximum number of characters; −1 (or any negative) is unlimited.</summary>
    public int MaxLength
    {
        get => m_MaxLength;
        set
        {
            m_MaxLength = value < 0 ? -1 : value;
            if (m_MaxLength >= 0 && Value.Length > m_MaxLength) Value = Value[..CutAt(Value, m_MaxLength)];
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

    /// <summary>What the field shows: the text, or one mask character per text element in password mode.</summary>
    public string DisplayText => m_Password ? new string(m_Mask, new StringInfo(Value).LengthInTextElements) : Value;

    /// <summary>The position in <see cref="DisplayText"/> of a position in the value (they differ under the mask).</summary>
    internal int ToDisplayIndex(int index)
    {
        if (ShowsHint) return 0;
        index = Math.Clamp(index, 0, Value.Length);
        if (!m_Password) return index;
        int n = 0;
        for (int i = 0; i < index; i += StringInfo.GetNextTextElementLength(Value, i)) n++;
        return n;
    }

    protected override string Coerce(string value)
    {
        value ??= "";
        return m_MaxLength >= 0 && value.Length > m_MaxLength ? value[..CutAt(value, m_MaxLength)] : value;
    }

    /// <summary>The longest prefix of whole text elements no longer than <paramref name="max"/> characters.</summary>
    private static int CutAt(string text, int max)
    {
        int i = 0;
        while (i < text.Length)
        {
            int n = StringInfo.GetNextTextElementLength(text, i);
            if (i + n > max) break;
            i += n;
        }
        return i;
    }

    private int NextBoundary(int index) => index >= Value.Length ? Value.Length : index + StringInfo.GetNextTextElementLength(Value, index);

    private int PreviousBoundary(int index)
    {
        int prev = 0;
        for (int i = 0; i < index && i < Value.Length; i += StringInfo.GetNextTextElementLength(Value, i)) prev = i;
        return Math.Min(prev, index);
    }

    /// <summary>Drops what a field of this kind cannot hold: every control character, but newlines in a multi-line field.</summary>
    private string Clean(string text)
    {
        if (m_Multiline) text = text.Replace("\r\n", "\n").Replace('\r', '\n');
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
            if (!char.IsControl(c) || (m_Multiline && c == '\n')) sb.Append(c);
        return sb.ToString();
    }

    protected override void OnValueSet()
    {
        if (m_Input == null) return;
        int len = Value.Length;
        m_Cursor = Math.Min(m_Cursor, len);
        m_Select = Math.Min(m_Select, len);
        TextChanged();
    }

    private string m_Hint = "";

    /// <summary>A hint drawn (in the hint colour) while the field is empty; it is never the field's value.</summary>
    public string Hint
    {
        get => m_Hint;
        set { m_Hint = value ?? ""; TextChanged(); }
    }

    /// <summary>True while the field is empty and shows its hint instead.</summary>
    public bool ShowsHint => Value.Length == 0 && m_Hint.Length > 0;

    private void TextChanged()
    {
        if (m_Input == null) return;
        m_Input.Text = ShowsHint ? m_Hint : DisplayText;
        m_Input.MarkLayoutDirty();
    }

    /// <summary>The caret moved: the one-line view may have to scroll to it.</summary>
    private void CaretMoved()
    {
        m_Input.MarkLayoutDirty();
        Panel?.MarkRenderDirty();
    }

    public void SelectAll() { m_Select = 0; m_Cursor = Value.Length; CaretMoved(); }

    public void SelectNone() { m_Select = m_Cursor; CaretMoved(); }

    /// <summary>Selects [start, end) with the caret at end.</summary>
    public void SelectRange(int start, int end)
    {
        int len = Value.Length;
        m_Select = Math.Clamp(start, 0, len);
        m_Cursor = Math.Clamp(end, 0, len);
        CaretMoved();
    }

    /// <summary>Places the caret (and collapses the selection).</summary>
    public void SetCursor(int index) { m_Cursor = m_Select = Math.Clamp(index, 0, Value.Length); CaretMoved(); }

    /// <summary>
    /// Inserts text at the caret, replacing the selection; cut to the maximum length at a whole text element;
    /// control characters dropped (a multi-line field keeps its newlines).
    /// </summary>
    public void Paste(string text)
    {
        if (IsReadOnly || string.IsNullOrEmpty(text)) return;
        text = Clean(text);
        if (text.Length > 0) Insert(text);
    }

    private void Insert(string text)
    {
        int a = Math.Min(m_Cursor, m_Select), b = Math.Max(m_Cursor, m_Select);
        string v = Value;
        if (m_MaxLength >= 0)
        {
            int room = m_MaxLength - (v.Length - (b - a));
            if (room <= 0) return;
            if (text.Length > room) text = text[..CutAt(text, room)];
            if (text.Length == 0) return;
        }
        string next = v[..a] + text + v[b..];
        m_Cursor = m_Select = a + text.Length;
        Value = next;
        CaretMoved();
    }

    private void DeleteSelection()
    {
        int a = Math.Min(m_Cursor, m_Select), b = Math.Max(m_Cursor, m_Select);
        m_Cursor = m_Select = a;
        Value = Value[..a] + Value[b..];
        CaretMoved();
    }

    protected internal override void ExecuteDefaultAction(EventBase evt)
    {
        switch (evt)
        {
            case FocusEvent when evt.Target == this:
                if (SelectAllOnFocus) SelectAll();
                break;
            case PointerDownEvent pd when IsFocused && pd.Button == 0 && !evt.IsHandled:
                SetCursor(IndexAt(pd.Position));
                break;
            case KeyDownEvent k when evt.Target == this && !evt.IsHandled && EnabledInHierarchy:
                evt.IsHandled = HandleKey(k);
                // A new line is not a submit.
                if (k.Key == UIKey.Enter && m_Multiline) evt.PreventDefault();
                break;
        }
    }

    private int IndexAt(System.Numerics.Vector2 world)
    {
        var local = m_Input.WorldToLocal(world);
        float x = local.X - m_Input.ContentRect.X - (m_Input.TextLines.Count > 0 ? m_Input.TextLines[0].X - m_Input.ContentRect.X : 0);
        int best = 0; float bestDist = float.MaxValue;
        for (int i = 0; i <= Value.Length; i = i < Value.Length ? NextBoundary(i) : i + 1)
        {
            float d = MathF.Abs(m_Input.MeasurePrefix(ToDisplayIndex(i)) - x);
            if (d < bestDist) { bestDist = d; best = i; }
        }
        return best;
    }

    private bool HandleKey(KeyDownEvent k)
    {
        int len = Value.Length;
        bool shift = k.Shift;
        switch (k.Key)
        {
            case UIKey.Left:
                if (HasSelection && !shift) m_Cursor = m_Select = Math.Min(m_Cursor, m_Select);
                else { m_Cursor = PreviousBoundary(m_Cursor); if (!shift) m_Select = m_Cursor; }
                CaretMoved();
                return true;
            case UIKey.Right:
                if (HasSelection && !shift) m_Cursor = m_Select = Math.Max(m_Cursor, m_Select);
                else { m_Cursor = NextBoundary(m_Cursor); if (!shift) m_Select = m_Cursor; }
                CaretMoved();
                return true;
            case UIKey.Home:
                m_Cursor = 0; if (!shift) m_Select = 0;
                CaretMoved();
                return true;
            case UIKey.End:
                m_Cursor = len; if (!shift) m_Select = len;
                CaretMoved();
                return true;
            case UIKey.Enter when m_Multiline && !IsReadOnly:
                Insert("\n");
                return true;
        }
        if (k.Ctrl)
        {
            switch (k.Key)
            {
                case UIKey.A: SelectAll(); return true;
                case UIKey.C:
                    if (HasSelection && !m_Password && Panel != null) Panel.Clipboard.SetText(SelectedText);
                    return true;
                case UIKey.X:
                    if (HasSelection && !m_Password && !IsReadOnly && Panel != null) { Panel.Clipboard.SetText(SelectedText); DeleteSelection(); }
                    return true;
                case UIKey.V:
                    if (Panel != null) Paste(Panel.Clipboard.GetText());
                    return true;
            }
            return false;
        }
        if (IsReadOnly) return false;
        switch (k.Key)
        {
            case UIKey.Backspace:
                if (HasSelection) DeleteSelection();
                else if (m_Cursor > 0) { m_Select = PreviousBoundary(m_Cursor); DeleteSelection(); }
                return true;
            case UIKey.Delete:
                if (HasSelection) DeleteSelection();
                else if (m_Cursor < len) { m_Select = NextBoundary(m_Cursor); DeleteSelection(); }
                return true;
        }
        char c = k.Character;
        // Characters beyond the first plane come as two halves: the first waits for the second.
        if (char.IsHighSurrogate(c)) { m_PendingHigh = c; return true; }
        if (char.IsLowSurrogate(c))
        {
            if (m_PendingHigh != '\0') Insert(new string(new[] { m_PendingHigh, c }));
            m_PendingHigh = '\0';
            return true;
        }
        m_PendingHigh = '\0';
        if (c != '\0' && !char.IsControl(c))
        {
            Insert(c.ToString());
            return true;
        }
        return false;
    }

    private sealed class TextInput(TextField owner) : TextElement
    {
        public override string TypeName => "TextInput";
        public TextField Field { get; } = owner;
        public float ScrollX;

        internal override void ArrangeIntrinsic(IFontMetrics fm)
        {
            base.ArrangeIntrinsic(fm);
            if (Field.Multiline || TextLines.Count == 0) { ScrollX = 0; return; }
            // Keep the caret inside the box, and no empty room at the end while the text is longer than the box.
            var content = ContentRect;
            var line = TextLines[0];
            float caret = line.X + MeasurePrefix(Field.ToDisplayIndex(Field.CursorIndex));
            float scroll = ScrollX;
            if (caret - scroll > content.XMax - 2) scroll = caret - content.XMax + 2;
            if (caret - scroll < content.X) scroll = caret - content.X;
            float max = MathF.Max(0, line.X + line.Width - content.XMax + 2);
            scroll = Math.Clamp(scroll, 0, max);
            ScrollX = scroll;
            if (scroll != 0) ShiftLines(-scroll);
        }
    }
}
