/*
 * Listens for successful logins and sends one event for a verified account, telling whether its
 * user had opened the special missions screen and seen the verification mission there. Initialize
 * has to run before a login can be noticed, and OnDestroyed ends the subscription. The facts are
 * kept in Preferences under keys ending in the username, so they outlast a run and stay separate
 * for each account.
 */
using Engine.Platform;
using Nimbrel.Flow;
using Nimbrel.Progression;
using Quillon.WebAPI;

namespace Nimbrel.AnalyticsDataProcessing;

/// <summary>Reports once per account on this device that its e-mail address is verified.</summary>
public sealed class VerificationDataProcessor : Component, IAnalyticsDataProcessor
{
    public const string HasSentKeyPrefix = "HasSentVerificationAnalytics-";
    public const string SpecialMissionsSeenKeyPrefix = "SpecialMissionsSeen-";
    public const string VerificationMissionSeenKeyPrefix = "VerificationMissionSeen-";

    public AccountMissionTypeDefinition? verificationMission;

    private DatabaseManager? m_Accounts;

    public void Initialize()
    {
        var accounts = DatabaseManager.Instance;
        // A repeated call with the same manager must not attach the handler twice. With no manager
        // yet, nothing is stored, so a later call can still subscribe.
        if (accounts == null || ReferenceEquals(accounts, m_Accounts)) return;
        m_Accounts = accounts;
        accounts.LoginSuccessEvent += OnLoginSuccess;
    }

    protected override void OnDestroyed()
    {
        // Uses the stored manager because that is the one the handler was attached to, whatever
        // Instance returns by now.
        if (m_Accounts != null) m_Accounts.LoginSuccessEvent -= OnLoginSuccess;
        m_Accounts = null;
    }

    public void OnLoginSuccess(bool isNewAccount)
    {
        string user = NimbrelPlayerSaveData.Username;
        if (Preferences.GetInt(HasSentKeyPrefix + user) == 1) return;
        // Leaves the sent flag unset, so a login after verification still reports.
        if (!NimbrelPlayerSaveData.EmailIsVerified) return;
        AnalyticsDataSender.PlayerVerifiedEvent(Preferences.GetInt(SpecialMissionsSeenKeyPrefix + user) == 1, Preferences.GetInt(VerificationMissionSeenKeyPrefix + user) == 1);
        // Set after the send, so an exception there leaves the flag unset and the next login tries
        // again.
        Preferences.SetInt(HasSentKeyPrefix + user, 1);
        Preferences.Save();
    }

    /// <summary>Bound to the opening of the special-missions screen.</summary>
    public void OnEventSpecialMissionsUIOpened()
    {
        string user = NimbrelPlayerSaveData.Username;
        Preferences.SetInt(SpecialMissionsSeenKeyPrefix + user, 1);
        // The mission counts as seen only if it is assigned and valid when the screen opens;
        // otherwise an earlier flag stays as it was.
        if (verificationMission != null && verificationMission.IsValid()) Preferences.SetInt(VerificationMissionSeenKeyPrefix + user, 1);
        Preferences.Save();
    }
}
