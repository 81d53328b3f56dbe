/*
 * Publishes the current level and reports the outcome. PublishLevel restores the level from its
 * latest snapshot, marks it public and starts an upload, whose callback either shows the failure
 * or confirms success and offers the way out. The button's label follows the level's public flag.
 */
using Engine.UI;
using Nimbrel.UI;
using Quillon.Localization;
using Quillon.Popup;

namespace Nimbrel.LevelEditor;

/// <summary>The publish panel: after a finished test play it makes the level public and saves it.</summary>
public class LevelMakerSetPublicUI : LevelMakerPanel
{
    public string m_SetPublicButtonText = "LEVELEDITOR_UI_SETPUBLIC_BUTTON";
    public string m_SetNOTPublicButtonText = "LEVELEDITOR_UI_UNSETPUBLIC_BUTTON";

    protected override string PanelName => "VE_SetPublicPanel";

    protected override void Bind(VisualElement root) => OnClick("BU_SetPublic", PublishLevel);

    protected override void OnStarted() => UpdateButtonText();

    public override void UpdateTexts() => UpdateButtonText();

    /// <summary>
    /// Reads the flag afresh on each call, and LevelMakerLevelFinishedUI calls it before showing
    /// this panel because edits can make the level private again. Without a manager the level
    /// counts as not public.
    /// </summary>
    public void UpdateButtonText()
    {
        bool isPublic = LevelMakerImportExportManager.Instance?.GetLevelPublic() ?? false;
        SetLocalized("LA_SetPublic", isPublic ? m_SetNOTPublicButtonText : m_SetPublicButtonText);
    }

    public void PublishLevel()
    {
        var manager = LevelMakerImportExportManager.Instance;
        if (manager == null) return;
        // The played level is rebuilt from the top snapshot before its thumbnail is taken.
        LevelMakerManager.Instance?.RefreshLevel();
        // Set before the upload starts, so the flag is already in place when the level is saved.
        manager.SetLevelPublic(true);
        manager.Upload((success, result) =>
        {
            if (!success)
            {
                LevelMakerImportExportManager.ShowSaveFailedPopup(result);
                return;
            }
            // The flag has changed since the label was last written.
            UpdateButtonText();
            HUDUISavingToCloudIconAnimator.ShowSaveIcon();
            // Quitting is handed to the popup as its callback, and the manager is looked up again
            // when that runs.
            PopupSystem.ShowPopup(
                LocalizationManager.GetText("LEVELEDITOR_POPUP_PUBLISH_SUCCESS_TITLE"),
                LocalizationManager.GetText("LEVELEDITOR_POPUP_PUBLISH_SUCCESS_TEXT"),
                PopupSystem.PopupType.Ok,
                () => LevelMakerImportExportManager.Instance?.QuitLevel());
        });
    }
}
