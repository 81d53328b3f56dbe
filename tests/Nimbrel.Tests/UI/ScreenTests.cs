/*
 * Checks how screens open, hide and report through the menu controller, on a fresh ScreenFixture
 * whose start page is PageA. The tests add pages and screens, call Start, and then drive the menu
 * by name with OnEventOpenMenuRaised, by reference with OpenMenu, or on the screen itself with
 * Show. Time is counted in frames of 1/60 s against the 0.4 s that a page's fade takes. Page views
 * arrive through a static analytics event, so the constructor subscribes and Dispose has to
 * unsubscribe, or later tests would still reach this instance.
 */
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.UI;
using static Nimbrel.Tests.UI.ScreenFixture;

namespace Nimbrel.Tests.UI;

public sealed class ScreenTests : IDisposable
{
    private readonly ScreenFixture f = new(startPage: "PageA");
    private readonly List<string> m_PageViews = new();

    public ScreenTests() => AnalyticsDataSender.EventRaised += OnEvent;

    public void Dispose()
    {
        AnalyticsDataSender.EventRaised -= OnEvent;
        f.Dispose();
    }

    /// <summary>
    /// An entry is the event name, a colon and the menu, such as OPENMENU:PageA; an event without a
    /// menu field would throw here.
    /// </summary>
    private void OnEvent(string name, IReadOnlyDictionary<string, string> fields) => m_PageViews.Add(name + ":" + fields["menu"]);

    [Fact]
    public void Opening_a_page_shows_it_hides_the_others_after_their_transition_and_reports_one_page_view()
    {
        var pageA = f.AddPage("PageA");
        var pageB = f.AddPage("PageB");
        var hud = f.AddPage("PageHud");
        hud.AddToClassList(UIController.s_DisplayContinuouslyClassName);
        var a = f.AddScreen<UIController>("ScreenA", "PageA");
        var b = f.AddScreen<UIController>("ScreenB", "PageB");
        var h = f.AddScreen<UIController>("Hud", "PageHud");
        var journal = new List<string>();
        a.OnUIShow += () => journal.Add("A shown");
        a.OnUIHide += () => journal.Add("A hidden");
        f.Start(2);

        Assert.True(a.IsActivated);
        Assert.False(b.IsActivated);
        // The screen reads this from its page's style: 0.3 s of transition plus 0.1 s of delay.
        Assert.Equal(0.4f, a.TransitionDuration, 3);
        Assert.False(Displayed(pageB));
        Assert.True(pageB.ClassListContains("CustomFade"));
        Assert.Equal(new[] { "OPENMENU:PageA" }, m_PageViews);

        // Show on the screen itself reports a page view as well, which is why PageHud stands
        // between the two menu pages in the list below.
        h.Show(true);
        f.Menu.OnEventOpenMenuRaised("PageB");
        Assert.Same(b, f.Menu.CurrentOpenUIController);
        Assert.True(pageA.ClassListContains("CustomFade"));
        Assert.True(h.IsActivated);                       // pages that display continuously stay
        f.Frames(22);                                     // 0.367 s < 0.3 s + 0.1 s delay
        Assert.True(Displayed(pageA));
        // 25 frames in all make 0.417 s, just past the 0.4 s, so PageA is now taken out of
        // display.
        f.Frames(3);
        Assert.False(Displayed(pageA));
        Assert.True(Displayed(pageB));

        f.Menu.OnEventOpenMenuRaised("PageB");            // already shown: no events, no page view
        Assert.Equal(new[] { "OPENMENU:PageA", "OPENMENU:PageHud", "OPENMENU:PageB" }, m_PageViews);
        Assert.Equal(new[] { "A hidden", "A shown", "A hidden" }, journal);   // the initial hide counts
    }

    [Fact]
    public void Showing_again_within_the_transition_cancels_the_take_out_even_after_a_second_hide()
    {
        var pageA = f.AddPage("PageA");
        f.AddPage("PageB");
        var a = f.AddScreen<UIController>("ScreenA", "PageA");
        var b = f.AddScreen<UIController>("ScreenB", "PageB");
        f.Start(2);

        // The first hide of PageA starts here and would take the page out 24 frames later, at 0.4
        // s.
        f.Menu.OpenMenu(b);
        f.Frames(12);
        f.Menu.OpenMenu(a);
        f.Frames(12);                                     // the first hide would be due now
        Assert.True(Displayed(pageA));
        // The second hide starts its own 0.4 s. If the first were still pending, it would take the
        // page out within these 12 frames and the next check would fail.
        f.Menu.OpenMenu(b);
        f.Frames(12);                                     // 0.2 s into the second hide: still fading
        Assert.True(Displayed(pageA));
        // 26 frames after the second hide, or 0.433 s, the page has to be gone: cancelling the
        // first hide must not stop a later one.
        f.Frames(14);
        Assert.False(Displayed(pageA));
    }

    [Fact]
    public void A_blocking_screen_holds_one_blocker_and_pauses_the_level_while_shown()
    {
        var level = new GameObject("Level");
        var turns = level.AddComponent<LevelTurnManager>();
        var director = level.AddComponent<LevelDirector>();
        // Paused beforehand so that the unpausing by the initial hide can be seen; a level that
        // was already running would look the same either way.
        director.SetLevelPaused(true);
        f.AddPage("PageA");
        f.AddPage("Pause");
        f.AddScreen<UIController>("ScreenA", "PageA");
        var pause = f.AddScreen<UIController>("PauseScreen", "Pause", s => s.m_BlocksGameplayInput = true);
        f.Start(2);

        Assert.Equal(0, turns.PlayerInputBlocker.Count);  // the initial hide leaves the blocker alone...
        Assert.False(director.IsLevelPaused);           // ...but unpauses the running level

        // Repeated calls must not stack: two shows add one blocker and two hides take it away
        // once, so the count goes to 1 and back to 0.
        pause.Show(true);
        pause.Show(true);
        Assert.Equal(1, turns.PlayerInputBlocker.Count);
        Assert.True(director.IsLevelPaused);
        pause.Show(false);
        pause.Show(false);
        Assert.Equal(0, turns.PlayerInputBlocker.Count);
        Assert.False(director.IsLevelPaused);

        pause.Show(true);
        // The frame step lets the destruction run. A screen destroyed while shown has to give back
        // its blocker and its pause, or the level would stay stuck.
        GameObject.Destroy(pause.GameObject);
        f.Frames(1);
        Assert.Equal(0, turns.PlayerInputBlocker.Count);
        Assert.False(director.IsLevelPaused);
        // Page views warn while no analytics sender exists in this fixture; nothing else may warn.
        Assert.DoesNotContain(f.Log.Entries, e => e.Level == LogLevel.Warning && !e.Text.StartsWith("AnalyticsDataSender instance is null", StringComparison.Ordinal));
    }

    [Fact]
    public void Outside_a_level_a_blocking_screen_still_raises_its_events()
    {
        // The fixture's start page, PageA, does not exist here, so the pause screen starts hidden
        // and the single Show below is the only one counted.
        f.AddPage("Pause");
        var pause = f.AddScreen<UIController>("PauseScreen", "Pause", s => s.m_BlocksGameplayInput = true);
        int shown = 0;
        pause.OnUIShow += () => shown++;
        f.Start();
        pause.Show(true);
        Assert.Equal(1, shown);
    }

    [Fact]
    public void A_screen_whose_page_is_missing_logs_once_and_never_takes_the_blocker()
    {
        var level = new GameObject("Level");
        var turns = level.AddComponent<LevelTurnManager>();
        level.AddComponent<LevelDirector>();
        f.AddPage("PageA");
        var lost = f.AddScreen<UIController>("LostScreen", "PageMissing", s => s.m_BlocksGameplayInput = true);
        f.Start();

        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Error && e.Text ==
            "Couldn't find the root element for LostScreen. Most likely the visual element was named differently. It should be: PageMissing");
        // Both ways in are tried, on the screen itself and by page name; without a page element
        // neither may activate the screen or block input.
        lost.Show(true);
        f.Menu.OnEventOpenMenuRaised("PageMissing");
        Assert.False(lost.IsActivated);
        Assert.Equal(0, turns.PlayerInputBlocker.Count);
        // A hide that had no successful show before it must leave the count at 0 and not release a
        // blocker that was never taken.
        lost.Show(false);
        Assert.Equal(0, turns.PlayerInputBlocker.Count);
    }

    /// <summary>
    /// None is accepted as a name and only logged as Info, while an empty name is an error. The
    /// error for pagea shows that the lookup is case-sensitive, since PageA does exist.
    /// </summary>
    [Theory]
    [InlineData("None", LogLevel.Info, "ShowScreen: None")]
    [InlineData("", LogLevel.Error, "Trying to open a menu that does not exist: ")]
    [InlineData("pagea", LogLevel.Error, "Trying to open a menu that does not exist: pagea")]
    public void Open_by_name_that_matches_no_screen_changes_nothing(string name, LogLevel level, string text)
    {
        f.AddPage("PageA");
        var a = f.AddScreen<UIController>("ScreenA", "PageA");
        f.Start(2);
        // Starting the menu logs entries of its own, and Single below throws unless exactly one
        // entry is there.
        f.Log.Clear();

        f.Menu.OnEventOpenMenuRaised(name);
        Assert.True(a.IsActivated);
        Assert.Same(a, f.Menu.CurrentOpenUIController);
        Assert.Equal((level, text), (f.Log.Entries.Single().Level, f.Log.Entries.Single().Text));
    }

    [Fact]
    public void The_first_screen_of_a_page_name_wins_and_an_inactive_menu_ignores_names_but_not_OpenMenu()
    {
        f.AddPage("PageA");
        f.AddPage("PageB");
        var first = f.AddScreen<UIController>("First", "PageA");
        var second = f.AddScreen<UIController>("Second", "PageA");
        var b = f.AddScreen<UIController>("ScreenB", "PageB");
        f.Start(2);
        Assert.True(first.IsActivated);
        Assert.False(second.IsActivated);

        // Deactivating the menu hides the whole root. A name is then ignored, but OpenMenu, which
        // is given the screen itself, still opens it.
        f.Menu.SetActive(false);
        Assert.False(Displayed(f.Root));
        f.Menu.OnEventOpenMenuRaised("PageB");
        Assert.False(b.IsActivated);
        f.Menu.OpenMenu(b);
        Assert.True(b.IsActivated);
    }

    [Fact]
    public void The_header_gets_its_icon_and_localized_title_and_the_colour_set_reaches_its_classes()
    {
        // The source has to be in place before Start, when the title is first looked up; the
        // prefix nl or en shows which source made the text.
        UILocalization.TextSource = (id, _) => "nl " + id;
        try
        {
            // The screen finds these elements by their names, and the panel by its
            // mainmenu_container class, so both have to match exactly.
            var header = new Engine.UI.VisualElement { Name = "VE_Header" };
            var container = new Engine.UI.VisualElement { Name = "VE_HeaderIconAndTitleContainer" };
            container.Add(new Engine.UI.VisualElement { Name = "VE_HeaderIcon" });
            container.Add(new Engine.UI.Label { Name = "LA_HeaderTitle" });
            header.Add(container);
            var panel = new Engine.UI.VisualElement();
            panel.AddToClassList("mainmenu_container");
            f.AddPage("PageA", header, panel);
            var icon = new Engine.UI.BackgroundImage("ui/icons/mail");
            var colours = new UIScreenColors { ContainerColor = new Engine.UI.UIColor(0, 0, 1, 1) };
            f.AddScreen<UIController>("ScreenA", "PageA", s =>
            {
                s.m_AutoSetHeaderIcon = true;
                s.m_HeaderIcon = icon;
                s.m_AutoSetHeaderTitle = true;
                s.m_HeaderTitleLID = "UI_MAIL_TITLE";
                s.m_ColorSetup = colours;
            });
            f.Start();

            Assert.Same(icon, container.Q("VE_HeaderIcon")!.Style.BackgroundImage);
            Assert.Equal("nl UI_MAIL_TITLE", container.Q<Engine.UI.Label>("LA_HeaderTitle")!.Text);
            Assert.Equal(colours.ContainerColor, panel.Style.BackgroundColor);
            UILocalization.TextSource = (id, _) => "en " + id;
            // The event makes the header look its title up again with the same id, now through the
            // new source.
            UILocalization.RaiseLanguageChanged(Quillon.Localization.Language.en);
            Assert.Equal("en UI_MAIL_TITLE", container.Q<Engine.UI.Label>("LA_HeaderTitle")!.Text);
        }
        finally { UILocalization.TextSource = null; }
    }
}
