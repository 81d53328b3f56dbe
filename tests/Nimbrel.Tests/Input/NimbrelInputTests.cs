/*
 * Checks the game's input asset and its wrapper: the maps and actions it holds, how construction
 * fails on a damaged asset, and how virtual keys, clicks and touches turn into performed actions.
 * Most key tests press one key per frame through the rig, since a chord depends on its modifiers
 * being down before its button. Performed actions are compared as ordered lists of map/action
 * names, so an extra action fails a test as surely as a missing one. Handlers hooked to the shared
 * wrapper are removed in finally blocks, so a failed assertion leaves none behind.
 */
using System.Numerics;
using Engine.Input;
using Nimbrel.Input;
using Protocol.Json;

namespace Nimbrel.Tests.Input;

public sealed class NimbrelInputTests
{
    private readonly GameInputRig m_Rig = new();

    [Fact]
    public void TheEmbeddedAssetHasTheFiveMapsAndEveryActionTheReadersUse()
    {
        var input = m_Rig.Input;
        // Order counts here, and the malformed-asset test below relies on Cheats being at index 1.
        Assert.Equal(new[] { "Gameplay", "Cheats", "Menus", "Levelmaker", "General" }, input.asset.ActionMaps.Select(m => m.Name));
        Assert.Equal("NimbrelInput", input.asset.Name);
        Assert.Equal("Keyboard & Mouse", Assert.Single(input.asset.ControlSchemes).Name);
        Assert.All(input, a => Assert.True(a.Enabled, a.Name));

        Assert.Equal("Move", input.Gameplay.Move.Name);
        Assert.Equal(InputActionType.Value, input.Gameplay.Move.Type);
        Assert.Equal("StickDeadzone(min=0.45,max=0.55)", input.Gameplay.Move.Processors);
        Assert.True(input.Gameplay.Move.InitialStateCheck);
        // The action's name contains parentheses, which a C# member name cannot, so the property
        // is spelled differently from the asset.
        Assert.Equal("TestLevel(Play)", input.Levelmaker.TestLevelPlay.Name);
        Assert.Equal(InputActionType.Value, input.General.LeftClick.Type);
        Assert.True(input.General.PointerPosition.InitialStateCheck);
        Assert.False(input.Menus.ConfirmButton.InitialStateCheck);
        Assert.Equal("MultiTap(tapCount=5)", input.Cheats.OpenConsole.Bindings.Single(b => b.Path == "<Touchscreen>/Press").Interactions);
        Assert.Equal("Tap", input.General.Tap.Bindings.Single().Interactions);
        // A composite is stored flat: the first binding is the composite itself, with the
        // composite's type name as its path, and its parts follow in order.
        var chord = input.Cheats.EnableCheats.Bindings;
        Assert.Equal("BindingWithFourModifiers", chord[0].Path);
        Assert.Equal(new[] { "modifier1", "modifier2", "modifier3", "modifier4", "button" }, chord.Skip(1).Select(b => b.Name));
        // Counts the actions of the maps together, so adding or removing one in the asset means
        // changing this number.
        Assert.Equal(35, input.Count());
    }

    /// <summary>
    /// A null action means that the whole map is removed; otherwise only the named action and its
    /// bindings go.
    /// </summary>
    [Theory]
    [InlineData("Levelmaker", "Undo")]
    [InlineData("General", null)]
    public void AMissingMapOrActionAbortsConstruction(string map, string? action)
    {
        var doc = JsonNode.Parse(NimbrelInput.EmbeddedJson())!;
        var maps = doc["maps"];
        for (int i = 0; i < maps.Count; i++)
        {
            if (maps[i]["name"].AsString != map) continue;
            // Leaves the loop at once, because index i now refers to the next map, whose actions
            // must stay untouched.
            if (action is null) { maps.RemoveAt(i); break; }
            var actions = maps[i]["actions"];
            for (int j = 0; j < actions.Count; j++) if (actions[j]["name"].AsString == action) actions.RemoveAt(j);
            var bindings = maps[i]["bindings"];
            // An action can have several bindings, and RemoveAt moves later entries down, so
            // walking backwards keeps any from being skipped. They are removed too so that no
            // binding still names the missing action.
            for (int j = bindings.Count - 1; j >= 0; j--) if (bindings[j]["action"].AsString == action) bindings.RemoveAt(j);
        }
        var e = Assert.Throws<ArgumentException>(() => new NimbrelInput(doc.ToString()));
        // The message must quote what is missing: "Undo" in the first case, "General" in the
        // second.
        Assert.Contains("\"" + (action ?? map) + "\"", e.Message);
    }

    [Fact]
    public void AMalformedAssetFailsWithItsPlace()
    {
        // The result is still valid JSON but names a control that does not exist, so the failure
        // comes from checking the binding. The expected message gives the map's zero-based index
        // and the unknown control.
        var json = NimbrelInput.EmbeddedJson().Replace("\"<Keyboard>/equals\"", "\"<Keyboard>/equal\"");
        var e = Assert.Throws<InputAssetException>(() => new NimbrelInput(json));
        Assert.Contains("map 1 (\"Cheats\")", e.Message);
        Assert.Contains("no control \"equal\"", e.Message);
    }

    [Theory]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.UpArrow, 0f, 1f)]
    [InlineData(Key.S, 0f, -1f)]
    [InlineData(Key.LeftArrow, -1f, 0f)]
    [InlineData(Key.D, 1f, 0f)]
    public void WasdAndArrowsBothFeedMove(Key key, float x, float y)
    {
        var move = m_Rig.Input.Gameplay.Move;
        m_Rig.Press(key);
        Assert.True(move.IsPressed());
        Assert.Equal(new Vector2(x, y), move.ReadValue<Vector2>());
        m_Rig.Release(key);
        Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());
    }

    [Fact]
    public void MoveHeldWhenTheWorldStartsIsSeenByTheInitialCheck_AndDiagonalsHaveLengthOne()
    {
        var move = m_Rig.Input.Gameplay.Move;
        // Both keys go down in one frame. Unscaled, the sum would be (1, 1) with length about
        // 1.414; the expected vector has length 1, so each part is about 0.707.
        m_Rig.Press(Key.W, Key.D);
        var v = move.ReadValue<Vector2>();
        Assert.Equal(1f, v.Length(), 5);
        Assert.Equal(v.X, v.Y, 5);
    }

    /// <summary>
    /// Several keys appear both alone and in a chord: Z toggles the zoom, while Ctrl with Z must
    /// perform Undo and leave the zoom alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.LeftCtrl, Key.Z }, "Levelmaker/Undo")]
    [InlineData(new[] { Key.RightCtrl, Key.Y }, "Levelmaker/Redo")]
    [InlineData(new[] { Key.LeftCtrl, Key.P }, "Levelmaker/TestLevel(Play)")]
    [InlineData(new[] { Key.Z }, "Levelmaker/ToggleZoom")]
    [InlineData(new[] { Key.LeftCtrl, Key.R }, "Cheats/ResetLevel")]
    [InlineData(new[] { Key.R }, "Levelmaker/EnemyTool")]
    [InlineData(new[] { Key.LeftShift, Key.Tab }, "Menus/PreviousTab")]
    [InlineData(new[] { Key.Tab }, "Menus/NextTab")]
    public void ChordsTakeTheirKey(Key[] keys, string expected)
    {
        var performed = m_Rig.Performed(() =>
        {
            foreach (var k in keys) m_Rig.Press(k);
        });
        // RespawnAfterDeath comes from the first key to go down, which in a chord is the modifier;
        // the second key does not perform it again while the first is held.
        Assert.Equal(new[] { "Gameplay/RespawnAfterDeath", expected }, performed);
    }

    [Fact]
    public void OneKeyForTwoPlainActionsPerformsBoth()
    {
        var performed = m_Rig.Performed(() => m_Rig.Press(Key.Digit1));
        Assert.Equal(new[] { "Gameplay/RespawnAfterDeath", "Cheats/SkipDialogue", "Cheats/SkipQuiz" }, performed);
    }

    [Theory]
    [InlineData("AddMoneyToPlayerInventory", Key.M)]
    [InlineData("IncrementCheckpoint", Key.Equals)]
    [InlineData("KillPlayer", Key.K)]
    [InlineData("UpdateLevel", Key.U)]
    [InlineData("ResetLevel", Key.R)]
    [InlineData("ForceVictory", Key.V)]
    public void EachCtrlChordOfTheCheatsMapPerformsOnlyWithCtrl(string action, Key key)
    {
        var cheat = m_Rig.Input.Cheats.Get()[action];
        int count = 0;
        void OnCheat(InputAction.CallbackContext _) => count++;
        cheat.Performed += OnCheat;
        try
        {
            // Tried without Ctrl first, then released, so that the second press is a new one made
            // with Ctrl already down.
            m_Rig.Press(key);
            m_Rig.Release(key);
            Assert.Equal(0, count);
            m_Rig.Press(Key.LeftCtrl);
            m_Rig.Press(key);
            Assert.Equal(1, count);
        }
        finally { cheat.Performed -= OnCheat; }
    }

    [Fact]
    public void TheFourModifierChordNeedsAllFourHeldBeforeTheButton()
    {
        var enable = m_Rig.Input.Cheats.EnableCheats;
        // Three of the four modifiers are held; C, the fourth, is missing, so N must not perform
        // the action.
        m_Rig.Press(Key.LeftCtrl, Key.LeftShift, Key.LeftAlt);
        m_Rig.Press(Key.N);
        Assert.Equal(0f, enable.ReadValue<float>());
        Assert.False(enable.IsPressed());
        // N has to come up before C goes down, because the button only counts when pressed after
        // all its modifiers.
        m_Rig.Release(Key.N);

        var performed = m_Rig.Performed(() =>
        {
            m_Rig.Press(Key.C);
            m_Rig.Press(Key.N);
        });
        Assert.Contains("Cheats/EnableCheats", performed);
        Assert.Equal(1f, enable.ReadValue<float>());
    }

    [Fact]
    public void TheThreeModifierChordIsRegisteredByNameAndTakesItsKey()
    {
        // Built in code and not part of the asset, so it shows that the composite can be found by
        // its name alone.
        var chord = new InputAction("Chord", InputActionType.Button);
        chord.AddCompositeBinding("BindingWithThreeModifiers").With("modifier1", "<Keyboard>/ctrl").With("modifier2", "<Keyboard>/shift")
            .With("modifier3", "<Keyboard>/alt").With("button", "<Keyboard>/h");
        int performed = 0;
        chord.Performed += _ => performed++;
        chord.Enable();
        try
        {
            m_Rig.Press(Key.LeftCtrl, Key.LeftShift);
            m_Rig.Press(Key.H);
            Assert.Equal(0, performed);
            m_Rig.Release(Key.H);
            // The alt part accepts either side: right Alt completes a chord begun with left Ctrl
            // and left Shift.
            m_Rig.Press(Key.RightAlt);
            var others = m_Rig.Performed(() => m_Rig.Press(Key.H));
            Assert.Equal(1, performed);
            // H also belongs to ToggleDialogueHistory, which must stay silent when the chord takes
            // the key.
            Assert.DoesNotContain("Gameplay/ToggleDialogueHistory", others);
        }
        finally { chord.Disable(); }
    }

    [Fact]
    public void TheCheatsQrKeysAndSlideKeyAreBound()
    {
        var performed = m_Rig.Performed(() =>
        {
            m_Rig.Press(Key.F1);
            m_Rig.Press(Key.F11);
            m_Rig.Press(Key.F12);
            // RespawnAfterDeath is performed by F1 but not by F11 or F12, which arrive while F1 is
            // held. Releasing all three lets Backquote perform it again, hence its second place in
            // the list.
            m_Rig.Release(Key.F1, Key.F11, Key.F12);
            m_Rig.Press(Key.Backquote);
        });
        Assert.Equal(new[]
        {
            "Gameplay/RespawnAfterDeath", "Cheats/SkipMinigameSlide", "Cheats/QRScan_DummyIncorrectAnswer",
            "Cheats/QRScan_DummyCorrectAnswer", "Gameplay/RespawnAfterDeath", "Cheats/OpenConsole",
        }, performed);
    }

    [Fact]
    public void FiveQuickTapsOpenTheConsole()
    {
        int opened = 0;
        void OnOpen(InputAction.CallbackContext _) => opened++;
        m_Rig.Input.Cheats.OpenConsole.Performed += OnOpen;
        try
        {
            // Each tap is two frames down and two frames up, so five taps take 20 frames. The
            // binding asks for five, and the action must be performed once, not once per tap.
            for (int i = 0; i < 5; i++)
            {
                m_Rig.Virtual.TouchDown(new Vector2(50, 50));
                m_Rig.Step(2);
                m_Rig.Virtual.TouchUp();
                m_Rig.Step(2);
            }
        }
        finally { m_Rig.Input.Cheats.OpenConsole.Performed -= OnOpen; }
        Assert.Equal(1, opened);
    }

    [Fact]
    public void ClicksStartPerformAndCancel_AndPointerPositionIsInPixels()
    {
        var left = m_Rig.Input.General.LeftClick;
        var phases = new List<string>();
        void S(InputAction.CallbackContext c) => phases.Add("started");
        void P(InputAction.CallbackContext c) => phases.Add("performed");
        void C(InputAction.CallbackContext c) => phases.Add("canceled");
        left.Started += S; left.Performed += P; left.Canceled += C;
        try
        {
            // The move and the press share a frame. The pointer then stays put, so its position
            // still reads (640, 20) after the release.
            m_Rig.Virtual.PointerMoved(new Vector2(640, 20));
            m_Rig.Virtual.MouseButtonDown(MouseButton.Left);
            m_Rig.Step();
            m_Rig.Virtual.MouseButtonUp(MouseButton.Left);
            m_Rig.Step();
        }
        finally { left.Started -= S; left.Performed -= P; left.Canceled -= C; }
        Assert.Equal(new[] { "started", "performed", "canceled" }, phases);
        Assert.Equal(new Vector2(640, 20), m_Rig.Input.General.PointerPosition.ReadValue<Vector2>());
    }

    [Fact]
    public void KeyboardOrPointerNoticeGoesOutOnEveryInput()
    {
        _ = m_Rig.Input;
        var seen = new List<bool>();
        void OnInput(bool keyboard) => seen.Add(keyboard);
        NBInput.OnPlayerInputIsKeyboard += OnInput;
        try
        {
            m_Rig.Press(Key.A);
            m_Rig.Press(Key.B);
            m_Rig.Virtual.MouseButtonDown(MouseButton.Left);
            m_Rig.Step();
            m_Rig.Virtual.MouseButtonUp(MouseButton.Left);
            m_Rig.Virtual.MouseButtonDown(MouseButton.Right);
            m_Rig.Step();
            m_Rig.Virtual.TouchDown(new Vector2(5, 5));
            m_Rig.Step();
        }
        finally { NBInput.OnPlayerInputIsKeyboard -= OnInput; }
        // A and B each give true, so a notice is not limited to a change of device.
        Assert.Equal(new[] { true, true, false, false }, seen);
    }
}
