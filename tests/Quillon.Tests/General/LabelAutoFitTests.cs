/*
 * Checks how LabelAutoFit chooses its font size. The theory tests the arithmetic of FittedSize
 * alone, and the attached tests lay a label out in a headless panel whose fixed-width metrics let
 * the expected sizes be worked out by hand. The last test reads the size bound from layout markup.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.UI;
using Quillon.General;

namespace Quillon.Tests.General;

public class LabelAutoFitTests
{
    /// <summary>
    /// The first row gives min(200 / 400, 50 / 40) = 0.5, so 40 becomes 20. In the third the ratios
    /// are 2 and 1.25, so 40 grows to 50, and a max of 0 sets no bound. The fourth gives 40 × 10 /
    /// 400 = 1.
    /// </summary>
    [Theory]
    [InlineData(40, 200, 50, 400, 40, 0, 20)]
    [InlineData(40, 200, 50, 100, 40, 30, 30)]   // the fit alone gives 50
    [InlineData(40, 200, 50, 100, 40, 0, 50)]    // grows as well as shrinks
    [InlineData(40, 10, 50, 400, 40, 0, 1)]      // below 2 becomes 1
    [InlineData(30, 300, 20, 100, 40, 0, 15)]    // height decides
    public void The_size_is_the_current_size_times_the_smaller_ratio_within_the_bound(
        float size, float boxW, float boxH, float textW, float textH, int max, int expected)
    {
        Assert.Equal(expected, LabelAutoFit.FittedSize(size, new Vector2(boxW, boxH), new Vector2(textW, textH), max));
    }

    private static (HeadlessHost Host, LabelAutoFit Label) Attached(string text, float width, float height)
    {
        var host = new HeadlessHost();
        var panel = UIPanel.Instance;
        panel.FontMetrics = FixedWidthFontMetrics.Instance;   // glyphs 0.5 × size wide, lines 1.2 × size high
        var root = panel.CreateDocumentRoot();
        var label = new LabelAutoFit { Text = text };
        label.Style.Position = Position.Absolute;
        label.Style.Width = width;
        label.Style.Height = height;
        label.Style.FontSize = 40;
        root.Add(label);
        // Measuring and refitting happen during frames, so the size is read only after a few
        // steps.
        host.Step(3);
        return (host, label);
    }

    [Fact]
    public void An_attached_label_fits_its_box_and_refits_when_its_text_changes()
    {
        // Ten glyphs at size 40 are 200 wide, so the width ratio 100 / 200 halves the size, while
        // the height alone would allow 40.
        var (host, label) = Attached("abcdefghij", 100, 48);   // 200 × 48 at 40
        Assert.Equal(20f, label.ResolvedStyle.FontSize);
        // The refit starts from the current size of 20: both ratios, 100 / 50 and 48 / 24, are 2,
        // which gives 40 again.
        label.Text = "abcde";                                   // 50 × 24 at 20
        host.Step(2);
        Assert.Equal(40f, label.ResolvedStyle.FontSize);
    }

    [Fact]
    public void An_empty_text_or_a_box_without_area_leaves_the_size()
    {
        // An empty text has no width to divide by, and a box of height 0 would give a ratio of 0.
        // In both cases the styled size of 40 has to stay.
        var (_, empty) = Attached("", 100, 48);
        Assert.Equal(40f, empty.ResolvedStyle.FontSize);
        var (_, flat) = Attached("abcdefghij", 100, 0);
        Assert.Equal(40f, flat.ResolvedStyle.FontSize);
    }

    [Fact]
    public void Layouts_create_it_by_name_with_its_bound_and_a_negative_bound_is_reported()
    {
        _ = new HeadlessHost();
        using var log = Log.Capture();
        // The bound of -4 is replaced by 0, which means no bound, and logged as an error. The
        // element itself is still created.
        var tree = LayoutAsset.Parse("<Layout><LabelAutoFit name=\"fit\" max-font-size=\"30\"/><LabelAutoFit name=\"bad\" max-font-size=\"-4\"/></Layout>", "Page").Instantiate();
        Assert.Equal(30, Assert.IsType<LabelAutoFit>(tree.Q("fit")).MaxFontSize);
        Assert.Equal(0, Assert.IsType<LabelAutoFit>(tree.Q("bad")).MaxFontSize);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("max-font-size"));
    }
}
