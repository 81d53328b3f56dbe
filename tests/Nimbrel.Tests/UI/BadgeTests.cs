/*
 * Checks that a UINotificationIcon shows the sum of its counters, and that the badge layout lands
 * on its owner's corner. The constructor builds a page with three badged buttons, configures one
 * widget for each and then starts the fixture. m_Mail feeds both m_Badge and m_Bang, m_Missions
 * feeds m_Badge alone, and m_Empty has no counters. The layout test uses a panel of its own
 * instead.
 */
using Engine.UI;
using Nimbrel.UI;

namespace Nimbrel.Tests.UI;

public sealed class BadgeTests : IDisposable
{
    private readonly ScreenFixture f = new(startPage: "Menu");
    private readonly NotificationSO m_Mail = new(), m_Missions = new();
    private readonly UINotificationIcon m_Badge, m_Bang, m_Empty;

    private static VisualElement Badged(string name)
    {
        var button = new Button { Name = name };
        var badge = new VisualElement { Name = "VE_Notification" };
        // A marker text, so a test can tell whether the widget has written to the label yet.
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
    /// At most one loop runs: a positive count adds, a negative one removes, and 0 leaves the reset
    /// state. For -1 the second loop runs once and takes the counter below zero.
    /// </summary>
    private static void Set(NotificationSO n, int count)
    {
        n.ResetNotifications();
        for (int i = 0; i < count; i++) n.AddNotification();
        for (int i = 0; i > count; i--) n.RemoveNotification();
    }

    /// <summary>
    /// The cap starts above 99: 60 + 45 = 105 gives "99+", while 60 + 39 = 99 is written out. Sums
    /// of 0 and -1 still reach the label, though the badge is hidden.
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
        // No widget runs on this panel to lift the hiding class, so the test does it before
        // layout.
        badge.RemoveFromClassList("off");
        panel.Layout();
        // With the root at the origin, the owner spans x 300 to 500 from y 200, so the badge
        // should end at x 512 and start at y 188.
        Assert.Equal(owner.WorldBound.XMax + 12, badge.WorldBound.XMax, 1);
        Assert.Equal(owner.WorldBound.Y - 12, badge.WorldBound.Y, 1);
    }

    [Fact]
    public void A_badge_without_counters_shows_zero_hidden_and_the_pulse_scales_the_label()
    {
        // The 7 does not reach the label: the text comes from the counters, and without any their
        // sum is 0.
        m_Empty.UpdateCount(7);
        Assert.Equal("0", m_Empty.Label!.Text);
        Assert.True(m_Empty.NotificationElement!.ClassListContains("off"));

        f.Frames(15);                                      // a quarter second into the 0.5 s shrink
        var scale = m_Bang.Label!.Style.Scale!.Value;
        Assert.InRange(scale.X, 0.75f, 0.99f);
    }
}
