/*
 * Connects the save manager to the account services through DatabaseManager: it tells whether a
 * request can be sent, posts it and hands back the reply text. SaveToDatabase and LoadFromDatabase
 * ask CanReachBackend first, then requests go through PostWithOAuth. Login, logout and edit events
 * are attached to one manager instance, remembered in the shared state.
 */
using Protocol.Routes.Framework;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.WebAPI;

namespace Quillon.SaveGame;

// The save manager's calls into the account services.
public static partial class SaveGameManager
{
    private const string s_SaveToDatabaseRoute = APIEndPoints.SaveToDatabase;
    private const string s_LoadFromDatabaseRoute = APIEndPoints.LoadFromDatabase;

    /// <summary>
    /// The instance that holds the handlers. DatabaseManager.Instance may have changed since, so
    /// unsubscribing goes by this reference.
    /// </summary>
    private static DatabaseManager? s_SubscribedManager { get => s_State.Value.SubscribedManager; set => s_State.Value.SubscribedManager = value; }

    /// <summary>Replaces the user's node from a restore reply (see the text overload).</summary>
    public static void OnLoadFromDatabaseComplete(Quillon.WebAPI.WebAPI.WebCommunicationResult? result) => OnLoadFromDatabaseComplete(result?.response);

    private static bool CanReachBackend()
    {
        // The user name is required as well as the login because the user's node is named after
        // it.
        DatabaseManager? manager = DatabaseManager.Instance;
        return manager is not null && manager.IsLoggedIn && PlayerSaveData.HasUsername();
    }

    /// <summary>Sends through the account services; their transport-failure popup comes before the reply.</summary>
    private static void PostWithOAuth(string route, Dictionary<string, string>? body, Action<string> onReply)
    {
        DatabaseManager? manager = DatabaseManager.Instance;
        if (manager is null)
        {
            // The callback must run even without a manager: callers reset their in-flight state
            // and finish waiting file writes in it. It runs before this method returns, and the
            // empty text counts as no reply.
            onReply("");
            return;
        }
        manager.PostToWebAPIWithOAuth(route, body, result => onReply(result.response));
    }

    private static void SubscribeToAccountEvents()
    {
        DatabaseManager? manager = DatabaseManager.Instance;
        if (manager is null) return;
        // Start-up runs again after every reload of the starter scene: subscribe once.
        UnsubscribeFromAccountEvents();
        manager.LoginSuccessEvent += OnLogin;
        manager.LogoutSuccessEvent += OnLogout;
        manager.EditSuccessEvent += OnEdit;
        s_SubscribedManager = manager;
    }

    private static void UnsubscribeFromAccountEvents()
    {
        DatabaseManager? manager = s_SubscribedManager;
        // Cleared first, so a repeated call finds null and does nothing.
        s_SubscribedManager = null;
        if (manager is null) return;
        manager.LoginSuccessEvent -= OnLogin;
        manager.LogoutSuccessEvent -= OnLogout;
        manager.EditSuccessEvent -= OnEdit;
    }

    private static void ShowBackupFailedPopup() =>
        PopupSystem.ShowPopup(LocalizationManager.GetText("UI_POPUP_SAVEBACKUP_FAILED_TITLE"),
            LocalizationManager.GetText("UI_POPUP_SAVEBACKUP_FAILED_DESC"), PopupSystem.PopupType.Ok);
}
