/*
 * Shows the edited level's name, description and code, and turns button clicks into calls on the
 * shared LevelMakerImportExportManager, which holds those values. Bind finds the fields and wires
 * the buttons; OnStarted, Show and UpdateTexts all lead to UpdateText, which copies the manager's
 * state into the fields. Saving and switching to private both end in a manager upload that reports
 * back to OnSaved. Going public takes another path: a confirmation popup, then a test play.
 * Without a manager, the refresh, the save and the switch return without effect.
 */
using Engine.UI;
using Nimbrel.UI;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.Utilities;

namespace Nimbrel.LevelEditor;

/// <summary>The save panel: the level's name, description and code, its public switch, and the save itself.</summary>
public class LevelMakerUploadUI : LevelMakerPanel
{
    public string m_SetPublicButtonText = "LEVELEDITOR_UI_SETPUBLIC_BUTTON";
    public string m_SetNOTPublicButtonText = "LEVELEDITOR_UI_UNSETPUBLIC_BUTTON";
    public LevelMakerPauseMenu? m_PauseMenuUI;
    protected TextField? m_LevelName;
    protected TextField? m_LevelDescription;
    protected TextField? m_LevelCode;
    protected VisualElement? m_CopyLevelCodeButton;

    protected override string PanelName => "VE_UploadPanel";

    public TextField? LevelNameField => m_LevelName;
    public TextField? LevelDescriptionField => m_LevelDescription;

    protected override void Bind(VisualElement root)
    {
        m_LevelName = root.Q<TextField>("TF_LevelName");
        m_LevelDescription = root.Q<TextField>("TF_LevelDescription");
        m_LevelCode = root.Q<TextField>("TF_LevelCode");
        m_CopyLevelCodeButton = root.Q("BU_CopyLevelCode");
        OnClick("BU_Upload", Upload);
        OnClick("BU_TogglePublic", ToggleLevelPublic);
        OnClick("BU_CopyLevelCode", CopyLevelCode);
        OnClick("BU_UploadClose", () => Show(false));
    }

    public override void UpdateTexts()
    {
        SetLocalized("LA_UploadTitle", "LEVELEDITOR_UI_SAVE_TITLE");
        SetLocalized("LA_Upload", "LEVELEDITOR_UI_SAVE");
        SetLocalized("LA_CopyLevelCode", "LEVELEDITOR_UI_COPY_CODE");
        SetLocalized("LA_UploadClose", "LEVELEDITOR_UI_CLOSE");
        SetLocalized("LA_LevelNameCaption", "LEVELEDITOR_UI_LEVELNAME_CAPTION");
        SetLocalized("LA_LevelDescriptionCaption", "LEVELEDITOR_UI_DESCRIPTION_CAPTION");
        if (m_LevelName != null) m_LevelName.Hint = LocalizationManager.GetText("LEVELEDITOR_UI_LEVELNAME_HINT");
        if (m_LevelDescription != null) m_LevelDescription.Hint = LocalizationManager.GetText("LEVELEDITOR_UI_DESCRIPTION_HINT");
        if (m_LevelCode != null) m_LevelCode.Hint = LocalizationManager.GetText("LEVELEDITOR_UI_LEVELCODE_HINT");
        // The status line, the toggle's label and the prefix before the code are localized too, so
        // UpdateText has to run again after a language change.
        UpdateText();
    }

    protected override void OnStarted()
    {
        var manager = LevelMakerImportExportManager.Instance;
        if (manager == null) return;
        // UpdateText refreshes the name but not the description, so the description is loaded
        // here, and text typed into it survives later refreshes and reopening the panel.
        m_LevelDescription?.SetValueWithoutNotify(manager.GetLevelDescription());
        UpdateText();
    }

    public override void Show(bool show)
    {
        base.Show(show);
        if (show) UpdateText();
    }

    public void UpdateText()
    {
        var manager = LevelMakerImportExportManager.Instance;
        if (manager == null) return;
        // Overwrites whatever stands in the name field with the manager's name; setting it without
        // notify keeps the refresh from raising a change event as if the player had typed.
        m_LevelName?.SetValueWithoutNotify(manager.GetLevelName());
        string code = manager.GetLevelCode();
        // An empty code means there is nothing to copy: the button is hidden, and the code field
        // keeps its current text and read-only state.
        if (code.Length > 0)
        {
            if (m_LevelCode != null)
            {
                m_LevelCode.SetValueWithoutNotify(LocalizationManager.GetText("LEVELEDITOR_UI_LEVELCODE") + code);
                m_LevelCode.IsReadOnly = true;
            }
            Display(m_CopyLevelCodeButton, true);
        }
        else Display(m_CopyLevelCodeButton, false);
        bool isPublic = manager.GetLevelPublic();
        SetLocalized("LA_LevelStatus", isPublic ? "LEVELEDITOR_UI_LEVELISPUBLIC" : "LEVELEDITOR_UI_LEVELISNOTPUBLIC");
        // The label names what a press will do, the status line above what the level is now: a
        // public level shows the m_SetNOTPublicButtonText key here.
        SetLocalized("LA_TogglePublic", isPublic ? m_SetNOTPublicButtonText : m_SetPublicButtonText);
    }

    /// <summary>Saves with the typed name and description.</summary>
    public void Upload()
    {
        var manager = LevelMakerImportExportManager.Instance;
        if (manager == null) return;
        // The typed texts go to the manager before the upload starts; a missing field counts as an
        // empty string.
        manager.SetLevelInfo(m_LevelName?.Value ?? "", m_LevelDescription?.Value ?? "");
        manager.Upload(OnSaved);
    }

    /// <summary>
    /// Shared by the save and the switch to private. Success rereads the manager, so a changed code
    /// or public state appears at once; on failure, result is turned into a text id for the log and
    /// passed on to the popup.
    /// </summary>
    private void OnSaved(bool success, string result)
    {
        if (success)
        {
            UpdateText();
            HUDUISavingToCloudIconAnimator.ShowSaveIcon();
            return;
        }
        Engine.Runtime.Log.Warning("Saving the level failed: " + LevelMakerImportExportManager.SaveFailedTextId(result), this);
        LevelMakerImportExportManager.ShowSaveFailedPopup(result);
    }

    /// <summary>Private at once; public only through a test play that the player finishes.</summary>
    public void ToggleLevelPublic()
    {
        var manager = LevelMakerImportExportManager.Instance;
        if (manager == null) return;
        if (manager.GetLevelPublic())
        {
            manager.SetLevelPublic(false);
            manager.Upload(OnSaved);
            return;
        }
        // Nothing is made public here. Yes closes this panel and the pause menu, so neither covers
        // the level, and then starts the test play.
        PopupSystem.ShowPopup(
            LocalizationManager.GetText("LEVELEDITOR_POPUP_SETPUBLIC_TITLE"),
            LocalizationManager.GetText("LEVELEDITOR_POPUP_SETPUBLIC_TEXT"),
            PopupSystem.PopupType.YesNo,
            () =>
            {
                Show(false);
                m_PauseMenuUI?.Show(false);
                LevelMakerManager.Instance?.TestLevel();
            });
    }

    /// <summary>
    /// Takes the bare code from the manager, because the text field holds it behind a localized
    /// prefix.
    /// </summary>
    public void CopyLevelCode() => UtilityMethods.CopyToClipboard(LevelMakerImportExportManager.Instance?.GetLevelCode() ?? "");
}
