/*
 * Holds one community level and moves it between memory and the backend. SaveToServer,
 * LoadFromServer and DeleteLevel check their preconditions, post a form and pass the reply to a
 * matching handler, which logs an error code and answers through the caller's callback. A load
 * reply goes on to Deserialize, which reads the metadata first and the sector document second.
 * Metadata reading is tolerant: most missing or mistyped fields keep their old value. Saving needs
 * m_SectorData, while requests to load or delete need m_Code.
 */
using System.Globalization;
using Engine.Platform;
using Protocol.Errors;
using Protocol.Json;
using Protocol.Routes.Game;
using Protocol.Validation;
using Quillon.Localization;
using Quillon.WebAPI;

namespace Nimbrel.LevelEditor;

/// <summary>
/// A community level: its code, name, theme, creator, counts, thumbnail, sector document and the current user's
/// own data about it. It stores itself on the backend, downloads its document once per code and reads the
/// metadata object the backend sends for every level.
/// </summary>
public class CustomLevelData
{
    /// <summary>
    /// Null stands for a failed request and also for a reply that carried no sectors, so a receiver
    /// cannot tell the two apart.
    /// </summary>
    public delegate void CustomLevelDataDelegate(JsonNode? sectorData);

    public string m_Code = "";
    /// <summary>
    /// The code for which the sector document was last requested. LoadFromServer reuses
    /// m_SectorData only while this equals m_Code, so changing m_Code makes the next load go to the
    /// backend.
    /// </summary>
    public string m_CachedCode = "";
    public string m_LevelName = "";
    public bool m_Public;
    /// <summary>
    /// Null when the backend's text for it does not parse as a date.
    /// </summary>
    public DateTime? m_WeeklyWinner;
    public string m_LevelDescription = "";
    public Texture2D? m_Image;
    public string? m_ImageUrl;
    public int m_LevelTheme;
    public string m_CreatorName = "";
    /// <summary>
    /// Sent as "1" or "0" with an upload, and set back to true after each successful one, so a
    /// caller that wants "0" must set it before every save.
    /// </summary>
    public bool m_Editing = true;
    public int m_CreatorId;
    public string m_AvatarUrl = "";
    public int m_PlayCount;
    public int m_ClearCount;
    public DateTime m_CreateTimestamp;
    public JsonNode? m_SectorData;
    public CustomLevelPlayData? m_BestPlayData;
    public CustomLevelSaveData? m_CustomLevelSaveData;

    /// <summary>
    /// Null is turned into an empty string here and in the other text setters, because the load and
    /// delete checks read m_Code.Length directly.
    /// </summary>
    public string Code { get => m_Code; set => m_Code = value ?? ""; }
    public string LevelName { get => m_LevelName; set => m_LevelName = value ?? ""; }
    public bool Public { get => m_Public; set => m_Public = value; }
    public string LevelDescription { get => m_LevelDescription; set => m_LevelDescription = value ?? ""; }
    public Texture2D? Image { get => m_Image; set => m_Image = value; }
    public string? ImageUrl => m_ImageUrl;
    public int LevelTheme { get => m_LevelTheme; set => m_LevelTheme = value; }
    public string CreatorName { get => m_CreatorName; set => m_CreatorName = value ?? ""; }
    public bool Editing { set => m_Editing = value; }
    public int CreatorId => m_CreatorId;
    public string AvatarUrl => AvatarOf(m_AvatarUrl, m_CreatorId);
    public int PlayCount => m_PlayCount;
    public int ClearCount => m_ClearCount;
    public DateTime CreationTimestamp => m_CreateTimestamp;
    public JsonNode? SectorData { get => m_SectorData; set => m_SectorData = value; }
    public CustomLevelPlayData? BestPlayData => m_BestPlayData;

    /// <summary>The stored address, or the creator's default picture on the backend.</summary>
    public static string AvatarOf(string stored, int userId) =>
        !string.IsNullOrEmpty(stored) ? stored
            : WebEnvironment.ServerAddress + "/storage/tenant" + WebEnvironment.ServerTenantID + "/public/images/users/"
              + userId.ToString(CultureInfo.InvariantCulture) + ".png";

    // ---- backend ----

    public void SaveToServer(DatabaseManager? databaseManager, Action<bool, string> callback)
    {
        // Without a connection or a document nothing is sent, and the callback runs at once,
        // before this method returns.
        if (databaseManager == null || m_SectorData == null)
        {
            callback(false, "");
            return;
        }
        var body = new List<KeyValuePair<string, string>>
        {
            new("code", m_Code),
            new("name", m_LevelName),
            new("theme", IntegerField.Format(m_LevelTheme)),
            new("public", m_Public ? "1" : "0"),
            new("description", m_LevelDescription),
            new("creator_name", m_CreatorName),
            new("editing", m_Editing ? "1" : "0"),
            new("sectors", JsonWriter.Write(m_SectorData)),
        };
        // The picture travels as base64 text of its PNG bytes, and the field is left out
        // altogether when the level has no image.
        if (m_Image != null) body.Add(new("image", Convert.ToBase64String(Png.Encode(m_Image.Image))));
        databaseManager.PostToWebAPIWithOAuth(APIEndPoints.SetCustomLevelData, body, result => OnSaveReply(result, callback));
    }

    /// <summary>Reads an upload reply; the callback runs exactly once.</summary>
    public void OnSaveReply(WebAPI.WebCommunicationResult result, Action<bool, string> callback)
    {
        // A reply that is not a JSON object counts as a failure with no message.
        var json = WebAPI.ConvertToJSON(result.response);
        if (json == null || !json.IsObject)
        {
            callback(false, "");
            return;
        }
        // The error is tested before "code" because a refusal carries a "code" as well; in the
        // other order a refused upload would be taken for a saved one.
        int error = json["error"].AsInt;
        if (error != 0)
        {
            Log.Error("Setting custom level data failed with error code: " + ErrorName(error));
            // A refusal's "code" is a list of text ids, passed on as JSON text for the failure popup.
            JsonNode refusal = json["code"];
            callback(false, refusal.IsArray ? refusal.ToString() : refusal.AsString);
            return;
        }
        // Success is recognised by a non-null "code". It is handed to the callback and not stored
        // in m_Code, so the caller has to assign it.
        if (json["code"].Exists && !json["code"].IsNull)
        {
            m_Editing = true;
            callback(true, json["code"].AsString);
            return;
        }
        callback(false, "");
    }

    /// <summary>Calls back with the sector array, fetched once per code; none on failure.</summary>
    public void LoadFromServer(DatabaseManager? databaseManager, CustomLevelDataDelegate callback)
    {
        // A document already at hand for this code needs no backend (levels played from a file).
        if (m_SectorData != null && m_Code.Length > 0 && m_Code == m_CachedCode)
        {
            callback(m_SectorData);
            return;
        }
        if (databaseManager == null || m_Code.Length == 0)
        {
            callback(null);
            return;
        }
        // Noted before the request goes out, so that once the reply fills m_SectorData the next
        // call for this code is answered from memory. If no document was held and the request
        // fails, m_SectorData is still null and the next call asks again.
        m_CachedCode = m_Code;
        var body = new[] { new KeyValuePair<string, string>("code", m_Code) };
        databaseManager.PostToWebAPIWithOAuth(APIEndPoints.GetCustomLevelData, body, result => OnLoadReply(result, callback));
    }

    /// <summary>
    /// The callback runs once on each path. On success it gets m_SectorData as Deserialize has just
    /// left it, with the metadata fields already updated.
    /// </summary>
    public void OnLoadReply(WebAPI.WebCommunicationResult result, CustomLevelDataDelegate callback)
    {
        var json = WebAPI.ConvertToJSON(result.response);
        if (json == null || !json.IsObject)
        {
            callback(null);
            return;
        }
        int error = json["error"].AsInt;
        if (error != 0)
        {
            Log.Error("Getting custom level data failed with error code: " + ErrorName(error));
            callback(null);
            return;
        }
        Deserialize(json);
        callback(m_SectorData);
    }

    /// <summary>
    /// The callback gets a status text and the reply's "info". An empty text means that nothing was
    /// sent, because the connection or the code was missing.
    /// </summary>
    public void DeleteLevel(DatabaseManager? databaseManager, Action<string, JsonNode?> callback)
    {
        if (databaseManager == null || m_Code.Length == 0)
        {
            callback("", null);
            return;
        }
        var body = new[] { new KeyValuePair<string, string>("code", m_Code) };
        databaseManager.PostToWebAPIWithOAuth(APIEndPoints.DeleteCustomLevel, body, result => OnDeleteReply(result, callback));
    }

    /// <summary>
    /// Has three outcomes: a non-zero error gives a localized text to show, a reply with "info"
    /// gives "Success" and that node, and anything else gives "error". An unreadable reply counts
    /// as error 0 and so ends in the last case.
    /// </summary>
    public static void OnDeleteReply(WebAPI.WebCommunicationResult result, Action<string, JsonNode?> callback)
    {
        var json = WebAPI.ConvertToJSON(result.response);
        int error = json is { IsObject: true } ? json["error"].AsInt : 0;
        if (error != 0)
        {
            Log.Error("Deleting level from server failed with error code: " + ErrorName(error));
            callback(LocalizationManager.GetText("LEVELEDITOR_POPUP_SAVING_FAILED_TEXT"), null);
            return;
        }
        if (json is { IsObject: true } && json["info"].Exists)
        {
            callback("Success", json["info"]);
            return;
        }
        callback("error", null);
    }

    /// <summary>
    /// Gives the enum name followed by the number in brackets; a number the enum does not name
    /// appears as digits in both places.
    /// </summary>
    public static string ErrorName(int error) => (WebAPIErrorCode)error + " (" + error.ToString(CultureInfo.InvariantCulture) + ")";

    // ---- reading ----

    public void Deserialize(JsonNode? root)
    {
        // A null root changes nothing. Otherwise the sectors are always replaced, and a reply
        // without them clears the document held before.
        if (root == null) return;
        LoadMetaDataFromJSON(root["metadata"]);
        m_SectorData = root["sectors"].Exists && !root["sectors"].IsNull ? root["sectors"] : null;
    }

    /// <summary>
    /// Returns false only when there is no metadata object; single bad fields do not make it fail.
    /// Text and Number give null for a missing or mistyped field, and the pattern tests then skip
    /// the assignment, so the old value stays.
    /// </summary>
    public bool LoadMetaDataFromJSON(JsonNode? metadata)
    {
        if (metadata == null || !metadata.IsObject) return false;
        // Read before the rest because the user data further down is tied to m_Code.
        if (Text(metadata, "code", "code") is { } code) m_Code = code;
        if (Text(metadata, "name", "name") is { } name) m_LevelName = name;
        if (Text(metadata, "description", "description") is { } description) m_LevelDescription = description;
        if (Number(metadata, "public", "Public", "boolean") is { } isPublic) m_Public = isPublic.AsLong == 1;
        if (Text(metadata, "is_level_of_the_week", "is_level_of_the_week") is { } weekly)
            m_WeeklyWinner = TryParseDate(weekly, out var w) ? w : null;
        if (Text(metadata, "creator_name", "creator_name") is { } creator) m_CreatorName = creator;
        if (Number(metadata, "creator_id", "creator_id", "Number") is { } creatorId) m_CreatorId = creatorId.AsInt;
        if (metadata["creator_avatar"].IsString) m_AvatarUrl = metadata["creator_avatar"].AsString;
        if (Text(metadata, "image", "image") is { } image)
        {
            // A new 1x1 texture is the target of the download, so anyone still holding the
            // previous m_Image keeps the old picture and has to fetch the property again.
            m_ImageUrl = image;
            m_Image = new Texture2D(1, 1);
            Quillon.ImageLoader.ImageLoader.DownloadImage(m_Image, image, -1, null, null);
        }
        // Unlike its neighbours, the theme does not keep its old value: if it is missing or not a
        // number it falls back to 0, the first theme in the list.
        m_LevelTheme = metadata["theme"].IsNumber ? metadata["theme"].AsInt : 0;
        if (Number(metadata, "play_count", "play_count", "int") is { } plays) m_PlayCount = plays.AsInt;
        if (Number(metadata, "clear_count", "clear_count", "int") is { } clears) m_ClearCount = clears.AsInt;
        var best = metadata["best_playdata"];
        // Optional, so its absence is not logged. An existing record is reused and updated in
        // place.
        if (best.Exists)
        {
            if (!best.IsObject) Log.Info("Levelmetadata's 'best_playdata' isn't a valid object!");
            else if (!(m_BestPlayData ??= new CustomLevelPlayData()).Deserialize(best)) Log.Info("Levelmetadata couldn't parse 'best_playdata'!");
        }
        if (Text(metadata, "create_timestamp", "create_timestamp") is { } created)
        {
            // A date that does not parse leaves the earlier timestamp, whereas the weekly date
            // above is cleared in that case.
            if (TryParseDate(created, out var stamp)) m_CreateTimestamp = stamp;
            else Log.Info("Levelmetadata could not be initialized with an invalid formatted 'create_timestamp'");
        }
        var user = metadata["user_data"];
        if (!user.Exists) Log.Info("Levelmetadata doesn't have 'user_data'!");
        else if (!user.IsObject) Log.Info("Levelmetadata's 'user_data' isn't a valid object!");
        else
        {
            // An existing save object is kept, so references to it stay valid, but it is given the
            // current code before it reads the user's data.
            if (m_CustomLevelSaveData == null) m_CustomLevelSaveData = new CustomLevelSaveData(m_Code);
            else m_CustomLevelSaveData.CustomLevelCode = m_Code;
            if (!m_CustomLevelSaveData.Deserialize(user)) Log.Info("Levelmetadata couldn't parse 'user_data'!");
        }
        return true;
    }

    /// <summary>
    /// Returns null both for a missing key and for a value that is not a string, with a different
    /// log line for each. An empty string is a valid result and does overwrite the old value.
    /// </summary>
    private static string? Text(JsonNode metadata, string key, string shownKey)
    {
        var node = metadata[key];
        if (!node.Exists)
        {
            Log.Info("Levelmetadata doesn't have a '" + shownKey + "'!");
            return null;
        }
        if (!node.IsString)
        {
            Log.Info("Levelmetadata's '" + shownKey + "' isn't a valid string!");
            return null;
        }
        return node.AsString;
    }

    /// <summary>
    /// Returns the node and not a number, so the caller can choose the width: "public" is read as a
    /// long, the counts as an int. The typeWord only affects the log text.
    /// </summary>
    private static JsonNode? Number(JsonNode metadata, string key, string shownKey, string typeWord)
    {
        var node = metadata[key];
        if (!node.Exists)
        {
            Log.Info("Levelmetadata doesn't have a '" + shownKey + "'!");
            return null;
        }
        if (!node.IsNumber)
        {
            Log.Info("Levelmetadata's '" + shownKey + "' isn't a valid " + typeWord + "!");
            return null;
        }
        return node;
    }

    /// <summary>
    /// Parses with the invariant culture, so the user's regional settings do not change the result.
    /// With no style flags, a text that carries a zone offset is converted to local time.
    /// </summary>
    public static bool TryParseDate(string text, out DateTime value) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);

    /// <summary>
    /// Fetches the picture again from the address in the last metadata. It loads into the existing
    /// texture, so current holders of m_Image see the result, and does nothing without an address.
    /// </summary>
    public void DownloadCustomlevelImage()
    {
        if (string.IsNullOrEmpty(m_ImageUrl)) return;
        m_Image ??= new Texture2D(1, 1);
        Quillon.ImageLoader.ImageLoader.DownloadImage(m_Image, m_ImageUrl, -1, null, null);
    }

    /// <summary>
    /// Created on first use with the code of that moment. Later calls return the same object, and
    /// only reading metadata updates its code.
    /// </summary>
    public CustomLevelSaveData GetCustomLevelSaveData() => m_CustomLevelSaveData ??= new CustomLevelSaveData(m_Code);

    public void CompleteLevel()
    {
        // Marks the level in memory only, and has no effect until a save object exists; it does
        // not create one.
        if (m_CustomLevelSaveData != null) m_CustomLevelSaveData.IsCompleted = true;
    }

    /// <summary>
    /// A level without a save object counts as not completed.
    /// </summary>
    public bool IsCompleted() => m_CustomLevelSaveData is { IsCompleted: true };

    /// <summary>The best run of a level.</summary>
    public class CustomLevelPlayData
    {
        public string m_Username = "";
        public int m_UserId;
        public string m_AvatarUrl = "";
        public int m_ActionCount;
        public long m_TimeInMS;
        /// <summary>
        /// MinValue stands for "no date", both before reading and after a timestamp that does not
        /// parse.
        /// </summary>
        public DateTime m_Timestamp = DateTime.MinValue;

        public string Username => m_Username;
        public int UserId => m_UserId;
        public string AvatarUrl => AvatarOf(m_AvatarUrl, m_UserId);
        public int ActionCount => m_ActionCount;
        public long TimeInMS => m_TimeInMS;
        /// <summary>
        /// Judged by the user name alone: a record with a time or an action count but no name still
        /// counts as empty.
        /// </summary>
        public bool IsEmpty => string.IsNullOrEmpty(m_Username);

        public bool Deserialize(JsonNode? data)
        {
            // Only a missing or non-object node fails. Mistyped or absent fields are skipped
            // silently and keep what an earlier read left there, so true does not mean that every
            // field was filled.
            if (data == null || !data.IsObject) return false;
            if (data["username"].IsString) m_Username = data["username"].AsString;
            if (data["user_id"].IsNumber) m_UserId = data["user_id"].AsInt;
            if (data["avatar"].IsString) m_AvatarUrl = data["avatar"].AsString;
            if (data["action_count"].IsNumber) m_ActionCount = data["action_count"].AsInt;
            if (data["time"].IsNumber) m_TimeInMS = data["time"].AsLong;
            if (data["timestamp"].IsString) m_Timestamp = TryParseDate(data["timestamp"].AsString, out var t) ? t : DateTime.MinValue;
            return true;
        }
    }
}
