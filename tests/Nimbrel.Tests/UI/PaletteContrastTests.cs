/*
 * Works out contrast ratios from resolved colours and fails when a pair falls below its minimum.
 * Luminance feeds Contrast, and the first theory pins both to known figures, so a failure in the
 * second theory points to the style sheets and not to the formula. That second theory builds one
 * control per case in a panel of its own, brings it into the wanted state, lets the transitions
 * finish and reads the colours. The last test applies the same formula to the default link colour.
 */
using System.Numerics;
using Engine.UI;
using Nimbrel.UI;

namespace Nimbrel.Tests.UI;

/// <summary>
/// The text and background pairs the shared style sheets give the controls, resolved by the cascade as the game
/// resolves them, against the contrast the visual plan asks: 4.5 to 1 for text, 3 to 1 for inactive controls.
/// </summary>
public sealed class PaletteContrastTests
{
    /// <summary>WCAG relative luminance of an sRGB colour.</summary>
    private static double Luminance(UIColor c)
    {
        // Turns an encoded channel from 0 to 1 into linear light: a straight line near black, a
        // power curve above it. The three weights sum to 1, so white gives 1 and black 0.
        static double Lin(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }

    /// <summary>
    /// The order of the arguments does not matter, since the lighter colour always goes on top.
    /// Equal colours give 1, and white on black gives 1.05 / 0.05 = 21.
    /// </summary>
    public static double Contrast(UIColor a, UIColor b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// Throws on an unreadable colour, so a typing error in the test data fails the test instead of
    /// being measured as some default colour.
    /// </summary>
    private static UIColor Hex(string hex) => UIColor.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex);

    [Theory]
    [InlineData("#F6F4EE", "#0D1154", 15.6)]   // cloud on night, as the content plan states
    [InlineData("#22252E", "#F6F4EE", 13.9)]   // graphite on cloud
    [InlineData("#F6F4EE", "#0072B2", 4.7)]    // cloud on blue
    public void The_contrast_formula_gives_the_content_plan_figures(string fg, string bg, double expected) =>
        Assert.Equal(expected, Contrast(Hex(fg), Hex(bg)), 1);

    /// <summary>
    /// Hover is produced by moving the pointer and Inactive by disabling the control; Normal needs
    /// no step.
    /// </summary>
    public enum State { Normal, Hover, Inactive }

    // Element kind, classes, the state, whether the text sits in an inner label with these classes, and the minimum.
    [Theory]
    [InlineData("Button", "", State.Normal, "button-label", 4.5)]
    [InlineData("Button", "", State.Hover, "button-label", 4.5)]
    [InlineData("Button", "secondary", State.Normal, "button-label", 4.5)]
    [InlineData("Button", "secondary", State.Hover, "button-label", 4.5)]
    [InlineData("Button", "", State.Normal, null, 4.5)]
    [InlineData("Button", "", State.Hover, null, 4.5)]
    [InlineData("Button", "inactive", State.Inactive, null, 3.0)]
    [InlineData("Button", "dropdown-entry", State.Normal, "dropdown-entry-label", 4.5)]
    [InlineData("Button", "dropdown-entry", State.Hover, "dropdown-entry-label", 4.5)]
    [InlineData("Button", "dropdown-entry selected", State.Normal, "dropdown-entry-label", 4.5)]
    [InlineData("Button", "dropdown-group", State.Normal, "dropdown-group-label", 4.5)]
    [InlineData("TextField", "", State.Normal, null, 4.5)]
    [InlineData("VisualElement", "night", State.Normal, "body", 4.5)]
    [InlineData("VisualElement", "panel", State.Normal, "body", 4.5)]
    [InlineData("VisualElement", "panel-light", State.Normal, "body", 4.5)]
    [InlineData("VisualElement", "card", State.Normal, "body", 4.5)]
    [InlineData("VisualElement", "popup-panel", State.Normal, "popup-title", 4.5)]
    [InlineData("VisualElement", "popup-panel", State.Normal, "popup-message", 4.5)]
    [InlineData("Label", "error-label", State.Normal, null, 4.5)]
    [InlineData("VisualElement", "badge", State.Normal, "badge-label", 4.5)]
    [InlineData("VisualElement", "overlay-container", State.Normal, "overlay-text", 4.5)]
    public void Text_keeps_its_contrast_with_what_it_is_drawn_on(string kind, string classes, State state, string? labelClasses, double minimum)
    {
        // A fresh panel for each case keeps hover and styles of one case out of the next, and the
        // fixed font metrics keep the layout independent of installed fonts.
        var panel = new UIPanel(FixedWidthFontMetrics.Instance) { Size = new Vector2(1920, 1080) };
        var doc = panel.CreateDocumentRoot();
        doc.AddStyleSheet(UILayouts.Library.GetStyleSheet(LayoutLibrary.BaseSheetName));
        doc.AddStyleSheet(UILayouts.Library.GetStyleSheet("screens.style"));
        VisualElement owner = kind switch { "Button" => new Button(), "TextField" => new TextField(), "Label" => new Label("x"), _ => new VisualElement() };
        foreach (var c in classes.Split(' ', StringSplitOptions.RemoveEmptyEntries)) owner.AddToClassList(c);
        owner.Style.Position = Position.Absolute;
        // The control covers x 100 to 500 and y 100 to 220, so the hover point (300, 160) used
        // below is its centre. Move both together.
        owner.Style.Left = 100; owner.Style.Top = 100; owner.Style.Width = 400; owner.Style.Height = 120;
        doc.Add(owner);
        // A text field draws its text in an inner input element, so the colour is read there. With
        // labelClasses set, the inner label is measured instead.
        VisualElement text = owner is TextField tf ? tf.TextInputElement : owner;
        if (labelClasses != null)
        {
            var label = new Label("x");
            foreach (var c in labelClasses.Split(' ')) label.AddToClassList(c);
            owner.Add(label);
            text = label;
        }
        if (state == State.Inactive) owner.SetEnabled(false);
        // The first update lays the control out, so that the pointer move has something to hit.
        panel.Update(0);
        if (state == State.Hover) panel.InjectPointerMove(new Vector2(300, 160));
        panel.Update(1f);                                  // past the colour transitions
        // Without this check a missed hover would pass unnoticed, measuring the normal colours
        // again.
        if (state == State.Hover) Assert.True((owner.PseudoStates & PseudoStates.Hover) != 0);

        // The background is the nearest drawn one: the owner's, or (for a transparent owner) the document's page.
        var bg = owner.ResolvedStyle.BackgroundColor;
        // Contrast ignores alpha, so a see-through background would give a ratio that does not
        // match what is seen on screen.
        Assert.True(bg.A > 0.99f, $"{kind}.{classes} has no opaque background to measure against");
        var fg = text.ResolvedStyle.Color;
        double ratio = Contrast(fg, bg);
        Assert.True(ratio >= minimum, $"{kind} .{classes} {state}: text {fg} on {bg} has a contrast of {ratio:0.00}, below {minimum}");
    }

    [Fact]
    public void Links_default_to_a_colour_readable_on_night()
    {
        var host = new HeadlessHost();
        var link = new Engine.Runtime.GameObject("Link").AddComponent<Quillon.General.OpenHyperlinkText>().m_LinkColor;
        // Only red, green and blue are carried over; the link colour's alpha plays no part in the
        // ratio.
        double ratio = Contrast(new UIColor(link.R, link.G, link.B), Hex("#0D1154"));
        Assert.True(ratio >= 4.5, $"the default link colour has a contrast of {ratio:0.00} on night");
    }
}
