/*
 * Runs PopupSystem requests against a live PopupUIController and checks what the popup shows,
 * which callback answers it and where keyboard focus goes. The constructor builds the screen once
 * per test, and a request then shows on it at once or waits in its queue. Tests answer by calling
 * the button methods, by HidePopup, by pointer or by key, and count the callbacks in a journal or
 * counter. The localized text source puts "T:" before each id, so assertions can tell a looked-up
 * label from literal text.
 */
using Engine.Runtime;
using Engine.UI;
using Nimbrel.UI;
using Quillon.Popup;
using static Quillon.Popup.PopupSystem;

namespace Nimbrel.Tests.UI;

public sealed class PopupScreenTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly CapturingLogSink m_Log = Log.Capture();
    private readonly PopupUIController m_Popup;
    private readonly RecordingSound m_Appear = new();

    public PopupScreenTests()
    {
        PopupSystem.DisableTestingMode();
        UILocalization.TextSource = (id, _) => "T:" + id;
        var go = new GameObject("Popup");
        // The object stays inactive until its document and controller are configured, so the
        // screen does not start up with its layout, type or sound still missing.
        go.SetActive(false);
        var doc = go.AddComponent<UIDocument>();
        doc.Layout = UILayouts.Get("UIPopup");
        doc.SortOrder = 100;
        m_Popup = go.AddComponent<PopupUIController>();
        m_Popup.m_UIControllerType = UIController.UIControllerType.Root;
        m_Popup.m_AppearSoundEffect = m_Appear;
        go.SetActive(true);
        m_Host.Step();
    }

    public void Dispose()
    {
        GameObject.DestroyNow(m_Popup.GameObject);
        // The text source is static and would otherwise stay in place for later tests.
        UILocalization.TextSource = null;
        m_Log.Dispose();
    }

    private VisualElement Q(string name) => m_Popup.PageRoot!.Q(name)!;
    private string Text(string name) => m_Popup.PageRoot!.Q<Label>(name)!.Text;
    /// <summary>
    /// Looks only at the element's own display style, so an element inside a hidden parent still
    /// counts as shown. ClickByPointer checks the whole hierarchy.
    /// </summary>
    private static bool Shown(VisualElement e) => e.Style.Display != DisplayStyle.None;

    [Fact]
    public void Requests_of_one_frame_are_shown_one_at_a_time_in_order_and_each_answer_runs_once()
    {
        var journal = new List<string>();
        ShowPopup("First", "one", PopupType.Ok, () => journal.Add("ok 1"));
        ShowPopup("Second", "two", PopupType.OkCancel, () => journal.Add("ok 2"), () => journal.Add("cancel 2"));
        ShowPopup("Third", "three", PopupType.YesNo, () => journal.Add("ok 3"), () => journal.Add("cancel 3"));

        Assert.Equal(("First", "one"), (Text("LA_Title"), Text("LA_Message")));
        Assert.True(m_Popup.IsActivated);
        // The popup on screen is not counted: three requests leave one shown and two queued.
        Assert.Equal(2, m_Popup.QueuedCount);
        Assert.Equal(1, m_Appear.Plays);

        // Each answer brings up the next request within the same call, so no frame is stepped
        // between the assertions.
        m_Popup.OnButtonOk();
        Assert.Equal("Second", Text("LA_Title"));
        Assert.True(m_Popup.IsActivated);
        HidePopup(false);                                 // as if Cancel was pressed
        Assert.Equal("Third", Text("LA_Title"));
        m_Popup.OnButtonContinue();                       // the confirm action acts as OK
        Assert.False(m_Popup.IsActivated);
        // Nothing is shown any more, so these two presses must add nothing to the journal.
        m_Popup.OnButtonContinue();
        m_Popup.OnButtonCancel();

        Assert.Equal(new[] { "ok 1", "cancel 2", "ok 3" }, journal);
        // The appear sound plays once for each popup shown, also for those that came from the
        // queue.
        Assert.Equal(3, m_Appear.Plays);
    }

    [Fact]
    public void The_confirm_key_presses_OK_only_while_a_popup_is_shown()
    {
        var keys = Engine.Input.InputSystem.Instance.Virtual;
        int oks = 0;
        keys.Press(Engine.Input.Key.Enter);
        m_Host.Step();
        // The key is released and a frame stepped, so the press after ShowPopup counts as a new
        // one and not as a key still held down.
        keys.Release(Engine.Input.Key.Enter);
        m_Host.Step();
        ShowPopup("Title", "Body", PopupType.OkCancel, () => oks++);
        keys.Press(Engine.Input.Key.Enter);
        m_Host.Step();
        Assert.Equal(1, oks);
        Assert.False(m_Popup.IsActivated);
    }

    [Theory]
    [InlineData(PopupType.Ok, false, "T:UI_POPUP_OK", null)]
    [InlineData(PopupType.OkCancel, false, "T:UI_POPUP_OK", "T:UI_POPUP_CANCEL")]
    [InlineData(PopupType.YesNo, false, "T:UI_POPUP_YES", "T:UI_POPUP_NO")]
    [InlineData(PopupType.YesNo, true, "T:UI_SURE", "T:UI_NEVER")]
    public void The_button_rows_and_labels_follow_the_type_and_the_yes_no_extra(PopupType type, bool extra, string ok, string? cancel)
    {
        // Without the extra, a null is passed in its place and the labels fall back to those of
        // the popup type.
        ShowPopup("Title", "Body", type, null, null, null, extra ? new YesNoPopupData("UI_SURE", "UI_NEVER") : null);

        bool two = type != PopupType.Ok;
        Assert.Equal(!two, Shown(Q("VE_OkButtonContainer")));
        Assert.Equal(two, Shown(Q("VE_OkCancelButtonContainer")));
        Assert.Equal(ok, Text("LA_Confirm"));
        // An Ok popup has no cancel label to compare, because its two-button row is hidden.
        if (cancel != null) Assert.Equal(cancel, Text("LA_Cancel"));
        Assert.False(Shown(Q("VE_TextInputContainer")));
        Assert.False(Shown(Q("VE_Image")));
    }

    [Fact]
    public void An_input_popup_edits_its_placeholder_and_hands_the_text_over_instead_of_the_ok_callback()
    {
        string? typed = null;
        ShowInputPopup("Name", "Type it", "guest", t => typed = t, 8, null, PopupType.OkCancel, isPasswordField: true);

        var field = m_Popup.TextField!;
        Assert.True(Shown(Q("VE_TextInputContainer")));
        Assert.Equal("guest", field.Value);
        Assert.Equal(8, field.MaxLength);
        Assert.True(field.IsPasswordField);

        // Stands for the user's edit. The callback must receive the field's value at the time of
        // the answer, not the placeholder "guest".
        field.Value = "guest42";
        m_Popup.OnButtonOk();
        Assert.Equal("guest42", typed);

        // The next popup starts without the previous text callback.
        bool ok = false;
        ShowPopup("Plain", "x", PopupType.Ok, () => ok = true);
        Assert.False(Shown(Q("VE_TextInputContainer")));
        m_Popup.OnButtonOk();
        Assert.True(ok);
        // The second OK ran only its own callback; had the text callback survived, it would have
        // run again here.
        Assert.Equal("guest42", typed);
    }

    [Fact]
    public void Pictures_show_missing_extras_are_skipped_and_unknown_extras_warn()
    {
        var picture = new Engine.Platform.Image(4, 4);
        // The extras are a null, a picture and a type the popup does not know. Neither the null
        // nor the unknown one may keep the picture from showing.
        ShowPopup("Picture", "b", PopupType.Ok, null, null, null, null, new SpritePopupData(picture), new OtherExtra());

        Assert.True(Shown(Q("VE_Image")));
        Assert.Same(picture, Q("VE_Image").Style.BackgroundImage!.Asset);
        Assert.Contains(m_Log.Entries, e => e.Level == LogLevel.Warning && e.Text == "Unknown custom popup data type: OtherExtra");
    }

    [Fact]
    public void The_request_clip_is_played_once_through_the_clip_player()
    {
        var played = new List<Engine.Audio.AudioClip>();
        UIAudio.ClipPlayer = played.Add;
        try
        {
            var clip = new Engine.Audio.AudioClip("chime", new short[8], 22050);
            ShowPopup("Sound", "b", PopupType.Ok, null, null, clip);
            // Single fails on no play as well as on two, so it checks both the count and the clip.
            Assert.Same(clip, Assert.Single(played));
        }
        finally { UIAudio.ClipPlayer = null; }
    }

    [Fact]
    public void The_page_fades_out_and_leaves_the_layout_after_its_transition()
    {
        ShowPopup("Title", "Body");
        Assert.Equal(0.3f, m_Popup.TransitionDuration, 3);
        m_Popup.OnButtonOk();
        // The fade class is set at once on the answer, while the page leaves the layout later:
        // still there after 10 steps, gone after 20, with the 0.3 s transition ending in between.
        Assert.True(m_Popup.PageRoot!.ClassListContains("CustomFade"));
        m_Host.Step(10);
        Assert.True(Shown(m_Popup.PageRoot));
        m_Host.Step(10);
        Assert.False(Shown(m_Popup.PageRoot));
    }

    private void ClickByPointer(VisualElement e)
    {
        // Positions must be current before the click, or the pointer could miss an element shown
        // only just now.
        UIPanel.Instance.Layout();
        Assert.True(e.IsDisplayedInHierarchy, e + " is not shown");
        UIPanel.Instance.Click(e);
        m_Host.Step();
    }

    [Theory]
    [InlineData(PopupType.Ok, "BU_Ok", "ok")]
    [InlineData(PopupType.OkCancel, "BU_Confirm", "ok")]
    [InlineData(PopupType.OkCancel, "BU_Cancel", "cancel")]
    [InlineData(PopupType.YesNo, "BU_Cancel", "cancel")]
    public void The_popup_buttons_answer_it_by_pointer(PopupType type, string button, string answer)
    {
        var journal = new List<string>();
        ShowPopup("Title", "Body", type, () => journal.Add("ok"), () => journal.Add("cancel"));
        // Lets the popup go through one frame before it is clicked, as it would on screen.
        m_Host.Step();
        ClickByPointer(Q(button));
        Assert.Equal(new[] { answer }, journal);
        Assert.False(m_Popup.IsActivated);
    }

    [Fact]
    public void One_Enter_on_a_popup_opened_by_a_button_answers_the_popup_and_presses_nothing_behind()
    {
        var behind = UIPanel.Instance.CreateDocumentRoot();
        int presses = 0, oks = 0;
        var button = new Button { Name = "BU_Behind", Text = "count" };
        // The button gets a fixed size so that the pointer has an area to hit.
        button.Style.Width = 200; button.Style.Height = 80;
        button.Clicked += () => { presses++; ShowPopup("Title", "Body", PopupType.Ok, () => oks++); };
        behind.Add(button);
        m_Host.Step();
        ClickByPointer(button);
        Assert.Equal((1, 0), (presses, oks));
        Assert.True(m_Popup.IsActivated);
        Assert.Null(UIPanel.Instance.FocusedElement);   // the popup took the focus away from the button

        // Enter reaches both the panel and the game's confirm action, as the window's input path sends it.
        var keys = Engine.Input.InputSystem.Instance.Virtual;
        // Both input paths get the key before the same step. Together they must answer the popup
        // once and must not press the button again.
        UIPanel.Instance.InjectKeyDown(UIKey.Enter);
        keys.Press(Engine.Input.Key.Enter);
        m_Host.Step();
        keys.Release(Engine.Input.Key.Enter);
        UIPanel.Instance.InjectKeyUp(UIKey.Enter);
        m_Host.Step();
        // Had the button kept the focus, Enter would have raised presses to 2 and opened another
        // popup.
        Assert.Equal((1, 1), (presses, oks));
        Assert.False(m_Popup.IsActivated);
    }

    [Fact]
    public void Enter_in_the_input_field_confirms_the_popup_and_a_closed_popup_keeps_no_focus()
    {
        string? typed = null;
        ShowInputPopup("Name", "Type it", "", t => typed = t, 20, null, PopupType.OkCancel, isPasswordField: false);
        m_Host.Step();
        // The click gives the field the focus, which the injected text and key need in order to
        // arrive there.
        ClickByPointer(m_Popup.TextField!);
        Assert.Same(m_Popup.TextField, UIPanel.Instance.FocusedElement);
        UIPanel.Instance.InjectText("Kim");
        // Enter goes only to the panel here, not to the virtual keyboard, so the confirmation has
        // to come from the field itself.
        UIPanel.Instance.InjectKeyDown(UIKey.Enter);
        m_Host.Step();
        Assert.Equal("Kim", typed);
        Assert.False(m_Popup.IsActivated);
        Assert.Null(UIPanel.Instance.FocusedElement);
    }

    /// <summary>
    /// The expected warning contains this class's name, so renaming it means changing that text as
    /// well.
    /// </summary>
    private sealed class OtherExtra : PopupCustomData { }
}
