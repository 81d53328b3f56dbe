/*
 * Checks how tap and multi-tap interactions turn virtual key and touch input into started,
 * performed and canceled notices. A test makes an action through the rig, watches it with a
 * NoticeLog, steps frames and compares what Take returns. Take empties the log, so a comparison
 * covers only the notices since the previous Take. xUnit makes and disposes an instance per test
 * case, which gives each case its own rig.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Input;

/// <summary>Timings in frames of 1/60 s: 0.2 s is 12 frames, 0.75 s is 45.</summary>
public sealed class InteractionTests : IDisposable
{
    private readonly InputRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    private InputAction TapAction(string interaction)
    {
        var a = m_Rig.Action("Tap", InputActionType.Button, "<Keyboard>/space", interactions: interaction);
        a.Enable();
        return a;
    }

    [Fact]
    public void AQuickTapPerforms()
    {
        var tap = TapAction("Tap");
        var log = new NoticeLog().Watch(tap);

        m_Rig.Press(Key.Space);
        Assert.Equal(new[] { "Tap:started" }, log.Take());
        // Press has already run one frame, so the key is down for 6 frames or 0.1 s, well under
        // the tap time.
        m_Rig.Step(5);
        m_Rig.Release(Key.Space);

        Assert.Equal(new[] { "Tap:performed" }, log.Take());
        Assert.True(tap.WasPerformedThisFrame());
        Assert.Equal(InputActionPhase.Waiting, tap.Phase);
    }

    [Fact]
    public void AHeldPressCancelsOnceTheTapTimeIsOver_AndItsReleaseDoesNothing()
    {
        var tap = TapAction("Tap");
        var log = new NoticeLog().Watch(tap);

        m_Rig.Press(Key.Space);
        // 11 frames after the press is 0.183 s, still inside 0.2 s; two more make 0.217 s and
        // cancel the tap while the key is down.
        m_Rig.Step(11);
        Assert.Equal(new[] { "Tap:started" }, log.Take());
        m_Rig.Step(2);
        Assert.Equal(new[] { "Tap:canceled" }, log.Take());
        m_Rig.Step(10);
        m_Rig.Release(Key.Space);
        Assert.Empty(log.Take());

        m_Rig.Press(Key.Space);
        m_Rig.Release(Key.Space);
        Assert.Equal(new[] { "Tap:started", "Tap:performed" }, log.Take());
    }

    [Fact]
    public void TapDurationIsAParameter()
    {
        var tap = TapAction("Tap(duration=0.5)");
        var log = new NoticeLog().Watch(tap);
        m_Rig.Press(Key.Space);
        // The key is down for 21 frames or 0.35 s: too long for the 0.2 s tap, but inside the 0.5
        // s given here.
        m_Rig.Step(20);
        m_Rig.Release(Key.Space);
        Assert.Equal(new[] { "Tap:started", "Tap:performed" }, log.Take());
    }

    private void Taps(int count, int heldFrames = 3, int gapFrames = 5)
    {
        for (int i = 0; i < count; i++)
        {
            m_Rig.Virtual.TouchDown(new Vector2(100, 100));
            m_Rig.Step(heldFrames);
            m_Rig.Virtual.TouchUp();
            m_Rig.Step(gapFrames);
        }
    }

    [Fact]
    public void MultiTapOfFivePerformsOnTheFifthTap()
    {
        var console = m_Rig.Action("OpenConsole", InputActionType.Button, "<Keyboard>/backquote");
        // The interaction belongs to the touch binding alone, so one press of backquote performs
        // at once while touch needs five taps.
        console.AddBinding("<Touchscreen>/Press", interactions: "MultiTap(tapCount=5)");
        var log = new NoticeLog().Watch(console);
        console.Enable();

        Taps(4);
        Assert.Equal(new[] { "OpenConsole:started" }, log.Take());
        Taps(1);
        Assert.Equal(new[] { "OpenConsole:performed" }, log.Take());

        m_Rig.Press(Key.Backquote);
        Assert.Equal(new[] { "OpenConsole:started", "OpenConsole:performed" }, log.Take());
    }

    [Theory]
    [InlineData(3, 50)]  // next tap later than 0.75 s
    [InlineData(15, 5)]  // a tap held longer than 0.2 s
    public void MultiTapCancelsWhenATapOrAGapIsTooLong(int heldFrames, int gapFrames)
    {
        var a = m_Rig.Action("Multi", InputActionType.Button, "<Touchscreen>/press", interactions: "MultiTap(tapCount=5)");
        var log = new NoticeLog().Watch(a);
        a.Enable();

        // 50 gap frames are 0.83 s and 15 held frames are 0.25 s, each over its limit. The three
        // good taps that follow bring the total to five, so a performed notice would show that the
        // broken series still counted.
        Taps(2, heldFrames, gapFrames);
        Taps(3);

        var lines = log.Take();
        Assert.Contains("Multi:canceled", lines);
        Assert.DoesNotContain("Multi:performed", lines);
    }

    [Theory]
    [InlineData("Tap(speed=2)", "no parameter \"speed\"")]
    [InlineData("MultiTap(tapCount=five)", "bad value \"five\"")]
    [InlineData("Hold", "Unknown interaction \"Hold\"")]
    [InlineData("MultiTap(tapCount=5", "Unbalanced")]
    public void BadInteractionTextsAreRefused(string text, string reason)
    {
        // The text is parsed in the constructor, so a bad one throws before the action is ever
        // enabled.
        var e = Assert.ThrowsAny<FormatException>(() => new InputAction("X", InputActionType.Button, "<Keyboard>/a", interactions: text));
        Assert.Contains(reason, e.Message);
    }
}
