/*
 * Drives the cheats manager with virtual key presses and records the events it raises. The
 * constructor switches the cheats option off, creates the manager and wires recording channels
 * into its event fields; the channels write to one list, so tests can compare order across events.
 * The option is static and outlives a test, so Dispose switches it off again. The manager picks up
 * a toggle when a frame runs, which is why tests step between toggling and pressing.
 */
using Engine.Input;
using Engine.Runtime;
using Nimbrel.Input;
using Quillon.SaveGame;

namespace Nimbrel.Tests.Input;

public sealed class CheatsManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the rig's fresh world is in place
    /// when the manager's object is created.
    /// </summary>
    private readonly GameInputRig m_Rig = new();
    private readonly List<string> m_Raised = new();
    private readonly CheatsManager m_Cheats;

    public CheatsManagerTests()
    {
        OptionsSaveData.ToggleCheats(false);
        m_Cheats = new GameObject("Cheats").AddComponent<CheatsManager>();
        m_Cheats.m_AddMoneyToPlayerInventoryCheatEvent = Channel<int>("money");
        m_Cheats.m_EndLevelWithPlayerVictoryCheatEvent = Channel("victory");
        m_Cheats.m_IncrementCheckPointCheatEvent = Channel("next checkpoint");
        m_Cheats.m_KillPlayerCheatEvent = Channel("kill");
        m_Cheats.m_ResetLevelCheatEvent = Channel("reset");
        m_Cheats.m_SkipDialogueCheatEvent = Channel("skip dialogue");
        m_Cheats.m_SkipQuizCheatEvent = Channel("skip quiz");
        m_Cheats.m_SetCheckPointCheatEvent = Channel<int>("checkpoint");
        m_Cheats.m_UpdateLevelCheatEvent = Channel("update");
        m_Cheats.m_ScanDummyQRCodeCheatEvent = Channel<string>("qr");
        m_Cheats.m_QRCodeString_CorrectAnswer = "RIGHT";
        m_Cheats.m_QRCodeString_InorrectAnswer = "WRONG";
    }

    public void Dispose()
    {
        // One test destroys the object itself, so it is checked for life first.
        if (EngineObject.IsAlive(m_Cheats)) GameObject.DestroyNow(m_Cheats.GameObject);
        OptionsSaveData.ToggleCheats(false);
    }

    private EventChannel Channel(string name)
    {
        var c = new EventChannel(name);
        c.Add(() => m_Raised.Add(name));
        return c;
    }

    private EventChannel<T> Channel<T>(string name)
    {
        var c = new EventChannel<T>(name);
        c.Add(v => m_Raised.Add(name + " " + v));
        return c;
    }

    /// <summary>
    /// Ctrl goes down in a frame of its own, so it is already held when the key arrives.
    /// </summary>
    private void Chord(Key key)
    {
        m_Rig.Press(Key.LeftCtrl);
        m_Rig.Press(key);
        m_Rig.Release(key, Key.LeftCtrl);
    }

    [Fact]
    public void WithCheatsOffTheKeysDoNothing()
    {
        m_Rig.Step();
        Chord(Key.K);
        m_Rig.Press(Key.Digit1);
        Assert.False(m_Cheats.m_CheatsRegistered);
        Assert.Empty(m_Raised);
    }

    /// <summary>
    /// The expected text is split at the bar: Ctrl with Equals must raise the next checkpoint first
    /// and the reset second.
    /// </summary>
    [Theory]
    [InlineData(Key.M, "money 100")]
    [InlineData(Key.Equals, "next checkpoint|reset")]
    [InlineData(Key.K, "kill")]
    [InlineData(Key.U, "update")]
    [InlineData(Key.R, "reset")]
    [InlineData(Key.V, "victory")]
    public void WithCheatsOnEachChordRaisesItsEvents(Key key, string expected)
    {
        OptionsSaveData.ToggleCheats(true);
        m_Rig.Step();
        Assert.True(m_Cheats.m_CheatsRegistered);
        Chord(key);
        Assert.Equal(expected.Split('|'), m_Raised);
    }

    [Fact]
    public void TheQrKeysSendTheOtherFieldsText()
    {
        OptionsSaveData.ToggleCheats(true);
        m_Rig.Step();
        // F12 must send the m_QRCodeString_InorrectAnswer text and F11 the
        // m_QRCodeString_CorrectAnswer text.
        m_Rig.Press(Key.F12);
        m_Rig.Release(Key.F12);
        m_Rig.Press(Key.F11);
        Assert.Equal(new[] { "qr WRONG", "qr RIGHT" }, m_Raised);
    }

    [Fact]
    public void HoldingTheSkipKeySkipsTheDialogueEveryFrameAndTheQuizOnce()
    {
        OptionsSaveData.ToggleCheats(true);
        m_Rig.Step();
        m_Rig.Press(Key.Digit1);
        m_Rig.Step(2);
        // The key is down for three frames, one inside Press and two from Step(2), so the dialogue
        // skip comes 1 + 2 = 3 times and the quiz skip once.
        Assert.Equal(new[] { "skip quiz", "skip dialogue", "skip dialogue", "skip dialogue" }, m_Raised);
    }

    [Fact]
    public void SwitchingCheatsOffDetachesTheHandlersOnTheNextFrame()
    {
        OptionsSaveData.ToggleCheats(true);
        m_Rig.Step();
        OptionsSaveData.ToggleCheats(false);
        m_Rig.Step();
        Assert.False(m_Cheats.m_CheatsRegistered);
        Chord(Key.K);
        Assert.Empty(m_Raised);
        // Only the manager's handlers go; the Cheats action map itself stays enabled.
        Assert.True(m_Rig.Input.Cheats.Enabled);
    }

    [Fact]
    public void DestroyingTheManagerDetachesItsHandlers()
    {
        OptionsSaveData.ToggleCheats(true);
        m_Rig.Step();
        GameObject.Destroy(m_Cheats.GameObject);
        m_Rig.Step();
        Chord(Key.K);
        Assert.Empty(m_Raised);
    }

    [Fact]
    public void SceneWiredCallsRaiseTheirEvents()
    {
        // Called with the cheats option off and no frame stepped, so these methods do not depend
        // on the key handlers being attached.
        m_Cheats.SkipDialogueCheat();
        m_Cheats.OnEventWarpToCheckpointCheat(3);
        m_Cheats.OnEventSkipQuizCheat();
        Assert.Equal(new[] { "skip dialogue", "checkpoint 3", "skip quiz" }, m_Raised);
    }
}
