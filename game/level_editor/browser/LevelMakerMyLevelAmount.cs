using Protocol.Errors;
using Protocol.Routes.Game;
using Quillon.WebAPI;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The level quota: how many custom levels the user owns and the most allowed, as the backend last reported.
/// It lives for the run of the world and starts unset (-1 allowed, 0 owned, not initialised).
/// </summary>
public static class LevelMakerMyLevelAmount
{
    private sealed class Quota
    {
        public int MaxLevelsAllowed = -1;
        public int AmountOfMyLevels;
        public bool Initialized;
    }

    private static readonly WorldLocal<Quota> s_Quota = new(() => new Quota());

    private static Quota State => s_Quota.Value;

    public static int MaxLevelsAllowed => State.MaxLevelsAllowed;
    public static int AmountOfMyLevels => State.AmountOfMyLevels;
    public static bool Initialized => State.Initialized;

    public static string AmountPretty => AmountOfMyLevels.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / "
        + MaxLevelsAllowed.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Asks the backend for the quota; the callback runs only after a good reply.</summary>
    public static void LoadAmountOfMyLevels(Action? callback)
    {
        UILoadingOverlayUIController.Instance?.AddRotating();
        var sender = DatabaseManager.Instance;
        GameObject? temporary = null;
        if (sender == null)
        {
            temporary = new GameObject("Level Quota Request");
            sender = temporary.AddComponent<DatabaseManager>();
        }
        sender.PostToWebAPIWithOAuth(APIEndPoints.GetUserLevelDataInfo, Array.Empty<KeyValuePair<string, string>>(), result =>
        {
            if (temporary != null) GameObject.Destroy(temporary);
            OnQuotaReply(result, callback);
        });
    }

    /// <summary>Reads a quota reply: a good one replaces the quota and runs the callback; any other only logs.</summary>
    public static void OnQuotaReply(WebAPI.WebCommunicationResult result, Action? callback)
    {
        UILoadingOverlayUIController.Instance?.RemoveRotating();
        var json = string.IsNullOrEmpty(result.response) ? null : WebAPI.ConvertToJSON(result.response);
        if (json == null || !json.IsObject)
        {
            Log.Error("Getting custom level meta data failed with error unknown error");
            return;
        }
        int error = json["error"].AsInt;
        if (error != 0)
        {
            Log.Error("Getting custom level meta data failed with error code: " + (WebAPIErrorCode)error + " (" + error + ")");
            return;
        }
        var state = State;
        state.MaxLevelsAllowed = json["maxAmountOfLevels"].AsInt;
        state.AmountOfMyLevels = json["userLevels"].AsInt;
        state.Initialized = true;
        callback?.Invoke();
    }
}
