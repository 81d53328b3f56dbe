using Quillon.Localization;
using Quillon.Popup;

namespace Quillon.SaveGame;

// The save manager's calls into the account services.
public static partial class SaveGameManager
{
    private const string s_SaveToDatabaseRoute = Quillon.WebAPI.APIEndPoints.SaveToDatabase;
    private const string s_LoadFromDatabaseRoute = Quillon.WebAPI.APIEndPoints.LoadFromDatabase;

    // Seam: the account services are not in the framework yet; without them no backup can be sent.
    private static bool CanReachBackend() => false;

    private static void PostWithOAuth(string route, Dictionary<string, string>? body, Action<string> onReply) => onReply("");

    private static void SubscribeToAccountEvents() { }

    private static void UnsubscribeFromAccountEvents() { }

    private static void ShowBackupFailedPopup() =>
        PopupSystem.ShowPopup(LocalizationManager.GetText("UI_POPUP_SAVEBACKUP_FAILED_TITLE"),
            LocalizationManager.GetText("UI_POPUP_SAVEBACKUP_FAILED_DESC"), PopupSystem.PopupType.Ok);
}
