/*
 * Checks the notification badge and a few small UI helpers. BadgeTests puts three badge buttons on
 * one page and changes their counters, which are shared objects: one change to m_Mail reaches both
 * m_Badge and m_Bang. ScreenUtilityTests calls static helpers directly and uses a ScreenFixture
 * only for the forced HUD and the click ripple, whose timing is measured in frames of a sixtieth
 * of a second.
 */
using Engine.UI;
using Nimbrel.UI;

namespace Nimbrel.Tests.UI;

public sealed class BadgeTests : IDisposable
{
    private readonly ScreenFixture f = new(startPage: "Menu");
    private readonly NotificationSO m_Mail = new(), m_Missions = new();
    /// <summary>
    /// m_Badge adds up both counters, m_Bang follows only the mail counter and shows a mark instead
    /// of a number, and m_Empty has no counter.
    /// </summary>
    private readonly UINotificationIcon m_Badge, m_Bang, m_Empty;

    private static VisualElement Badged(string name)
    {
        var button = new Button { Name = name };
        var badge = new VisualElement { Name = "VE_Notification" };
        // The preset text differs from anything a badge writes, so a test can tell an untouched
        // label from a refreshed one.
        badge.Add(new Label { Name = "LA_Count", Text = "authored" });
        button.Add(badge);
        return button;
    }

    public BadgeTests()
    {
        f.AddPage("Menu", Badged("BU_Mail"), Badged("BU_Bang"), Badged("BU_Empty"));
        var screen = f.AddScreen<UIController>("MenuScreen", "Menu");
        m_Badge = f.AddWidget<UINotificationIcon>(screen, "BU_Mail", w => w.m_NotificationCounters.AddRange(new[] { m_Mail, m_Missions }));
        m_Bang = f.AddWidget<UINotificationIcon>(screen, "BU_Bang", w => { w.m_useNumbers = false; w.m_NotificationCounters.Add(m_Mail); w.m_ExtraAttention = true; });
        m_Empty = f.AddWidget<UINotificationIcon>(screen, "BU_Empty");
        f.Start();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Counters move only in single steps, so the value is reached from a reset. At most one loop
    /// runs: 3 gives three additions, -1 gives one removal and 0 gives neither.
    /// </summary>
    private static void Set(NotificationSO n, int count)
    {
        n.ResetNotifications();
        for (int i = 0; i < count; i++) n.AddNotification();
        for (int i = 0; i > count; i--) n.RemoveNotification();
    }

    /// <summary>
    /// The cap applies to the sum: 60 + 45 = 105 gives 99+, while 60 + 39 = 99 is still written
    /// out. With -1 + 1 = 0 the text is updated although the badge is hidden.
    /// </summary>
    [Theory]
    [InlineData(60, 45, "99+", false)]
    [InlineData(60, 39, "99", false)]
    [InlineData(1, 0, "1", false)]
    [InlineData(-1, 0, "-1", true)]
    [InlineData(-1, 1, "0", true)]
    public void The_badge_shows_the_sum_capped_at_99_plus_and_hides_at_zero_or_below(int mail, int missions, string text, bool hidden)
    {
        Assert.Equal("authored", m_Badge.Label!.Text);     // not refreshed until a count changes
        Set(m_Mail, mail);
        Set(m_Missions, missions);
        Assert.Equal(text, m_Badge.Label.Text);
        Assert.Equal(hidden, m_Badge.NotificationElement!.ClassListContains("off"));
        Assert.Equal("!", m_Bang.Label!.Text);
        // Depends on mail alone, as m_Bang does not listen to the missions counter.
        Assert.Equal(mail <= 0, m_Bang.NotificationElement!.ClassListContains("off"));
    }

    [Fact]
    public void The_badge_layout_sits_at_the_top_right_corner_of_its_owner()
    {
        var panel = new UIPanel(FixedWidthFontMetrics.Instance) { Size = new System.Numerics.Vector2(1920, 1080) };
        var doc = panel.CreateDocumentRoot();
        doc.AddStyleSheet(UILayouts.Library.GetStyleSheet(LayoutLibrary.BaseSheetName));
        doc.AddStyleSheet(UILayouts.Library.GetStyleSheet("screens.style"));
        var owner = new Button { Name = "BU_Mail" };
        owner.Style.Position = Position.Absolute;
        owner.Style.Left = 300; owner.Style.Top = 200; owner.Style.Width = 200; owner.Style.Height = 88;
        owner.Add(new Label("Post"));
        owner.Add(UILayouts.Get("UINotificationBadge").Instantiate());
        doc.Add(owner);
        var badge = owner.Q("VE_Notification")!;
        // The off class stands for a hidden badge, so it is removed before layout to give the
        // badge real bounds.
        badge.RemoveFromClassList("off");
        panel.Layout();
        // With the root at the origin the owner reaches from 300 to 500 across and starts at 200
        // down, so the badge must end at 512 and start at 188, 12 units outside the corner.
        Assert.Equal(owner.WorldBound.XMax + 12, badge.WorldBound.XMax, 1);
        Assert.Equal(owner.WorldBound.Y - 12, badge.WorldBound.Y, 1);
    }

    [Fact]
    public void A_badge_without_counters_shows_zero_hidden_and_the_pulse_scales_the_label()
    {
        // The 7 does not reach the label: the badge shows the sum of its own counters, and without
        // counters that sum is 0.
        m_Empty.UpdateCount(7);
        Assert.Equal("0", m_Empty.Label!.Text);
        Assert.True(m_Empty.NotificationElement!.ClassListContains("off"));

        f.Frames(15);                                      // a quarter second into the 0.5 s shrink
        var scale = m_Bang.Label!.Style.Scale!.Value;
        Assert.InRange(scale.X, 0.75f, 0.99f);
    }
}

public sealed class ScreenUtilityTests
{
    /// <summary>
    /// Dashes stand between groups, never at the end: nine letters by four give two dashes and a
    /// last group of one, exactly four give none. An interval of 0 leaves the text as it is.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGH", 4, "ABCD-EFGH")]
    [InlineData("ABCDEFGHI", 4, "ABCD-EFGH-I")]
    [InlineData("ABCD", 4, "ABCD")]
    [InlineData("ABC", 0, "ABC")]
    [InlineData("", 3, "")]
    public void InsertDashes_puts_a_dash_before_every_full_group(string input, int interval, string expected) =>
        Assert.Equal(expected, UIUtilities.InsertDashes(input, interval));

    /// <summary>
    /// Other characters are dropped before the number is read, so 12-34 becomes 1234. Twelve digits
    /// exceed the int maximum of 2147483647 and give 0, just as having no digits does.
    /// </summary>
    [Theory]
    [InlineData("12-34", 1234)]
    [InlineData("abc", 0)]
    [InlineData("123456789012", 0)]
    [InlineData("", 0)]
    public void SanitizeToInt_keeps_digits_and_gives_zero_when_nothing_fits(string input, int expected) =>
        Assert.Equal(expected, UIUtilities.SanitizeToInt(input));

    [Theory]
    [InlineData("", false)]
    [InlineData("007", true)]
    [InlineData("7a", false)]
    public void IsNumeric_wants_digits_only(string input, bool expected) => Assert.Equal(expected, UIUtilities.IsNumeric(input));

    [Fact]
    public void Picking_mode_reaches_direct_children_only()
    {
        var e = new VisualElement();
        var child = new VisualElement();
        var grandchild = new VisualElement();
        child.Add(grandchild);
        e.Add(child);
        // Sets the element and its direct children; the grandchild keeps Position, the mode it was
        // created with.
        UIElementUtilities.SetPickingModeOfWholeElement(e, PickingMode.Ignore);
        Assert.Equal((PickingMode.Ignore, PickingMode.Ignore, PickingMode.Position), (e.PickingMode, child.PickingMode, grandchild.PickingMode));
    }

    [Fact]
    public void Forced_HUD_shows_a_second_later_in_play_and_at_once_while_testing_and_clicks_during_a_ripple_are_ignored()
    {
        using var f = new ScreenFixture(startPage: "Menu");
        var feedback = new VisualElement { Name = "VE_PlayerInputFeedbackUI" };
        f.Root.Add(feedback);
        f.AddPage("Menu");
        f.AddScreen<UIController>("MenuScreen", "Menu");
        var ripple = f.Menus.AddComponent<PlayerInputFeedbackUI>();
        ripple.m_MenuController = f.Menu;
        var hud = f.Menus.AddComponent<ForceShowHUD>();
        f.Start(2);

        int shown = 0;
        // A named local function, so that the finally block can remove the same handler from the
        // static event.
        void OnShow() => shown++;
        ForceShowHUD.OnForceShowHUD += OnShow;
        try
        {
            hud.ForceShow();
            Assert.Equal(0, shown);
            // 55 frames are about 0.92 s and the 10 after them make 1.08 s, so the two checks
            // enclose the one-second delay.
            f.Frames(55);
            Assert.Equal(0, shown);
            f.Frames(10);
            Assert.Equal(1, shown);
            // With this hook returning true the event is raised inside ForceShow, so the count is
            // 2 without another frame.
            ForceShowHUD.s_IsLevelTesting = () => true;
            hud.ForceShow();
            Assert.Equal(2, shown);
        }
        finally
        {
            ForceShowHUD.OnForceShowHUD -= OnShow;
            ForceShowHUD.s_IsLevelTesting = null;
        }

        ripple.OnLeftMouseClick();
        Assert.True(feedback.ClassListContains("growScaleAndFadeOut"));
        f.Frames(12);
        ripple.OnLeftMouseClick();                        // 0.2 s later: ignored
        // 25 frames, about 0.42 s, have passed since the first click. Had the second click
        // restarted the ripple, it would be only 0.22 s old and still running.
        f.Frames(13);
        Assert.False(ripple.IsAnimating);
        Assert.False(feedback.ClassListContains("growScaleAndFadeOut"));
    }
}
