/*
 * Drives a GenericButtonUI through pointer events injected into the UI panel, or by calling its
 * handlers directly, and checks its text, its colour and the order of its callbacks. The
 * constructor loads a two-entry Dutch table and fixes the panel size. Button() then builds a
 * canvas button from those ids and hooks four callbacks that append to m_Events. The tests send
 * events, step the host where frames matter, and compare the visuals and m_Events with what is
 * expected.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;
using Engine.UI;
using Quillon.General;
using Quillon.Localization;
using Quillon.Tests.Localization;

namespace Quillon.Tests.General;

public sealed class GenericButtonTests : IDisposable
{
    private static readonly Color Normal = new(1, 1, 1), Hover = new(0.5f, 0.5f, 1), Pressed = new(0, 0, 0.5f);

    private readonly LocalizationFixture m_Fixture = new();
    private readonly List<string> m_Events = new();

    public GenericButtonTests()
    {
        LocalizationManager.Initialize(LocalizationFixture.Table(
            ("UI_GO", Language.nl, "Ga"), ("UI_GOING", Language.nl, "Gaat...")));
        // The tests give pointer positions in this space: (100, 40) falls on the button, (600,
        // 600) is on the panel but outside the button.
        UIPanel.Instance.Size = new Vector2(1920, 1080);
    }

    public void Dispose() => m_Fixture.Dispose();

    private (GenericButtonUI Button, CanvasText Text, CanvasImage Image) Button(bool withVisuals = true)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("Button", canvas.Transform);
        // The object stays inactive until its fields and callbacks are set, so whatever the button
        // does on activation finds them filled.
        go.SetActive(false);
        var rt = go.AddComponent<RectTransform>();
        // Anchors and pivot at (0, 1) pin the 200 × 88 button to the canvas's top left corner,
        // which is what makes the pointer positions in the tests predictable.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(200, 88);
        var image = go.AddComponent<CanvasImage>();
        var text = new GameObject("Label", go.Transform).AddComponent<CanvasText>();
        var button = go.AddComponent<GenericButtonUI>();
        // The image and the label exist either way. Without visuals the button just holds no
        // reference to them, so a test can check that they stay untouched.
        if (withVisuals)
        {
            button.m_Text = text;
            button.m_Graphic = image;
        }
        button.m_NormalTextLocalizationID = "UI_GO";
        button.m_PressedTextLocalizationID = "UI_GOING";
        (button.m_NormalColor, button.m_HoverColor, button.m_PressedColor) = (Normal, Hover, Pressed);
        button.AddStartHoverCallback(() => m_Events.Add("start hover"));
        button.AddStopHoverCallback(() => m_Events.Add("stop hover"));
        button.AddPressCallback(() => m_Events.Add("press"));
        button.AddReleaseCallback(() => m_Events.Add("release"));
        go.SetActive(true);
        m_Fixture.Host.Step(2);
        return (button, text, image);
    }

    [Fact]
    public void Pressing_leaving_and_releasing_through_the_panel_keeps_the_pressed_text_until_the_release()
    {
        var (_, text, image) = Button();
        Assert.Equal(("Ga", Normal), (text.Text, image.Color));
        var panel = UIPanel.Instance;
        var colours = new List<Color>();
        var texts = new List<string>();
        // Records the state one frame after each event, so the lists below hold one entry per
        // event in the order they were sent.
        void Record() { m_Fixture.Host.Step(); colours.Add(image.Color); texts.Add(text.Text); }

        panel.InjectPointerMove(new Vector2(100, 40)); Record();
        panel.InjectPointerDown(new Vector2(100, 40)); Record();
        panel.InjectPointerMove(new Vector2(600, 600)); Record();
        panel.InjectPointerUp(new Vector2(600, 600)); Record();

        // Leaving while pressed already brings back the normal colour, but the text follows only
        // press and release, so "Gaat..." outlasts the third event.
        Assert.Equal(new[] { Hover, Pressed, Normal, Normal }, colours);
        Assert.Equal(new[] { "Ga", "Gaat...", "Gaat...", "Ga" }, texts);
        // The release is raised although the pointer is no longer over the button when it goes up.
        Assert.Equal(new[] { "start hover", "press", "stop hover", "release" }, m_Events);
    }

    [Fact]
    public void A_release_while_hovering_shows_the_hover_colour_and_a_bare_button_only_raises_its_lists()
    {
        var (button, _, image) = Button();
        // The handlers get null event data and no frame is stepped, so the colour has to change
        // within the calls themselves.
        button.OnPointerEnter(null);
        button.OnPointerDown(null);
        button.OnPointerUp(null);
        Assert.Equal(Hover, image.Color);

        // Both buttons append to the same list, so the first one's events must go before the bare
        // one is driven.
        m_Events.Clear();
        var (bare, text, bareImage) = Button(withVisuals: false);
        bare.OnPointerEnter(null);
        bare.OnPointerDown(null);
        bare.OnPointerUp(null);
        Assert.Equal(new[] { "start hover", "press", "release" }, m_Events);
        Assert.Equal(("", Color.White), (text.Text, bareImage.Color));
    }

    [Fact]
    public void A_delayed_callback_joins_after_its_frames_and_duplicates_count_until_removed()
    {
        var (button, _, _) = Button();
        int calls = 0;
        GenericButtonUI.VoidDelegate cb = () => calls++;
        // With a delay of 2 the callback is not in the list yet: the press right after this misses
        // it and is not made up for later, as the count of 1 after the second press shows.
        button.AddPressCallback(cb, 2);
        button.OnPointerDown(null);
        Assert.Equal(0, calls);
        m_Fixture.Host.Step(2);
        button.OnPointerDown(null);
        Assert.Equal(1, calls);

        // The callback is now listed twice, so one press adds 2 (1 + 2 = 3). Removing it takes out
        // a single entry, and the next press adds 1 (3 + 1 = 4).
        button.AddPressCallback(cb);
        button.OnPointerDown(null);
        Assert.Equal(3, calls);
        button.RemovePressCallback(cb);
        button.OnPointerDown(null);
        Assert.Equal(4, calls);
    }

    [Fact]
    public void Destroying_the_button_drops_a_waiting_delayed_callback()
    {
        var (button, _, _) = Button();
        int calls = 0;
        button.AddReleaseCallback(() => calls++, 3);
        // Destroys the component while its callback still has 3 frames to wait. The 5 steps
        // outlast that delay, so a callback that had still joined would be counted by the release
        // below.
        GameObject.Destroy(button);
        m_Fixture.Host.Step(5);
        button.OnPointerUp(null);
        Assert.Equal(0, calls);
    }
}
