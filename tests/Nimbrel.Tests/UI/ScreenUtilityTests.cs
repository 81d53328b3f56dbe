/*
 * Pins down the small UI helpers for text, digits and picking mode, and the timing of the forced
 * HUD and the click ripple. The helper tests are plain calls with an input and an expected result.
 * The last test needs a ScreenFixture, because the HUD and the ripple are components that run over
 * frames.
 */
using Engine.UI;
using Nimbrel.UI;

namespace Nimbrel.Tests.UI;

public sealed class ScreenUtilityTests
{
    /// <summary>
    /// A dash goes in only where more text follows a full group: ABCDEFGHI with 4 becomes
    /// ABCD-EFGH-I, but ABCD gets no trailing dash. Interval 0 leaves the text as it is.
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
    /// Other characters are dropped, so 12-34 reads as 1234. 123456789012 is above the int maximum
    /// of 2147483647 and gives 0, just as text without digits does.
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
        void OnShow() => shown++;
        ForceShowHUD.OnForceShowHUD += OnShow;
        try
        {
            hud.ForceShow();
            Assert.Equal(0, shown);
            // 55 frames are 0.917 s and the 10 below make it 1.083 s, so the two checks bracket
            // the delay of one second.
            f.Frames(55);
            Assert.Equal(0, shown);
            f.Frames(10);
            Assert.Equal(1, shown);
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
        f.Frames(13);
        // This is 25 frames after the first click but only 13 after the second; the ripple has
        // ended, so the second click did not restart it.
        Assert.False(ripple.IsAnimating);
        Assert.False(feedback.ClassListContains("growScaleAndFadeOut"));
    }
}
