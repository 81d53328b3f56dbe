/*
 * Holds the favourite, rating, report and completion state of one level and posts it to the
 * server. The methods that change favourite, rating or report ignore a call that changes nothing;
 * otherwise they store the value, set m_IsDirty and raise their event, in that order, so handlers
 * that read the properties see the new state. None of them sends anything: SaveToServer has to be
 * called, and OnSaveReply clears the flag once the server accepts.
 */
using Protocol.Json;
using Protocol.Routes.Game;
using Protocol.Validation;
using Quillon.WebAPI;

namespace Nimbrel.LevelEditor;

/// <summary>The current user's own data about one community level; changes are sent on their own.</summary>
public class CustomLevelSaveData
{
    public enum RatingType { None = 0, Fun = 1, Smart = 2, Challenging = 4 }

    /// <summary>
    /// Reasons combine as bits: Reason1 and Reason3 together are 1 + 4 = 5, and that number is what
    /// is saved.
    /// </summary>
    [Flags]
    public enum ReportType { None = 0, Reason1 = 1, Reason2 = 2, Reason3 = 4 }

    public delegate void IsFavoritedChangedDelegate(bool favorited);
    public delegate void RatingChangedDelegate(RatingType rating);
    public delegate void ReportChangedDelegate(ReportType report);

    public string m_CustomLevelCode = "";
    public bool m_IsCompleted;
    public bool m_IsFavorited;
    public RatingType m_Rating;
    public ReportType m_Report;
    public bool m_IsDirty;

    public event IsFavoritedChangedDelegate? FavoritedChangedEvent;
    public event RatingChangedDelegate? RatingChangedEvent;
    public event ReportChangedDelegate? ReportChangedEvent;

    public CustomLevelSaveData(string code) => m_CustomLevelCode = code ?? "";

    public string CustomLevelCode { set => m_CustomLevelCode = value ?? ""; }

    /// <summary>Writing it always marks the level completed.</summary>
    public bool IsCompleted { get => m_IsCompleted; set => m_IsCompleted = true; }

    public bool IsFavorited => m_IsFavorited;
    public RatingType Rating => m_Rating;
    public ReportType Report => m_Report;
    public bool IsDirty => m_IsDirty;

    public void SetFavorite(bool favorited)
    {
        if (m_IsFavorited == favorited) return;
        m_IsFavorited = favorited;
        m_IsDirty = true;
        FavoritedChangedEvent?.Invoke(favorited);
    }

    public void SetRating(RatingType rating)
    {
        if (m_Rating == rating) return;
        m_Rating = rating;
        m_IsDirty = true;
        RatingChangedEvent?.Invoke(rating);
    }

    public void SetReport(ReportType report)
    {
        if (m_Report == report) return;
        m_Report = report;
        m_IsDirty = true;
        ReportChangedEvent?.Invoke(report);
    }

    public void AddReport(ReportType bits)
    {
        // Returns only if all the bits are already held. With report 1, adding 3 gives 1 & 3 = 1,
        // not 3, so the report becomes 3. The event then carries the bits added, not the whole
        // report as in SetReport.
        if ((m_Report & bits) == bits) return;
        m_Report |= bits;
        m_IsDirty = true;
        ReportChangedEvent?.Invoke(bits);
    }

    public void RemoveReport(ReportType bits)
    {
        // All the given bits must be set: removing 3 from report 1 does nothing. None needs its
        // own test, since (m_Report & 0) == 0 gets past the first one and would mark the data
        // dirty without a change.
        if ((m_Report & bits) != bits || bits == ReportType.None) return;
        m_Report &= ~bits;
        m_IsDirty = true;
        ReportChangedEvent?.Invoke(bits);
    }

    public bool HasReport(ReportType bits) => (m_Report & bits) == bits;

    public bool Deserialize(JsonNode? data)
    {
        if (data == null || !data.IsObject) return false;
        // The fields are written directly, so loading raises no event and does not mark the data
        // dirty. A field of another type than expected keeps its present value.
        if (data["completed"].IsBool) m_IsCompleted = data["completed"].AsBool;
        if (data["favorited"].IsBool) m_IsFavorited = data["favorited"].AsBool;
        if (data["rating"].IsNumber) m_Rating = (RatingType)data["rating"].AsInt;
        if (data["report"].IsNumber) m_Report = (ReportType)data["report"].AsInt;
        return true;
    }

    public void SaveToServer(DatabaseManager? databaseManager)
    {
        // Leaving early keeps the dirty flag, so a change made while logged out goes with a later
        // call. The body holds the favourite, rating and report together, not only what changed.
        if (!m_IsDirty || databaseManager == null || !databaseManager.IsLoggedIn || m_CustomLevelCode.Length == 0) return;
        var body = new[]
        {
            new KeyValuePair<string, string>("level_code", m_CustomLevelCode),
            new KeyValuePair<string, string>("favorited", m_IsFavorited ? "1" : "0"),
            new KeyValuePair<string, string>("rating", IntegerField.Format((int)m_Rating)),
            new KeyValuePair<string, string>("report", IntegerField.Format((int)m_Report)),
        };
        databaseManager.PostToWebAPIWithOAuth(APIEndPoints.SetCustomLevelSaveData, body, OnSaveReply);
    }

    /// <summary>Only an accepted save clears the dirty flag, so a failed one is sent again with the next change.</summary>
    public void OnSaveReply(WebAPI.WebCommunicationResult result)
    {
        var json = WebAPI.ConvertToJSON(result.response);
        if (json == null || !json.IsObject) return;
        int error = json["error"].AsInt;
        if (error != 0)
        {
            Log.Error("Setting custom level save data failed with error code: " + CustomLevelData.ErrorName(error));
            return;
        }
        Log.Info("Saving custom level save data succeeded");
        m_IsDirty = false;
    }
}
