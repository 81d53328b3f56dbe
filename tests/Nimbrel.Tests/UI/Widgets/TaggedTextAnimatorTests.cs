/*
 * Tests text whose "ta" tags animate a span of characters. Extract is checked alone, as a function
 * from tagged text to clean text and spans. The other tests build a label through Animated, whose
 * activation strips the tags and starts the tweens, then step time and read glyph offsets and
 * rotations. Stopping and restarting are checked through the animator's tween list.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;

namespace Nimbrel.Tests.UI.Widgets;

public sealed class TaggedTextAnimatorTests
{
    private readonly HeadlessHost m_Host = new();

    private (TaggedTextAnimator Animator, CanvasText Label) Animated(string text)
    {
        UIPanel.Instance.Size = new Vector2(1920, 1080);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("Line", canvas.Transform);
        // Kept inactive until text and label are assigned, since activation is what starts the
        // animation.
        go.SetActive(false);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(800, 100);
        var label = go.AddComponent<CanvasText>();
        label.Text = text;
        var animator = go.AddComponent<TaggedTextAnimator>();
        animator.m_TextField = label;
        go.SetActive(true);
        m_Host.Step();
        return (animator, label);
    }

    /// <summary>
    /// Positions count visible characters, with the end exclusive. In "&lt;b&gt;Hi&lt;/b&gt; you"
    /// the bold tags do not count, so "you" begins at 3, after "H", "i" and the space, and ends at
    /// 6.
    /// </summary>
    public static TheoryData<string, string, (string, int, int)[]> Texts => new()
    {
        { "<b>Hi</b> <ta=happy>you</ta>", "<b>Hi</b> you", new[] { ("happy", 3, 6) } },
        { "<ta=shake>Oh</ta> no <ta=angry>way</ta>!", "Oh no way!", new[] { ("shake", 0, 2), ("angry", 6, 9) } },
        { "Hoi <ta=></ta>", "Hoi <ta=></ta>", new (string, int, int)[0] },              // fewer than 11 characters left
        { "Plain text only.", "Plain text only.", new (string, int, int)[0] },
        // Malformed: the rest stays as it is written and the walk stops.
        { "A <ta=happy>b</ta> and <ta=happy no close", "A b and <ta=happy no close", new[] { ("happy", 2, 3) } },
        { "Go <ta=happy and more words", "Go <ta=happy and more words", new (string, int, int)[0] },
        { "Go <ta=happy</ta> words>", "Go <ta=happy</ta> words>", new (string, int, int)[0] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Spans_come_out_of_the_text_with_their_visible_positions(string text, string output, (string, int, int)[] spans)
    {
        // Spans found before a malformed tag are kept, as in the row that still yields "happy"
        // from 2 to 3.
        var (result, found) = TaggedTextAnimator.Extract(text);
        Assert.Equal(output, result);
        Assert.Equal(spans, found.Select(s => (s.anim, s.startPos, s.endPos)).ToArray());
    }

    [Fact]
    public void Happy_characters_bounce_with_growing_delays_and_stopping_puts_them_back()
    {
        var (animator, label) = Animated("<b>Hi</b> <ta=happy>you</ta>");
        Assert.Equal("<b>Hi</b> you", label.Text);
        Assert.Equal(new[] { 0f, 0.1f, 0.2f }, animator.Tweens.Select(t => t.Delay).ToArray());
        Assert.All(animator.Tweens, t => Assert.Equal((-1, LoopType.Yoyo, 0.3f), (t.Loops, t.LoopType, t.Duration)));

        // The delays grow by 0.1 s per character. At 0.15 s the first one has started, while the
        // third waits until 0.2 s. Negative Y is upwards.
        m_Host.StepSeconds(0.15f);
        var glyphs = label.TextInfo.Glyphs;
        Assert.True(glyphs[3].Offset.Y < 0, "the first character is on its way up");
        Assert.Equal(Vector2.Zero, glyphs[5].Offset);       // still waiting its 0.2 s
        Assert.Equal(Vector2.Zero, glyphs[0].Offset);       // outside the span

        animator.StopTextAnimations();
        Assert.Empty(animator.Tweens);
        Assert.Null(animator.CharacterAnimator);
        // Stopping must reset the glyphs as well as end the tweens, or characters would freeze in
        // mid-bounce.
        Assert.Equal(Vector2.Zero, label.TextInfo.Glyphs[3].Offset);
        animator.StopTextAnimations();                      // a second stop does nothing
    }

    [Fact]
    public void Confused_characters_turn_alternately_a_full_turn_in_three_and_a_half_seconds()
    {
        var (animator, label) = Animated("It is all <ta=confuse>abc</ta>");
        Assert.Equal(3, animator.Tweens.Count);
        // Half of the 3.5 s turn. "It is all " takes up positions 0 to 9, so the span's glyphs are
        // 10 to 12, and neighbours turn in opposite directions.
        m_Host.StepSeconds(1.75f);
        var g = label.TextInfo.Glyphs;
        Assert.Equal(new[] { -179.5f, 179.5f, -179.5f }, new[] { g[10].Rotation, g[11].Rotation, g[12].Rotation }.Select(r => MathF.Round(r, 1)).ToArray());
        Assert.All(animator.Tweens, t => Assert.Equal((3.5f, LoopType.Restart, -1), (t.Duration, t.LoopType, t.Loops)));
    }

    [Fact]
    public void An_unknown_effect_keeps_the_plain_text_and_warns_once_per_span()
    {
        // Capturing has to begin before the label is built, because the warnings are written
        // during activation.
        using var log = Log.Capture();
        var (animator, label) = Animated("A <ta=wobble>wobbly</ta> and <ta=wobble>odd</ta> line");
        Assert.Equal("A wobbly and odd line", label.Text);
        Assert.Empty(animator.Tweens);
        // The tag runs straight into "Make" without a space, and the comparison depends on that
        // exact text.
        Assert.Equal(2, log.OfLevel(LogLevel.Warning).Count(e => e.Text.StartsWith("Text animation tag does not exist. You've used the following tag:wobbleMake sure")));
    }

    [Fact]
    public void A_text_without_spans_starts_nothing_and_a_restart_replaces_the_running_tweens()
    {
        var (plain, _) = Animated("Nothing moves in this line.");
        Assert.Null(plain.CharacterAnimator);

        var (animator, _) = Animated("<ta=pulsing>Big</ta> <ta=roadrunner>zoom</ta> <ta=a180>turn</ta>");
        // A copy, because the restart changes the animator's own list and the old tweens are still
        // needed to check that they ended.
        var first = animator.Tweens.ToArray();
        // "Big", "zoom" and "turn" have 3 + 4 + 4 = 11 characters, matching the tween count. After
        // the restart it must be 11 again, not 22.
        Assert.Equal(11, first.Length);
        animator.StartTextAnimations();
        Assert.All(first, t => Assert.False(t.IsActive));
        Assert.Equal(11, animator.Tweens.Count);
        Assert.Equal((5f, 1), (animator.Tweens[^1].Delay, animator.Tweens[^1].Loops));
    }
}
