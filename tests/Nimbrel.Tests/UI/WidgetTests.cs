/*
 * Checks buttons, toggles, localized texts and labels on a simulated "Menu" page. A test adds
 * elements to the page, binds widgets to them by name, starts the fixture and then presses buttons
 * or virtual keys. Sounds, events and behaviours write into one shared journal, so comparing that
 * list proves both what ran and in which order. Widgets are configured before the start, since
 * their bindings and initial states are checked right after it.
 */
using Engine.Input;
using Engine.UI;
using Nimbrel.UI;

namespace Nimbrel.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    private readonly ScreenFixture f = new(startPage: "Menu");
    private readonly List<string> m_Journal = new();

    public void Dispose()
    {
        // The localization source is static, so it is cleared even for tests that never set it.
        UILocalization.TextSource = null;
        f.Dispose();
    }

    /// <summary>
    /// Stands in for a real behaviour and logs its calls. State is an optional probe evaluated at
    /// the moment of interaction; when it is null, the concatenation adds nothing and the entry is
    /// just "behaviour".
    /// </summary>
    private sealed class Recording : UIToggleBehaviour
    {
        public readonly List<string> Journal;
        public readonly bool Initial;
        public Func<string>? State;
        public int Initializations;
        public Recording(List<string> journal, bool initial = false) { Journal = journal; Initial = initial; }
        public override void OnComponentInteraction() => Journal.Add("behaviour" + State?.Invoke());
        public override bool Init_ToggleState() => Initial;
        /// <summary>
        /// Counts calls instead of logging them, so initialization does not disturb the journal's
        /// order checks.
        /// </summary>
        public override void InitializeComponent(UIBase_Component component) => Initializations++;
    }

    private static Button ButtonWithIcon(string name)
    {
        var b = new Button { Name = name };
        b.Add(new VisualElement { Name = "VE_Icon" });
        b.Add(new Label { Name = "LA_Text" });
        return b;
    }

    [Fact]
    public void A_click_plays_the_sound_then_the_event_then_the_behaviour_and_an_inactive_button_does_nothing()
    {
        f.AddPage("Menu", new Button { Name = "BU_Play" });
        var screen = f.AddScreen<UIController>("Menu", "Menu");
        var hotkey = new InputAction("Hotkey", InputActionType.Button, "<Keyboard>/h");
        var button = f.AddWidget<UIButton>(screen, "BU_Play", w =>
        {
            w.m_UseEventSystem = true;
            w.m_event.AddListener(() => m_Journal.Add("event"));
            w.m_Behaviour = new Recording(m_Journal);
            w.m_OnClickSoundEffect = new RecordingSound("sound", m_Journal);
            w.m_Hotkey = hotkey;
        });
        f.Start(2);
        var keys = InputSystem.Instance.Virtual;

        button.Button!.Press();
        Assert.Equal(new[] { "sound", "event", "behaviour" }, m_Journal);

        m_Journal.Clear();
        button.DisableButton();
        button.Button.Press();
        // Press and release get a frame each, so the input system sees both edges and the next
        // press counts as a new one.
        keys.Press(Key.H);
        f.Frames(1);
        keys.Release(Key.H);
        f.Frames(1);
        Assert.Empty(m_Journal);

        // The button is enabled again before the screen is hidden, so the empty journal that
        // follows can come from the hidden screen alone.
        button.EnableButton();
        screen.Show(false);
        keys.Press(Key.H);                                 // the hotkey of a hidden screen does nothing
        f.Frames(1);
        keys.Release(Key.H);
        f.Frames(1);
        Assert.Empty(m_Journal);
        screen.Show(true);
        keys.Press(Key.H);
        f.Frames(1);
        Assert.Equal(new[] { "sound", "event", "behaviour" }, m_Journal);
    }

    [Fact]
    public void Toggles_start_from_their_behaviour_unless_event_driven_and_switching_on_clears_the_error_look()
    {
        f.AddPage("Menu", ButtonWithIcon("BU_Music"), ButtonWithIcon("BU_Event"));
        var screen = f.AddScreen<UIController>("Menu", "Menu");
        // Declared ahead of the behaviour because the State lambda captures the variable. It is
        // read at click time, when the widget has long been assigned.
        UIToggle music = null!;
        var behaviour = new Recording(m_Journal, initial: true) { State = () => " sees " + music.State };
        music = f.AddWidget<UIToggle>(screen, "BU_Music", w => w.m_Behaviour = behaviour);
        // The behaviour asks for an initial true, but with the event system in use the toggle is
        // expected to start off.
        var evented = f.AddWidget<UIToggle>(screen, "BU_Event", w => { w.m_Behaviour = new Recording(m_Journal, initial: true); w.m_UseEventSystem = true; });
        f.Start();

        var icon = music.FullComponent!.Q("VE_Icon")!;
        Assert.True(music.State);
        Assert.True(icon.ClassListContains("toggle") && icon.ClassListContains("on"));
        Assert.False(evented.State);

        // The state flips from true to false before the behaviour runs, hence "sees False". A
        // behaviour may therefore rely on State already being the new value.
        music.Button!.Press();
        Assert.Equal(new[] { "behaviour sees False" }, m_Journal);
        Assert.True(icon.ClassListContains("off") && !icon.ClassListContains("on"));

        // An inactive toggle still flips (the flip comes before the button's "inactive" test) but runs nothing.
        m_Journal.Clear();
        music.Button.AddToClassList(UIButton.s_InactiveClassName);
        // Calls the handler directly on a button that carries the inactive class. State goes from
        // false to true with no journal entry, so the next active click flips it back and logs
        // "sees False".
        music.OnButtonClick();
        Assert.True(music.State);
        Assert.Empty(m_Journal);
        music.Button.RemoveFromClassList(UIButton.s_InactiveClassName);
        music.OnButtonClick();
        Assert.Equal(new[] { "behaviour sees False" }, m_Journal);

        var label = music.FullComponent.Q<Label>()!;
        // Switching off and on are tried separately, because clearing the error look belongs to
        // the switch to on.
        music.ActivateErrorVisual();
        music.State = false;                               // off leaves the error look
        Assert.True(label.ClassListContains("error"));
        music.State = true;
        Assert.False(label.ClassListContains("error"));
        Assert.True(label.ClassListContains("white"));
    }

    [Fact]
    public void Localized_texts_go_into_a_button_inner_label_and_labels_fill_once()
    {
        UILocalization.TextSource = (id, _) => "text of " + id;
        var plain = new Button { Name = "BU_Plain", Text = "authored" };
        var withLabel = new Button { Name = "BU_WithLabel", Text = "own" };
        withLabel.Add(new Label { Name = "LA_Inner" });
        var parent = new VisualElement { Name = "VE_Card" };
        parent.Add(new Label { Name = "LA_Name", Text = "inside" });
        // Two labels share the name "LA_Name", the outer one placed first. Reading "inside" later
        // shows that the lookup was confined to VE_Card.
        f.AddPage("Menu", plain, withLabel, new Label { Name = "LA_Name", Text = "outside" }, parent);
        var screen = f.AddScreen<UIController>("Menu", "Menu");
        f.AddWidget<LocalizedUIComponent>(screen, "BU_Plain", w => { w.m_LocalizationID = "UI_PLAY"; w.m_ForceCapslock = true; });
        f.AddWidget<LocalizedUIComponent>(screen, "BU_WithLabel", w => w.m_LocalizationID = "UI_STOP");
        // The override replaces the valid name given to AddWidget, so this widget finds nothing
        // and produces the log entry checked below.
        f.AddWidget<LocalizedUIComponent>(screen, "BU_WithLabel", w => w.m_componentLayoutName = "BU_Missing");
        var behaviour = new Recording(m_Journal);
        var label = f.AddWidget<UILabel>(screen, "LA_Name", w =>
        {
            w.m_ComponentBehaviour = behaviour;
            w.m_SelectWithinParent = true;
            w.m_ParentComponentName = "VE_Card";
        });
        // BU_Plain lies outside VE_Card. Finding it anyway shows that the parent restriction does
        // not apply to buttons.
        var button = f.AddWidget<UIButton>(screen, "LA_Name", w =>
        {
            w.m_componentLayoutName = "BU_Plain";
            w.m_SelectWithinParent = true;                 // buttons always search the whole page
            w.m_ParentComponentName = "VE_Card";
        });
        f.Start();

        Assert.Equal("TEXT OF UI_PLAY", plain.Text);
        Assert.Equal("text of UI_STOP", withLabel.Q<Label>("LA_Inner")!.Text);
        Assert.Equal("own", withLabel.Text);
        Assert.Equal("inside", label.Label!.Text);
        Assert.Same(plain, button.Button);
        Assert.Contains(f.Log.Entries, e => e.Text == "Could not find VisualElement BU_Missing for component in root of Menu.");

        // The start has already initialized the label's behaviour; a further update must leave the
        // count at 1.
        label.UpdateLabel();
        Assert.Equal(1, behaviour.Initializations);
    }
}
