/*
 * Checks bindings made of several controls: the 2DVector composite behind a stick deadzone, and
 * the OneModifier chord that competes with a plain binding for the same key. MoveAction and
 * LevelmakerLike build the actions, and the tests press keys through the shared InputRig. The
 * chord tests rest on timing: a modifier pressed in an earlier frame or in the same one makes the
 * chord, one pressed later does not. A chord that fires keeps its key from the plain action until
 * that key is released.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class CompositeTests : IDisposable
{
    private readonly InputRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    private InputAction MoveAction()
    {
        // The deadzone belongs to the action, so it works on the result of both composites. One
        // key gives length 1, which lies above max and stays 1.
        var move = m_Rig.Action("Move", InputActionType.Value, processors: "StickDeadzone(min=0.45,max=0.55)");
        move.AddCompositeBinding("2DVector", name: "WASD").With("up", "<Keyboard>/w").With("down", "<Keyboard>/s")
            .With("left", "<Keyboard>/a").With("right", "<Keyboard>/d");
        move.AddCompositeBinding("2DVector", name: "Arrows").With("up", "<Keyboard>/upArrow").With("down", "<Keyboard>/downArrow")
            .With("left", "<Keyboard>/leftArrow").With("right", "<Keyboard>/rightArrow");
        return move;
    }

    [Fact]
    public void TwoDVectorMovesDiagonallyWithLengthOneThroughTheDeadzone()
    {
        var move = MoveAction();
        var seen = new List<Vector2>();
        move.Performed += c => seen.Add(c.ReadValue<Vector2>());
        move.Enable();

        m_Rig.Press(Key.W);
        Assert.Equal(new Vector2(0, 1), move.ReadValue<Vector2>());
        Assert.True(move.IsPressed());

        m_Rig.Press(Key.D);
        // Up and right together give about (0.707, 0.707) and not (1, 1), so diagonal movement is
        // no faster.
        var diagonal = move.ReadValue<Vector2>();
        Assert.Equal(1f, diagonal.Length(), 5);
        Assert.Equal(diagonal.X, diagonal.Y, 5);
        Assert.True(diagonal.X > 0);

        // Left and right cancel each other out, leaving just the up part of W.
        m_Rig.Press(Key.A);
        Assert.Equal(new Vector2(0, 1), move.ReadValue<Vector2>());

        m_Rig.Release(Key.A, Key.D, Key.W);
        Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());
        Assert.False(move.IsPressed());
        // The return to zero arrives as a cancel, not as a performed notice, so the last value
        // seen is still straight up.
        Assert.Equal(new Vector2(0, 1), seen[^1]);
    }

    [Fact]
    public void ArrowsFeedTheSameMoveAction()
    {
        var move = MoveAction();
        move.Enable();
        m_Rig.Press(Key.UpArrow);
        Assert.Equal(new Vector2(0, 1), move.ReadValue<Vector2>());
        m_Rig.Release(Key.UpArrow);
        m_Rig.Press(Key.LeftArrow);
        Assert.Equal(new Vector2(-1, 0), move.ReadValue<Vector2>());
    }

    /// <summary>
    /// Between min and max the length is rescaled as (m - 0.45) / (0.55 - 0.45): 0.525 gives 0.075
    /// / 0.1 = 0.75. At or below min it is 0, and from max upwards it is 1, even for an input
    /// longer than 1.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0.0f)]
    [InlineData(0.3f, 0.0f)]
    [InlineData(0.449f, 0.0f)]
    [InlineData(0.45f, 0.0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.525f, 0.75f)]
    [InlineData(0.55f, 1.0f)]
    [InlineData(0.8f, 1.0f)]
    [InlineData(1.4f, 1.0f)]
    public void StickDeadzoneMapsMagnitudeAndKeepsDirection(float magnitude, float expected)
    {
        var p = new StickDeadzoneProcessor { min = 0.45f, max = 0.55f };
        // Normalizes to (0.6, -0.8), so a change of direction would show in X.
        var direction = Vector2.Normalize(new Vector2(3, -4));
        var result = p.Process(direction * magnitude);
        Assert.Equal(expected, result.Length(), 4);
        // A zero result has no direction, and dividing by its length would give NaN.
        if (expected > 0) Assert.Equal(direction.X, result.X / result.Length(), 4);
    }

    /// <summary>
    /// ToggleZoom and Undo share the Z key. Undo is added after ToggleZoom, so its precedence in
    /// the tests does not come from the order of creation.
    /// </summary>
    private (InputAction zoom, InputAction undo, InputAction any) LevelmakerLike()
    {
        var map = new InputActionMap("Levelmaker");
        var zoom = map.AddAction("ToggleZoom", InputActionType.Button, "<Keyboard>/z");
        var undo = map.AddAction("Undo", InputActionType.Button);
        undo.AddCompositeBinding("OneModifier").With("modifier", "<Keyboard>/ctrl").With("binding", "<Keyboard>/z");
        var any = map.AddAction("Any", InputActionType.Button, "<Keyboard>/anyKey");
        m_Rig.Own(map);
        map.Enable();
        return (zoom, undo, any);
    }

    [Fact]
    public void ChordConsumesItsKey_CtrlZUndoesAndDoesNotZoom()
    {
        var (zoom, undo, any) = LevelmakerLike();
        var log = new NoticeLog().Watch(zoom, undo);

        m_Rig.Press(Key.LeftCtrl);
        m_Rig.Press(Key.Z);
        Assert.Equal(new[] { "Undo:started", "Undo:performed" }, log.Take());
        Assert.False(zoom.IsPressed());
        // Taking Z for the chord does not silence the anyKey action.
        Assert.True(any.IsPressed());

        // Without the modifier the chord ends, but Z is still held. It stays taken until its
        // release, so ToggleZoom must not start late in the following frames.
        m_Rig.Release(Key.LeftCtrl);
        Assert.Equal(new[] { "Undo:canceled" }, log.Take());
        m_Rig.Step(2);
        Assert.Empty(log.Take());
        m_Rig.Release(Key.Z);
        Assert.Empty(log.Take());

        m_Rig.Press(Key.Z);
        Assert.Equal(new[] { "ToggleZoom:started", "ToggleZoom:performed" }, log.Take());
    }

    [Fact]
    public void ModifierPressedInTheSameFrameCountsWhateverTheOrder()
    {
        var (zoom, undo, _) = LevelmakerLike();
        var log = new NoticeLog().Watch(zoom, undo);

        // Z is listed before the modifier, but both arrive in one Step, so the chord still wins.
        // RightCtrl also shows that either side serves as ctrl.
        m_Rig.Virtual.Press(Key.Z, Key.RightCtrl);
        m_Rig.Step();

        Assert.Equal(new[] { "Undo:started", "Undo:performed" }, log.Take());
    }

    [Fact]
    public void ModifierPressedAfterTheKeyDoesNotMakeTheChord()
    {
        var (zoom, undo, _) = LevelmakerLike();
        var log = new NoticeLog().Watch(zoom, undo);

        // Here the two presses are separate frames: Z has already gone to ToggleZoom when Ctrl
        // arrives, and Undo keeps the value 0.
        m_Rig.Press(Key.Z);
        m_Rig.Press(Key.LeftCtrl);

        Assert.Equal(new[] { "ToggleZoom:started", "ToggleZoom:performed" }, log.Take());
        Assert.Equal(0f, undo.ReadValue<float>());
    }

    [Fact]
    public void ADisabledChordDoesNotTakeTheKey()
    {
        var (zoom, undo, _) = LevelmakerLike();
        // Switches off Undo alone; the rest of the map stays enabled, so Ctrl with Z falls through
        // to ToggleZoom.
        undo.Disable();
        var log = new NoticeLog().Watch(zoom, undo);

        m_Rig.Press(Key.LeftCtrl);
        m_Rig.Press(Key.Z);

        Assert.Equal(new[] { "ToggleZoom:started", "ToggleZoom:performed" }, log.Take());
    }

    [Fact]
    public void CompositePartsAreChecked()
    {
        var a = m_Rig.Action("A", InputActionType.Button);
        // The misspelt "modifer" is the input under test and must stay; with the right spelling
        // With would accept the part and nothing would be thrown.
        var e = Assert.ThrowsAny<FormatException>(() => a.AddCompositeBinding("OneModifier").With("modifer", "<Keyboard>/ctrl"));
        Assert.Contains("no part \"modifer\"", e.Message);
        var unknown = Assert.ThrowsAny<FormatException>(() => a.AddCompositeBinding("ThreeWheels"));
        Assert.Contains("Unknown composite \"ThreeWheels\"", unknown.Message);
    }
}
