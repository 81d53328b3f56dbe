using System.Collections;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>
/// Counts events of a story scene up to a limit and tells the player through text overlays how many are left;
/// an instruction shows when a character enters (or leaves) its side. Its count survives level resets.
/// </summary>
public class GameEventCounter : LevelMakerObject
{
    public const float c_OverlaySeconds = 3f;

    public int m_StartIndex;
    public int m_Limit = 1;
    public bool m_ShowInstructionOnEnter = true;
    public bool m_ShowInstructionOnLeave;
    public bool m_ShowInstructionOnce = true;
    public string m_InstructionFeedback = "";
    public string m_ProgressFeedback = "";
    public string m_CompletedFeedback = "";
    public EventChannel<int>? m_ProgressEvent;
    public EventChannel? m_CompletedEvent;
    public bool m_ShowedInstruction;
    public bool m_Completed;

    /// <summary>The number of events still missing.</summary>
    public int Progress => m_Limit - m_StartIndex;

    public bool Completed => m_Completed;

    protected override void OnStarted()
    {
        m_ShowedInstruction = false;
        m_Completed = false;
    }

    public override void OnCharacterDirectionEnter(Character character, bool snap, int numCharactersOnNode)
    {
        if (m_ShowInstructionOnEnter) TryShowInstruction();
    }

    public override void OnCharacterDirectionLeave(Character character, bool snap, int numCharactersOnNode)
    {
        if (m_ShowInstructionOnLeave) TryShowInstruction();
    }

    private void TryShowInstruction()
    {
        if (!GameObject.ActiveSelf || !Enabled || m_InstructionFeedback.Length == 0) return;
        if (m_ShowedInstruction && m_ShowInstructionOnce) return;
        ShowOverlay(m_InstructionFeedback);
        m_ShowedInstruction = true;
    }

    private void ShowOverlay(string id)
        => TextOverlayUIController.RaiseTextOverlay(new TextOverlaySettings(id, c_OverlaySeconds, 0f, null, new object?[] { Progress }));

    /// <summary>For event listeners wired in story scenes.</summary>
    public void OnEventAddCount()
    {
        if (m_Completed) return;
        m_StartIndex++;
        if (m_StartIndex >= m_Limit)
        {
            CompleteLevelObjectCounter();
            return;
        }
        m_ProgressEvent?.Raise(m_StartIndex);
        if (m_ProgressFeedback.Length > 0) StartRoutine(ShowProgressTextOverlay());
    }

    public void CompleteLevelObjectCounter()
    {
        m_Completed = true;
        m_CompletedEvent?.Raise();
        if (m_CompletedFeedback.Length > 0) ShowOverlay(m_CompletedFeedback);
    }

    public IEnumerator ShowProgressTextOverlay()
    {
        do yield return null;
        while (m_ProgressFeedback.Length == 0);
        ShowOverlay(m_ProgressFeedback);
    }
}
