/*
 * Checks TextField from injected input to stored value, shown text and caret: typing, selection,
 * length limits, masking, clipboard, focus, line layout and the hint. Field supplies a laid-out
 * field, which a test focuses before it sends text or keys through the panel. A frame then has to
 * run before the result is read, which Keys does by itself, while setting Value or calling Paste
 * acts at once. Modifiers belong to the panel and stay set until a test resets them.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class TextFieldTests
{
    /// <summary>
    /// A maximum of −1, the default, means no limit.
    /// </summary>
    private static (TestPanel t, TextField f) Field(int maxLength = -1)
    {
        var t = new TestPanel("TextField { width: 400px; height: 60px; }");
        var f = t.Add(new TextField { Name = "TF_Name", MaxLength = maxLength });
        t.Panel.Layout();
        return (t, f);
    }

    /// <summary>
    /// The keys go down in the given order within one frame, with no key-up. Panel.Modifiers is not
    /// touched, so a shortcut needs it set before the call.
    /// </summary>
    private static void Keys(TestPanel t, params UIKey[] keys)
    {
        foreach (var k in keys) t.Panel.InjectKeyDown(k);
        t.Frame();
    }

    [Fact]
    public void Typing_goes_to_the_focused_field_with_caret_editing()
    {
        var (t, f) = Field();
        var changes = new List<string>();
        f.RegisterValueChangedCallback<string>(e => changes.Add(e.NewValue));
        // Text sent without a focused field is dropped, not kept for the next one: "nope" shows up
        // neither in the value nor in the changes.
        t.Panel.InjectText("nope");                          // nothing focused yet
        t.Frame();
        t.Click(f);
        Assert.True(f.IsFocused);
        t.Panel.InjectText("helo");
        t.Frame();
        // Left puts the caret before the "o", so the "l" makes "hello". End and Backspace then
        // remove the "o", Home and Delete the "h", which leaves "ell" with the caret at 0.
        Keys(t, UIKey.Left);
        t.Panel.InjectText("l");
        Keys(t, UIKey.End, UIKey.Backspace, UIKey.Home, UIKey.Delete);
        Assert.Equal("ell", f.Value);
        Assert.Equal(0, f.CursorIndex);
        // "helo" arrives as one piece of text but reports one change per character; moving the
        // caret reports none.
        Assert.Equal(new[] { "h", "he", "hel", "helo", "hello", "hell", "ell" }, changes);
    }

    [Fact]
    public void Selection_select_all_on_focus_and_shift_arrows()
    {
        var (t, f) = Field();
        f.SetValueWithoutNotify("secret");
        t.Click(f);
        Assert.Equal("secret", f.SelectedText);             // selected on focus
        t.Panel.InjectText("x");                            // typing replaces the selection
        t.Frame();
        Assert.Equal("x", f.Value);
        f.SetValueWithoutNotify("abcdef");
        // From index 2, between "b" and "c", two shifted steps to the right reach index 4 and
        // select "cd".
        f.SetCursor(2);
        t.Panel.Modifiers = EventModifiers.Shift;
        Keys(t, UIKey.Right, UIKey.Right);
        t.Panel.Modifiers = EventModifiers.None;
        Assert.Equal("cd", f.SelectedText);
        Keys(t, UIKey.Backspace);
        Assert.Equal("abef", f.Value);
        f.SelectAllOnFocus = false;
        // The field has to lose focus first, or the click would not focus it anew and the
        // switched-off option would go untested.
        f.Blur();
        t.Click(f);
        Assert.False(f.HasSelection);
    }

    /// <summary>
    /// Zero is a real limit that lets nothing in, unlike −1, which lifts it.
    /// </summary>
    [Theory]
    [InlineData(3, "abcdef", "abc")]
    [InlineData(-1, "abcdef", "abcdef")]
    [InlineData(0, "abc", "")]
    public void Maximum_length_cuts_typing_paste_and_values(int max, string typed, string expected)
    {
        var (t, f) = Field(max);
        f.Focus();
        t.Panel.InjectText(typed);
        t.Frame();
        Assert.Equal(expected, f.Value);
        // Emptied first, so that the paste is measured against the whole limit and not against
        // what typing left of it.
        f.Value = "";
        // The added newline must vanish in a one-line field: without a limit "abcdef\n" still
        // gives "abcdef".
        f.Paste(typed + "\n");
        Assert.Equal(expected, f.Value);
        f.Value = typed;
        Assert.Equal(expected, f.Value);
    }

    [Fact]
    public void Lifting_the_maximum_to_unlimited_accepts_any_length()
    {
        var (t, f) = Field(4);
        f.Value = "abcdefgh";
        Assert.Equal("abcd", f.Value);
        // The limit changes on a live field, so the next value must be held against −1 and not
        // against the earlier 4.
        f.MaxLength = -1;
        f.Value = "a much longer placeholder text";
        Assert.Equal("a much longer placeholder text", f.Value);
    }

    [Fact]
    public void Password_masking_switches_at_run_time_and_copy_never_leaks_it()
    {
        var (t, f) = Field();
        f.Value = "hunter2";
        f.IsPasswordField = true;
        t.Panel.Layout();
        Assert.Equal("*******", f.TextInputElement.Text);
        Assert.Equal("hunter2", f.Value);
        // A known text is put in first, so a refused copy can be told from one that wrote
        // something: it must still be there after Control+C.
        t.Panel.Clipboard.SetText("before");
        f.Focus();
        f.SelectAll();
        t.Panel.Modifiers = EventModifiers.Control;
        Keys(t, UIKey.C);
        Assert.Equal("before", t.Panel.Clipboard.GetText());
        f.IsPasswordField = false;
        // Nothing is selected again here: the selection made above outlives the change of masking,
        // and now the copy goes through.
        Keys(t, UIKey.C);
        Assert.Equal("hunter2", t.Panel.Clipboard.GetText());
        Keys(t, UIKey.X);
        Assert.Equal("", f.Value);
        // The cut left the field empty, and each paste adds its 7 characters at the caret, which
        // makes 14.
        Keys(t, UIKey.V, UIKey.V);
        Assert.Equal("hunter2hunter2", f.Value);
        Keys(t, UIKey.A);
        Assert.Equal(14, f.SelectedText.Length);
        t.Panel.Modifiers = EventModifiers.None;
        Assert.Equal("hunter2hunter2", f.TextInputElement.Text);
    }

    [Fact]
    public void Focus_moves_with_events_and_one_element_holds_it()
    {
        var t = new TestPanel("TextField { width: 200px; height: 40px; }");
        var a = t.Add(new TextField { Name = "a" });
        var b = t.Add(new TextField { Name = "b" });
        var log = new List<string>();
        foreach (var f in new[] { a, b })
        {
            // For a focus-in event the related target is the element that lost focus, and "-" in
            // the log means there was none. The shared log also fixes the order: "out a" comes
            // before "in b".
            f.RegisterCallback<FocusInEvent>(e => log.Add($"in {((VisualElement)e.Target!).Name} from {e.RelatedTarget?.Name ?? "-"}"));
            f.RegisterCallback<FocusOutEvent>(e => log.Add($"out {((VisualElement)e.Target!).Name}"));
        }
        t.Click(a);
        t.Click(b);
        t.Move(700, 500);
        t.Panel.InjectPointerDown(new System.Numerics.Vector2(700, 500));  // nothing focusable there
        t.Frame();
        Assert.Null(t.Panel.FocusedElement);
        Assert.Equal(new[] { "in a from -", "out a", "in b from a", "out b" }, log);
    }

    // "e" + combining acute, a flag (two regional indicators, four chars), an emoji with skin tone (four chars).
    private const string Accent = "e\u0301", Flag = "\U0001F1F3\U0001F1F1", Thumb = "\U0001F44D\U0001F3FD";

    /// <summary>
    /// Names the steps to run, because attribute arguments must be constants and so cannot carry
    /// the steps as delegates.
    /// </summary>
    public enum Edit { Backspace, Delete, LeftThenType, MaxLengthCut, PasteAtMax }

    [Theory]
    [InlineData(Edit.Backspace, "a" + Accent + Flag, "a" + Accent)]             // the whole flag goes
    [InlineData(Edit.Backspace, "x" + Thumb + Accent, "x" + Thumb)]             // the letter with its mark goes
    [InlineData(Edit.Delete, Thumb + "z", "z")]                                  // from the start: the whole emoji
    [InlineData(Edit.LeftThenType, "a" + Flag, "a!" + Flag)]                    // one Left steps over the pair of pairs
    [InlineData(Edit.MaxLengthCut, "abc" + Thumb, "abc")]                        // 4 chars allowed: no half of the emoji's first pair
    [InlineData(Edit.PasteAtMax, "ab" + Accent + "c", "ab" + Accent)]           // 4 chars allowed: the mark stays with its e
    public void Editing_goes_by_text_elements_and_never_splits_one(Edit edit, string text, string expected)
    {
        // Only the two length cases run with a limit of 4; the others must not be cut, as "x", the
        // emoji and the accented letter already take 7 chars.
        var (t, f) = Field(maxLength: edit is Edit.MaxLengthCut or Edit.PasteAtMax ? 4 : -1);
        t.Click(f);
        switch (edit)
        {
            case Edit.Backspace:
                t.Panel.InjectText(text); t.Frame();
                Keys(t, UIKey.Backspace);
                break;
            case Edit.Delete:
                t.Panel.InjectText(text); t.Frame();
                Keys(t, UIKey.Home, UIKey.Delete);
                break;
            case Edit.LeftThenType:
                t.Panel.InjectText(text); t.Frame();
                Keys(t, UIKey.Left);
                t.Panel.InjectText("!"); t.Frame();
                break;
            case Edit.MaxLengthCut:
                t.Panel.InjectText(text); t.Frame();
                break;
            case Edit.PasteAtMax:
                f.Paste(text);
                break;
        }
        Assert.Equal(expected, f.Value);
        // A caret left behind the end of the shortened value would fail here.
        Assert.True(f.CursorIndex <= f.Value.Length);
    }

    /// <summary>
    /// On one line the tab, both newline characters and the bell all go. With several lines only
    /// "\n" stays, so "\r\n" shrinks to "\n".
    /// </summary>
    [Theory]
    [InlineData(false, "one\ttwo\r\nthree\u0007", "onetwothree")]
    [InlineData(true, "one\ttwo\r\nthree\u0007", "onetwo\nthree")]
    public void Paste_drops_control_characters_but_a_multi_line_field_keeps_its_newlines(bool multiline, string pasted, string expected)
    {
        var (t, f) = Field();
        f.Multiline = multiline;
        t.Click(f);
        f.Paste(pasted);
        Assert.Equal(expected, f.Value);
    }

    [Fact]
    public void A_password_masks_one_character_per_text_element()
    {
        var (t, f) = Field();
        f.IsPasswordField = true;
        // The value has 1 + 4 + 2 = 7 chars but three text elements, so three stars are due.
        f.SetValueWithoutNotify("a" + Thumb + Accent);
        Assert.Equal("***", f.DisplayText);
    }

    [Fact]
    public void A_one_line_field_does_not_wrap_stays_in_its_box_and_scrolls_to_keep_the_caret_in_view()
    {
        var (t, f) = Field();
        int submits = 0;
        f.RegisterCallback<NavigationSubmitEvent>(_ => submits++);
        t.Click(f);
        // Sixty characters are wider than the 400 px field; a text that fits would not scroll and
        // would prove nothing.
        string long60 = string.Concat(Enumerable.Repeat("abcdefghij", 6));
        t.Panel.InjectText(long60);
        t.Frame();
        var input = f.TextInputElement;
        Assert.Single(input.TextLines);
        Assert.Equal(400, f.Layout.Width);                                  // the text never widens the field
        Assert.True(input.Layout.XMax <= f.Layout.Width);
        // The caret at the end sits inside the box, so the start has scrolled out on the left.
        Assert.True(f.ScrollOffset > 0);
        // The line's X already carries the scroll, so adding the width of the text before the
        // caret gives a position that can be held against ContentRect.
        var line = input.TextLines[0];
        float caret = line.X + input.MeasurePrefix(f.CursorIndex);
        Assert.InRange(caret, input.ContentRect.X, input.ContentRect.XMax);
        // The upper bound keeps the text inside the box, and the lower one, 3 px less, catches
        // scrolling further than the caret needs.
        Assert.InRange(line.X + line.Width, input.ContentRect.XMax - 3, input.ContentRect.XMax);   // the end is at the right edge

        Keys(t, UIKey.Home);
        Assert.Equal(0, f.ScrollOffset);
        Keys(t, UIKey.Enter);                                               // Enter submits and adds nothing
        Assert.Equal(1, submits);
        Assert.Equal(long60, f.Value);
    }

    [Fact]
    public void A_multi_line_field_wraps_and_Enter_starts_a_new_line()
    {
        var (t, f) = Field();
        f.Multiline = true;
        int submits = 0;
        f.RegisterCallback<NavigationSubmitEvent>(_ => submits++);
        t.Click(f);
        t.Panel.InjectText("one");
        // With several lines Enter becomes part of the text and must not submit as well, which the
        // counter checks.
        Keys(t, UIKey.Enter);
        t.Panel.InjectText("two");
        t.Frame();
        Assert.Equal("one\ntwo", f.Value);
        Assert.Equal(0, submits);
        Assert.Equal(2, f.TextInputElement.TextLines.Count);
    }

    [Fact]
    public void An_empty_field_shows_its_hint_in_the_hint_colour_and_the_hint_is_never_its_value()
    {
        var (t, f) = Field();
        f.Hint = "Your name";
        t.Frame();
        Assert.True(f.ShowsHint);
        Assert.Equal("", f.Value);
        // Goes by what would be drawn, not just by the field's state: a single text command shows
        // that hint and value are not drawn together.
        var list = new UIDrawList();
        list.Build(t.Panel);
        var hint = Assert.Single(list.Commands, c => c.Kind == UIDrawKind.Text);
        Assert.Equal("Your name", hint.Text);
        Assert.Equal(list.HintColor, hint.Color);

        t.Click(f);
        t.Panel.InjectText("K");
        t.Frame();
        Assert.False(f.ShowsHint);
        Assert.Equal("K", f.Value);
        // The same list is built again and must start afresh, since a command left from the hint
        // would break the single match.
        list.Build(t.Panel);
        Assert.Equal("K", Assert.Single(list.Commands, c => c.Kind == UIDrawKind.Text).Text);
        // Emptying the field brings the hint back even while it has focus, and the caret stands at
        // 0, not behind the hint's text.
        Keys(t, UIKey.Backspace);
        Assert.True(f.ShowsHint);
        Assert.Equal(0, f.CursorIndex);
    }
}
