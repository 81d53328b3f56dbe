/*
 * Plays the client's save manager against a real server or a fake backend, one simulated device at
 * a time. NewDevice sets up the client and its static save state, then NewRecord hooks a small
 * record into the save event, and Register, a login or SaveAndWait steps the client until events
 * and pending writes settle. Results are read from three places: the record in memory, the
 * decrypted save file, and the backup in the server's repository. The later tests cover refused
 * backups, replies without a save, and quitting while a write still waits.
 */
using Engine.Runtime;
using Nimbrel.Progression;
using Nimbrel.Server.Api;
using Nimbrel.Server.Tests.Accounts;
using Nimbrel.Server.Tests.Client;
using Protocol.Cipher;
using Protocol.Json;
using Protocol.Platform;
using Quillon.SaveGame;

namespace Nimbrel.Server.Tests.Saves;

/// <summary>The save manager's backup and restore through the account services, against a real server.</summary>
public sealed class CloudSaveTests : IClassFixture<ServerFixture>, IDisposable
{
    private const string Password = "Geheim123";
    private readonly ServerFixture m_Server;
    private readonly List<string> m_Directories = new();
    private ClientHarness? m_Client;

    public CloudSaveTests(ServerFixture server) => m_Server = server;

    public void Dispose()
    {
        m_Client?.Dispose();
        // The fixture is shared by the tests of this class, so a time left set here would carry
        // over into the next one.
        m_Server.Clock.Now = null;
        foreach (string d in m_Directories)
        {
            // A file that is still held open only leaves a temporary directory behind; it does not
            // fail the test.
            try { Directory.Delete(d, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A device: a fresh data directory, fresh statics, a database manager, the start-up sequence.</summary>
    private ClientHarness NewDevice(string? address = null)
    {
        // The save manager is static, so the earlier device has to go before the next one starts;
        // a test can therefore switch devices by calling this again.
        m_Client?.Dispose();
        string data = Path.Combine(Path.GetTempPath(), "nimbrel-cloud-tests-" + Guid.NewGuid().ToString("N"));
        m_Directories.Add(data);
        m_Client = new ClientHarness(address ?? m_Server.Server.Address, data);
        // The player and options records are set up before the manager reads the file. The data
        // directory is new, so LoadFromFile finds no earlier progress there.
        PlayerSaveData.Initialize();
        OptionsSaveData.Initialize();
        SaveGameManager.Initialize();
        SaveGameManager.LoadFromFile();
        return m_Client;
    }

    /// <summary>
    /// Call it after NewDevice, so that the handler is attached to the current device's save event.
    /// From then on each save collects the record's count through Serialize.
    /// </summary>
    private static Steps NewRecord()
    {
        var record = new Steps();
        SaveGameManager.PreSaveToDiskEvent += record.Serialize;
        return record;
    }

    /// <summary>
    /// Worked out on each use, so that it follows the data directory of the device that is current
    /// at that moment.
    /// </summary>
    private static string SavePath => Path.Combine(DataDirectory.Path, LocalFileManager.ProductName) + "\\" + SaveGameManager.s_SaveGameFileName;

    private static JsonNode ReadSaveFile() =>
        JsonNode.Parse(PayloadCipher.Decrypt(File.ReadAllText(SavePath), PayloadCipher.SaveKeySet)) ?? throw new InvalidOperationException("no save");

    /// <summary>
    /// The server's accounts outlive a single test, so eight hex digits of a GUID keep names from
    /// colliding between tests and theory cases.
    /// </summary>
    private static string Unique(string prefix) => prefix + Guid.NewGuid().ToString("N")[..8];

    /// <summary>
    /// Waits for the success event and also for the write queue to empty, so that saves started by
    /// the registration cannot mix with those the test makes next.
    /// </summary>
    private static void Register(ClientHarness client, string name)
    {
        int registered = 0;
        client.Manager.RegistrationSuccessEvent += () => registered++;
        client.Manager.Register(name, Password, Password, "Utrecht", name + "@voorbeeld.nl", false);
        client.StepUntil(() => registered > 0 && SaveGameManager.PendingWriteCount == 0);
    }

    /// <summary>
    /// Logs in and returns once the restore has ended. A load adds 1 and a failure adds 100, so
    /// only a single load with no failure gives exactly 1.
    /// </summary>
    private static void LogInByPassword(ClientHarness client, string name)
    {
        int done = 0;
        SaveGameManager.LoadEvent += () => done++;
        SaveGameManager.LoadFailedEvent += () => done += 100;
        client.Manager.PasswordLogin(name, Password, false);
        client.StepUntil(() => done > 0);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// The backup is asynchronous: the pending count reaches zero only after the client has been
    /// stepped through the reply and the file write.
    /// </summary>
    private static void SaveAndWait(ClientHarness client)
    {
        SaveGameManager.SaveToFileAndDatabase();
        client.StepUntil(() => SaveGameManager.PendingWriteCount == 0);
    }

    [Fact]
    public void Progress_is_backed_up_and_restored_on_a_new_device_after_login()
    {
        var client = NewDevice();
        // Set before the registration, so that the date in the player data and the stamp in the
        // save file both come from this fixed time.
        m_Server.Clock.Now = new DateTimeOffset(2026, 6, 1, 8, 0, 0, TimeSpan.Zero);
        string name = Unique("Kim");
        var steps = NewRecord();
        steps.Add(2);
        Register(client, name);
        Assert.Equal("2026-06-01 08:00:00", PlayerSaveData.PlayerData!["datetimenow"].AsString);
        // 2 steps before registering and 3 after make the 5 expected in the file and, later, on
        // the second device.
        steps.Add(3);
        SaveAndWait(client);

        // The file holds the server's stamp, and the backup holds neither the token nor the player record.
        JsonNode file = ReadSaveFile();
        Assert.Equal("2026-06-01 08:00:00", file["savegame_" + name]["timestamp"].AsString);
        Assert.Equal(5, file["savegame_" + name]["steps"]["count"].AsInt);
        var account = m_Server.Server.Repository.FindAccountByName(name)!;
        string backup = m_Server.Server.Repository.GetSaveBackup(account.Id)!.SaveGame;
        Assert.DoesNotContain(PlayerSaveData.OAuthToken, backup, StringComparison.Ordinal);
        Assert.DoesNotContain("playerdata", backup, StringComparison.Ordinal);

        // The second device starts from an empty directory and a record at 0, so the 5 can only
        // come from the server's backup.
        client = NewDevice();
        var restored = NewRecord();
        Assert.Equal(0, restored.Count);
        LogInByPassword(client, name);

        Assert.Equal(5, restored.Count);
        Assert.Equal(5, ReadSaveFile()["savegame_" + name]["steps"]["count"].AsInt);
    }

    [Fact]
    public void Shields_completed_in_two_backups_get_the_servers_times_and_list_newest_first_after_a_restore()
    {
        var client = NewDevice();
        string name = Unique("Sam");
        Register(client, name);
        var never = new ChallengeTypeDefinition { m_DatabaseToken = "shield_never" };
        var first = new ChallengeTypeDefinition { m_DatabaseToken = "shield_first" };
        var second = new ChallengeTypeDefinition { m_DatabaseToken = "shield_second" };
        var list = new ChallengeListTypeDefinition();
        // The list order is never, first, second, which differs from the order expected on the
        // page, so the assertion passes only if the page really sorts by completion time.
        list.m_Challenges.AddRange(new[] { never, first, second });
        foreach (var shield in list.Challenges) { shield.Initialize(); shield.StartTracking(); }

        // Each shield is completed and backed up under its own server time, which gives the two
        // stamps checked in the stored backup: 1 June 08:00 and 2 June 09:30.
        m_Server.Clock.Now = new DateTimeOffset(2026, 6, 1, 8, 0, 0, TimeSpan.Zero);
        first.CompleteChallenge();
        SaveAndWait(client);
        m_Server.Clock.Now = new DateTimeOffset(2026, 6, 2, 9, 30, 0, TimeSpan.Zero);
        second.CompleteChallenge();
        SaveAndWait(client);

        var account = m_Server.Server.Repository.FindAccountByName(name)!;
        var stored = JsonNode.Parse(m_Server.Server.Repository.GetSaveBackup(account.Id)!.SaveGame)!["challenges"];
        Assert.Equal(("2026-06-01 08:00:00", "2026-06-02 09:30:00"),
            (stored["shield_first"]["last_completed_at"].AsString, stored["shield_second"]["last_completed_at"].AsString));

        client = NewDevice();
        // The manager gets the same definitions and a host step before the login, so it is already
        // in place when the restored data arrives.
        new GameObject("Shields").AddComponent<ShieldManager>().m_AllShields = list;
        client.Host.Step();
        LogInByPassword(client, name);
        var page = ShieldsPage.Create(new GameObject("Menu").Transform, list);
        client.Host.Step(2);
        Assert.Equal(new[] { "shield_second", "shield_first", "shield_never" }, page.Cards.Select(c => c.Shield.DatabaseToken));
        Assert.Equal(new DateTime(2026, 6, 2, 9, 30, 0), second.CompletedAt());
    }

    [Fact]
    public void Two_users_on_one_device_keep_separate_backups()
    {
        var client = NewDevice();
        var steps = NewRecord();
        string ann = Unique("Ann"), bob = Unique("Bob");
        Register(client, ann);
        steps.Add(3);
        SaveAndWait(client);

        // A second registration logs the first user out, which resets the records.
        Register(client, bob);
        // Without the reset Bob would start at Ann's 3 and end at 10 instead of 7.
        Assert.Equal(0, steps.Count);
        steps.Add(7);
        SaveAndWait(client);

        // Each user logs in on a device of their own with an empty directory, so a mixed-up backup
        // would show as the wrong count.
        foreach (var (user, expected) in new[] { (ann, 3), (bob, 7) })
        {
            client = NewDevice();
            var restored = NewRecord();
            LogInByPassword(client, user);
            Assert.Equal(expected, restored.Count);
        }
    }

    [Fact]
    public void Backups_asked_for_together_go_one_at_a_time_and_the_last_state_is_stored()
    {
        var client = NewDevice();
        var steps = NewRecord();
        string name = Unique("Lot");
        Register(client, name);

        // A win saves twice in one frame: the second waits for the first reply, then goes with the latest state.
        steps.Add(1);
        SaveGameManager.SaveToFileAndDatabase();
        steps.Add(2);
        SaveGameManager.SaveToFileAndDatabase();
        steps.Add(4);
        SaveGameManager.SaveToFileAndDatabase();
        // The client has not been stepped since the three calls, so no reply has been handled: one
        // backup is under way and all three writes are still pending.
        Assert.True(SaveGameManager.IsBackingUp);
        Assert.Equal(3, SaveGameManager.PendingWriteCount);
        // The first reply releases exactly one write, and the next backup starts at once, so the
        // manager is still busy with 2 left.
        client.StepUntil(() => SaveGameManager.PendingWriteCount < 3);
        Assert.Equal(2, SaveGameManager.PendingWriteCount);
        Assert.True(SaveGameManager.IsBackingUp);
        client.StepUntil(() => SaveGameManager.PendingWriteCount == 0);
        Assert.False(SaveGameManager.IsBackingUp);

        var account = m_Server.Server.Repository.FindAccountByName(name)!;
        // The counts at the three calls were 1, 3 and 7, so 7 shows that the newest state was
        // stored and not one captured earlier.
        Assert.Equal(7, JsonNode.Parse(m_Server.Server.Repository.GetSaveBackup(account.Id)!.SaveGame)!["steps"]["count"].AsInt);
        Assert.Equal(7, ReadSaveFile()["savegame_" + name]["steps"]["count"].AsInt);
    }

    /// <summary>
    /// Start of the log line for a failed backup. The text after it is the server's reply as JSON,
    /// which the test parses for its error number.
    /// </summary>
    private const string BackupFailedLine = "SaveGameManager (savegame_setbackup) result: ";

    [Fact]
    public async Task A_password_change_elsewhere_makes_the_next_backup_fail_visibly_and_the_file_is_still_written()
    {
        var client = NewDevice();
        var steps = NewRecord();
        string name = Unique("Noor");
        Register(client, name);

        // The same account on a second device changes its password: the first device's token is revoked.
        string other = (await m_Server.CallAsync("login", null, ("username", name), ("password", Password)))["token"].AsString;
        // Sent straight to the server, past the client under test, so the first device goes on
        // using its old token.
        var changed = await m_Server.CallAsync("editpassword", other, ("user_id", name), ("old_password", Password), ("password", "Anders4567"));
        Assert.Equal(new[] { 0 }, ServerFixture.Errors(changed));

        // Capturing starts just before the save, so the single matching entry belongs to this
        // backup.
        using var log = Log.Capture();
        steps.Add(2);
        SaveAndWait(client);

        var failed = Assert.Single(log.Entries, e => e.Text.StartsWith(BackupFailedLine, StringComparison.Ordinal));
        Assert.Equal(3, JsonNode.Parse(failed.Text[BackupFailedLine.Length..])!["error"].AsInt);
        Assert.Equal(2, ReadSaveFile()["savegame_" + name]["steps"]["count"].AsInt);
        // There may be no stored backup at all, which counts as an empty text; what matters is
        // that the refused count of 2 did not reach the server.
        string? stored = m_Server.Server.Repository.GetSaveBackup(m_Server.Server.Repository.FindAccountByName(name)!.Id)?.SaveGame;
        Assert.DoesNotContain("\"count\":2", stored ?? "", StringComparison.Ordinal);
    }

    /// <summary>
    /// The text alone is already longer than the cap in the smallest case, and the JSON around it
    /// adds more. Each size must end in one popup while the local file keeps the full text.
    /// </summary>
    [Theory]
    [InlineData(SaveRoutes.MaxSaveGameLength + 1)]
    [InlineData(3 * SaveRoutes.MaxSaveGameLength)]
    [InlineData(8 * SaveRoutes.MaxSaveGameLength)]
    public void A_backup_over_the_size_cap_shows_the_backup_failed_popup(int length)
    {
        var client = NewDevice();
        string name = Unique("Sem");
        Register(client, name);
        var blob = new Blob();
        SaveGameManager.PreSaveToDiskEvent += blob.Serialize;
        blob.Fill(length);
        SaveAndWait(client);

        Assert.Equal("UI_POPUP_SAVEBACKUP_FAILED_TITLE", Assert.Single(client.Popups).Title);
        Assert.Equal(length, ReadSaveFile()["savegame_" + name]["blob"]["text"].AsString.Length);
    }

    [Fact]
    public void A_name_change_restores_the_backup_under_the_new_name()
    {
        var client = NewDevice();
        var steps = NewRecord();
        string name = Unique("Ilse"), renamed = Unique("Ilona");
        Register(client, name);
        steps.Add(4);
        SaveAndWait(client);

        int loaded = 0, failed = 0;
        SaveGameManager.LoadEvent += () => loaded++;
        SaveGameManager.LoadFailedEvent += () => failed++;
        client.Manager.Edit(renamed, "Utrecht", name + "@voorbeeld.nl");
        // Stops on either outcome, so a failed restore shows up in the counts below instead of as
        // a wait that never ends.
        client.StepUntil(() => loaded + failed > 0 && SaveGameManager.PendingWriteCount == 0);

        Assert.Equal((1, 0), (loaded, failed));
        Assert.Equal(renamed, PlayerSaveData.Username);
        Assert.Equal(4, steps.Count);
        Assert.Equal(4, ReadSaveFile()["savegame_" + renamed]["steps"]["count"].AsInt);
    }

    [Fact]
    public void A_restore_reply_without_a_save_game_leaves_local_progress()
    {
        // A reply that reports success but has no savegame field. The client must treat it as a
        // failed load and must not take it for an empty save.
        string reply = PayloadCipher.Encrypt("""{"errors":[0],"error":0}""", PayloadCipher.ReplyKeySet);
        using var backend = new FakeBackend(200, reply);
        var client = NewDevice(backend.Address);
        var steps = NewRecord();
        // The name decides the section of the file, so it is set before saving; the 4 steps then
        // lie under savegame_ann when the login for ann begins.
        PlayerSaveData.SetUsername("ann");
        steps.Add(4);
        SaveGameManager.SaveToFile();
        string before = File.ReadAllText(SavePath);

        int failed = 0, loaded = 0;
        SaveGameManager.LoadFailedEvent += () => failed++;
        SaveGameManager.LoadEvent += () => loaded++;
        client.Manager.Login("ann", new string('T', 60), false, null);
        client.StepUntil(() => failed > 0);

        Assert.Equal((1, 0), (failed, loaded));
        Assert.Equal(4, steps.Count);
        Assert.Equal(4, SaveGameManager.LoadCategory(new[] { "savegame_ann", "steps" })!["count"].AsInt);
        // Compares the encrypted text as it stands, so even a rewrite that changes nothing but the
        // ciphertext would be noticed.
        Assert.Equal(before, File.ReadAllText(SavePath));
    }

    [Fact]
    public void A_save_without_changes_sends_no_backup()
    {
        string reply = PayloadCipher.Encrypt("""{"errors":[0],"error":0,"timestamp":"2026-01-01 00:00:00"}""", PayloadCipher.ReplyKeySet);
        using var backend = new FakeBackend(200, reply);
        var client = NewDevice(backend.Address);
        var steps = NewRecord();
        client.Manager.Login("ann", new string('T', 60), true, null);
        // The login accounts for the first request. Waiting for it here lets the counts below show
        // what each save adds: one for the changed record, none for the unchanged one.
        client.StepUntil(() => SaveGameManager.PendingWriteCount == 0 && backend.Requests.Count == 1);

        steps.Add(1);
        SaveAndWait(client);
        Assert.Equal(2, backend.Requests.Count);

        SaveAndWait(client);
        // A few more steps give a late request the chance to appear before the count is checked
        // again.
        client.Host.Step(5);
        Assert.Equal(2, backend.Requests.Count);
    }

    [Fact]
    public void Quitting_while_a_write_waits_on_the_backup_writes_the_file()
    {
        // The lambda reads m_Client only when it is called, because the helper creates the device
        // after receiving it.
        QuitWhileAWriteWaits(() => m_Client!.Host.World.Quit());
    }

    [Fact]
    public void Deinitializing_while_a_write_waits_on_the_backup_writes_the_file()
    {
        QuitWhileAWriteWaits(SaveGameManager.Deinitialize);
    }

    /// <summary>
    /// Leaves a write waiting on a backup that is never answered, runs the given way of quitting,
    /// and checks that the file then holds the newest state with nothing pending.
    /// </summary>
    private void QuitWhileAWriteWaits(Action quit)
    {
        using var backend = new FakeBackend(200, "", answer: false);
        var client = NewDevice(backend.Address);
        var steps = NewRecord();
        client.Manager.Login("ann", new string('T', 60), false, null);
        PlayerSaveData.Serialize();
        // Puts a file with 0 steps on disk first, so the check before quitting can show that the
        // waiting write has not touched it yet.
        SaveGameManager.SaveToFile();

        steps.Add(6);
        SaveGameManager.SaveToFileAndDatabase();
        // Two requests mean that the backup has gone out after the login's own request; quitting
        // earlier would not test a write that waits on a reply.
        client.StepUntil(() => backend.Requests.Count >= 2);
        Assert.Equal(1, SaveGameManager.PendingWriteCount);
        Assert.Equal(0, ReadSaveFile()["savegame_ann"]["steps"]["count"].AsInt);

        quit();

        Assert.Equal(6, ReadSaveFile()["savegame_ann"]["steps"]["count"].AsInt);
        Assert.Equal(0, SaveGameManager.PendingWriteCount);
    }

    /// <summary>
    /// The smallest useful record: one number under the key "steps", so a test can follow it
    /// through file, backup and restore.
    /// </summary>
    private sealed class Steps() : SaveData("steps")
    {
        public int Count { get; private set; }

        public void Add(int steps)
        {
            Count += steps;
            // Marks the record as changed; a save with nothing changed sends no backup, as
            // A_save_without_changes_sends_no_backup checks.
            SetDirty();
        }

        public override bool WriteToJSON(JsonNode json)
        {
            json["count"] = Count;
            return true;
        }

        public override bool ReadFromJSON(JsonNode json)
        {
            // Replaces the count and does not add to it, so a restore over existing progress gives
            // the backup's number.
            Count = json["count"].AsInt;
            return true;
        }

        public override void ResetData() => Count = 0;
    }

    /// <summary>
    /// A record of any chosen size. The letter b needs no escaping in JSON, so the saved text is as
    /// long as asked for.
    /// </summary>
    private sealed class Blob() : SaveData("blob")
    {
        private string m_Text = "";

        public void Fill(int length)
        {
            m_Text = new string('b', length);
            SetDirty();
        }

        public override bool WriteToJSON(JsonNode json)
        {
            json["text"] = m_Text;
            return true;
        }

        public override bool ReadFromJSON(JsonNode json)
        {
            m_Text = json["text"].AsString;
            return true;
        }

        public override void ResetData() => m_Text = "";
    }
}
