/*
 * Settles the login outcome and holds start-up until it is known. Execute has three ways in: no
 * database manager counts as a failure, an existing session as a success, and otherwise an OAuth
 * login is started. Its success or failure event comes back through the Generic methods to
 * ContinueGame, which sets the flags that Execute polls once per frame. After a fresh login
 * Execute also waits for the save events.
 */
using System.Collections;
using Protocol.Errors;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Flow;

/// <summary>Logs in with the stored token and waits for the cloud save that follows.</summary>
public sealed class InitializeLoginUser : InitializeElement
{
    /// <summary>Raised once per start-up with the login outcome.</summary>
    public EventChannel<bool> m_PlayerLoggedInEvent = new("PlayerLoggedIn");
    public bool m_IsDone;
    public bool m_SaveLoaded;

    public bool IsLoggedIn { get; private set; }

    public override IEnumerator Execute()
    {
        // Removing before adding leaves a single subscription if Execute runs again. All this
        // comes before the login, so a save that arrives quickly is not missed.
        SaveGameManager.LoadEvent -= OnSaveGameLoaded;
        SaveGameManager.LoadFailedEvent -= OnSaveGameLoaded;
        SaveGameManager.LoadEvent += OnSaveGameLoaded;
        SaveGameManager.LoadFailedEvent += OnSaveGameLoaded;
        var db = DatabaseManager.Instance;
        if (db == null)
        {
            GenericLoginFailed(new List<WebAPIErrorCode> { WebAPIErrorCode.ClientNotResponding });
        }
        else if (db.IsLoggedIn)
        {
            // An existing session reports its outcome but does not wait for a save, so this branch
            // unsubscribes itself before leaving.
            GenericLoginSuccess(false);
            Unsubscribe();
            yield break;
        }
        else
        {
            TryOAuthLogin();
            while (!m_IsDone) yield return null;
        }
        if (IsLoggedIn)
        {
            while (!m_SaveLoaded) yield return null;
        }
        Unsubscribe();
    }

    private void Unsubscribe()
    {
        SaveGameManager.LoadEvent -= OnSaveGameLoaded;
        SaveGameManager.LoadFailedEvent -= OnSaveGameLoaded;
    }

    /// <summary>
    /// Handles both the load and the load-failed event: a failed save ends the wait just as a
    /// loaded one does.
    /// </summary>
    private void OnSaveGameLoaded() => m_SaveLoaded = true;

    public void TryOAuthLogin()
    {
        var db = DatabaseManager.Instance!;
        db.OAuthLoginSuccessEvent += OnOAuthLoginSuccess;
        db.OAuthLoginFailedEvent += OnOAuthLoginFailed;
        db.OAuthLogin();
    }

    private void RemoveLoginSubscriptions()
    {
        var db = DatabaseManager.Instance;
        // OnDestroyed also comes through here, when the manager may already be gone.
        if (db == null) return;
        db.OAuthLoginSuccessEvent -= OnOAuthLoginSuccess;
        db.OAuthLoginFailedEvent -= OnOAuthLoginFailed;
    }

    public void OnOAuthLoginSuccess(bool isNewAccount)
    {
        RemoveLoginSubscriptions();
        GenericLoginSuccess(false);
    }

    public void OnOAuthLoginFailed(List<WebAPIErrorCode> errors)
    {
        RemoveLoginSubscriptions();
        GenericLoginFailed(errors);
    }

    public void GenericLoginSuccess(bool isNewAccount)
    {
        SplashScreenUI.Instance?.ShowConnectionLocalizedText("UI_SPLASHSCREEN_CONNECT_SERVER_SUCCESS_LOGIN");
        ContinueGame(true);
    }

    public void GenericLoginFailed(List<WebAPIErrorCode> errors)
    {
        // Only the first error picks the splash text. An empty list leaves the text as it is but
        // still reports a failed login.
        if (errors.Count > 0)
        {
            SplashScreenUI.Instance?.ShowConnectionLocalizedText(errors[0] == WebAPIErrorCode.NotLoggedIn
                ? "UI_SPLASHSCREEN_CONNECT_SERVER_SUCCESS_NOLOGIN" : "UI_SPLASHSCREEN_CONNECT_SERVER_FAILED");
        }
        ContinueGame(false);
    }

    public void ContinueGame(bool loggedIn)
    {
        // Both flags are set before the event is raised, so a listener that reads IsLoggedIn sees
        // the new outcome.
        IsLoggedIn = loggedIn;
        m_IsDone = true;
        m_PlayerLoggedInEvent.Raise(loggedIn);
    }

    protected override void OnDestroyed()
    {
        RemoveLoginSubscriptions();
        Unsubscribe();
    }
}
