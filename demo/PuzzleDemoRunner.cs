using Engine.Rendering;
using Nimbrel.LevelObjects;
using Nimbrel.Narrative;
using Quillon.Localization;

namespace Nimbrel.Demo;

/// <summary>Writes what the puzzle demo asks of the player: crack the code, then the vault.</summary>
public sealed class PuzzleDemoRunner : Component
{
    public InputSequencePuzzleCanvas.Puzzle? Puzzle;
    public PasswordPanelCanvas.Panel? Password;
    public LevelObjectStateManager? Gate;
    public ScreenText? Caption;

    public bool GateOpen => Gate != null && Gate.CurrentState?.Name == "Open";

    private bool m_TextsLoaded;

    protected override void OnUpdate()
    {
        // The first load of the texts raises no event, so the assignment is written again once they are there.
        if (!m_TextsLoaded && LocalizationManager.IsCurrentLanguageLoaded())
        {
            m_TextsLoaded = true;
            Puzzle?.Flow.WriteAssignment();
        }
        if (Caption == null) return;
        var verdict = Password?.Vault.LastVerdict ?? PasswordVaultListener.Verdict.None;
        Caption.Text = verdict switch
        {
            PasswordVaultListener.Verdict.Strong => LocalizationManager.GetText("DLG_C1L2_PASSWORD_STRONG"),
            PasswordVaultListener.Verdict.TooShort => LocalizationManager.GetText("DLG_C1L2_PASSWORD_SHORT"),
            PasswordVaultListener.Verdict.TooFewWords => LocalizationManager.GetText("DLG_C1L2_PASSWORD_WORDS"),
            _ => LocalizationManager.GetText(GateOpen ? "UI_PUZZLE_DEMO_OPEN" : "UI_PUZZLE_DEMO_START"),
        };
    }
}
