using Engine.Runtime;
using Quillon.Localization;
using Quillon.Popup;

namespace Nimbrel.App;

/// <summary>
/// Tells the player once, on the first menu they see, that the local accounts started again because the local
/// server's database could not be opened, and where the old file is.
/// </summary>
internal static class DatabaseResetNotice
{
    public const string TitleID = "UI_POPUP_LOCAL_ACCOUNTS_RESET_TITLE";
    public const string TextID = "UI_POPUP_LOCAL_ACCOUNTS_RESET_TEXT";

    public static void Attach(World world)
    {
        bool told = false;
        world.RegisterStep(FramePhase.Update, () =>
        {
            if (told || LocalBackend.UnreadableDatabaseKeptAs is not { } kept) return;
            if (StartupRoad.MenuReached(world) == null || !StartupRoad.SplashGone()) return;
            told = true;
            PopupSystem.ShowPopup(LocalizationManager.GetText(TitleID), LocalizationManager.GetText(TextID, kept));
        });
    }
}
