using Engine.Runtime;
using Protocol.Json;

namespace Quillon.SaveGame;

/// <summary>
/// Owner of the save document: the registry of save records, category access, the save sequence
/// (records, stamp and check digest, optional cloud backup, file) and the loads from the file and
/// from the backend. Its state is per world; everything runs on the main loop.
/// </summary>
public static partial class SaveGameManager
{
    public const string s_SavegameNamePrefix = "savegame_";
    public const string s_TimestampName = "timestamp";
    public const string s_VersionName = "version";
    public const string s_CheckName = "check";
    public const string s_SaveGameFileName = "save.sav";
    public const string s_BackupJSONName = "savegame";
    public const string s_VersionCode = "1.2";
    public const string TimestampFormat = "yyyy-MM-dd HH:mm:ss";

    private sealed class State
    {
        public List<SaveData> SaveData = new();
        public LocalFileManager? LocalFileManager;
        public TimeProvider Clock = TimeProvider.System;
        public Action? PreSaveToDiskEvent;
        public Action? PostSaveToDiskEvent;
        public Action? LoadEvent;
        public Action? LoadFailedEvent;
        public Action? NewSaveEvent;
        public Action? InvalidateSaveEvent;
        public List<PendingWrite> PendingWrites = new();
        public int LoadsInFlight;
        public BackupLine BackupLine = new();
        public World? WatchedWorld;
        public Quillon.WebAPI.DatabaseManager? SubscribedManager;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());
    private static List<SaveData> m_SaveData => s_State.Value.SaveData;
    private static LocalFileManager? s_LocalFileManager { get => s_State.Value.LocalFileManager; set => s_State.Value.LocalFileManager = value; }

    /// <summary>The clock of the save stamp (tests replace it).</summary>
    internal static TimeProvider s_Clock { get => s_State.Value.Clock; set => s_State.Value.Clock = value; }

    /// <summary>Records are to write themselves into the document now.</summary>
    public static event Action? PreSaveToDiskEvent { add => s_State.Value.PreSaveToDiskEvent += value; remove => s_State.Value.PreSaveToDiskEvent -= value; }
    /// <summary>The file was written.</summary>
    public static event Action? PostSaveToDiskEvent { add => s_State.Value.PostSaveToDiskEvent += value; remove => s_State.Value.PostSaveToDiskEvent -= value; }
    /// <summary>The document was loaded and every record read itself.</summary>
    public static event Action? LoadEvent { add => s_State.Value.LoadEvent += value; remove => s_State.Value.LoadEvent -= value; }
    /// <summary>A cloud restore could not run or failed.</summary>
    public static event Action? LoadFailedEvent { add => s_State.Value.LoadFailedEvent += value; remove => s_State.Value.LoadFailedEvent -= value; }
    /// <summary>A new account logged in, before its first save.</summary>
    public static event Action? NewSaveEvent { add => s_State.Value.NewSaveEvent += value; remove => s_State.Value.NewSaveEvent -= value; }
    /// <summary>Every record was reset at logout.</summary>
    public static event Action? InvalidateSaveEvent { add => s_State.Value.InvalidateSaveEvent += value; remove => s_State.Value.InvalidateSaveEvent -= value; }

    public static string VersionCode => s_VersionCode;

    /// <summary>The registry in ascending priority (a copy).</summary>
    public static IReadOnlyList<SaveData> SaveDataRecords => m_SaveData.ToArray();

    /// <summary>The file manager, once a load made it.</summary>
    public static LocalFileManager? LocalFileManager => s_LocalFileManager;

    // ---- lifecycle ----

    public static void Initialize() => SubscribeToAccountEvents();

    /// <summary>
    /// At application quit. A file write still waiting on a backup reply or on its error popup is
    /// done now, so quitting never loses the progress; the stored timestamp stays the last received.
    /// </summary>
    public static void Deinitialize()
    {
        FlushPendingWrites();
        UnsubscribeFromAccountEvents();
    }

    // ---- registry ----

    public static void RegisterSaveData(SaveData record)
    {
        if (record is null || m_SaveData.Contains(record)) return;
        m_SaveData.Add(record);
        // Stable, so records of equal priority keep their registration order.
        var sorted = m_SaveData.OrderBy(r => r.Priority).ToList();
        m_SaveData.Clear();
        m_SaveData.AddRange(sorted);
    }

    public static void DeRegisterSaveData(SaveData record) => m_SaveData.Remove(record);

    // ---- category access ----

    public static void SaveCategory(string key, JsonNode? node) => SaveCategory(new[] { key }, node);

    public static void SaveCategory(IReadOnlyList<string> path, JsonNode? node) => s_LocalFileManager?.SaveObject(path, node);

    public static JsonNode? LoadCategory(string key) => LoadCategory(new[] { key });

    public static JsonNode? LoadCategory(IReadOnlyList<string> path) => s_LocalFileManager?.LoadObject(path);

    /// <summary>The category's stored object at the document's root; null, with a warning, when there is none.</summary>
    public static JsonNode? LoadCategoryOrWarn(string key)
    {
        JsonNode? stored = LoadCategory(key);
        if (stored is not null && stored.IsObject) return stored;
        Log.Warning(key + " doesn't exist in save file.");
        return null;
    }

    public static void RemoveCategory(IReadOnlyList<string> path) => s_LocalFileManager?.RemoveObject(path);

    public static void SaveSaveGameCategory(IReadOnlyList<string> recordPath, JsonNode? node)
    {
        if (!PlayerSaveData.HasUsername()) return;
        SaveCategory(UserPath(recordPath), node);
    }

    public static JsonNode? LoadSaveGameCategory(IReadOnlyList<string> recordPath)
        => PlayerSaveData.HasUsername() ? LoadCategory(UserPath(recordPath)) : null;

    public static void RemoveSaveGameCategory(IReadOnlyList<string> recordPath)
    {
        if (!PlayerSaveData.HasUsername()) return;
        RemoveCategory(UserPath(recordPath));
    }

    private static string UserNodeName(string username) => s_SavegameNamePrefix + username;

    private static string[] UserPath(IReadOnlyList<string> recordPath)
    {
        var path = new string[recordPath.Count + 1];
        path[0] = UserNodeName(PlayerSaveData.Username);
        for (int i = 0; i < recordPath.Count; i++) path[i + 1] = recordPath[i];
        return path;
    }

    /// <summary>The current user's node when it exists as an object; none otherwise.</summary>
    private static JsonNode? CurrentUserNode()
    {
        if (s_LocalFileManager is null || !PlayerSaveData.HasUsername()) return null;
        JsonNode? node = s_LocalFileManager.LoadObject(UserNodeName(PlayerSaveData.Username));
        return node is not null && node.IsObject ? node : null;
    }

    // ---- saving ----

    public static void SaveToFile() => SaveToFileAndDatabase(s_Clock.GetUtcNow().UtcDateTime, false);

    public static void SaveToFileAndDatabase() => SaveToFileAndDatabase(s_Clock.GetUtcNow().UtcDateTime, true);

    public static void SaveToFileAndDatabase(DateTime timestamp, bool withBackup)
    {
        LocalFileManager? files = s_LocalFileManager;
        if (files is null) return;

        s_State.Value.PreSaveToDiskEvent?.Invoke();
        if (!files.IsDirty) return;

        JsonNode? user = CurrentUserNode();
        if (user is not null)
        {
            user[s_TimestampName] = timestamp.ToString(TimestampFormat, System.Globalization.CultureInfo.InvariantCulture);
            user[s_VersionName] = s_VersionCode;
            user[s_CheckName] = CalculateCheck(PlayerSaveData.Username);
        }

        if (withBackup) SaveToDatabase(WriteFileAndNotify);
        else WriteFileAndNotify();
    }

    private static void WriteFileAndNotify()
    {
        s_LocalFileManager?.SaveToFile();
        s_State.Value.PostSaveToDiskEvent?.Invoke();
    }

    /// <summary>
    /// SHA-256 (Base64) over the reversed compact JSON text of the user's node without its "check",
    /// followed by the user name; characters outside ASCII count as "?".
    /// </summary>
    public static string CalculateCheck(string username)
    {
        JsonNode? stored = s_LocalFileManager?.LoadObject(UserNodeName(username ?? ""));
        JsonNode copy = stored is not null && stored.Exists ? stored.DeepCopy() : JsonNode.Missing;
        if (copy.IsObject) copy.Remove(s_CheckName);
        return CalculateCheck(copy, username ?? "");
    }

    /// <summary>The check digest of a user node (the node's own "check" is left out).</summary>
    public static string CalculateCheck(JsonNode userNode, string username) => Protocol.Saves.SaveCheck.Calculate(userNode, username);

    // ---- loading ----

    public static void LoadFromFile()
    {
        s_LocalFileManager ??= new LocalFileManager(s_SaveGameFileName, true);
        SaveData[] records = m_SaveData.ToArray();
        for (int i = records.Length - 1; i >= 0; i--) records[i].OnLoadSave();
        s_State.Value.LoadEvent?.Invoke();
    }

    // ---- account handlers ----

    public static void OnLogin(bool isNewAccount)
    {
        if (!isNewAccount)
        {
            LoadFromDatabase();
            return;
        }
        s_State.Value.NewSaveEvent?.Invoke();
        SaveToFileAndDatabase();
    }

    public static void OnEdit() => LoadFromDatabase();

    public static void OnLogout(bool lostConnection)
    {
        if (lostConnection) return;
        foreach (SaveData record in m_SaveData.ToArray()) record.OnInvalidateSave();
        s_State.Value.InvalidateSaveEvent?.Invoke();
    }

    /// <summary>Deletes the save file; the document in memory stays and the next save writes it again.</summary>
    public static void DeleteAllLocalSavegames()
    {
        string path = LocalFileManager.GetSaveGameFileName(s_SaveGameFileName);
        if (path.Length == 0) return;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Unable to delete the save game file! (" + e.GetType().Name + ")");
        }
    }

    /// <summary>Back to the state of a fresh process (tests).</summary>
    internal static void ResetStaticState()
    {
        UnsubscribeFromAccountEvents();
        m_SaveData.Clear();
        s_LocalFileManager = null;
        s_Clock = TimeProvider.System;
        s_PendingWrites.Clear();
        StopWatchingForQuit();
        LocalFileManager.s_WriteFile = Engine.Platform.AtomicFile.WriteAllText;
        s_State.Value.PreSaveToDiskEvent = null;
        s_State.Value.PostSaveToDiskEvent = null;
        s_State.Value.LoadEvent = null;
        s_State.Value.LoadFailedEvent = null;
        s_State.Value.NewSaveEvent = null;
        s_State.Value.InvalidateSaveEvent = null;
    }

    /// <summary>How many handlers the next save's pre-save event calls (tests).</summary>
    internal static int PreSaveToDiskSubscriptionCount => s_State.Value.PreSaveToDiskEvent?.GetInvocationList().Length ?? 0;

    /// <summary>Uses the given file manager (tests, tools that read another file).</summary>
    internal static void UseLocalFileManager(LocalFileManager? files) => s_LocalFileManager = files;
}
