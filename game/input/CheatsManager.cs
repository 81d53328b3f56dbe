/*
 * Connects the Cheats input actions to event channels, on which other objects listen. OnUpdate
 * compares the saved cheat option with m_CheatsRegistered and subscribes or unsubscribes the
 * handlers when the two differ, so the option can be switched while the game runs. Most shortcuts
 * fire once per performed action; skipping dialogue is polled instead. Channels are optional: a
 * shortcut whose channel is unset does nothing.
 */
using Engine.Input;
using Quillon.SaveGame;

namespace Nimbrel.Input;

/// <summary>
/// Turns the Cheats map into developer shortcuts while the options' cheat flag is on. It raises event assets that
/// the receivers are wired to in the scenes; it does nothing itself.
/// </summary>
public sealed class CheatsManager : Component
{
#pragma warning disable IDE1006 // scene-data field names
    public EventChannel<int>? m_AddMoneyToPlayerInventoryCheatEvent;
    public int m_AmountOfMoneyToAddToPlayerInventory = 100;
    public EventChannel? m_EndLevelWithPlayerVictoryCheatEvent;
    public EventChannel? m_IncrementCheckPointCheatEvent;
    public EventChannel? m_KillPlayerCheatEvent;
    public EventChannel? m_ResetLevelCheatEvent;
    public EventChannel? m_SkipDialogueCheatEvent;
    public EventChannel? m_SkipQuizCheatEvent;
    public EventChannel<int>? m_SetCheckPointCheatEvent;
    public EventChannel? m_UpdateLevelCheatEvent;
    public EventChannel<string>? m_ScanDummyQRCodeCheatEvent;
    public string m_QRCodeString_CorrectAnswer = "";
    public string m_QRCodeString_InorrectAnswer = "";
    /// <summary>
    /// Tells whether the handlers are subscribed, and should change only together with them.
    /// Cleared from outside while they are still attached, it would make the next update subscribe
    /// them again, and one key press would add 200 money instead of 100.
    /// </summary>
    public bool m_CheatsRegistered;
#pragma warning restore IDE1006

    private static NimbrelInput.CheatsActions Cheats => NBInput.Input.Cheats;

    protected override void OnUpdate()
    {
        bool on = OptionsSaveData.CheatsEnabled;
        if (on && !m_CheatsRegistered) RegisterCheats();
        else if (!on && m_CheatsRegistered) DeRegisterCheats();
        // Polled rather than subscribed, so the event is raised on every update while the key is
        // held, and a held key runs through several dialogue lines. Listeners must cope with
        // repeated raises.
        if (on && Cheats.SkipDialogue.IsPressed()) m_SkipDialogueCheatEvent?.Raise();
    }

    /// <summary>
    /// The input actions outlive this component, so handlers left attached would keep it referenced
    /// and still raise its events.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (m_CheatsRegistered) DeRegisterCheats();
    }

    /// <summary>
    /// The guard makes a repeated call harmless. Each subscription here needs its counterpart in
    /// DeRegisterCheats, or that shortcut stays live after cheats are turned off.
    /// </summary>
    public void RegisterCheats()
    {
        if (m_CheatsRegistered) return;
        var c = Cheats;
        c.AddMoneyToPlayerInventory.Performed += OnAddMoney;
        c.IncrementCheckpoint.Performed += OnIncrementCheckpoint;
        c.KillPlayer.Performed += OnKillPlayer;
        c.UpdateLevel.Performed += OnUpdateLevel;
        c.ResetLevel.Performed += OnResetLevel;
        c.ForceVictory.Performed += OnForceVictory;
        c.SkipQuiz.Performed += OnSkipQuiz;
        c.QRScan_DummyCorrectAnswer.Performed += OnQRCorrectKey;
        c.QRScan_DummyIncorrectAnswer.Performed += OnQRIncorrectKey;
        m_CheatsRegistered = true;
    }

    /// <summary>
    /// Needs no guard, since removing a handler that is not attached has no effect.
    /// </summary>
    public void DeRegisterCheats()
    {
        var c = Cheats;
        c.AddMoneyToPlayerInventory.Performed -= OnAddMoney;
        c.IncrementCheckpoint.Performed -= OnIncrementCheckpoint;
        c.KillPlayer.Performed -= OnKillPlayer;
        c.UpdateLevel.Performed -= OnUpdateLevel;
        c.ResetLevel.Performed -= OnResetLevel;
        c.ForceVictory.Performed -= OnForceVictory;
        c.SkipQuiz.Performed -= OnSkipQuiz;
        c.QRScan_DummyCorrectAnswer.Performed -= OnQRCorrectKey;
        c.QRScan_DummyIncorrectAnswer.Performed -= OnQRIncorrectKey;
        m_CheatsRegistered = false;
    }

    /// <summary>Raises the skip-dialogue event (for scene-wired callers).</summary>
    public void SkipDialogueCheat() => m_SkipDialogueCheatEvent?.Raise();

    /// <summary>Listener of the checkpoint-warp menu: selects that checkpoint.</summary>
    public void OnEventWarpToCheckpointCheat(int checkpointID) => m_SetCheckPointCheatEvent?.Raise(checkpointID);

    /// <summary>Listener of the quiz cheat button.</summary>
    public void OnEventSkipQuizCheat() => m_SkipQuizCheatEvent?.Raise();

    private void OnAddMoney(InputAction.CallbackContext _) => m_AddMoneyToPlayerInventoryCheatEvent?.Raise(m_AmountOfMoneyToAddToPlayerInventory);

    /// <summary>
    /// The order counts: the checkpoint moves on first, then the level resets, so the reset can
    /// already start from the new checkpoint.
    /// </summary>
    private void OnIncrementCheckpoint(InputAction.CallbackContext _)
    {
        m_IncrementCheckPointCheatEvent?.Raise();
        m_ResetLevelCheatEvent?.Raise();
    }

    private void OnKillPlayer(InputAction.CallbackContext _) => m_KillPlayerCheatEvent?.Raise();
    private void OnUpdateLevel(InputAction.CallbackContext _) => m_UpdateLevelCheatEvent?.Raise();
    private void OnResetLevel(InputAction.CallbackContext _) => m_ResetLevelCheatEvent?.Raise();
    private void OnForceVictory(InputAction.CallbackContext _) => m_EndLevelWithPlayerVictoryCheatEvent?.Raise();
    private void OnSkipQuiz(InputAction.CallbackContext _) => m_SkipQuizCheatEvent?.Raise();

    // The correct-answer key sends the incorrect-answer text and the other way round; content relies on the pairing.
    private void OnQRCorrectKey(InputAction.CallbackContext _) => m_ScanDummyQRCodeCheatEvent?.Raise(m_QRCodeString_InorrectAnswer);
    private void OnQRIncorrectKey(InputAction.CallbackContext _) => m_ScanDummyQRCodeCheatEvent?.Raise(m_QRCodeString_CorrectAnswer);
}
