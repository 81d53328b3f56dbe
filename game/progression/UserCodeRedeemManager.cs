/*
 * Takes one code at a time through a request and turns the reply into popups, analytics and the
 * OnCodeScannedEvent. Redeem raises a busy flag, waits until running backups are done and posts
 * the code, while a second routine shows the loading overlay for as long as the flag is up.
 * RedeemCodeCallback lowers the flag, whatever the outcome, and sorts the reply by its status:
 * rewards go to RedeemedReward, the rest to the s_Statuses table. After a reward or a newly joined
 * class the account data is refreshed.
 */
using System.Collections;
using Engine.Mathematics;
using Nimbrel.Avatar;
using Nimbrel.Flow;
using Protocol.Json;
using Protocol.Routes.Game;
using Quillon.General;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Progression;

/// <summary>
/// Sends a typed or scanned code to the backend and shows the outcome: popups, analytics and, after a joined class or
/// a redeemed reward, a refresh of the account data. It never adds anything locally: the backend grants the reward
/// into the account and the refresh brings it in.
/// </summary>
public class UserCodeRedeemManager : Singleton<UserCodeRedeemManager>
{
    /// <summary>
    /// Gets true for a redeemed reward, and false for a failed request or a refused code. Joining a
    /// class or competition, or already being in the class, raises nothing.
    /// </summary>
    public delegate void OnCodeScanned(bool success);

    private sealed class SharedState
    {
        public OnCodeScanned? CodeScanned;
    }

    private static readonly WorldLocal<SharedState> s_State = StaticManagers.Register(() => new SharedState());

    public static event OnCodeScanned? OnCodeScannedEvent { add => s_State.Value.CodeScanned += value; remove => s_State.Value.CodeScanned -= value; }

    /// <summary>
    /// Up from Redeem until the callback. It blocks a second code and keeps the overlay turning, so
    /// every path after Redeem has to end in RedeemCodeCallback.
    /// </summary>
    private bool m_IsRedeemingCode;

    /// <summary>The catalogue reward items are looked up in, and the shields a rewarded shield is looked up in.</summary>
    public ItemTypeListDefinition? m_AllItems;
    public ChallengeListTypeDefinition? m_AllShields;

    /// <summary>
    /// Fills in the full lists only where none was set beforehand.
    /// </summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        m_AllItems ??= ItemTypes.AllItems;
        m_AllShields ??= ChallengeListTypeDefinition.All;
    }

    public bool IsRedeemingCode => m_IsRedeemingCode;

    /// <summary>Whether the last redemption's request reached the backend (any reply text), unlike a transport failure.</summary>
    public bool LastRedemptionAnswered { get; private set; }

    /// <summary>
    /// Maps a reply status, matched exactly, to its popup. Token names the reply property that
    /// fills the text, and a Reason marks a refusal, which is also reported to analytics and to the
    /// scan listeners. A new status with a null Reason therefore shows a popup only.
    /// </summary>
    private static readonly Dictionary<string, (string Title, string Text, string? Token, AnalyticsDataSender.InvalidUsercodeReason? Reason)> s_Statuses = new(StringComparer.Ordinal)
    {
        ["joinedTeacherClass"] = ("UI_OVERWORLD_USERCODE_POPUP_CLASS_JOINED_TITLE", "UI_OVERWORLD_USERCODE_POPUP_CLASS_JOINED_TEXT", "teacherClass", null),
        ["alreadyInTeacherClass"] = ("UI_OVERWORLD_USERCODE_POPUP_CLASS_ALREADYIN_TITLE", "UI_OVERWORLD_USERCODE_POPUP_CLASS_ALREADYIN_TEXT", "teacherClass", null),
        ["joinedCompetition"] = ("UI_OVERWORLD_USERCODE_POPUP_COMP_JOINED_TITLE", "UI_OVERWORLD_USERCODE_POPUP_COMP_JOINED_TEXT", "competition", null),
        ["alreadyRedeemed"] = ("UI_OVERWORLD_REWARD_POPUP_ALREADYREDEEMED_TITLE", "UI_OVERWORLD_REWARD_POPUP_ALREADYREDEEMED_TEXT", null, AnalyticsDataSender.InvalidUsercodeReason.AlreadyClaimed),
        ["doesntExist"] = ("UI_OVERWORLD_REWARD_POPUP_DOESNTEXIST_TITLE", "UI_OVERWORLD_REWARD_POPUP_DOESNTEXIST_TEXT", null, AnalyticsDataSender.InvalidUsercodeReason.InvalidCode),
        ["notValid"] = ("UI_OVERWORLD_REWARD_POPUP_NOTVALID_TITLE", "UI_OVERWORLD_REWARD_POPUP_NOTVALID_TEXT", null, AnalyticsDataSender.InvalidUsercodeReason.Expired),
        ["competitionEnded"] = ("UI_OVERWORLD_USERCODE_POPUP_COMP_ENDED_TITLE", "UI_OVERWORLD_USERCODE_POPUP_COMP_ENDED_TEXT", null, AnalyticsDataSender.InvalidUsercodeReason.CompetitionEnded),
        ["userNotVerified"] = ("UI_OVERWORLD_USERCODE_POPUP_COMP_USERVERIFY_TITLE", "UI_OVERWORLD_USERCODE_POPUP_COMP_USERVERIFY_TEXT", null, AnalyticsDataSender.InvalidUsercodeReason.CompetitionUserNotVerified),
    };

    /// <summary>
    /// True means that the code was accepted for sending, not that it was redeemed; the outcome
    /// comes later through popups and the event.
    /// </summary>
    public bool Redeem(string? code)
    {
        if (code == null) Log.Error("code should never be null.", this);
        if (m_IsRedeemingCode)
        {
            Log.Error("Trying to redeem multiple codes at once. Fix this because it can cause deserved rewards to go unredeemed!", this);
            // The first request goes on untouched, and the refused code gets no event, so the
            // caller has to look at this result.
            return false;
        }
        // Cleared so that the answer to an earlier code is not taken for this one.
        LastRedemptionAnswered = false;
        // Set before posting: an answer that came back at once must find the flag set, not be overtaken by it.
        m_IsRedeemingCode = true;
        StartRoutine(RedeemWhenBackupsLanded(code ?? ""));
        // Started after the flag is set, since its loop ends as soon as it finds the flag down.
        StartRoutine(ShowLoadingOverlay());
        return true;
    }

    // A backup still on its way carries the state from before this code: stored after the grant, it would undo it.
    private IEnumerator RedeemWhenBackupsLanded(string code)
    {
        while (SaveGameManager.IsBackingUp) yield return null;
        RedeemCodeOnBackend(code);
    }

    private void RedeemCodeOnBackend(string code)
    {
        var db = DatabaseManager.Instance;
        if (db == null)
        {
            // Nobody to send it: the answer is a failed request.
            Timers.Schedule(0f, () => RedeemCodeCallback(new WebAPI.WebCommunicationResult()), this);
            // The scheduled callback lowers the busy flag here; without it no further code could
            // be redeemed and the overlay would stay.
            return;
        }
        db.PostToWebAPIWithOAuth(APIEndPoints.RedeemUserCode, new[] { new KeyValuePair<string, string>("code", code) }, RedeemCodeCallback);
    }

    private IEnumerator ShowLoadingOverlay()
    {
        // Looked up once, so the overlay that got the rotating sign is the one that loses it, even
        // if Instance changes in between.
        var overlay = UILoadingOverlayUIController.Instance;
        overlay?.AddRotating();
        while (m_IsRedeemingCode) yield return null;
        overlay?.RemoveRotating();
    }

    public void RedeemCodeCallback(WebAPI.WebCommunicationResult result)
    {
        // Comes before every return, so a failed or unknown reply also frees the next code and
        // ends the overlay.
        m_IsRedeemingCode = false;
        // Looks at the text alone: a 500 with a body counts as answered but still reports a failed
        // scan below.
        LastRedemptionAnswered = !string.IsNullOrEmpty(result.response);
        if (result.responseCode != 200 || string.IsNullOrEmpty(result.response))
        {
            s_State.Value.CodeScanned?.Invoke(false);
            return;
        }
        // A null from the conversion becomes JsonNode.Missing, so the lookups that follow need no
        // null check.
        JsonNode reply = WebAPI.ConvertToJSON(result.response) ?? JsonNode.Missing;
        string status = reply["status"].AsString;
        if (status == "redeemedReward")
        {
            RedeemedReward(reply);
            return;
        }
        // A status that is not in the table ends here, with no popup and no event.
        if (!s_Statuses.TryGetValue(status, out var outcome)) return;
        // For "joinedTeacherClass" the Token is "teacherClass", so that property of the reply,
        // written as JSON, goes into the text.
        object?[] tokens = outcome.Token is { } key ? new object?[] { JsonWriter.Write(reply[key]) } : Array.Empty<object?>();
        PopupSystem.ShowPopup(LocalizationManager.GetText(outcome.Title), LocalizationManager.GetText(outcome.Text, tokens));
        if (outcome.Reason is { } reason)
        {
            AnalyticsDataSender.InvalidRewardClaimEvent(reason);
            // Only reached with a Reason. Of the statuses without one, only a newly joined class
            // changes the account data, hence the refresh below.
            s_State.Value.CodeScanned?.Invoke(false);
        }
        else if (status == "joinedTeacherClass") AccountDataUtility.Refresh(this);
    }

    /// <summary>
    /// Shows everything the reply reports, in the order general popup, class, items, shield; one
    /// reply can hold several of them. Throws on a null reply.
    /// </summary>
    public void RedeemedReward(JsonNode reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        // Both values must be non-empty texts, as they serve as localization IDs; with only one of
        // them no popup is shown.
        if (reply["popup_title"] is { IsString: true } title && title.AsString.Length > 0 && reply["popup_text"] is { IsString: true } text && text.AsString.Length > 0)
            PopupSystem.ShowPopup(LocalizationManager.GetText(title.AsString), LocalizationManager.GetText(text.AsString));
        if (reply.ContainsKey("joinedTeacherClass") && Truthy(reply["joinedTeacherClass"]) && Truthy(reply["joinedTeacherClassName"]))
            PopupSystem.ShowPopup(LocalizationManager.GetText("UI_OVERWORLD_USERCODE_POPUP_CLASS_JOINED_TITLE"),
                LocalizationManager.GetText("UI_OVERWORLD_USERCODE_POPUP_CLASS_JOINED_TEXT", JsonWriter.Write(reply["joinedTeacherClassName"])));
        // Raised before the rewards are looked at, so success does not depend on finding the items
        // or the shield locally.
        s_State.Value.CodeScanned?.Invoke(true);

        // "rewards" is a JSON text inside the reply.
        JsonNode? rewards = reply["rewards"].IsString ? JsonNode.Parse(reply["rewards"].AsString) : null;
        // Anything but an object is passed over. Each property is an item ID with its amount, so
        // {"gem": 5} leads to RewardItem("gem", 5).
        if (rewards is { IsObject: true })
        {
            Log.Info(JsonWriter.Write(rewards), this);
            foreach (var (id, value) in rewards.Properties) RewardItem(id, value.AsInt);
        }

        string shieldID = reply["shield"].AsString;
        if (shieldID.Length > 0)
        {
            // A shield missing from the list gets no popup, but its ID still reaches analytics
            // with the prefix "no_shield_".
            if (m_AllShields?.GetChallenge(shieldID) is { } shield)
            {
                string name = shield.GetChallengeName();
                PopupSystem.ShowSpritePopup(LocalizationManager.GetText("UI_OVERWORLD_REWARD_POPUP_REDEEMSHIELD_TITLE", name),
                    LocalizationManager.GetText("UI_OVERWORLD_REWARD_POPUP_REDEEMSHIELD_TEXT", name), shield.Sprite?.Texture as Engine.Platform.Image);
                AnalyticsDataSender.ValidRewardClaimEvent(shield.Name);
            }
            else AnalyticsDataSender.ValidRewardClaimEvent("no_shield_" + shieldID);
        }
        // Runs even when no item or shield was recognised, because the grant was made on the
        // backend and only the refresh brings it in.
        AccountDataUtility.Refresh(this);
    }

    /// <summary>A text reads as true when it is not empty and not "false"; other values as the JSON model reads them.</summary>
    private static bool Truthy(JsonNode node) => node.IsString ? node.AsString.Length > 0 && node.AsString != "false" : node.AsBool;

    /// <summary>
    /// Announces one reward and reports it; the inventory is not touched here.
    /// </summary>
    private void RewardItem(string id, int amount)
    {
        // An ID missing from the catalogue is reported as "no_item_" plus the ID, and the caller's
        // loop goes on to the next reward.
        if (m_AllItems?.GetItem(id) is not { } item)
        {
            AnalyticsDataSender.ValidRewardClaimEvent("no_item_" + id);
            return;
        }
        // Falls back to the plain inventory sprite when there is no icon camera or it returns
        // nothing.
        var icon = AttributeIconCameraManager.Instance?.GetOrRenderIconFromDefinition(item, Color.White, amount, 0) ?? item.GetInventorySprite(amount);
        string name = item.GetLocalizedName(amount);
        string title = LocalizationManager.GetText("UI_OVERWORLD_REWARD_POPUP_REDEEM_TITLE", amount, name);
        // An item without a text under its localization ID gets the wording for anonymous items.
        string textID = LocalizationManager.IsTextAvailable(item.m_LocalizationID) ? "UI_OVERWORLD_REWARD_POPUP_REDEEM_TEXT" : "UI_OVERWORLD_REWARD_POPUP_REDEEM_TEXT_ANONYMOUSITEM";
        PopupSystem.ShowSpritePopup(title, LocalizationManager.GetText(textID, amount, name), icon?.Texture as Engine.Platform.Image);
        // Sends the definition's Name and not the localized one, which would differ with the
        // player's language.
        AnalyticsDataSender.ValidRewardClaimEvent(item.Name);
    }
}
