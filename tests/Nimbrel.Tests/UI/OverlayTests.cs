/*
 * Steps the loading spinner and the text overlay frame by frame and checks when each is shown,
 * faded or replaced by the HUD. ScreenFixture supplies the pages and screens, and m_Flow carries
 * the GameSceneManager whose game mode decides whether a HUD follows an overlay. Pages and screens
 * are added before f.Start, and overlays are raised through static calls that reach the running
 * overlay screen. Sixty frames make one second, which all the frame counts rely on.
 */
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Flow;
using Nimbrel.UI;

namespace Nimbrel.Tests.UI;

public sealed class OverlayTests : IDisposable
{
    private readonly ScreenFixture f = new(startPage: "UIHUD");
    private readonly GameObject m_Flow = new("Flow");

    public void Dispose()
    {
        GameObject.DestroyNow(m_Flow);
        // The text source is static, so one left in place would carry over into later tests.
        UILocalization.TextSource = null;
        f.Dispose();
    }

    [Fact]
    public void The_spinner_is_shown_exactly_while_its_count_is_above_zero_and_the_count_may_go_negative()
    {
        f.AddPage("UILoadingOverlay", new VisualElement { Name = "VE_Rotator" });
        var spinner = f.AddScreen<UILoadingOverlayUIController>("Spinner", "UILoadingOverlay");
        f.Start(2);
        Assert.Same(spinner, UILoadingOverlayUIController.Instance);
        Assert.False(spinner.IsActivated);

        spinner.AddRotating();
        spinner.AddRotating();
        spinner.RemoveRotating();
        Assert.True(spinner.IsActivated);
        f.Frames(6);                                       // 0.1 s at 400 degrees a second
        Assert.Equal(40f, spinner.PageRoot!.Q("VE_Rotator")!.Style.Rotate!.Value, 2);
        spinner.RemoveRotating();
        Assert.False(spinner.IsActivated);

        spinner.RemoveRotating();
        spinner.AddRotating();
        // The count goes from 0 to -1 and back to 0. It is not clamped, so one surplus remove
        // cancels the next add and the spinner stays hidden.
        Assert.Equal(0, spinner.m_RotationCount);
        Assert.False(spinner.IsActivated);

        GameObject.Destroy(spinner.GameObject);
        // Destroy takes effect with the next frame, and only then is the static Instance checked
        // for being cleared.
        f.Frames(1);
        Assert.Null(UILoadingOverlayUIController.Instance);
    }

    /// <summary>
    /// Builds the overlay page, faded out at first, together with both HUD pages and their screens,
    /// then starts them. The game mode is set by the caller beforehand.
    /// </summary>
    private (TextOverlayUIController Overlay, VisualElement Page, UIController Hud) BuildOverlay()
    {
        var page = f.AddPage("UITextOverlay",
            new VisualElement { Name = "VE_OverlayContainer" });
        page.Q("VE_OverlayContainer")!.Add(new Label { Name = "LA_OverlayText" });
        page.AddToClassList("opacity-0");
        f.AddPage("UIHUD");
        f.AddPage("UIHUDTeacher");
        var hud = f.AddScreen<UIController>("Hud", "UIHUD");
        f.AddScreen<UIController>("HudTeacher", "UIHUDTeacher");
        var overlay = f.AddScreen<TextOverlayUIController>("TextOverlay", "UITextOverlay", o => o.m_PageMenuController = f.Menu);
        f.Start(2);
        return (overlay, page, hud);
    }

    [Fact]
    public void A_text_overlay_fades_in_holds_fades_out_and_returns_to_the_campaign_HUD()
    {
        m_Flow.AddComponent<GameSceneManager>().m_GameMode.Set(GameMode.Campaign);
        object?[]? tokens = null;
        UILocalization.TextSource = (id, t) => { tokens = t; return "text of " + id; };
        var (overlay, page, hud) = BuildOverlay();

        TextOverlayUIController.RaiseTextOverlay(new TextOverlaySettings("LEVEL_INTRO", 1f, 0.5f, null, new object?[] { "x" }));
        Assert.Equal("text of LEVEL_INTRO", page.Q<Label>()!.Text);
        // The first token given to the text source is the hold time of 1 second, not the caller's
        // "x".
        Assert.Equal(1f, tokens![0]);
        Assert.True(overlay.IsActivated);
        Assert.False(hud.IsActivated);
        Assert.True(page.ClassListContains("opacity-0"));
        // 20 frames are 0.33 s. The next 60 bring the total to 1.33 s, past fade-in plus hold at
        // 1.3 s, and the last 20 to 1.67 s, past the end of the fade-out at 1.6 s.
        f.Frames(20);                                      // past the 0.3 s fade-in wait
        Assert.False(page.ClassListContains("opacity-0"));
        f.Frames(60);                                      // past the 1 s hold
        Assert.True(page.ClassListContains("opacity-0"));
        // The HUD waits for the whole fade-out and does not return when that fade begins.
        Assert.False(hud.IsActivated);
        f.Frames(20);
        Assert.True(hud.IsActivated);
        Assert.False(overlay.IsActivated);
    }

    [Fact]
    public void A_black_overlay_leaves_its_half_black_background_for_a_following_text_overlay_and_other_modes_open_no_HUD()
    {
        m_Flow.AddComponent<GameSceneManager>().m_GameMode.Set(GameMode.CustomLevel);
        var (overlay, page, hud) = BuildOverlay();
        var container = page.Q("VE_OverlayContainer")!;

        TextOverlayUIController.RaiseBlackOverlay(0f, 0.5f);
        Assert.Equal(new UIColor(0, 0, 0, 0.5f), container.Style.BackgroundColor);
        f.Frames(40);                                      // a zero duration is just the two fades
        Assert.True(page.ClassListContains("opacity-0"));
        TextOverlayUIController.RaiseTextOverlay(new TextOverlaySettings("LEVEL_END", 0f, 1f, null, null));
        // The text overlay asks for 1 but the container keeps the 0.5 left by the black overlay.
        Assert.Equal(new UIColor(0, 0, 0, 0.5f), container.Style.BackgroundColor);
        f.Frames(60);
        // No HUD page is opened in this mode, so nothing replaces the overlay and it stays
        // activated after its fades.
        Assert.True(overlay.IsActivated);
        Assert.False(hud.IsActivated);
    }

    [Fact]
    public void Raising_an_overlay_without_an_overlay_screen_does_nothing()
    {
        // There is no assertion: the test passes when neither call throws.
        TextOverlayUIController.RaiseTextOverlay(new TextOverlaySettings("X", 1, 1, null, null));
        TextOverlayUIController.RaiseBlackOverlay(1, 1);
    }
}
