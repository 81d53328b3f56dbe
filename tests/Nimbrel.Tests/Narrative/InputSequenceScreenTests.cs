/*
 * Tests what the player sees of a puzzle, by looking at the images in each slot after the
 * controller has been driven. Slot makes one slot with a colour image and a result image, and
 * Screen wires a controller, a template and any ready-made slots together, then runs two frames in
 * which the slots are fitted to the longest answer. From then on the controller's events update
 * the screen directly, so the tests need no further frames between an input and its check. The
 * last test stands apart and compares the verdict pictures pixel by pixel.
 */
using Engine.Mathematics;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Narrative;
using static Nimbrel.Tests.Narrative.InputSequenceAnswerTests;

namespace Nimbrel.Tests.Narrative;

/// <summary>The puzzle screen: slots sized to the longest answer, drawn from the controller's input and last evaluation.</summary>
public class InputSequenceScreenTests
{
    private readonly HeadlessHost m_Host = new();
    private readonly Sprite m_Correct = InputFeedbackShapes.Correct(), m_Possible = InputFeedbackShapes.Possible(), m_Incorrect = InputFeedbackShapes.Incorrect();

    private LevelObjectInputFeedbackVisual Slot(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        var slot = go.AddComponent<LevelObjectInputFeedbackVisual>();
        slot.m_InputTypeTarget = new GameObject("colour", go.Transform).AddComponent<CanvasImage>();
        slot.m_InputResultTarget = new GameObject("result", go.Transform).AddComponent<CanvasImage>();
        slot.m_InputFeedbackCorrectSprite = m_Correct;
        slot.m_InputFeedbackPossibleSprite = m_Possible;
        slot.m_InputFeedbackIncorrectSprite = m_Incorrect;
        // Red is the only colour with an entry here, so any other colour takes the path for an
        // unknown one.
        slot.m_InputTypeColors.Add(new LevelObjectInputTypeColorPair { mColoredInputType = ColoredInputType.Red, m_LevelObjectInputColor = new Color(1, 0, 0, 1) });
        return slot;
    }

    private (InputSequenceController Controller, InputSequenceScreenController Screen, Transform Row) Screen(int authoredSlots, params string[] answers)
    {
        var controller = new GameObject("puzzle").AddComponent<InputSequenceController>();
        foreach (var a in answers) controller.m_AllInputSequences.Add(new InputSequenceData { m_InputSequence = Answer(a) });
        var screen = new GameObject("screen").AddComponent<InputSequenceScreenController>();
        var row = new GameObject("row", screen.Transform).Transform;
        // The controller, template and ready-made slots have to be assigned before the frames
        // below, in which the screen reads them.
        screen.m_ColoredInputController = controller;
        screen.m_LevelObjectInputVisual = Slot("template", row).GameObject;
        for (int i = 0; i < authoredSlots; i++) screen.m_InputVisuals.Add(Slot("slot " + i, row));
        m_Host.Step(2);
        return (controller, screen, row);
    }

    /// <summary>
    /// A missing image counts as not shown.
    /// </summary>
    private static bool Shown(CanvasImage? image) => image != null && image.Enabled;

    /// <summary>
    /// The longest answer has four colours: six ready-made slots lose two, none leads to four
    /// clones, and four stay as they are.
    /// </summary>
    [Theory]
    [InlineData(6, 4)]
    [InlineData(0, 4)]
    [InlineData(4, 4)]
    public void The_slots_follow_the_longest_answer_cloning_under_the_template_parent_or_destroying_the_surplus(int authored, int expected)
    {
        var (_, screen, row) = Screen(authored, "RBGY", "RBG");
        Assert.Equal(expected, screen.m_InputVisuals.Count);
        // The template is left out by its exact name, so a clone has to carry another name to be
        // counted.
        Assert.Equal(expected, row.Children.Count(c => c.GameObject.ActiveSelf && c.Name != "template"));
        Assert.All(screen.m_InputVisuals, s => Assert.Same(row, s.Transform.Parent));
        Assert.All(screen.m_InputVisuals, s => Assert.False(Shown(s.m_InputTypeTarget) || Shown(s.m_InputResultTarget)));
    }

    [Fact]
    public void Colours_and_verdicts_show_in_their_slots_and_an_unknown_colour_is_opaque_black()
    {
        var (c, screen, _) = Screen(0, "RBGY", "RBBY");
        foreach (var colour in Colours("RBGO")) c.OnEventReceiveInput(colour);
        var s = screen.m_InputVisuals;
        Assert.Equal(new Color(1, 0, 0, 1), s[0].m_InputTypeTarget!.Color);
        Assert.Equal(new Color(0, 0, 0, 1), s[1].m_InputTypeTarget!.Color);
        Assert.All(s, slot => Assert.True(Shown(slot.m_InputTypeTarget)));
        c.OnEventEvaluateInput();
        // RBGO against RBGY and RBBY: R and B fit both answers, G fits only the first and O fits
        // neither, which gives correct, correct, possible, incorrect.
        Assert.Equal(new[] { m_Correct, m_Correct, m_Possible, m_Incorrect }, s.Select(slot => slot.m_InputResultTarget!.Sprite));
        c.OnEventDeleteAllInput();
        Assert.All(s, slot => Assert.False(Shown(slot.m_InputTypeTarget) || Shown(slot.m_InputResultTarget)));
    }

    [Fact]
    public void An_evaluation_shorter_than_the_slots_leaves_the_rest_as_they_were()
    {
        using var log = Log.Capture();
        var (c, screen, _) = Screen(0, "RB", "RBGY");
        var s = screen.m_InputVisuals;
        // This sets a mark by hand as a leftover. RB then matches the first answer and yields only
        // two verdicts, so slots 2 and 3 are not touched: one keeps the leftover, the other has no
        // sprite.
        s[2].ShowInputResult(LevelObjectInputEvaluation.Possible);
        foreach (var colour in Colours("RB")) c.OnEventReceiveInput(colour);
        c.OnEventEvaluateInput();
        Assert.Equal(new[] { m_Correct, m_Correct, m_Possible, null }, s.Select(slot => slot.m_InputResultTarget!.Sprite));
        Assert.Equal(new[] { true, true, true, false }, s.Select(slot => Shown(slot.m_InputResultTarget)));
        // Slot 0 already shows a result, so showing another without clearing it first logs the
        // message.
        s[0].ShowInputResult(LevelObjectInputEvaluation.Incorrect);
        Assert.Contains(log.Entries, e => e.Text == "Feedback already shown!");
    }

    [Fact]
    public void Disabling_the_screen_stops_it_for_good()
    {
        var (c, screen, _) = Screen(0, "RB");
        screen.Enabled = false;
        // Enabling again does not reconnect the screen to the controller: the red below reaches
        // the input but not the slot.
        screen.Enabled = true;
        m_Host.Step();
        c.OnEventReceiveInput(ColoredInputType.Red);
        Assert.False(Shown(screen.m_InputVisuals[0].m_InputTypeTarget));
    }

    [Fact]
    public void The_three_verdict_shapes_differ_in_shape_not_only_in_colour()
    {
        // The mask holds true for each pixel that is not fully transparent, row by row, and so
        // ignores colour. With a width of 4, index 6 becomes x 2, y 1.
        static bool[] Mask(Sprite s)
        {
            var image = (Engine.Platform.Image)s.Texture;
            return Enumerable.Range(0, image.Width * image.Height).Select(i => image.GetPixel(i % image.Width, i / image.Width).A > 0).ToArray();
        }
        var masks = new[] { Mask(m_Correct), Mask(m_Possible), Mask(m_Incorrect) };
        // Each pair is compared once, and more than a tenth of the pixels have to differ, so that
        // a player who can't tell the colours apart can still read the verdict.
        for (int a = 0; a < 3; a++)
            for (int b = a + 1; b < 3; b++)
                Assert.True(masks[a].Zip(masks[b]).Count(p => p.First != p.Second) > masks[a].Length / 10, $"shapes {a} and {b} are nearly the same");
    }
}
