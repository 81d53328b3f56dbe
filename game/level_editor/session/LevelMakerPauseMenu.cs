using Engine.UI;

namespace Nimbrel.LevelEditor;

/// <summary>The editor's pause menu: save, the level's settings, save and quit, back.</summary>
public class LevelMakerPauseMenu : LevelMakerPanel
{
    public LevelMakerUploadUI? m_UploadUI;

    protected override string PanelName => "VE_PauseMenuPanel";

    protected override void Bind(VisualElement root)
    {
        OnClick("BU_PauseSave", Save);
        OnClick("BU_PauseLevelSettings", () => m_UploadUI?.Show(true));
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

    public void Save() => LevelMakerImportExportManager.Instance?.Upload((success, result) =>
    {
        if (!success) LevelMakerImportExportManager.ShowSaveFailedPopup(result);
    });

    public void SaveAndQuit()
    {
        Hide();
        LevelMakerImportExportManager.Instance?.SaveAndQuit();
    }

    public void Hide() => Show(false);
}
