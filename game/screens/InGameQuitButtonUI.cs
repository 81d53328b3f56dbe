/*
 * Asks for confirmation in a yes/no popup, whose callback ends the level with the Quit reason and
 * loads the main menu.
 */
using Nimbrel.Core;
using Nimbrel.Flow;
using Quillon.Localization;
using Quillon.Popup;

namespace Nimbrel;

/// <summary>Leaves the level for the main menu after the player confirms.</summary>
public class InGameQuitButtonUI : Component
{
    public const string s_TitleLID = "UI_POPUP_QUIT_AREYOUSURE_TITLE";
    public const string s_BodyLID = "UI_POPUP_QUIT_AREYOUSURE_DESC";

    public void Click() => PopupSystem.ShowPopup(LocalizationManager.GetText(s_TitleLID), LocalizationManager.GetText(s_BodyLID),
        PopupSystem.PopupType.YesNo, OnConfirmQuit);

    public void OnConfirmQuit()
    {
        var scenes = GameSceneManager.Instance;
        if (scenes == null) return;
        // The end is reported before the menu load; without a scene manager the method has already
        // returned, so the level is not ended either.
        LevelDirector.Instance?.OnLevelEnd(LevelDirector.LevelEndReason.Quit);
        scenes.LoadMainMenuScene(false, null);
    }
}
