using System.Collections;
using Quillon.WebAPI;

namespace Nimbrel.Progression;

/// <summary>
/// Reloads the account's cloud save and player data from the backend in one go, under the spinner. Everything
/// that redeems codes in a row waits while <see cref="IsRefreshing"/>.
/// </summary>
public static class AccountDataUtility
{
    private sealed class State
    {
        public Routine? RefreshingRoutine;
        public bool RefreshingSave;
        public bool RefreshingUserData;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>
    /// Also while the cloud restore runs that the refreshed player data's login starts: its reply replaces the save
    /// document, so a caller that writes into the save (an event's login key) must wait for it too.
    /// </summary>
    public static bool IsRefreshing => s_State.Value.RefreshingSave || s_State.Value.RefreshingUserData || s_State.Value.RefreshingRoutine is { IsRunning: true };

    /// <summary>Starts a refresh on <paramref name="owner"/>; nothing while one runs.</summary>
    public static void Refresh(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var state = s_State.Value;
        // A routine whose owner went away mid-refresh no longer blocks the next one.
        if (state.RefreshingRoutine is { IsRunning: true }) return;
        state.RefreshingRoutine = owner.StartRoutine(RefreshRoutine(state));
    }

    public static void RefreshSaveDone() => s_State.Value.RefreshingSave = false;

    public static void RefreshUserDataDone() => s_State.Value.RefreshingUserData = false;

    private static IEnumerator RefreshRoutine(State state)
    {
        var db = DatabaseManager.Instance;
        if (db == null)
        {
            state.RefreshingRoutine = null;
            yield break;
        }
        state.RefreshingSave = true;
        state.RefreshingUserData = true;
        // Success and failure end a refresh alike: it never retries.
        db.RefreshSaveGame(RefreshSaveDone, RefreshSaveDone);
        db.RefreshUserData(RefreshUserDataDone, RefreshUserDataDone);
        var overlay = UILoadingOverlayUIController.Instance;
        overlay?.AddRotating();
        while (state.RefreshingSave || state.RefreshingUserData) yield return null;
        while (Quillon.SaveGame.SaveGameManager.IsLoadingFromDatabase) yield return null;
        overlay?.RemoveRotating();
        state.RefreshingRoutine = null;
    }
}
