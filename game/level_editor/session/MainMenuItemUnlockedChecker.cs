using System.Collections;
using Nimbrel.Audio;
using Nimbrel.Flow;
using Nimbrel.Progression;
using Nimbrel.UI;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.SaveGame;

namespace Nimbrel.LevelEditor;

/// <summary>
/// In the main menu, announces each tool item a completed challenge has unlocked, once: one popup per item, and
/// the challenge's counter in the key-values goes up (and is saved) only when the player presses Ok.
/// </summary>
public class MainMenuItemUnlockedChecker : Component
{
    public const string UnlockedTextID = "LEVELEDITOR_POPUP_ITEM_UNLOCKED_TEXT";

    public ToolItemList? m_ToolItemList;
    public SoundEffectTypeDefinition? m_PopupAudioClip;
    public ChallengeListTypeDefinition? m_AllChallenges;
    public MenuController? m_MenuController;
    public UIController? m_MainMenuUIController;
    protected Routine? m_ItemUnlockedCheckerRoutine;

    protected override void OnStarted()
    {
        m_ItemUnlockedCheckerRoutine = StartRoutine(CheckRoutine());
        ChallengeTypeDefinition.AnyChallengeCompleteChangedEvent += OnChallengeCompleted;
    }

    protected override void OnDestroyed() => ChallengeTypeDefinition.AnyChallengeCompleteChangedEvent -= OnChallengeCompleted;

    public void OnChallengeCompleted(ChallengeTypeDefinition challenge, int completeCount, bool whileLoading)
    {
        if (m_ItemUnlockedCheckerRoutine != null) StopRoutine(m_ItemUnlockedCheckerRoutine);
        m_ItemUnlockedCheckerRoutine = StartRoutine(CheckRoutine());
    }

    private bool OnMainMenu => m_MenuController != null && m_MenuController.CurrentOpenUIController != null
        && ReferenceEquals(m_MenuController.CurrentOpenUIController, m_MainMenuUIController);

    private IEnumerator CheckRoutine()
    {
        yield return null;
        while (!OnMainMenu) yield return null;
        // Every item is judged before any popup is answered, so items that share a challenge are all announced.
        var unlocked = (m_ToolItemList?.GetList() ?? new List<ToolItem>()).Where(item => item.ChallengeNeededToUnlock is { } c
            && KeyValues.GetInt(c.DatabaseToken) == 0 && c.GetCompleteCount() > 0).ToList();
        foreach (var item in unlocked)
        {
            string token = item.ChallengeNeededToUnlock!.DatabaseToken;
            PopupSystem.ShowSpritePopup(item.ToolName, LocalizationManager.GetText(UnlockedTextID), null, () =>
            {
                KeyValues.Increment(token);
                KeyValues.Save();
                SaveGameManager.SaveToFileAndDatabase();
            }, m_PopupAudioClip?.GetAudioClip());
        }
        yield return null;
        foreach (var challenge in m_AllChallenges?.Challenges ?? new List<ChallengeTypeDefinition>())
        {
            if (challenge.IsCompleted()) challenge.AwardRewards();
        }
        m_ItemUnlockedCheckerRoutine = null;
    }
}
