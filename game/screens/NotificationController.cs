/*
 * Refills the menu's notification counters in one pass that starts at UpdateNotifications. The
 * mission and account counts come from data already at hand, while the mail count depends on a web
 * request and changes when OnMailboxReceived gets a usable answer. Each counter is reset just
 * before it is filled, so a repeated pass does not add to the last one.
 */
using Nimbrel.Flow;
using Nimbrel.Progression;
using Protocol.Errors;
using Protocol.Routes.Game;
using Quillon.WebAPI;

namespace Nimbrel.UI;

/// <summary>
/// Fills the main menu's counters each time its page shows: claimable missions by frequency, the account tasks
/// of the player, and the unread mails that the backend reports.
/// </summary>
public class NotificationController : Component
{
    public MissionListDefinition? m_MissionList;
    public NotificationSO m_SpecialNotification = new();
    public NotificationSO m_DailyNotification = new();
    public NotificationSO m_WeeklyNotification = new();
    public NotificationSO m_MonthlyNotification = new();
    public NotificationSO m_AccountNotification = new();
    public NotificationSO m_MessagetNotification = new();
    public UINotificationIcon? m_MailNotification;
    public UINotificationIcon? m_MissionNotification;
    public UINotificationIcon? m_VerifyAccountNotification;

    public void UpdateNotifications()
    {
        CountClaimableMissions();
        CountVerificationNotifications();
        CountUnreadMessages();
        m_MailNotification?.UpdateCount(0);
        m_MissionNotification?.UpdateCount(0);
        m_VerifyAccountNotification?.UpdateCount(0);
    }

    public void CountClaimableMissions()
    {
        // Without a mission list the loop has nothing to visit, and the four counters end at zero.
        var missions = m_MissionList?.GetValidMissionsSorted() ?? new List<MissionTypeDefinition>();
        // The position in this array is the numeric value of a mission's frequency, so the order
        // must follow that enum: a completed, unclaimed mission with value 2 adds to the weekly
        // counter, and a value of 4 or more is left out.
        var counters = new[] { m_SpecialNotification, m_DailyNotification, m_WeeklyNotification, m_MonthlyNotification };
        foreach (var counter in counters) counter.ResetNotifications();
        foreach (var mission in missions)
        {
            if (mission.IsClaimed() || !mission.IsCompleted()) continue;
            int frequency = (int)mission.m_Frequency;
            if (frequency >= 0 && frequency < counters.Length) counters[frequency].AddNotification();
        }
    }

    public void CountVerificationNotifications()
    {
        // The conditions below are independent and add up: a guest with neither an e-mail nor a
        // residence gets 3.
        m_AccountNotification.ResetNotifications();
        if (NimbrelPlayerSaveData.IsDummy) m_AccountNotification.AddNotification();
        if (!NimbrelPlayerSaveData.HasEmail) m_AccountNotification.AddNotification();
        if (!NimbrelPlayerSaveData.HasResidence) m_AccountNotification.AddNotification();
    }

    public void CountUnreadMessages()
    {
        var db = DatabaseManager.Instance;
        if (db == null) return;
        db.PostToWebAPIWithOAuth(APIEndPoints.GetMailbox, null, OnMailboxReceived);
    }

    public void OnMailboxReceived(WebAPI.WebCommunicationResult result)
    {
        if (string.IsNullOrEmpty(result.response) || result.json is not { IsObject: true } json) return;
        var error = json["error"];
        // An error of 0 counts as success and falls through to the mailbox checks.
        if (error.IsNumber && error.AsInt != 0)
        {
            int code = error.AsInt;
            Log.Info("Getting mailbox data failed with error code: " + (WebAPIErrorCode)code + " (" + code.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")", this);
            return;
        }
        if (!json.ContainsKey("mailbox"))
        {
            Log.Info("Getting mailbox data failed: no 'mailbox' node found in the reponse.", this);
            return;
        }
        var mailbox = json["mailbox"];
        if (!mailbox.IsArray)
        {
            Log.Info("Getting mailbox data failed: 'mailbox' node is not an array", this);
            return;
        }
        // The reset waits until the answer has proved to hold a mailbox array, so after an error
        // or a malformed answer the previous count stays.
        m_MessagetNotification.ResetNotifications();
        foreach (var mail in mailbox)
            if (!new MailData(mail).IsRead) m_MessagetNotification.AddNotification();
    }
}
