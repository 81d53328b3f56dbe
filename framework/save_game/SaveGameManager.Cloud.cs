using Engine.Runtime;
using Protocol.Json;

namespace Quillon.SaveGame;

// Cloud backup and restore of the current user's node.
public static partial class SaveGameManager
{
    /// <summary>A file write waiting on its backup reply (or on the reply's error popup).</summary>
    private sealed class PendingWrite
    {
        public PendingWrite(Action finish) => Finish = finish;
        public Action Finish { get; }
    }

    private static List<PendingWrite> s_PendingWrites => s_State.Value.PendingWrites;

    /// <summary>How many file writes wait on a backup reply.</summary>
    public static int PendingWriteCount => s_PendingWrites.Count;

    /// <summary>The backups asked for while one is on its way: they wait for its reply.</summary>
    private sealed class BackupLine
    {
        public bool Sending;
        // The manager whose routine carries the backup: when it is destroyed (a scene reload) no reply comes.
        public Quillon.WebAPI.DatabaseManager? Carrier;
        public readonly List<PendingWrite> Waiting = new();
    }

    /// <summary>A cloud restore was asked for and its reply has not been applied yet.</summary>
    public static bool IsLoadingFromDatabase => s_State.Value.LoadsInFlight > 0;

    /// <summary>True while a backup is on its way to the backend (at most one is).</summary>
    public static bool IsBackingUp => s_State.Value.BackupLine is { Sending: true, Carrier.IsDestroyed: false };

    /// <summary>
    /// Sends the user's node to the backend and runs <paramref name="finishingStep"/> (the file
    /// write) after the reply, whatever it says; at once when no backup can be sent. One backup is on its way at a
    /// time: two sent together could be stored in either order, an older state over a newer one. Those asked for
    /// meanwhile are sent as one, with the state of that moment, when the reply comes.
    /// </summary>
    public static void SaveToDatabase(Action? finishingStep)
    {
        Action finish = finishingStep ?? (() => { });
        if (!CanReachBackend() || CurrentUserNode() is null)
        {
            finish();
            return;
        }

        var pending = new PendingWrite(finish);
        s_PendingWrites.Add(pending);
        WatchForQuit();
        var line = s_State.Value.BackupLine;
        line.Waiting.Add(pending);
        if (!IsBackingUp) SendBackup(line);
    }

    private static void SendBackup(BackupLine line)
    {
        var covered = line.Waiting.ToList();
        line.Waiting.Clear();
        JsonNode? user = CanReachBackend() ? CurrentUserNode() : null;
        if (user is null)
        {
            // Logged out meanwhile: nothing of this session to send.
            FinishAll(covered);
            return;
        }

        string token = PlayerSaveData.OAuthToken;
        line.Sending = true;
        line.Carrier = Quillon.WebAPI.DatabaseManager.Instance;
        var body = new Dictionary<string, string> { [s_BackupJSONName] = JsonWriter.Write(user) };
        var carrier = line.Carrier;
        PostWithOAuth(s_SaveToDatabaseRoute, body, reply =>
        {
            // A reply after its line was given up for lost (its carrier destroyed) finishes only its own writes.
            bool current = line.Sending && ReferenceEquals(line.Carrier, carrier);
            if (current) line.Sending = false;
            if (SameSession(token)) ApplyBackupReply(reply, PlayerSaveData.Username);
            FinishAll(covered);
            if (current && line.Waiting.Count > 0 && !IsBackingUp) SendBackup(line);
        });
    }

    private static void FinishAll(List<PendingWrite> writes)
    {
        foreach (var pending in writes)
        {
            s_PendingWrites.Remove(pending);
            pending.Finish();
        }
    }

    /// <summary>Applies a backup reply to the current user's node.</summary>
    public static void OnSaveToDatabaseComplete(string? reply) => ApplyBackupReply(reply, PlayerSaveData.Username);

    private static void ApplyBackupReply(string? reply, string username)
    {
        if (string.IsNullOrEmpty(reply)) return;
        JsonNode? json = JsonNode.Parse(reply);
        if (json is null || !json.IsObject) return;

        int error = json["error"].AsInt;
        if (error == 301)
        {
            ShowBackupFailedPopup();
            return;
        }
        if (error != 0)
        {
            Log.Info("SaveGameManager (" + s_SaveToDatabaseRoute + ") result: " + reply);
            return;
        }

        JsonNode timestamp = json[s_TimestampName];
        if (!timestamp.Exists || s_LocalFileManager is null || string.IsNullOrEmpty(username)) return;
        JsonNode? user = s_LocalFileManager.LoadObject(UserNodeName(username));
        if (user is null || !user.IsObject) return;
        user[s_TimestampName] = timestamp.IsString ? timestamp : JsonNode.From(timestamp.AsString);
        user[s_CheckName] = CalculateCheck(username);
        // The finishing step writes only a changed document; the new stamp is a change.
        s_LocalFileManager.MarkDirty();
    }

    /// <summary>Asks the backend for the user's stored node; <see cref="LoadFailedEvent"/> when that cannot be done.</summary>
    public static void LoadFromDatabase()
    {
        if (!CanReachBackend() || !PlayerSaveData.HasUsername())
        {
            s_State.Value.LoadFailedEvent?.Invoke();
            return;
        }
        string token = PlayerSaveData.OAuthToken;
        s_State.Value.LoadsInFlight++;
        PostWithOAuth(s_LoadFromDatabaseRoute, null, reply =>
        {
            s_State.Value.LoadsInFlight--;
            // Another login or a logout while the reply was on its way: it is not this session's save.
            if (!SameSession(token))
            {
                s_State.Value.LoadFailedEvent?.Invoke();
                return;
            }
            ApplyRestoreReply(reply, PlayerSaveData.Username);
        });
    }

    // The token names the account; the user name may change under it (a profile edit) and the node follows the name.
    private static bool SameSession(string token) =>
        PlayerSaveData.HasUsername() && !string.IsNullOrEmpty(token) && string.Equals(token, PlayerSaveData.OAuthToken, StringComparison.Ordinal);

    /// <summary>Replaces the current user's node by the backend's copy and reads every record again.</summary>
    public static void OnLoadFromDatabaseComplete(string? reply) => ApplyRestoreReply(reply, PlayerSaveData.Username);

    private static void ApplyRestoreReply(string? reply, string username)
    {
        s_LocalFileManager ??= new LocalFileManager(s_SaveGameFileName, true);

        JsonNode? json = string.IsNullOrEmpty(reply) ? null : JsonNode.Parse(reply);
        if (json is null || !json.IsObject || json["error"].AsInt != 0)
        {
            s_State.Value.LoadFailedEvent?.Invoke();
            return;
        }

        // No stored node is a failed restore, not an empty save: local progress stays.
        JsonNode stored = json[s_BackupJSONName];
        if (!stored.IsObject)
        {
            Log.Warning("SaveGameManager (" + s_LoadFromDatabaseRoute + ") reply holds no save game.");
            s_State.Value.LoadFailedEvent?.Invoke();
            return;
        }

        if (string.IsNullOrEmpty(username))
        {
            s_State.Value.LoadFailedEvent?.Invoke();
            return;
        }

        SaveCategory(UserNodeName(username), stored);
        foreach (SaveData record in m_SaveData.ToArray()) record.OnLoadSave();
        s_State.Value.LoadEvent?.Invoke();
        SaveToFile();
    }

    private static World? s_WatchedWorld { get => s_State.Value.WatchedWorld; set => s_State.Value.WatchedWorld = value; }

    // The application quitting ends the world (and the request routines with it): write what waits first.
    private static void WatchForQuit()
    {
        World world = World.Current;
        if (ReferenceEquals(world, s_WatchedWorld)) return;
        StopWatchingForQuit();
        world.ShuttingDown += FlushPendingWrites;
        s_WatchedWorld = world;
    }

    private static void StopWatchingForQuit()
    {
        if (s_WatchedWorld is not null) s_WatchedWorld.ShuttingDown -= FlushPendingWrites;
        s_WatchedWorld = null;
    }

    /// <summary>Writes the file now when writes wait on backup replies.</summary>
    public static void FlushPendingWrites()
    {
        s_State.Value.BackupLine.Waiting.Clear();
        if (s_PendingWrites.Count == 0) return;
        s_PendingWrites.Clear();
        WriteFileAndNotify();
    }
}
