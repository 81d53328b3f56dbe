using System.Collections;
using Nimbrel.Flow;
using Protocol.Json;
using Protocol.Routes.Game;
using Quillon.General;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.WebAPI;

namespace Nimbrel.Progression;

/// <summary>
/// Sends a typed or scanned code to the backend and shows the outcome. For now it knows the outcomes that need
/// nothing else of the game: the class, competition and failure answers; a redeemed reward only reports success.
/// </summary>
public class UserCodeRedeemManager : Singleton<UserCodeRedeemManager>
{
    public delegate void OnCodeScanned(bool success);

    private sealed class SharedState
    {
        public OnCodeScanned? CodeScanned;
    }

    private static readonly WorldLocal<SharedState> s_State = StaticManagers.Register(() => new SharedState());

    public static event OnCodeScanned? OnCodeScannedEvent { add => s_State.Value.CodeScanned += value; remove => s_State.Value.CodeScanned -= value; }

    private bool m_IsRedeemingCode;

    public bool IsRedeemingCode => m_IsRedeemingCode;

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

    public bool Redeem(string? code)
    {
        if (code == null) Log.Error("code should never be null.", this);
        if (m_IsRedeemingCode)
        {
            Log.Error("Trying to redeem multiple codes at once. Fix this because it can cause deserved rewards to go unredeemed!", this);
            return false;
        }
        RedeemCodeOnBackend(code ?? "");
        m_IsRedeemingCode = true;
        StartRoutine(ShowLoadingOverlay());
        return true;
    }

    private void RedeemCodeOnBackend(string code)
    {
        var db = DatabaseManager.Instance;
        if (db == null)
        {
            // Nobody to send it: the answer is a failed request.
            Timers.Schedule(0f, () => RedeemCodeCallback(new WebAPI.WebCommunicationResult()), this);
            return;
        }
        db.PostToWebAPIWithOAuth(APIEndPoints.RedeemUserCode, new[] { new KeyValuePair<string, string>("code", code) }, RedeemCodeCallback);
    }

    private IEnumerator ShowLoadingOverlay()
    {
        var overlay = UILoadingOverlayUIController.Instance;
        overlay?.AddRotating();
        while (m_IsRedeemingCode) yield return null;
        overlay?.RemoveRotating();
    }

    public void RedeemCodeCallback(WebAPI.WebCommunicationResult result)
    {
        m_IsRedeemingCode = false;
        if (result.responseCode != 200 || string.IsNullOrEmpty(result.response))
        {
            s_State.Value.CodeScanned?.Invoke(false);
            return;
        }
        JsonNode reply = WebAPI.ConvertToJSON(result.response) ?? JsonNode.Missing;
        string status = reply["status"].AsString;
        if (status == "redeemedReward")
        {
            s_State.Value.CodeScanned?.Invoke(true);
            return;
        }
        if (!s_Statuses.TryGetValue(status, out var outcome)) return;
        object?[] tokens = outcome.Token is { } key ? new object?[] { JsonWriter.Write(reply[key]) } : Array.Empty<object?>();
        PopupSystem.ShowPopup(LocalizationManager.GetText(outcome.Title), LocalizationManager.GetText(outcome.Text, tokens));
        if (outcome.Reason is { } reason)
        {
            AnalyticsDataSender.InvalidRewardClaimEvent(reason);
            s_State.Value.CodeScanned?.Invoke(false);
        }
    }
}
