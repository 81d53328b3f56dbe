using Engine.UI;

namespace Engine.Tests.UI;

public class TextFieldTests
{
    private static (TestPanel t, TextField f) Field(int maxLength = -1)
    {
        var t = new TestPanel("TextField { width: 400px; height: 60px; }");
        var f = t.Add(new TextField { Name = "TF_Name", MaxLength = maxLength });
        t.Panel.Layout();
        return (t, f);
    }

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
        t.Panel.InjectText("nope");                          // nothing focused yet
        t.Frame();
        t.Click(f);
        Assert.True(f.IsFocused);
        t.Panel.InjectText("helo");
        t.Frame();
        Keys(t, UIKey.Left);
        t.Panel.InjectText("l");
        Keys(t, UIKey.End, UIKey.Backspace, UIKey.Home, UIKey.Delete);
        Assert.Equal("ell", f.Value);
        Assert.Equal(0, f.CursorIndex);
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
        f.SetCursor(2);
        t.Panel.Modifiers = EventModifiers.Shift;
        Keys(t, UIKey.Right, UIKey.Right);
        t.Panel.Modifiers = EventModifiers.None;
        Assert.Equal("cd", f.SelectedText);
        Keys(t, UIKey.Backspace);
        Assert.Equal("abef", f.Value);
        f.SelectAllOnFocus = false;
        f.Blur();
        t.Click(f);
        Assert.False(f.HasSelection);
    }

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
        f.Value = "";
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
        t.Panel.Clipboard.Text = "before";
        f.Focus();
        f.SelectAll();
        t.Panel.Modifiers = EventModifiers.Control;
        Keys(t, UIKey.C);
        Assert.Equal("before", t.Panel.Clipboard.Text);
        f.IsPasswordField = false;
        Keys(t, UIKey.C);
        Assert.Equal("hunter2", t.Panel.Clipboard.Text);
        Keys(t, UIKey.X);
        Assert.Equal("", f.Value);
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
}
