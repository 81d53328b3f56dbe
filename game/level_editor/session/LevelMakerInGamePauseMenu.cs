/*
 * Lets the player resume or leave a test play, and shows which level is running. Both buttons hide
 * the panel, and the stop button then asks LevelMakerManager to leave test play. The level and
 * creator labels are filled at start and again whenever the texts are updated.
 */
using Engine.UI;
using Quillon.Localization;
using Quillon.SaveGame;

namespace Nimbrel.LevelEditor;

/// <summary>The test play's pause menu: the level's name and its maker.</summary>
public class LevelMakerInGamePauseMenu : LevelMakerPanel
{
    protected override string PanelName => "VE_InGamePausePanel";

    protected override void Bind(VisualElement root)
    {
        OnClick("BU_InGamePauseHide", HidePauseMenu);
        OnClick("BU_InGamePauseStop", () =>
        {
            HidePauseMenu();
            // TestLevel is a toggle, so it leads back to the editor only because test play is
            // running here.
            LevelMakerManager.Instance?.TestLevel();
        });
    }

    public override void UpdateTexts()
    {
        SetLocalized("LA_InGamePauseHide", "LEVELEDITOR_UI_RESUME");
        SetLocalized("LA_InGamePauseStop", "LEVELEDITOR_UI_BACK_TO_EDITOR");
        ShowLevelAndCreator();
    }

    protected override void OnStarted() => ShowLevelAndCreator();

    private void ShowLevelAndCreator()
    {
        var manager = LevelMakerImportExportManager.Instance;
        // Without a manager the name label keeps its text, while the creator label is still set.
        if (manager != null) SetText("LA_InGameLevelName", manager.GetLevelName());
        SetText("LA_InGameCreatorName", LocalizationManager.GetText("UI_CUSTOMLEVEL_CREATOR", PlayerSaveData.Username));
    }

    public void HidePauseMenu() => Show(false);
}
