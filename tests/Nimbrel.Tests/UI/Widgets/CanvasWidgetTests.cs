/*
 * Covers small canvas widgets: a progress bar, a text fader, an input filter, a scroll bar hider
 * and an aspect ratio copier. The constructor makes a fresh canvas per test, and Child hangs sized
 * objects under it. Tests set fields, step the headless host where a widget works over frames, and
 * compare the result. Widgets that read their fields on waking are built on an inactive object and
 * activated last.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;
using Engine.UI;
using Quillon.General;

namespace Nimbrel.Tests.UI.Widgets;

public sealed class CanvasWidgetTests
{
    private readonly HeadlessHost m_Host = new();
    private readonly GameObject m_Canvas;

    public CanvasWidgetTests()
    {
        UIPanel.Instance.Size = new Vector2(1920, 1080);
        m_Canvas = new GameObject("Canvas");
        m_Canvas.AddComponent<Canvas>();
    }

    /// <summary>
    /// Without a parent the object goes under the canvas, and without a size it is 400 by 40. The
    /// bar test relies on that width of 400.
    /// </summary>
    private GameObject Child(string name, Transform? parent = null, Vector2? size = null)
    {
        var go = new GameObject(name, parent ?? m_Canvas.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size ?? new Vector2(400, 40);
        return go;
    }

    /// <summary>
    /// Wires a bar to its fill and text while inactive, lets the caller adjust it, then activates
    /// it and runs one frame so that its initial width is known.
    /// </summary>
    private (GenericBar Bar, CanvasText Text, RectTransform Fill) Bar(Action<GenericBar>? configure = null)
    {
        var go = Child("Bar");
        go.SetActive(false);
        var fill = Child("Fill", go.Transform);
        fill.AddComponent<CanvasImage>();
        var text = Child("Text", go.Transform).AddComponent<CanvasText>();
        var bar = go.AddComponent<GenericBar>();
        bar.m_BarForeground = fill.GetComponent<RectTransform>();
        bar.m_ProgressText = text;
        configure?.Invoke(bar);
        go.SetActive(true);
        m_Host.Step();
        return (bar, text, bar.m_BarForeground!);
    }

    /// <summary>
    /// Text and target are worked out separately. 7 of 5 is written as is while the target stops at
    /// 1, and a maximum of 0 gives target 0 instead of a division result. With plusOne, 5 becomes
    /// "4+1". Percentages round up, so 1/3 reads 34%, yet an exact 7 of 100 must stay 7%.
    /// </summary>
    [Theory]
    [InlineData(3, 4, false, false, "3/4", 0.75f)]
    [InlineData(5, 5, true, false, "4+1/5", 1f)]
    [InlineData(7, 5, false, false, "7/5", 1f)]
    [InlineData(1, 0, false, false, "1/0", 0f)]
    [InlineData(1, 3, false, true, "34%", 1f / 3f)]
    [InlineData(7, 100, false, true, "7%", 0.07f)]
    [InlineData(2.5f, 10, false, false, "2.5/10", 0.25f)]
    public void Progress_writes_its_text_and_target(float progress, float max, bool plusOne, bool percent, string text, float target)
    {
        var (bar, label, _) = Bar(b => b.m_ShowPercent = percent);
        bar.SetProgress(progress, max, plusOne);
        Assert.Equal(text, label.Text);
        Assert.Equal(target, bar.TargetDelta, 5);
    }

    [Fact]
    public void The_fill_eases_towards_the_target_and_is_tinted_when_complete()
    {
        var done = new Color(0, 0.447f, 0.698f);
        var (bar, _, fill) = Bar(b => { b.m_LerpSpeed = 0.5f; b.m_ChangeBarColorOnComplete = true; b.m_BarColorOnCompletion = done; });
        Assert.Equal(400f, bar.BarInitialWidth);
        Assert.Equal(0f, fill.SizeDelta.X);

        // Each frame covers half of what is left of 400: 0 to 200, then 200 to 300. The tint is
        // checked after a further half second, when the fill has practically arrived.
        bar.SetProgress(5, 5, true);
        m_Host.Step();
        Assert.Equal(200f, fill.SizeDelta.X, 3);   // half the remaining way per frame
        m_Host.Step();
        Assert.Equal(300f, fill.SizeDelta.X, 3);
        m_Host.StepSeconds(0.5f);
        Assert.Equal(done, fill.GetComponent<CanvasImage>()!.Color);
    }

    [Fact]
    public void Fade_in_and_out_shares_the_time_and_a_second_call_while_showing_is_ignored()
    {
        var go = Child("Fader");
        go.SetActive(false);
        var text = go.AddComponent<CanvasText>();
        var fader = go.AddComponent<TextFader>();
        fader.m_Text = text;
        go.SetActive(true);
        m_Host.Step();
        Assert.Equal(0f, text.Color.A);

        // With 2 as the second argument, the text is fully opaque after 1 s and gone after 2 s.
        // The checks at 0.5 s and 1.5 s catch it on the way up and down.
        fader.FadeInAndOut(1f, 2f);
        m_Host.StepSeconds(0.5f);
        Assert.InRange(text.Color.A, 0.3f, 0.99f);
        // If this call were accepted, its 10 s would upset the timetable the remaining asserts
        // follow.
        fader.FadeInAndOut(0.2f, 10f);            // ignored: still showing
        m_Host.StepSeconds(0.5f);
        Assert.Equal(1f, text.Color.A);
        m_Host.StepSeconds(0.5f);
        Assert.InRange(text.Color.A, 0.01f, 0.7f);
        m_Host.StepSeconds(0.5f);
        Assert.Equal(0f, text.Color.A);
        Assert.False(fader.IsShowing);
    }

    [Fact]
    public void A_fade_out_cut_short_does_not_leave_the_fader_showing_for_ever()
    {
        var go = Child("Fader");
        var text = go.AddComponent<CanvasText>();
        var fader = go.AddComponent<TextFader>();
        fader.m_Text = text;
        m_Host.Step();
        fader.FadeInAndOut(1f, 1f);
        m_Host.StepSeconds(0.6f);                   // the fade-out has begun
        // Interrupts the running fade-out. IsShowing must still fall to false, because
        // FadeInAndOut ignores calls while it is true and the fader could never be used again.
        fader.FadeOut(false, 0.1f);
        m_Host.StepSeconds(0.2f);
        Assert.False(fader.IsShowing);
        fader.FadeInAndOut(1f, 1f);
        Assert.True(fader.IsShowing);
    }

    /// <summary>
    /// In the first row the leading spaces, comma, "ö" and "!" go, and the two inner spaces become
    /// one. "É" passes in the last row, while the angle brackets are dropped and their content
    /// stays.
    /// </summary>
    [Theory]
    [InlineData("  Hello,  wörld!", "Hello wrld")]
    [InlineData("Jan_de.Vries 12", "Jan_de.Vries 12")]
    [InlineData("Élodie   <script>", "Élodie script")]
    public void The_input_filter_strips_leading_spaces_odd_characters_and_doubled_spaces(string typed, string kept)
    {
        var go = Child("Name");
        go.SetActive(false);
        var field = go.AddComponent<CanvasInputField>();
        go.AddComponent<RegexInputField>();
        go.SetActive(true);
        field.Text = typed;
        Assert.Equal(kept, field.Text);
    }

    [Fact]
    public void A_scroll_bar_with_nothing_to_scroll_hides_after_its_first_value_change()
    {
        var bar = Child("Scrollbar");
        var scrollbar = bar.AddComponent<CanvasScrollbar>();
        var hider = Child("Hider").AddComponent<AutoHideScrollbar>();
        hider.m_Scrollbar = scrollbar;
        m_Host.Step();
        // A size of 1 leaves nothing to scroll, but the size alone does not hide the bar; the
        // value change that follows does.
        scrollbar.Size = 1f;
        Assert.True(bar.ActiveSelf);
        scrollbar.Value = 0.5f;
        Assert.False(bar.ActiveSelf);
    }

    [Fact]
    public void The_aspect_fitter_takes_the_sprite_texture_ratio()
    {
        var go = Child("Picture");
        var image = go.AddComponent<CanvasImage>();
        var fitter = go.AddComponent<AspectRatioFitter>();
        var copier = go.AddComponent<ImageAspectRatioFitter>();
        copier.m_Image = image;
        copier.m_AspectRatioFitter = fitter;
        // Without a sprite the ratio stays 1. The 300 by 150 image then gives 300 / 150 = 2.
        copier.UpdateAspectRatio();
        Assert.Equal(1f, fitter.AspectRatio);
        image.Sprite = Sprite.Create(new Engine.Platform.Image(300, 150));
        copier.UpdateAspectRatio();
        Assert.Equal(2f, fitter.AspectRatio);
    }
}
