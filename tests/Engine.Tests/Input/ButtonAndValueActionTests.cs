/*
 * Checks how button and value actions turn device input into started, performed and canceled
 * notices and into per-frame state. Each test creates actions through the shared InputRig, enables
 * them, feeds input and compares what a NoticeLog or its own handlers recorded. Input given
 * through m_Rig.Press and Release shows its effect at once, while input given through
 * m_Rig.Virtual is followed by an explicit Step, which lets several changes fall into one frame.
 * NoticeLog.Take hands over the notices gathered since the previous Take, so the order of Take
 * calls is part of each check.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class ButtonAndValueActionTests : IDisposable
{
    private readonly InputRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    [Fact]
    public void ButtonStartsAndPerformsOnPressAndCancelsOnRelease_FrameByFrame()
    {
        var jump = m_Rig.Action("Jump", InputActionType.Button, "<Keyboard>/space");
        var log = new NoticeLog().Watch(jump);
        jump.Enable();

        m_Rig.Press(Key.Space);
        Assert.Equal(new[] { "Jump:started", "Jump:performed" }, log.Take());
        Assert.True(jump.IsPressed());
        Assert.True(jump.WasPressedThisFrame());
        Assert.True(jump.WasPerformedThisFrame());
        Assert.Equal(1f, jump.ReadValue<float>());

        // Holding the key raises no further notices. The "this frame" queries fall back to false,
        // while IsPressed goes on reporting the held state.
        m_Rig.Step(3);
        Assert.Empty(log.Take());
        Assert.True(jump.IsPressed());
        Assert.False(jump.WasPressedThisFrame());
        Assert.False(jump.WasPerformedThisFrame());

        m_Rig.Release(Key.Space);
        Assert.Equal(new[] { "Jump:canceled" }, log.Take());
        Assert.False(jump.IsPressed());
        Assert.True(jump.WasReleasedThisFrame());
        Assert.Equal(0f, jump.ReadValue<float>());
    }

    [Fact]
    public void PressAndReleaseWithinOneFrameStillPerforms()
    {
        var jump = m_Rig.Action("Jump", InputActionType.Button, "<Keyboard>/space");
        var log = new NoticeLog().Watch(jump);
        jump.Enable();

        // Both changes reach the action in a single Step. The key is up before and after that
        // frame, so comparing end-of-frame states alone would miss the press; all three "this
        // frame" queries must be true together.
        m_Rig.Virtual.Press(Key.Space);
        m_Rig.Virtual.Release(Key.Space);
        m_Rig.Step();

        Assert.Equal(new[] { "Jump:started", "Jump:performed", "Jump:canceled" }, log.Take());
        Assert.True(jump.WasPerformedThisFrame());
        Assert.True(jump.WasPressedThisFrame());
        Assert.True(jump.WasReleasedThisFrame());
    }

    [Fact]
    public void DisabledActionSeesNothing_AndDisablingMidPressCancels()
    {
        var jump = m_Rig.Action("Jump", InputActionType.Button, "<Keyboard>/space");
        var log = new NoticeLog().Watch(jump);

        m_Rig.Press(Key.Space);
        Assert.Empty(log.Take());
        Assert.False(jump.IsPressed());
        // Lets the key go before enabling, so that the press after Enable is a new one.
        m_Rig.Release(Key.Space);

        jump.Enable();
        m_Rig.Press(Key.Space);
        // Drops the started and performed notices, leaving just the cancellation for the next
        // check.
        log.Take();
        // The key is still down here, so the cancel comes from disabling and not from a release.
        jump.Disable();
        Assert.Equal(new[] { "Jump:canceled" }, log.Take());
        Assert.Equal(InputActionPhase.Disabled, jump.Phase);
    }

    [Fact]
    public void ValueActionPerformsOnEveryChangeAndCancelsAtZero()
    {
        var pointer = m_Rig.Action("Pointer", InputActionType.Value, "<Mouse>/position");
        var values = new List<string>();
        // Vectors are recorded as text and the expected lines use the same ToString, so number
        // formatting cannot make them differ.
        pointer.Started += c => values.Add("started " + c.ReadValue<Vector2>());
        pointer.Performed += c => values.Add("performed " + c.ReadValue<Vector2>());
        pointer.Canceled += c => values.Add("canceled");
        pointer.Enable();

        m_Rig.Virtual.PointerMoved(new Vector2(10, 20));
        m_Rig.Step();
        // A frame without movement: the pointer stays at (10, 20) and no second "performed" may
        // appear for it.
        m_Rig.Step();
        m_Rig.Virtual.PointerMoved(new Vector2(30, 20));
        m_Rig.Step();
        // Zero is the resting value of a value action, so reaching the origin gives "canceled" and
        // no "performed" for (0, 0).
        m_Rig.Virtual.PointerMoved(Vector2.Zero);
        m_Rig.Step();

        Assert.Equal(new[]
        {
            "started " + new Vector2(10, 20), "performed " + new Vector2(10, 20),
            "performed " + new Vector2(30, 20),
            "canceled",
        }, values);
        Assert.Equal(Vector2.Zero, pointer.ReadValue<Vector2>());
    }

    [Fact]
    public void InitialStateCheckCountsAControlHeldWhenEnabled_ButtonsWithoutItWaitForANewPress()
    {
        // W goes down before either action exists, so neither of them can have seen the press
        // itself.
        m_Rig.Press(Key.W);
        var checkedAction = m_Rig.Own(new[] { new InputAction("Held", InputActionType.Value, "<Keyboard>/w") { InitialStateCheck = true } })[0];
        var plain = m_Rig.Action("Plain", InputActionType.Button, "<Keyboard>/w");
        var log = new NoticeLog().Watch(checkedAction, plain);
        checkedAction.Enable();
        plain.Enable();

        // The held key is picked up in the frame after enabling: Held starts and performs, while
        // Plain, without the initial check, stays silent.
        m_Rig.Step();
        Assert.Equal(new[] { "Held:started", "Held:performed" }, log.Take());

        m_Rig.Release(Key.W);
        Assert.Equal(new[] { "Held:canceled" }, log.Take());
        m_Rig.Press(Key.W);
        // After a release the new press counts for both actions, and Held reports first.
        Assert.Equal(new[] { "Held:started", "Held:performed", "Plain:started", "Plain:performed" }, log.Take());
    }

    [Fact]
    public void AnyKeyValueActionPerformsOnEveryKeyDown_AlsoWhileAnotherIsHeld()
    {
        var any = m_Rig.Action("Any", InputActionType.Value, "<Keyboard>/anyKey");
        int performed = 0;
        any.Performed += _ => performed++;
        any.Enable();

        m_Rig.Press(Key.A);
        m_Rig.Press(Key.B);
        // The release adds nothing, so the count goes 1 for A, 2 for B while A is down, and 3 for
        // Digit1.
        m_Rig.Release(Key.A);
        m_Rig.Press(Key.Digit1);

        Assert.Equal(3, performed);
    }

    [Fact]
    public void MostActuatedBindingDrives_AndEitherSideModifierControlsWork()
    {
        var ctrl = m_Rig.Action("Ctrl", InputActionType.Button, "<Keyboard>/ctrl");
        var log = new NoticeLog().Watch(ctrl);
        ctrl.Enable();

        // The path ctrl stands for either side. The second side going down and the first one
        // coming up change nothing as long as one remains held.
        m_Rig.Press(Key.RightCtrl);
        m_Rig.Press(Key.LeftCtrl);
        m_Rig.Release(Key.RightCtrl);
        // Covers all three inputs above, so a second start or an early cancel would show up here.
        Assert.Equal(new[] { "Ctrl:started", "Ctrl:performed" }, log.Take());
        m_Rig.Release(Key.LeftCtrl);
        Assert.Equal(new[] { "Ctrl:canceled" }, log.Take());
    }

    [Fact]
    public void NoticesGoByEventThenActionOrderThenSubscriptionOrder()
    {
        var first = m_Rig.Action("First", InputActionType.Button, "<Keyboard>/1");
        var second = m_Rig.Action("Second", InputActionType.Button, "<Keyboard>/1");
        var lines = new List<string>();
        // Second is subscribed and enabled before First, yet First must report first: the order
        // actions were created in decides, and within one action the order of subscription.
        second.Performed += _ => lines.Add("second");
        first.Performed += _ => lines.Add("first a");
        first.Performed += _ => lines.Add("first b");
        second.Enable();
        first.Enable();

        m_Rig.Press(Key.Digit1);

        Assert.Equal(new[] { "first a", "first b", "second" }, lines);
    }

    [Fact]
    public void AFailingHandlerDoesNotStopTheOthers()
    {
        var a = m_Rig.Action("A", InputActionType.Button, "<Keyboard>/a");
        bool reached = false;
        // The exception must not escape from Press either, or the test would end before its
        // assertion.
        a.Performed += _ => throw new InvalidOperationException("boom");
        a.Performed += _ => reached = true;
        a.Enable();

        m_Rig.Press(Key.A);

        Assert.True(reached);
    }

    [Fact]
    public void ReadingTheWrongValueTypeIsAClearError()
    {
        var move = m_Rig.Action("Move", InputActionType.Value);
        // The four parts combine to a Vector2, so asking for a float is a type mismatch; the
        // message has to name the actual type.
        move.AddCompositeBinding("2DVector").With("up", "<Keyboard>/w").With("down", "<Keyboard>/s")
            .With("left", "<Keyboard>/a").With("right", "<Keyboard>/d");
        move.Enable();
        m_Rig.Press(Key.W);

        var e = Assert.Throws<InvalidOperationException>(() => move.ReadValue<float>());
        Assert.Contains("Vector2", e.Message);
    }

    /// <summary>
    /// The path is checked in the InputAction constructor, before anything is enabled. The rows
    /// cover an unknown control, an unknown device, a device without angle brackets and a path
    /// without a device.
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/nokey", "no control \"nokey\"")]
    [InlineData("<Gamepad>/buttonSouth", "unknown device")]
    [InlineData("Keyboard/w", "<Device>")]
    [InlineData("w", "expected <Device>/control")]
    public void BadBindingPathsAreRefusedWithTheReason(string path, string reason)
    {
        // ThrowsAny also accepts exceptions derived from FormatException.
        var e = Assert.ThrowsAny<FormatException>(() => new InputAction("X", InputActionType.Button, path));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void UsagePathMatchesNothingOnTheDesktop()
    {
        // Unlike the malformed paths above, this one is accepted when the action is created; it
        // merely stays silent, even for Escape and Backspace.
        var back = m_Rig.Action("Back", InputActionType.Button, "*/{Back}");
        var log = new NoticeLog().Watch(back);
        back.Enable();
        m_Rig.Press(Key.Escape);
        m_Rig.Press(Key.Backspace);
        Assert.Empty(log.Take());
    }

    [Fact]
    public void TouchAndPenExistOnlyAsVirtualDevices_AndAreNotEmulatedFromTheMouse()
    {
        var press = m_Rig.Action("Press", InputActionType.Button, "<Touchscreen>/press");
        // Gives the action a second source, so the mouse check below covers touch and pen
        // together.
        press.AddBinding("<Pen>/tip");
        var log = new NoticeLog().Watch(press);
        press.Enable();

        // There is no current touchscreen until TouchDown brings one in; after that Current is set
        // and holds the touch position.
        Assert.Null(Touchscreen.Current);
        m_Rig.Virtual.MouseButtonDown(MouseButton.Left);
        m_Rig.Step();
        Assert.Empty(log.Take());

        m_Rig.Virtual.TouchDown(new Vector2(5, 5));
        m_Rig.Step();
        Assert.Equal(new[] { "Press:started", "Press:performed" }, log.Take());
        Assert.NotNull(Touchscreen.Current);
        Assert.Equal(new Vector2(5, 5), Touchscreen.Current!.Position.ReadValue());
    }
}
