/*
 * Completes a mission once the logged-in account meets the condition that m_Type selects.
 * StartTracking hooks OnLogin to the database manager's login event and StopTracking unhooks it;
 * each login then runs CheckData, which can also be called directly. The run state remembers which
 * manager was hooked and with which delegate, so the subscription is removed from that same
 * manager even if the current instance has changed.
 */
using Engine.Assets;
using Nimbrel.Flow;
using Nimbrel.UI;
using Protocol.Json;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Progression;

/// <summary>A mission about the player's account, checked at each login and when the player opens it.</summary>
[DefinitionKind("missions", Variant = "account")]
public class AccountMissionTypeDefinition : MissionTypeDefinition
{
    public enum TYPE { VerifyEmail = 0, ClaimAccount = 1, BeTester = 2 }

    /// <summary>
    /// Compared with the player data's type exactly, including case.
    /// </summary>
    public static readonly string[] TesterUserTypes = { "tester", "editor", "admin", "superadmin" };

    public TYPE m_Type = TYPE.VerifyEmail;

    /// <summary>Opens the account page this mission leads to; set by the scene that shows the missions.</summary>
    public UIOpenMenuButtonBehaviour? m_OpenMenuButtonBehaviour;

    private sealed class AccountState : RunState
    {
        public DatabaseManager? Accounts;
        public DatabaseManager.LoginSuccessDelegate? OnLogin;
    }

    protected override RunState CreateState() => new AccountState();

    public TYPE Type => m_Type;

    public UIOpenMenuButtonBehaviour? OpenMenuButtonBehaviour => m_OpenMenuButtonBehaviour;

    public override void StartTracking()
    {
        base.StartTracking();
        var state = (AccountState)State;
        var accounts = DatabaseManager.Instance;
        if (accounts == null) return;
        // Tracking may start again without a stop; dropping the earlier subscription first keeps
        // one login from running the check twice.
        if (state.Accounts != null && state.OnLogin != null) state.Accounts.LoginSuccessEvent -= state.OnLogin;
        state.OnLogin ??= OnLogin;
        state.Accounts = accounts;
        accounts.LoginSuccessEvent += state.OnLogin;
    }

    public override void StopTracking()
    {
        base.StopTracking();
        var state = (AccountState)State;
        if (state.Accounts != null && state.OnLogin != null) state.Accounts.LoginSuccessEvent -= state.OnLogin;
        state.Accounts = null;
    }

    public void OnLogin(bool isNewAccount) => CheckData();

    /// <summary>Completes the mission when the logged-in account now meets it.</summary>
    public void CheckData()
    {
        // Without a login there is no account to judge, so the mission stays as it is until a
        // later check.
        if (DatabaseManager.Instance is not { IsLoggedIn: true }) return;
        bool met = m_Type switch
        {
            TYPE.VerifyEmail => NimbrelPlayerSaveData.EmailIsVerified,
            TYPE.ClaimAccount => !NimbrelPlayerSaveData.IsDummy,
            TYPE.BeTester => TesterUserTypes.Contains(PlayerSaveData.PlayerData is { IsObject: true } d ? d["type"].AsString : ""),
            _ => false,
        };
        if (met) CompleteMission();
    }

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        base.FromJson(json, reader);
        // A missing type keeps VerifyEmail and is no error.
        if (!json.ContainsKey("type")) return;
        // TryParse also accepts numbers, so "1" gives ClaimAccount, while "7" parses but is turned
        // down by IsDefined. A rejected value is reported and m_Type stays unchanged.
        if (Enum.TryParse<TYPE>(json["type"].AsString, ignoreCase: false, out var type) && Enum.IsDefined(type)) m_Type = type;
        else reader.Error("type must be one of " + string.Join(", ", Enum.GetNames<TYPE>()));
    }
}
