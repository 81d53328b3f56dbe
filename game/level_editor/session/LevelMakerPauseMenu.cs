using Engine.UI;
using Quillon.Localization;
using Quillon.Popup;

namespace Nimbrel.LevelEditor;

/// <summary>The editor's pause menu: save, the level's settings, save and quit, back.</summary>
public class LevelMakerPauseMenu : LevelMakerPanel
{
    public LevelMakerUploadUI? m_UploadUI;

    protected override string PanelName => "VE_PauseMenuPanel";

    protected override void Bind(VisualElement root)
    {
        OnClick("BU_PauseSave", Save);
        OnClick("BU_PauseLevelSettings", OpenLevelSettings);
        OnClick("BU_PauseSaveAndQuit", SaveAndQuit);
        OnClick("BU_PauseHide", Hide);
    }

    public override void UpdateTexts()
    {
        SetLocalized("LA_PauseTitle", "LEVELEDITOR_UI_PAUSE_TITLE");
        SetLocalized("LA_PauseSave", "LEVELEDITOR_UI_SAVE");
        SetLocalized("LA_PauseLevelSettings", "LEVELEDITOR_UI_LEVEL_SETTINGS");
        SetLocalized("LA_PauseSaveAndQuit", "LEVELEDITOR_UI_SAVE_AND_QUIT");
        SetLocalized("LA_PauseHide", "LEVELEDITOR_UI_RESUME");
    }

    /// <summary>Saves, then says so and closes the menu; a failure keeps the menu open under its popup.</summary>
    public void Save() => LevelMakerImportExportManager.Instance?.Upload((success, result) =>
    {
        if (!success)
        {
            LevelMakerImportExportManager.ShowSaveFailedPopup(result);
            return;
        }
        Hide();
        PopupSystem.ShowPopup(LocalizationManager.GetText("LEVELEDITOR_POPUP_SAVE_SUCCESS_TITLE"), LocalizationManager.GetText("LEVELEDITOR_POPUP_SAVE_SUCCESS_TEXT"));
    });

    /// <summary>One panel at a time: the save panel takes the menu's place.</summary>
    public void OpenLevelSettings()
    {
        Hide();
        m_UploadUI?.Show(true);
    }

    public void SaveAndQuit()
    {
        Hide();
        LevelMakerImportExportManager.Instance?.SaveAndQuit();
    }

    public void Hide() => Show(false);
}
