using System.Globalization;
using Protocol.Envelope;
using Protocol.Errors;
using Protocol.Json;
using Protocol.Routes.Framework;

namespace Nimbrel.Server.Api;

/// <summary>
/// The cloud backup of the save: one stored user node per account, the account taken from the
/// bearer token alone. Replies carry both the "errors" list and the single "error" the client reads.
/// </summary>
public static class SaveRoutes
{
    /// <summary>Largest user node accepted, in characters of its JSON text.</summary>
    public const int MaxSaveGameLength = 1024 * 1024;
    public const string TimestampFormat = "yyyy-MM-dd HH:mm:ss";

    public static void AddTo(RouteTable table)
    {
        // The envelope's own field limit stays above the cap, so that an oversized save gets this route's reply.
        table.Add(APIEndPoints.SaveToDatabase, RouteAccess.Token, SetBackup, EnvelopeEndpoint.MaxEnvelopeLength);
        table.Add(APIEndPoints.LoadFromDatabase, RouteAccess.Token, GetBackup);
    }

    private static JsonNode SetBackup(RouteContext c)
    {
        string text = c.Field("savegame");
        if (text.Length == 0 || text.Length > MaxSaveGameLength) return Error(WebAPIErrorCode.InvalidData);
        JsonNode? node = JsonNode.Parse(text, out _, WebEnvelope.MaxDepth, MaxSaveGameLength);
        if (node is null || !node.IsObject)
        {
            c.Services.Log.LogWarning("Refused a save backup of account {Id}: not a JSON object", c.Account!.Id);
            return Error(WebAPIErrorCode.InvalidData);
        }

        DateTime now = c.Services.Clock.GetUtcNow().UtcDateTime;
        string timestamp = now.ToString(TimestampFormat, CultureInfo.InvariantCulture);
        Storage.StoreResult stored;
        lock (BackupLocks.Of(c.Account!.Id))
        {
            var before = c.Repository.GetSaveBackup(c.Account!.Id);
            JsonNode? storedNode = before is null ? null : JsonNode.Parse(before.SaveGame, out _, WebEnvelope.MaxDepth, MaxSaveGameLength);
            ChallengeStamps.Stamp(node, storedNode, timestamp);
            stored = c.Repository.SetSaveBackup(c.Account!.Id, JsonWriter.Write(node), now);
        }
        // An account deleted meanwhile is the token refusal.
        if (stored == Storage.StoreResult.AccountGone) return Error(WebAPIErrorCode.NotLoggedIn);
        JsonNode reply = Error(WebAPIErrorCode.None);
        reply["timestamp"] = timestamp;
        return reply;
    }

    private static JsonNode GetBackup(RouteContext c)
    {
        var backup = c.Repository.GetSaveBackup(c.Account!.Id);
        if (backup is null) return Error(WebAPIErrorCode.DataNotFound);
        JsonNode? node = JsonNode.Parse(backup.SaveGame, out _, WebEnvelope.MaxDepth, MaxSaveGameLength);
        if (node is null || !node.IsObject)
        {
            c.Services.Log.LogError("Stored save backup of account {Id} is unreadable", c.Account.Id);
            return Error(WebAPIErrorCode.DataNotFound);
        }
        MissionPeriods.ClearEndedPeriods(node, backup.StoredAtUtc, c.Services.Clock.GetUtcNow().UtcDateTime);
        JsonNode reply = Error(WebAPIErrorCode.None);
        reply["savegame"] = node;
        return reply;
    }

    private static JsonNode Error(WebAPIErrorCode code)
    {
        JsonNode reply = code == WebAPIErrorCode.None ? WebEnvelope.Reply() : WebEnvelope.Reply(code);
        reply["error"] = (int)code;
        return reply;
    }
}
