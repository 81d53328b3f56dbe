/*
 * Keeps accounts, classes, save backups, community levels, reward codes and mails in one SQLite
 * file. Migrate has to run before other calls, since it creates the tables they use. A call opens
 * a connection, binds its values and turns rows into records through the Read helpers; writes that
 * depend on an account or level check it with Gone inside their own transaction. Three memory
 * copies serve level list requests: accounts by token hash, level data by player, and the public
 * level index. A write that touches what they hold commits first and then clears or refreshes the
 * copy, and a new write method must do the same.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Protocol.Platform;

namespace Nimbrel.Server.Storage;

/// <summary>
/// The SQLite store. Every statement is parameterized; each call uses its own pooled connection. What every
/// level list request reads (the token's account, the public levels, the player's own level data) is kept in
/// memory and brought up to date by this repository's writes, so it must be the database's only writer.
/// </summary>
public sealed class SqliteServerRepository : IServerRepository
{
    /// <summary>
    /// Primary SQLite result codes, compared with SqliteException.SqliteErrorCode. The catch
    /// filters use the constraint code to turn a rejected row into a StoreResult; ConflictOf sorts
    /// whatever still escapes.
    /// </summary>
    private const int SqliteBusy = 5, SqliteLocked = 6, SqliteConstraint = 19;

    // Each entry moves the schema one version up; never edit an entry once shipped, append a new one.
    internal static int MigrationCount => s_Migrations.Length;
    /// <summary>The schema version of a database from before the best-run table.</summary>
    internal const int VersionBeforeBestRuns = 3;

    /// <summary>
    /// An entry's position is the version it starts from: s_Migrations[3] takes a database from
    /// version 3 to 4 and creates custom_level_best_runs, which is why VersionBeforeBestRuns is 3.
    /// Putting an entry in the middle would shift the later ones, and databases already past that
    /// position would skip the new one.
    /// </summary>
    private static readonly string[] s_Migrations =
    {
        """
        CREATE TABLE accounts (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            username TEXT NOT NULL COLLATE NOCASE UNIQUE,
            password_hash TEXT NULL,
            email TEXT NOT NULL DEFAULT '',
            residence TEXT NOT NULL DEFAULT '',
            type TEXT NOT NULL DEFAULT 'default',
            is_teacher INTEGER NOT NULL DEFAULT 0,
            verified INTEGER NOT NULL DEFAULT 0,
            receive_newsletter INTEGER NOT NULL DEFAULT 0,
            xp INTEGER NOT NULL DEFAULT 0,
            class_id INTEGER NULL,
            research_data TEXT NULL,
            created_at TEXT NOT NULL
        );
        CREATE UNIQUE INDEX accounts_email ON accounts(lower(email)) WHERE email <> '';
        CREATE TABLE tokens (
            token_hash TEXT PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            created_at TEXT NOT NULL
        );
        CREATE INDEX tokens_account ON tokens(account_id);
        CREATE TABLE classes (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            name TEXT NOT NULL,
            class_code TEXT NOT NULL UNIQUE,
            teacher_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE
        );
        """,
        """
        CREATE TABLE save_backups (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
            savegame TEXT NOT NULL,
            stored_at TEXT NOT NULL
        );
        """,
        """
        CREATE TABLE custom_levels (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            code TEXT NOT NULL UNIQUE,
            name TEXT NOT NULL,
            description TEXT NOT NULL DEFAULT '',
            theme INTEGER NOT NULL DEFAULT 0,
            public INTEGER NOT NULL DEFAULT 0,
            creator_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            sectors TEXT NOT NULL,
            image_name TEXT NULL,
            created_at TEXT NOT NULL,
            published_at TEXT NULL,
            play_count INTEGER NOT NULL DEFAULT 0,
            clear_count INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX custom_levels_creator ON custom_levels(creator_id, created_at);
        CREATE INDEX custom_levels_public_created ON custom_levels(public, created_at);
        CREATE TABLE custom_level_images (
            name TEXT PRIMARY KEY,
            level_id INTEGER NOT NULL REFERENCES custom_levels(id) ON DELETE CASCADE,
            png BLOB NOT NULL
        );
        CREATE TABLE custom_level_user_data (
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            level_id INTEGER NOT NULL REFERENCES custom_levels(id) ON DELETE CASCADE,
            completed INTEGER NOT NULL DEFAULT 0,
            favorited INTEGER NOT NULL DEFAULT 0,
            rating INTEGER NOT NULL DEFAULT 0,
            report INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (account_id, level_id)
        );
        CREATE INDEX custom_level_user_data_level ON custom_level_user_data(level_id, rating);
        CREATE TABLE custom_level_plays (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            level_id INTEGER NOT NULL REFERENCES custom_levels(id) ON DELETE CASCADE,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            result INTEGER NOT NULL,
            time_ms INTEGER NOT NULL,
            action_count INTEGER NOT NULL,
            demo TEXT NOT NULL,
            played_at TEXT NOT NULL
        );
        CREATE INDEX custom_level_plays_level ON custom_level_plays(level_id, played_at);
        """,
        // Plays stay as a log for the hot list; only each player's best victory keeps its demo.
        """
        CREATE TABLE custom_level_best_runs (
            level_id INTEGER NOT NULL REFERENCES custom_levels(id) ON DELETE CASCADE,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            time_ms INTEGER NOT NULL,
            action_count INTEGER NOT NULL,
            demo TEXT NOT NULL,
            played_at TEXT NOT NULL,
            PRIMARY KEY (level_id, account_id)
        );
        INSERT INTO custom_level_best_runs (level_id, account_id, time_ms, action_count, demo, played_at)
            SELECT level_id, account_id, time_ms, action_count, demo, played_at FROM (
                SELECT p.*, ROW_NUMBER() OVER (PARTITION BY level_id, account_id ORDER BY action_count, time_ms, id) AS n
                FROM custom_level_plays p WHERE result = 1)
            WHERE n = 1;
        UPDATE custom_level_plays SET demo = '';
        """,
        """
        CREATE TABLE reward_codes (
            code_key TEXT PRIMARY KEY,
            code TEXT NOT NULL,
            rewards TEXT NOT NULL,
            shield_id TEXT NOT NULL,
            popup_title TEXT NOT NULL,
            popup_text TEXT NOT NULL,
            kind TEXT NOT NULL,
            expires_at TEXT,
            created_by INTEGER REFERENCES accounts(id) ON DELETE SET NULL
        );
        CREATE TABLE reward_code_redemptions (
            code_key TEXT NOT NULL REFERENCES reward_codes(code_key) ON DELETE CASCADE,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            redeemed_at TEXT NOT NULL,
            PRIMARY KEY (code_key, account_id)
        );
        CREATE TABLE classquest_plays (
            id INTEGER PRIMARY KEY,
            teacher_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            class_id INTEGER NOT NULL REFERENCES classes(id) ON DELETE CASCADE,
            level_id TEXT NOT NULL,
            amount_of_kids INTEGER NOT NULL,
            completed_time INTEGER NOT NULL,
            stored_at TEXT NOT NULL
        );
        CREATE INDEX classquest_plays_teacher ON classquest_plays(teacher_id);
        """,
        // A mail's texts are kept per language; the reader gets its own language's, else the first one stored.
        """
        CREATE TABLE mails (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            sender_name TEXT NOT NULL,
            is_important INTEGER NOT NULL DEFAULT 0,
            is_read INTEGER NOT NULL DEFAULT 0,
            is_deleted INTEGER NOT NULL DEFAULT 0,
            sent_at TEXT NOT NULL
        );
        CREATE INDEX mails_account ON mails(account_id, sent_at);
        CREATE TABLE mail_texts (
            mail_id INTEGER NOT NULL REFERENCES mails(id) ON DELETE CASCADE,
            language TEXT NOT NULL,
            ordinal INTEGER NOT NULL,
            subject TEXT NOT NULL,
            body TEXT NOT NULL,
            PRIMARY KEY (mail_id, language)
        );
        """,
    };

    /// <summary>
    /// Handed to both caches, but they count different things: one is keyed by token hash and the
    /// other by account id, so an account in use under two tokens takes two entries in the first
    /// and one in the second.
    /// </summary>
    private const int CachedAccounts = 4096;

    /// <summary>
    /// Open builds its connections from this one text, so they share the same pool and the same
    /// foreign key setting.
    /// </summary>
    private readonly string m_ConnectionString;
    /// <summary>
    /// Kept beside the connection string because MakePrivate works on the plain file path before
    /// SQLite opens it.
    /// </summary>
    private readonly string m_DatabasePath;
    /// <summary>
    /// Token hash to account. UpdateAccount and DeleteAccount clear it through AccountsChanged and
    /// RevokeTokens clears it directly, because the entries are not indexed by account and so
    /// cannot be dropped for one account alone.
    /// </summary>
    private readonly WriteThroughCache<string, AccountRecord> m_TokenAccounts = new(CachedAccounts);
    /// <summary>
    /// Account id to that player's data on levels, keyed by level id. A change to one player's data
    /// forgets one entry; deleting a level or an account clears everything, as the rows lost may
    /// belong to many players.
    /// </summary>
    private readonly WriteThroughCache<long, Dictionary<long, CustomLevelUserData>> m_UserLevelData = new(CachedAccounts);
    /// <summary>
    /// Answers the New and Search lists and supplies best runs of public levels. Level writes call
    /// Refresh with the level id; account changes call Invalidate.
    /// </summary>
    private readonly PublicLevelIndex m_PublicLevels;
    /// <summary>
    /// Stamps the creation time of accounts and tokens only; the other times stored here come from
    /// the callers.
    /// </summary>
    private readonly TimeProvider m_Clock;

    /// <summary>A store in the file <paramref name="databasePath"/> (created when missing), stamping rows by <paramref name="clock"/>.</summary>
    public SqliteServerRepository(string databasePath, TimeProvider clock)
    {
        // Nothing touches the disk in the constructor: the file is first opened by Migrate or by
        // another call that reaches Open.
        m_DatabasePath = databasePath;
        m_Clock = clock;
        // ForeignKeys matters most here. SQLite enforces references per connection, and without it
        // ON DELETE CASCADE would do nothing, so deleting a level or account would leave its
        // images, runs and mails behind. DefaultTimeout is in seconds and bounds how long a
        // command waits for a lock before it fails as busy or locked.
        m_ConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            ForeignKeys = true,
            DefaultTimeout = 30,
        }.ToString();
        // Only the two loaders are handed over. The index calls LoadPublicLevels when a page is
        // first asked for or after an Invalidate, and LoadPublicLevel when a single level is
        // refreshed.
        m_PublicLevels = new PublicLevelIndex(LoadPublicLevels, LoadPublicLevel);
    }

    /// <summary>
    /// Brings the schema to the newest version; on a database already there the loop in MigrateTo
    /// has nothing to run.
    /// </summary>
    public void Migrate() => MigrateTo(s_Migrations.Length);

    /// <summary>The schema as it was after the first <paramref name="version"/> migrations (an older database, for tests).</summary>
    internal void MigrateTo(long version)
    {
        // Has to come before Open: SQLite would otherwise create the file itself with the wider
        // default mode, and the companion files would inherit that mode.
        MakePrivate(m_DatabasePath);
        using var c = Open();
        using (var wal = c.CreateCommand())
        {
            // Set outside a transaction, since SQLite cannot switch to or from WAL inside one. The
            // mode is stored in the database file, so later connections use it too, and readers
            // can go on while one writer works.
            wal.CommandText = "PRAGMA journal_mode=WAL;";
            wal.ExecuteNonQuery();
        }
        // A new database answers 0, so it starts with the first entry.
        long current = Scalar<long>(c, "PRAGMA user_version;");
        // With six entries, a database at version 3 runs entries 3, 4 and 5 and ends at version 6.
        // The Math.Min lets a caller ask for a higher version than exists without running past the
        // array, and a database already at or above the target is left as it is.
        for (long v = current; v < Math.Min(version, s_Migrations.Length); v++)
        {
            // The script and the new version number commit together. If a script fails halfway,
            // the disposed transaction undoes both, and the next start tries the same step again
            // from an unchanged schema.
            using var tx = c.BeginTransaction();
            Execute(c, tx, s_Migrations[v]);
            Execute(c, tx, "PRAGMA user_version = " + (v + 1).ToString(CultureInfo.InvariantCulture) + ";");
            tx.Commit();
        }
    }

    /// <summary>
    /// Looks only at exceptions that left a method uncaught. A constraint error maps to RowGone, as
    /// when a foreign key points at a row deleted meanwhile; busy and locked mean another
    /// connection held the database past the timeout. Errors of other kinds give None.
    /// </summary>
    public StorageConflict ConflictOf(Exception error) => error is SqliteException e
        ? e.SqliteErrorCode switch
        {
            SqliteConstraint => StorageConflict.RowGone,
            SqliteBusy or SqliteLocked => StorageConflict.Busy,
            _ => StorageConflict.None,
        }
        : StorageConflict.None;

    /// <summary>
    /// SQLite makes its files through the umask (0644 as a rule). The database file made first, or tightened, is the
    /// user's only, and SQLite gives its "-wal", "-shm" and "-journal" files the database file's mode.
    /// </summary>
    private static void MakePrivate(string databasePath)
    {
        // An empty path, names such as ":memory:" and "file:" URIs are not plain file paths, so
        // there is no file to prepare by path here.
        if (databasePath.Length == 0 || databasePath.StartsWith(':') || databasePath.StartsWith("file:", StringComparison.OrdinalIgnoreCase)) return;
        string full = Path.GetFullPath(databasePath);
        // A missing folder is SQLite's to report, as before.
        if (!Directory.Exists(Path.GetDirectoryName(full))) return;
        // The main file comes first because companions created later take over its mode. Those
        // that already exist keep the mode they were made with, so the loop handles them one by
        // one.
        PrivateFiles.EnsureUserOnly(full);
        foreach (string companion in s_CompanionSuffixes) PrivateFiles.Restrict(full + companion);
    }

    /// <summary>
    /// Appended to the whole file name, extension included: "data.db" gives "data.db-wal".
    /// </summary>
    private static readonly string[] s_CompanionSuffixes = { "-wal", "-shm", "-journal" };

    /// <summary>
    /// The username column is declared COLLATE NOCASE, so "Anna" also finds "anna". That collation
    /// folds A to Z only; other letters must match exactly.
    /// </summary>
    public AccountRecord? FindAccountByName(string username) =>
        QueryAccount("SELECT * FROM accounts WHERE username = $v;", username);

    /// <summary>
    /// Reads the database directly and not the token cache, so it sees the row as last committed.
    /// </summary>
    public AccountRecord? FindAccountById(long id) => QueryAccount("SELECT * FROM accounts WHERE id = $v;", id);

    /// <summary>
    /// Loads through the cache, so a repeated request with the same token need not run the join
    /// again. A method that changes account columns found in AccountRecord, or removes tokens, has
    /// to clear this cache.
    /// </summary>
    public AccountRecord? FindAccountByTokenHash(string tokenHash) => m_TokenAccounts.GetOrLoad(tokenHash, hash =>
        QueryAccount("SELECT a.* FROM accounts a JOIN tokens t ON t.account_id = a.id WHERE t.token_hash = $v;", hash));

    public bool EmailInUse(string email, long exceptAccountId)
    {
        // Accounts without an address are stored with an empty one and may be many, so empty input
        // never counts as in use. The accounts_email index leaves them out in the same way.
        if (string.IsNullOrEmpty(email)) return false;
        using var c = Open();
        using var cmd = c.CreateCommand();
        // Compares as the unique index does, through lower(). The excluded id lets an account keep
        // its own address when it is edited. The index still decides when two requests pass this
        // check at once: the later write then gets EmailTaken.
        cmd.CommandText = "SELECT COUNT(*) FROM accounts WHERE email <> '' AND lower(email) = lower($e) AND id <> $id;";
        cmd.Parameters.AddWithValue("$e", email);
        cmd.Parameters.AddWithValue("$id", exceptAccountId);
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    public StoreResult CreateAccount(AccountRecord account, out long id)
    {
        // The out value stays 0 on failure; real ids start at 1 in an AUTOINCREMENT table.
        id = 0;
        using var c = Open();
        using var cmd = c.CreateCommand();
        // RETURNING gives the new id from the same statement, so no second query is needed. The
        // caches need no clearing here, as a new account has no levels or runs yet.
        cmd.CommandText = """
            INSERT INTO accounts (username, password_hash, email, residence, type, is_teacher, verified, receive_newsletter, xp, class_id, created_at)
            VALUES ($username, $password_hash, $email, $residence, $type, $is_teacher, $verified, $receive_newsletter, $xp, $class_id, $created_at)
            RETURNING id;
            """;
        Bind(cmd, account);
        // Bound here and not in Bind, which UpdateAccount shares: the creation time is set once
        // and never rewritten.
        cmd.Parameters.AddWithValue("$created_at", m_Clock.GetUtcNow().UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
        try
        {
            id = Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
            return StoreResult.Ok;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteConstraint)
        {
            // Reached when the name or address is already taken; the database's unique indexes
            // find this out, so there is no gap between a check and the insert.
            return ConstraintResult(e);
        }
    }

    public StoreResult UpdateAccount(AccountRecord account)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        // Leaves created_at and research_data alone, because AccountRecord as read here carries
        // neither.
        cmd.CommandText = """
            UPDATE accounts SET username = $username, password_hash = $password_hash, email = $email, residence = $residence,
                type = $type, is_teacher = $is_teacher, verified = $verified, receive_newsletter = $receive_newsletter,
                xp = $xp, class_id = $class_id
            WHERE id = $id;
            """;
        Bind(cmd, account);
        cmd.Parameters.AddWithValue("$id", account.Id);
        try
        {
            // SQLite counts rows matched by the WHERE, even if the new values equal the old, so 1
            // means the account exists and 0 means it has been deleted.
            return cmd.ExecuteNonQuery() == 1 ? StoreResult.Ok : StoreResult.AccountGone;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteConstraint)
        {
            return ConstraintResult(e);
        }
        finally
        {
            // In the finally block so that the memory copies are dropped on each way out, also
            // when the statement throws. Dropping them needlessly costs only a reload; keeping a
            // stale name or type would show wrong data.
            AccountsChanged();
        }
    }

    public StoreResult DeleteAccount(long id)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        // The pattern both tests and names the result: on anything but Ok the method returns it,
        // and the transaction, disposed uncommitted, rolls back. The null says that no level is
        // involved.
        if (Gone(c, tx, id, null) is not StoreResult.Ok and var gone) return gone;
        Execute(c, tx, "DELETE FROM tokens WHERE account_id = $v;", id);
        // accounts.class_id has no foreign key, so no cascade clears it. This must run before the
        // classes are deleted, because the subquery finds the members through the teacher's
        // classes.
        Execute(c, tx, "UPDATE accounts SET class_id = NULL WHERE class_id IN (SELECT id FROM classes WHERE teacher_id = $v);", id);
        Execute(c, tx, "DELETE FROM classes WHERE teacher_id = $v;", id);
        // The foreign keys take the account's other rows along: backup, levels, plays, best runs,
        // choices, redemptions, class-quest plays and mails. Reward codes it made stay, with
        // created_by set to null.
        Execute(c, tx, "DELETE FROM accounts WHERE id = $v;", id);
        // The commit comes before the caches are dropped. The other way round, a request in
        // between could load the old rows again and keep them.
        tx.Commit();
        // Its levels, runs and choices went with it.
        AccountsChanged();
        // Cleared for all players, since others may have had choices or completions on the deleted
        // account's levels.
        m_UserLevelData.Clear();
        return StoreResult.Ok;
    }

    /// <summary>Names, types and tokens may have changed: the token cache and the public levels' creator and runner names.</summary>
    private void AccountsChanged()
    {
        // Both copies are emptied whole: an account may have several tokens, and its name can
        // appear as creator or best runner on any number of levels.
        m_TokenAccounts.Clear();
        m_PublicLevels.Invalidate();
    }

    public StoreResult AddToken(long accountId, string tokenHash)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        // Turns a deleted account into AccountGone instead of a foreign key exception from the
        // insert.
        if (Gone(c, tx, accountId, null) is not StoreResult.Ok and var gone) return gone;
        // token_hash is the primary key, so adding the same hash twice throws; it is not reported
        // as a StoreResult.
        Execute(c, tx, "INSERT INTO tokens (token_hash, account_id, created_at) VALUES ($h, $a, $t);", null,
            ("$h", tokenHash), ("$a", accountId), ("$t", m_Clock.GetUtcNow().UtcDateTime.ToString("O", CultureInfo.InvariantCulture)));
        tx.Commit();
        return StoreResult.Ok;
    }

    public void RevokeTokens(long accountId, string? keepTokenHash)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "DELETE FROM tokens WHERE account_id = $a AND token_hash <> $k;";
        cmd.Parameters.AddWithValue("$a", accountId);
        // Null cannot be passed on as SQL NULL here: "token_hash <> NULL" is never true, so
        // nothing would be deleted where the caller asked for all tokens to go.
        cmd.Parameters.AddWithValue("$k", keepTokenHash ?? "");
        cmd.ExecuteNonQuery();
        // Drops other accounts' entries too, which are simply read again. It follows the delete,
        // so that a reload cannot bring a revoked token back into the cache.
        m_TokenAccounts.Clear();
    }

    public StoreResult SetResearchData(long accountId, string json)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        // The cached accounts can stay: ReadAccount does not read research_data, so no
        // AccountRecord changes with it.
        cmd.CommandText = "UPDATE accounts SET research_data = $v WHERE id = $id;";
        cmd.Parameters.AddWithValue("$v", json);
        cmd.Parameters.AddWithValue("$id", accountId);
        return cmd.ExecuteNonQuery() == 1 ? StoreResult.Ok : StoreResult.AccountGone;
    }

    /// <summary>
    /// The list pattern takes the first row if there is one; as the id is the primary key there is
    /// at most one.
    /// </summary>
    public ClassRecord? FindClass(long id) => QueryClasses("SELECT * FROM classes WHERE id = $v;", id) is [var found, ..] ? found : null;

    public IReadOnlyList<ClassRecord> ClassesOfTeacher(long teacherId) =>
        QueryClasses("SELECT * FROM classes WHERE teacher_id = $v ORDER BY id;", teacherId);

    public IReadOnlyList<AccountRecord> MembersOfClass(long classId)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        // Sorted by the username column's own NOCASE collation, so "bob" comes before "Carl".
        cmd.CommandText = "SELECT * FROM accounts WHERE class_id = $v ORDER BY username;";
        cmd.Parameters.AddWithValue("$v", classId);
        using var r = cmd.ExecuteReader();
        var list = new List<AccountRecord>();
        while (r.Read()) list.Add(ReadAccount(r));
        return list;
    }

    public long CreateClass(string name, string classCode, long teacherId)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        // Has no StoreResult to return: a class code already in use or a missing teacher violates
        // a constraint and reaches the caller as a SqliteException.
        cmd.CommandText = "INSERT INTO classes (name, class_code, teacher_id) VALUES ($n, $c, $t) RETURNING id;";
        cmd.Parameters.AddWithValue("$n", name);
        cmd.Parameters.AddWithValue("$c", classCode);
        cmd.Parameters.AddWithValue("$t", teacherId);
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public ClassRecord? FindClassByCode(string classCode)
    {
        // Folded as RewardCodeRecord.KeyOf folds reward codes: "ab-12" and "AB12" both become
        // "AB12". The query below folds the stored code in the same way, and the two must stay in
        // step.
        string key = classCode.Replace("-", "", StringComparison.Ordinal).ToUpperInvariant();
        // Input such as "-" folds to nothing and is answered without a query.
        if (key.Length == 0) return null;
        using var c = Open();
        using var cmd = c.CreateCommand();
        // The UNIQUE rule covers the code as written, dashes and case included, so two stored
        // codes can fold to the same key. The order by id makes the oldest of them the steady
        // answer.
        cmd.CommandText = "SELECT * FROM classes WHERE upper(replace(class_code, '-', '')) = $v ORDER BY id LIMIT 1;";
        cmd.Parameters.AddWithValue("$v", key);
        using var r = cmd.ExecuteReader();
        return r.Read()
            ? new ClassRecord(r.GetInt64(r.GetOrdinal("id")), r.GetString(r.GetOrdinal("name")), r.GetString(r.GetOrdinal("class_code")), r.GetInt64(r.GetOrdinal("teacher_id")))
            : null;
    }

    public long CountBackupsWithLevelCompleted(string levelId)
    {
        // For level id "7" the path becomes $.leveldata."7".state. json_valid keeps backups that
        // are not JSON out of the count, since json_extract fails on malformed text. A state
        // missing from the save yields NULL and is not counted, and the text "2" does not equal
        // the number 2.
        using var c = Open();
        using var cmd = c.CreateCommand();
        // The id is quoted into the path by SQLite itself, so no id can step outside its key.
        cmd.CommandText = "SELECT count(*) FROM save_backups WHERE json_valid(savegame) AND json_extract(savegame, '$.leveldata.' || json_quote($l) || '.state') = 2;";
        cmd.Parameters.AddWithValue("$l", levelId);
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public StoreResult SetSaveBackup(long accountId, string saveGame, DateTime storedAtUtc)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        if (Gone(c, tx, accountId, null) is not StoreResult.Ok and var gone) return gone;
        // account_id is the primary key, so a second backup takes the conflict branch and
        // overwrites the text and time in place. An account therefore never has more than one row
        // here.
        Execute(c, tx, "INSERT INTO save_backups (account_id, savegame, stored_at) VALUES ($a, $s, $t) "
                       + "ON CONFLICT(account_id) DO UPDATE SET savegame = excluded.savegame, stored_at = excluded.stored_at;", null,
            ("$a", accountId), ("$s", saveGame), ("$t", Stamp(storedAtUtc)));
        tx.Commit();
        return StoreResult.Ok;
    }

    public SaveBackupRecord? GetSaveBackup(long accountId)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT savegame, stored_at FROM save_backups WHERE account_id = $a;";
        cmd.Parameters.AddWithValue("$a", accountId);
        using var r = cmd.ExecuteReader();
        // No row means that the account has never stored a backup, or no longer exists; the two
        // look the same to the caller.
        if (!r.Read()) return null;
        var storedAt = ParseStamp(r.GetString(1));
        return new SaveBackupRecord(accountId, r.GetString(0), storedAt);
    }

    public StoreResult InsertRewardCode(RewardCodeRecord code)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            INSERT INTO reward_codes (code_key, code, rewards, shield_id, popup_title, popup_text, kind, expires_at, created_by)
            VALUES ($key, $code, $rewards, $shield, $title, $text, $kind, $expires, $by);
            """;
        // The folded key is the primary key and what lookups use, while the code keeps its dashes
        // for display. "AB-12" and "ab12" share a key, so the second of them is refused.
        cmd.Parameters.AddWithValue("$key", RewardCodeRecord.KeyOf(code.Code));
        cmd.Parameters.AddWithValue("$code", code.Code);
        cmd.Parameters.AddWithValue("$rewards", code.RewardsJson);
        cmd.Parameters.AddWithValue("$shield", code.ShieldId);
        cmd.Parameters.AddWithValue("$title", code.PopupTitle);
        cmd.Parameters.AddWithValue("$text", code.PopupText);
        cmd.Parameters.AddWithValue("$kind", code.Kind);
        cmd.Parameters.AddWithValue("$expires", code.ExpiresAtUtc is { } expires ? Stamp(expires) : DBNull.Value);
        cmd.Parameters.AddWithValue("$by", (object?)code.CreatedBy ?? DBNull.Value);
        try
        {
            // Only a clash on code_key becomes CodeTaken; SQLite names the column in its message
            // for that. Another constraint, such as a created_by account that is gone, goes
            // through to the caller as an exception.
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteConstraint && e.Message.Contains("code_key", StringComparison.Ordinal))
        {
            return StoreResult.CodeTaken;
        }
        return StoreResult.Ok;
    }

    public RewardCodeRecord? FindRewardCode(string code)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        // Expired codes are returned as well: the query does not look at expires_at, so the caller
        // has to compare ExpiresAtUtc itself.
        cmd.CommandText = "SELECT * FROM reward_codes WHERE code_key = $v;";
        cmd.Parameters.AddWithValue("$v", RewardCodeRecord.KeyOf(code));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        int expires = r.GetOrdinal("expires_at"), by = r.GetOrdinal("created_by");
        return new RewardCodeRecord
        {
            Code = r.GetString(r.GetOrdinal("code")),
            RewardsJson = r.GetString(r.GetOrdinal("rewards")),
            ShieldId = r.GetString(r.GetOrdinal("shield_id")),
            PopupTitle = r.GetString(r.GetOrdinal("popup_title")),
            PopupText = r.GetString(r.GetOrdinal("popup_text")),
            Kind = r.GetString(r.GetOrdinal("kind")),
            ExpiresAtUtc = r.IsDBNull(expires) ? null : ParseStamp(r.GetString(expires)),
            CreatedBy = r.IsDBNull(by) ? null : r.GetInt64(by),
        };
    }

    public bool TryMarkRewardCodeRedeemed(long accountId, string code, DateTime atUtc)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        // The primary key on code and account decides the race: the first insert adds a row and
        // counts 1, a repeat is ignored and counts 0. OR IGNORE does not cover foreign keys, so an
        // unknown code or account still throws.
        cmd.CommandText = "INSERT OR IGNORE INTO reward_code_redemptions (code_key, account_id, redeemed_at) VALUES ($k, $a, $t);";
        cmd.Parameters.AddWithValue("$k", RewardCodeRecord.KeyOf(code));
        cmd.Parameters.AddWithValue("$a", accountId);
        cmd.Parameters.AddWithValue("$t", Stamp(atUtc));
        return cmd.ExecuteNonQuery() == 1;
    }

    public bool HasRedeemedRewardCode(long accountId, string code)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        // Answers only for this moment. A grant must rest on TryMarkRewardCodeRedeemed, because
        // another request can redeem the code between this read and the grant.
        cmd.CommandText = "SELECT 1 FROM reward_code_redemptions WHERE code_key = $k AND account_id = $a;";
        cmd.Parameters.AddWithValue("$k", RewardCodeRecord.KeyOf(code));
        cmd.Parameters.AddWithValue("$a", accountId);
        return cmd.ExecuteScalar() is not null;
    }

    public StoreResult AddClassQuestPlay(ClassQuestPlayRecord play)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        // Checks the teacher only. If the class has been deleted, the foreign key rejects the
        // insert with an exception, which ConflictOf reports as RowGone.
        if (Gone(c, tx, play.TeacherId, null) is not StoreResult.Ok and var gone) return gone;
        Execute(c, tx, "INSERT INTO classquest_plays (teacher_id, class_id, level_id, amount_of_kids, completed_time, stored_at) "
                       + "VALUES ($t, $c, $l, $n, $d, $s);", null,
            ("$t", play.TeacherId), ("$c", play.ClassId), ("$l", play.LevelId), ("$n", play.AmountOfKids),
            ("$d", play.CompletedTime), ("$s", Stamp(play.StoredAtUtc)));
        tx.Commit();
        return StoreResult.Ok;
    }

    public IReadOnlyList<ClassQuestPlayRecord> ClassQuestPlaysOfTeacher(long teacherId)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT * FROM classquest_plays WHERE teacher_id = $v ORDER BY id;";
        cmd.Parameters.AddWithValue("$v", teacherId);
        using var r = cmd.ExecuteReader();
        var list = new List<ClassQuestPlayRecord>();
        while (r.Read())
            list.Add(new ClassQuestPlayRecord(r.GetInt64(r.GetOrdinal("teacher_id")), r.GetInt64(r.GetOrdinal("class_id")),
                r.GetString(r.GetOrdinal("level_id")), r.GetInt32(r.GetOrdinal("amount_of_kids")),
                r.GetInt64(r.GetOrdinal("completed_time")), ParseStamp(r.GetString(r.GetOrdinal("stored_at")))));
        return list;
    }

    public long AddMail(long accountId, MailRecord mail)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        // Zero stands for a missing account, as the method returns an id and not a StoreResult;
        // stored mail ids start at 1.
        if (Gone(c, tx, accountId, null) is not StoreResult.Ok) return 0;
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        // The record's own Id is not used: the database gives the new one. is_deleted is left to
        // its default of 0, so the mail is visible at once.
        cmd.CommandText = """
            INSERT INTO mails (account_id, sender_name, is_important, is_read, sent_at)
            VALUES ($a, $s, $i, $r, $t) RETURNING id;
            """;
        cmd.Parameters.AddWithValue("$a", accountId);
        cmd.Parameters.AddWithValue("$s", mail.SenderName);
        cmd.Parameters.AddWithValue("$i", mail.IsImportant ? 1 : 0);
        cmd.Parameters.AddWithValue("$r", mail.IsRead ? 1 : 0);
        cmd.Parameters.AddWithValue("$t", Stamp(mail.SentAtUtc));
        long id = Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
        int order = 0;
        // The mail and its texts commit together, so no reader sees a mail with half its
        // languages. Two texts in the same language break the primary key and undo the whole mail.
        // MailsOf joins the texts, so a mail needs at least one to be listed.
        foreach (var text in mail.Texts)
        {
            // The order they were given in decides the fallback language.
            Execute(c, tx, "INSERT INTO mail_texts (mail_id, language, ordinal, subject, body) VALUES ($m, $l, $o, $s, $b);", null,
                ("$m", id), ("$l", text.Language), ("$o", order++), ("$s", text.Subject), ("$b", text.Body));
        }
        tx.Commit();
        return id;
    }

    public IReadOnlyList<MailRecord> MailsOf(long accountId, string language)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        // Gives one row per mail and language. The sort keeps the rows of a mail next to each
        // other, with the lowest ordinal first, and the loop below depends on both.
        cmd.CommandText = """
            SELECT m.id, m.sender_name, m.is_important, m.is_read, m.sent_at, t.language, t.subject, t.body
            FROM mails m JOIN mail_texts t ON t.mail_id = m.id
            WHERE m.account_id = $a AND m.is_deleted = 0
            ORDER BY m.sent_at DESC, m.id DESC, t.ordinal;
            """;
        cmd.Parameters.AddWithValue("$a", accountId);
        using var r = cmd.ExecuteReader();
        var mails = new List<MailRecord>();
        while (r.Read())
        {
            long id = r.GetInt64(0);
            var text = new MailText(r.GetString(5), r.GetString(6), r.GetString(7));
            // The same id as the last mail added means a further language of that mail, never a
            // new entry. This works only because the rows of a mail are adjacent.
            if (mails.Count > 0 && mails[^1].Id == id)
            {
                // With texts in "en" and then "de", the "en" row adds the mail. If "de" is asked
                // for, the second row replaces the text; if "fr" is asked for, nothing matches and
                // "en" stays. Language tags are compared exactly, case included.
                if (text.Language == language && mails[^1].Texts[0].Language != language) mails[^1] = mails[^1] with { Texts = new[] { text } };
                continue;
            }
            // The first row of a mail brings its fallback text, so the record always has one text,
            // even if no later row fits.
            mails.Add(new MailRecord
            {
                Id = id, SenderName = r.GetString(1), IsImportant = r.GetInt64(2) != 0, IsRead = r.GetInt64(3) != 0,
                SentAtUtc = ParseStamp(r.GetString(4)), Texts = new[] { text },
            });
        }
        return mails;
    }

    /// <summary>
    /// The account id in the WHERE keeps players to their own mail. A mail that is already read
    /// still matches and gives true; a deleted one gives false.
    /// </summary>
    public bool SetMailRead(long accountId, long mailId) =>
        ExecuteCount("UPDATE mails SET is_read = 1 WHERE id = $m AND account_id = $a AND is_deleted = 0;", mailId, accountId) == 1;

    /// <summary>
    /// Only sets a flag; the row and its texts stay in the database. A second call finds is_deleted
    /// already 1 and gives false.
    /// </summary>
    public bool SetMailDeleted(long accountId, long mailId) =>
        ExecuteCount("UPDATE mails SET is_deleted = 1 WHERE id = $m AND account_id = $a AND is_deleted = 0;", mailId, accountId) == 1;

    /// <summary>
    /// Takes the mail id before the account id, the reverse of the two callers. Both are long, so
    /// the compiler would not notice a swap.
    /// </summary>
    private int ExecuteCount(string sql, long mailId, long accountId)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$m", mailId);
        cmd.Parameters.AddWithValue("$a", accountId);
        return cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Relies on the aliases l for the level and a for its creator. The creator's name gets an
    /// alias of its own because ReadLevel finds columns by name.
    /// </summary>
    private const string LevelColumns = "l.*, a.username AS creator_name";
    // Lists never carry the sectors.
    private const string ListedColumns = """
        l.id, l.code, l.name, l.description, l.theme, l.public, l.creator_id, l.image_name, l.created_at, l.published_at,
        l.play_count, l.clear_count, a.username AS creator_name
        """;

    public CustomLevelRecord? FindCustomLevel(string code)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        // The code must match exactly, case included. Private levels are found too, so a caller
        // that may show only public ones has to look at the record's Public.
        cmd.CommandText = "SELECT " + LevelColumns + " FROM custom_levels l JOIN accounts a ON a.id = l.creator_id WHERE l.code = $v;";
        cmd.Parameters.AddWithValue("$v", code);
        using var r = cmd.ExecuteReader();
        return r.Read() ? ReadLevel(r) : null;
    }

    public long CountCustomLevelsOf(long creatorId)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM custom_levels WHERE creator_id = $v;";
        cmd.Parameters.AddWithValue("$v", creatorId);
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public StoreResult InsertCustomLevel(CustomLevelRecord level)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        // A missing creator is reported as AccountGone before the insert, which leaves the code as
        // the one uniqueness clash to expect below.
        if (Gone(c, tx, level.CreatorId, null) is not StoreResult.Ok and var gone) return gone;
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = """
            INSERT INTO custom_levels (code, name, description, theme, public, creator_id, sectors, image_name, created_at, published_at)
            VALUES ($code, $name, $description, $theme, $public, $creator, $sectors, $image, $created, $published)
            RETURNING id;
            """;
        // Binds what an insert and an update share; the code, creator and creation time follow
        // separately because an update never changes them. The run counters are not bound and
        // start at 0.
        BindLevel(cmd, level);
        cmd.Parameters.AddWithValue("$code", level.Code);
        cmd.Parameters.AddWithValue("$creator", level.CreatorId);
        cmd.Parameters.AddWithValue("$created", Stamp(level.CreatedAtUtc));
        long id;
        try
        {
            // SQLite's message names the failing column, as in "custom_levels.code", and the catch
            // filter looks for it. Returning from the catch leaves the transaction uncommitted, so
            // the caller can try again with another code.
            id = Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteConstraint && e.Message.Contains("code", StringComparison.Ordinal))
        {
            return StoreResult.CodeTaken;
        }
        tx.Commit();
        // The index reads the level over a connection of its own, so it can see the row only after
        // the commit. For a private level the loader finds nothing and the level stays unlisted.
        m_PublicLevels.Refresh(id);
        return StoreResult.Ok;
    }

    public StoreResult UpdateCustomLevel(CustomLevelRecord level)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        // The play and clear counters are left out on purpose: a caller's record may hold older
        // numbers, and writing them back would lose runs counted since.
        cmd.CommandText = """
            UPDATE custom_levels SET name = $name, description = $description, theme = $theme, public = $public,
                sectors = $sectors, image_name = $image, published_at = $published
            WHERE id = $id;
            """;
        BindLevel(cmd, level);
        cmd.Parameters.AddWithValue("$id", level.Id);
        if (cmd.ExecuteNonQuery() == 0) return StoreResult.LevelGone;
        // Also handles a changed public flag: a level made public enters the index, and one made
        // private leaves it.
        m_PublicLevels.Refresh(level.Id);
        return StoreResult.Ok;
    }

    public StoreResult DeleteCustomLevel(long levelId)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        // Images, runs, best runs and players' data go by cascade in this same statement.
        cmd.CommandText = "DELETE FROM custom_levels WHERE id = $v;";
        cmd.Parameters.AddWithValue("$v", levelId);
        if (cmd.ExecuteNonQuery() == 0) return StoreResult.LevelGone;
        m_PublicLevels.Refresh(levelId);
        // Any player may have held data about this level, and the cache cannot be searched by
        // level, so all of it goes.
        m_UserLevelData.Clear();
        return StoreResult.Ok;
    }

    public IReadOnlyList<CustomLevelRecord> ListCustomLevels(CustomLevelQuery query)
    {
        var q = query;
        // These two lists are answered from memory. A null search text means no filter, which is
        // what New needs; the remaining filters run as SQL below.
        if (q.Filter is CustomLevelFilter.New or CustomLevelFilter.Search)
            return m_PublicLevels.Page(q.Filter == CustomLevelFilter.Search ? q.Search : null, q.Skip, q.Amount);
        using var c = Open();
        using var cmd = c.CreateCommand();
        // The three fragments start as all public levels, newest first, and a filter changes only
        // those it needs. They are built from fixed text; values from the query go in as
        // parameters.
        string from = "custom_levels l JOIN accounts a ON a.id = l.creator_id";
        string where = "l.public = 1";
        string order = "l.created_at DESC, l.id DESC";
        switch (q.Filter)
        {
            // Replaces the public condition instead of adding to it, so creators see their private
            // levels as well.
            case CustomLevelFilter.My:
                where = "l.creator_id = $viewer";
                break;
            case CustomLevelFilter.New:
                break;
            case CustomLevelFilter.Hot:
                // Counts runs from the start of the window on and puts the busiest level first;
                // levels with equal counts, also those with none, fall back to newest first. The
                // query's To is not used here.
                order = "(SELECT COUNT(*) FROM custom_level_plays p WHERE p.level_id = l.id AND p.played_at >= $from) DESC, " + order;
                cmd.Parameters.AddWithValue("$from", Stamp(q.From));
                break;
            case CustomLevelFilter.Rating:
                // A rating row lists only levels someone gave that rating.
                where += " AND EXISTS (SELECT 1 FROM custom_level_user_data r WHERE r.level_id = l.id AND r.rating = $rating)";
                // Sorts by how many players gave exactly this value, not by an average: a level
                // with three votes of the asked value comes before one with two, whatever its
                // other votes are.
                order = "(SELECT COUNT(*) FROM custom_level_user_data u WHERE u.level_id = l.id AND u.rating = $rating) DESC, " + order;
                cmd.Parameters.AddWithValue("$rating", q.Rating);
                break;
            case CustomLevelFilter.Favorites:
                // The join keeps public levels that the viewer has marked. The user data table has
                // one row per account and level, so it cannot list a level twice.
                from += " JOIN custom_level_user_data f ON f.level_id = l.id AND f.account_id = $viewer AND f.favorited = 1";
                break;
            case CustomLevelFilter.Weekly:
                where += " AND l.published_at >= $from AND l.published_at < $to";
                // The window includes its start and excludes its end, so a level published on the
                // boundary of two weeks falls into one only. Levels without a publication time
                // compare as NULL and drop out.
                order = "l.published_at DESC, l.id DESC";
                cmd.Parameters.AddWithValue("$from", Stamp(q.From));
                cmd.Parameters.AddWithValue("$to", Stamp(q.To));
                break;
            case CustomLevelFilter.Quickplay:
                // Shuffled anew on each query, so a second page can repeat levels from the first.
                order = "random()";
                break;
            default:
                where += " AND (l.name LIKE $search ESCAPE '\\' OR l.code LIKE $search ESCAPE '\\' OR a.username LIKE $search ESCAPE '\\')";
                cmd.Parameters.AddWithValue("$search", "%" + EscapeLike(q.Search) + "%");
                break;
        }
        cmd.CommandText = "SELECT " + ListedColumns + " FROM " + from + " WHERE " + where + " ORDER BY " + order + " LIMIT $amount OFFSET $skip;";
        // Bound for all filters that get here, though only My and Favorites name it.
        cmd.Parameters.AddWithValue("$viewer", q.ViewerId);
        cmd.Parameters.AddWithValue("$amount", q.Amount);
        cmd.Parameters.AddWithValue("$skip", q.Skip);
        using var r = cmd.ExecuteReader();
        var list = new List<CustomLevelRecord>();
        while (r.Read()) list.Add(ReadLevel(r));
        return list;
    }

    public StoreResult SetCustomLevelImage(long levelId, string name, byte[] png, string? previousName)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        if (Gone(c, tx, null, levelId) is not StoreResult.Ok and var gone) return gone;
        using (var cmd = c.CreateCommand())
        {
            cmd.Transaction = tx;
            // The image name is the primary key, so a new thumbnail needs a name not yet stored.
            // Inserting, removing the old image and pointing the level at the new one share a
            // transaction, so readers never find a level whose new image is not there.
            cmd.CommandText = "INSERT INTO custom_level_images (name, level_id, png) VALUES ($n, $l, $p);";
            cmd.Parameters.AddWithValue("$n", name);
            cmd.Parameters.AddWithValue("$l", levelId);
            cmd.Parameters.AddWithValue("$p", png);
            cmd.ExecuteNonQuery();
        }
        if (previousName is not null) Execute(c, tx, "DELETE FROM custom_level_images WHERE name = $v;", previousName);
        Execute(c, tx, "UPDATE custom_levels SET image_name = $n WHERE id = $id;", null, ("$n", name), ("$id", levelId));
        tx.Commit();
        // The listed record carries the image name, so the index would otherwise go on pointing at
        // the removed thumbnail.
        m_PublicLevels.Refresh(levelId);
        return StoreResult.Ok;
    }

    public byte[]? GetCustomLevelImage(string name)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT png FROM custom_level_images WHERE name = $v;";
        cmd.Parameters.AddWithValue("$v", name);
        // ExecuteScalar gives null when no row matches, and the cast passes it on as "no such
        // image".
        return cmd.ExecuteScalar() as byte[];
    }

    public CustomLevelUserData? GetCustomLevelUserData(long accountId, long levelId)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        // Reads the table directly, unlike the overload for several levels. Null means that there
        // is no row, which differs from a row with all values at their defaults.
        cmd.CommandText = "SELECT completed, favorited, rating, report FROM custom_level_user_data WHERE account_id = $a AND level_id = $l;";
        cmd.Parameters.AddWithValue("$a", accountId);
        cmd.Parameters.AddWithValue("$l", levelId);
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return new CustomLevelUserData(r.GetInt64(0) != 0, r.GetInt64(1) != 0, (int)r.GetInt64(2), (int)r.GetInt64(3));
    }

    public StoreResult SetCustomLevelUserChoices(long accountId, long levelId, bool favorited, int rating, int report)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        if (Gone(c, tx, accountId, levelId) is not StoreResult.Ok and var gone) return gone;
        // completed is in neither half of the statement: a new row gets its default of 0, and an
        // existing row keeps what AddCustomLevelPlay set.
        Execute(c, tx, """
            INSERT INTO custom_level_user_data (account_id, level_id, favorited, rating, report) VALUES ($a, $l, $f, $r, $p)
            ON CONFLICT(account_id, level_id) DO UPDATE SET favorited = excluded.favorited, rating = excluded.rating, report = excluded.report;
            """, null, ("$a", accountId), ("$l", levelId), ("$f", favorited ? 1 : 0), ("$r", rating), ("$p", report));
        tx.Commit();
        // Only this player's entry is stale. The public level index holds no ratings or
        // favourites, so it needs no refresh.
        m_UserLevelData.Forget(accountId);
        return StoreResult.Ok;
    }

    public StoreResult AddCustomLevelPlay(long levelId, long accountId, int result, long timeMs, string demo, int actionCount, DateTime playedAtUtc)
    {
        // The result value that counts as won. The best-run queries give back the literal 1 for
        // the same reason, so the two have to agree.
        const int victory = 1;
        using var c = Open();
        using var tx = c.BeginTransaction();
        if (Gone(c, tx, accountId, levelId) is not StoreResult.Ok and var gone) return gone;
        // The log row gets an empty demo; the text is kept only in custom_level_best_runs, and
        // only for a win that is the player's best. The log itself feeds the Hot list.
        Execute(c, tx, """
            INSERT INTO custom_level_plays (level_id, account_id, result, time_ms, action_count, demo, played_at)
            VALUES ($l, $a, $r, $t, $n, '', $at);
            """, null, ("$l", levelId), ("$a", accountId), ("$r", result), ("$t", timeMs), ("$n", actionCount), ("$at", Stamp(playedAtUtc)));
        // The counters grow inside the statement, so two runs posted at once are both counted. A
        // run that is not a victory adds 1 to the plays and 0 to the clears.
        Execute(c, tx, "UPDATE custom_levels SET play_count = play_count + 1, clear_count = clear_count + $won WHERE id = $l;", null,
            ("$won", result == victory ? 1 : 0), ("$l", levelId));
        if (result == victory)
        {
            // Keeps one row per player and level. Against a stored run of 10 actions in 5000 ms, 9
            // actions in 9000 ms replaces it, and so does 10 in 4800 ms; 11 in 1000 ms does not.
            // An exact tie keeps the earlier run and its demo. In the WHERE, excluded is the new
            // run and the bare names are the stored one.
            Execute(c, tx, """
                INSERT INTO custom_level_best_runs (level_id, account_id, time_ms, action_count, demo, played_at)
                VALUES ($l, $a, $t, $n, $d, $at)
                ON CONFLICT(level_id, account_id) DO UPDATE SET
                    time_ms = excluded.time_ms, action_count = excluded.action_count, demo = excluded.demo, played_at = excluded.played_at
                WHERE excluded.action_count < action_count OR (excluded.action_count = action_count AND excluded.time_ms < time_ms);
                """, null, ("$l", levelId), ("$a", accountId), ("$t", timeMs), ("$n", actionCount), ("$d", demo), ("$at", Stamp(playedAtUtc)));
            // Creates the row when the player has no data on this level yet, else sets only the
            // flag, so favourite, rating and report survive.
            Execute(c, tx, """
                INSERT INTO custom_level_user_data (account_id, level_id, completed) VALUES ($a, $l, 1)
                ON CONFLICT(account_id, level_id) DO UPDATE SET completed = 1;
                """, null, ("$a", accountId), ("$l", levelId));
        }
        tx.Commit();
        // Needed for runs that are lost too, since the listed record holds the play counter as
        // well as the best run.
        m_PublicLevels.Refresh(levelId);
        // Other results write nothing to custom_level_user_data, so the cached entry remains
        // right.
        if (result == victory) m_UserLevelData.Forget(accountId);
        return StoreResult.Ok;
    }

    /// <summary>
    /// Decides between the best runs of different players: fewest actions, then least time, then
    /// the earlier run, then the lower account id, which makes the winner unique. The index loader
    /// and the direct queries share it, so that a public level shows the same winner either way. It
    /// needs the table alias p.
    /// </summary>
    private const string BestRunOrder = "p.action_count, p.time_ms, p.played_at, p.account_id";

    public CustomLevelPlayRecord? BestCustomLevelPlay(long levelId)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        // The literal 1 fills the result column that ReadPlay expects; the table has none, as it
        // holds victories only.
        cmd.CommandText = $"""
            SELECT p.account_id, a.username, 1, p.time_ms, p.action_count, p.played_at
            FROM custom_level_best_runs p JOIN accounts a ON a.id = p.account_id
            WHERE p.level_id = $l ORDER BY {BestRunOrder} LIMIT 1;
            """;
        cmd.Parameters.AddWithValue("$l", levelId);
        using var r = cmd.ExecuteReader();
        return r.Read() ? ReadPlay(r, 0) : null;
    }

    public IReadOnlyDictionary<long, CustomLevelPlayRecord> BestCustomLevelPlays(IReadOnlyList<long> levelIds)
    {
        var best = new Dictionary<long, CustomLevelPlayRecord>();
        // Public levels bring theirs from the index; only the others are read.
        var unlisted = new List<long>();
        // A level found in the index is settled here, also when it has no best run: it is then
        // left out of the answer without a query. TryGet does not load the index, so before the
        // first page all ids go to the database.
        foreach (long id in levelIds)
        {
            if (!m_PublicLevels.TryGet(id, out var entry)) unlisted.Add(id);
            else if (entry.BestRun is { } run) best[id] = run;
        }
        // Saves a query when the index knew all the levels, and keeps the IN list below from being
        // empty.
        if (unlisted.Count == 0) return best;
        levelIds = unlisted;
        using var c = Open();
        using var cmd = c.CreateCommand();
        // BindIds does two things while this text is built: it adds the ids to cmd as parameters
        // and returns their names for the IN list. ROW_NUMBER starts again at 1 for each level, so
        // n = 1 is that level's winner.
        cmd.CommandText = $"""
            SELECT level_id, account_id, username, result, time_ms, action_count, played_at FROM (
                SELECT p.level_id, p.account_id, a.username, 1 AS result, p.time_ms, p.action_count, p.played_at,
                       ROW_NUMBER() OVER (PARTITION BY p.level_id ORDER BY {BestRunOrder}) AS n
                FROM custom_level_best_runs p JOIN accounts a ON a.id = p.account_id
                WHERE p.level_id IN ({BindIds(cmd, levelIds)}))
            WHERE n = 1;
            """;
        using var r = cmd.ExecuteReader();
        while (r.Read()) best[r.GetInt64(0)] = ReadPlay(r, 1);
        return best;
    }

    public IReadOnlyDictionary<long, CustomLevelUserData> GetCustomLevelUserData(long accountId, IReadOnlyList<long> levelIds)
    {
        var data = new Dictionary<long, CustomLevelUserData>();
        if (levelIds.Count == 0) return data;
        // A player's choices and completions are few: all of them are read once and kept until they change.
        var all = m_UserLevelData.GetOrLoad(accountId, AllUserData)!;
        // Copies the wanted entries into a new dictionary, so the caller never holds the cached
        // one. Levels without data for this player are missing from the answer, not filled with
        // defaults.
        foreach (long id in levelIds)
            if (all.TryGetValue(id, out var mine)) data[id] = mine;
        return data;
    }

    private Dictionary<long, CustomLevelUserData> AllUserData(long accountId)
    {
        // The dictionary goes into the cache and is then read by several requests, so it must not
        // change once returned. A player without data gets an empty one, never null.
        var data = new Dictionary<long, CustomLevelUserData>();
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT level_id, completed, favorited, rating, report FROM custom_level_user_data WHERE account_id = $a;";
        cmd.Parameters.AddWithValue("$a", accountId);
        using var r = cmd.ExecuteReader();
        while (r.Read()) data[r.GetInt64(0)] = new CustomLevelUserData(r.GetInt64(1) != 0, r.GetInt64(2) != 0, (int)r.GetInt64(3), (int)r.GetInt64(4));
        return data;
    }

    private List<PublicLevelIndex.Entry> LoadPublicLevels()
    {
        using var c = Open();
        // The winners are read first into a map by level id, in one query for all public levels,
        // instead of one query per level in the loop below.
        var best = new Dictionary<long, CustomLevelPlayRecord>();
        using (var runs = c.CreateCommand())
        {
            runs.CommandText = $"""
                SELECT level_id, account_id, username, result, time_ms, action_count, played_at FROM (
                    SELECT p.level_id, p.account_id, a.username, 1 AS result, p.time_ms, p.action_count, p.played_at,
                           ROW_NUMBER() OVER (PARTITION BY p.level_id ORDER BY {BestRunOrder}) AS n
                    FROM custom_level_best_runs p JOIN accounts a ON a.id = p.account_id JOIN custom_levels l ON l.id = p.level_id
                    WHERE l.public = 1)
                WHERE n = 1;
                """;
            using var r = runs.ExecuteReader();
            while (r.Read()) best[r.GetInt64(0)] = ReadPlay(r, 1);
        }
        using var cmd = c.CreateCommand();
        // Needs no ORDER BY, because the index sorts the entries itself after loading.
        cmd.CommandText = "SELECT " + ListedColumns + " FROM custom_levels l JOIN accounts a ON a.id = l.creator_id WHERE l.public = 1;";
        using var levels = cmd.ExecuteReader();
        var entries = new List<PublicLevelIndex.Entry>();
        while (levels.Read())
        {
            CustomLevelRecord level = ReadLevel(levels);
            // A level that nobody has won is not in the map and gets null as its best run.
            entries.Add(new PublicLevelIndex.Entry(level, best.GetValueOrDefault(level.Id)));
        }
        return entries;
    }

    private PublicLevelIndex.Entry? LoadPublicLevel(long levelId)
    {
        CustomLevelRecord? level;
        // The block closes this connection before BestCustomLevelPlay opens its own, so one
        // refresh does not hold two at once.
        using (var c = Open())
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT " + ListedColumns + " FROM custom_levels l JOIN accounts a ON a.id = l.creator_id WHERE l.id = $v AND l.public = 1;";
            cmd.Parameters.AddWithValue("$v", levelId);
            using var r = cmd.ExecuteReader();
            level = r.Read() ? ReadLevel(r) : null;
        }
        // Null tells the index to remove the level: the query finds neither deleted nor private
        // ones.
        return level is null ? null : new PublicLevelIndex.Entry(level, BestCustomLevelPlay(levelId));
    }

    /// <summary>
    /// Reads six columns by position from first on: account id, username, result, time, action
    /// count and time played. Queries that put level_id in front pass 1, the others 0, so a change
    /// in their column order has to be made here too.
    /// </summary>
    private static CustomLevelPlayRecord ReadPlay(SqliteDataReader r, int first) =>
        new(r.GetInt64(first), r.GetString(first + 1), (int)r.GetInt64(first + 2), r.GetInt64(first + 3), (int)r.GetInt64(first + 4),
            ParseStamp(r.GetString(first + 5)));

    /// <summary>Binds the ids as parameters $id0, $id1, ... and names them for an IN list.</summary>
    private static string BindIds(SqliteCommand cmd, IReadOnlyList<long> ids)
    {
        // Two ids, 12 and 40, give "$id0, $id1" with the values bound apart, so only generated
        // names enter the SQL text. One parameter per id also means that the list counts against
        // SQLite's limit on bound variables.
        var names = new string[ids.Count];
        for (int i = 0; i < ids.Count; i++)
        {
            names[i] = "$id" + i.ToString(CultureInfo.InvariantCulture);
            cmd.Parameters.AddWithValue(names[i], ids[i]);
        }
        return string.Join(", ", names);
    }

    /// <summary>
    /// The "O" format has a fixed width and, in UTC, ends in Z, so comparing the stored text
    /// compares the times. The window filters, the sorting of levels and mails and the tie-break of
    /// best runs rely on this. A DateTime of unspecified kind is taken as local time and shifted.
    /// </summary>
    private static string Stamp(DateTime utc) => utc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// RoundtripKind keeps the Z as UTC; a plain Parse would turn the value into local time first.
    /// </summary>
    private static DateTime ParseStamp(string text) =>
        DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToUniversalTime();

    /// <summary>
    /// The backslash is doubled first; done last, it would also double the ones just put before %
    /// and _. The text 50%_a becomes 50\%\_a and matches only itself.
    /// </summary>
    private static string EscapeLike(string text) =>
        text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("%", "\\%", StringComparison.Ordinal).Replace("_", "\\_", StringComparison.Ordinal);

    /// <summary>
    /// Shared by insert and update, so a column added here has to appear in both statements. A
    /// missing image or publication time must be sent as DBNull, which stores SQL NULL.
    /// </summary>
    private static void BindLevel(SqliteCommand cmd, CustomLevelRecord level)
    {
        cmd.Parameters.AddWithValue("$name", level.Name);
        cmd.Parameters.AddWithValue("$description", level.Description);
        cmd.Parameters.AddWithValue("$theme", level.Theme);
        cmd.Parameters.AddWithValue("$public", level.Public ? 1 : 0);
        cmd.Parameters.AddWithValue("$sectors", level.Sectors);
        cmd.Parameters.AddWithValue("$image", (object?)level.ImageName ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$published", level.PublishedAtUtc is { } p ? Stamp(p) : DBNull.Value);
    }

    private static CustomLevelRecord ReadLevel(SqliteDataReader r)
    {
        int image = r.GetOrdinal("image_name");
        int published = r.GetOrdinal("published_at");
        // List queries leave this column out, and GetOrdinal throws for a name it cannot find, so
        // its presence is checked first. -1 then becomes an empty Sectors below.
        int sectors = HasColumn(r, "sectors") ? r.GetOrdinal("sectors") : -1;
        return new CustomLevelRecord
        {
            Id = r.GetInt64(r.GetOrdinal("id")),
            Code = r.GetString(r.GetOrdinal("code")),
            Name = r.GetString(r.GetOrdinal("name")),
            Description = r.GetString(r.GetOrdinal("description")),
            Theme = (int)r.GetInt64(r.GetOrdinal("theme")),
            Public = r.GetInt64(r.GetOrdinal("public")) != 0,
            CreatorId = r.GetInt64(r.GetOrdinal("creator_id")),
            CreatorName = r.GetString(r.GetOrdinal("creator_name")),
            Sectors = sectors < 0 ? "" : r.GetString(sectors),
            ImageName = r.IsDBNull(image) ? null : r.GetString(image),
            CreatedAtUtc = ParseStamp(r.GetString(r.GetOrdinal("created_at"))),
            PublishedAtUtc = r.IsDBNull(published) ? null : ParseStamp(r.GetString(published)),
            PlayCount = r.GetInt64(r.GetOrdinal("play_count")),
            ClearCount = r.GetInt64(r.GetOrdinal("clear_count")),
        };
    }

    private static bool HasColumn(SqliteDataReader r, string name)
    {
        // Compares names exactly, case included, as the query spells them.
        for (int i = 0; i < r.FieldCount; i++)
            if (r.GetName(i) == name) return true;
        return false;
    }

    /// <summary>
    /// The repository holds no open connection of its own; the pool does, and it would keep the
    /// file open. The call is static and empties the pools of all SQLite databases in the process,
    /// not only this one.
    /// </summary>
    public void Dispose() => SqliteConnection.ClearAllPools();

    /// <summary>
    /// The caller owns the connection and must dispose it, which hands it back to the pool.
    /// Temporary state should not be left on it, as a later call may get the same one.
    /// </summary>
    private SqliteConnection Open()
    {
        var c = new SqliteConnection(m_ConnectionString);
        c.Open();
        return c;
    }

    /// <summary>
    /// Which row a write needs is gone, read inside the write's own transaction (an immediate one, so no delete
    /// lands between this check and the write).
    /// </summary>
    private static StoreResult Gone(SqliteConnection c, SqliteTransaction tx, long? accountId, long? levelId)
    {
        // A null id skips its check. The account is looked at first, so if both are gone the
        // answer is AccountGone.
        if (accountId is { } a && !Exists(c, tx, "SELECT 1 FROM accounts WHERE id = $v;", a)) return StoreResult.AccountGone;
        if (levelId is { } l && !Exists(c, tx, "SELECT 1 FROM custom_levels WHERE id = $v;", l)) return StoreResult.LevelGone;
        return StoreResult.Ok;
    }

    private static bool Exists(SqliteConnection c, SqliteTransaction tx, string sql, long id)
    {
        using var cmd = c.CreateCommand();
        // Ties the check to the transaction of the write that follows; run on its own, it would
        // say nothing about the moment of the write.
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$v", id);
        return cmd.ExecuteScalar() is not null;
    }

    /// <summary>
    /// SQLite's message names the column or index that failed, and accounts_email contains "email".
    /// Other constraint errors are reported as a taken username, so a new constraint on accounts
    /// needs its own case here.
    /// </summary>
    private static StoreResult ConstraintResult(SqliteException e) =>
        e.Message.Contains("email", StringComparison.OrdinalIgnoreCase) ? StoreResult.EmailTaken : StoreResult.UsernameTaken;

    /// <summary>
    /// Shared by insert and update. It leaves out the id and the creation time, which each caller
    /// adds if its statement needs them. Flags are stored as 0 or 1, and missing values go in as
    /// DBNull.
    /// </summary>
    private static void Bind(SqliteCommand cmd, AccountRecord a)
    {
        cmd.Parameters.AddWithValue("$username", a.Username);
        cmd.Parameters.AddWithValue("$password_hash", (object?)a.PasswordHash ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$email", a.Email);
        cmd.Parameters.AddWithValue("$residence", a.Residence);
        cmd.Parameters.AddWithValue("$type", a.Type);
        cmd.Parameters.AddWithValue("$is_teacher", a.IsTeacher ? 1 : 0);
        cmd.Parameters.AddWithValue("$verified", a.Verified ? 1 : 0);
        cmd.Parameters.AddWithValue("$receive_newsletter", a.ReceiveNewsletter ? 1 : 0);
        cmd.Parameters.AddWithValue("$xp", a.Xp);
        cmd.Parameters.AddWithValue("$class_id", (object?)a.ClassId ?? DBNull.Value);
    }

    /// <summary>
    /// The SQL has to name its one value $v and return the accounts columns that ReadAccount looks
    /// up. Only the first row is used, which is enough because its callers search by unique
    /// columns.
    /// </summary>
    private AccountRecord? QueryAccount(string sql, object value)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$v", value);
        using var r = cmd.ExecuteReader();
        return r.Read() ? ReadAccount(r) : null;
    }

    /// <summary>
    /// Expects the value as $v, like QueryAccount. No match gives an empty list, never null.
    /// </summary>
    private List<ClassRecord> QueryClasses(string sql, long value)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$v", value);
        using var r = cmd.ExecuteReader();
        var list = new List<ClassRecord>();
        while (r.Read())
            list.Add(new ClassRecord(r.GetInt64(r.GetOrdinal("id")), r.GetString(r.GetOrdinal("name")),
                r.GetString(r.GetOrdinal("class_code")), r.GetInt64(r.GetOrdinal("teacher_id"))));
        return list;
    }

    /// <summary>
    /// Finds columns by name, so "SELECT *" keeps working when a migration appends a column. The
    /// two nullable columns are tested first, because GetString and GetInt64 fail on NULL.
    /// </summary>
    private static AccountRecord ReadAccount(SqliteDataReader r)
    {
        int classOrdinal = r.GetOrdinal("class_id");
        int hashOrdinal = r.GetOrdinal("password_hash");
        return new AccountRecord
        {
            Id = r.GetInt64(r.GetOrdinal("id")),
            Username = r.GetString(r.GetOrdinal("username")),
            PasswordHash = r.IsDBNull(hashOrdinal) ? null : r.GetString(hashOrdinal),
            Email = r.GetString(r.GetOrdinal("email")),
            Residence = r.GetString(r.GetOrdinal("residence")),
            Type = r.GetString(r.GetOrdinal("type")),
            IsTeacher = r.GetInt64(r.GetOrdinal("is_teacher")) != 0,
            Verified = r.GetInt64(r.GetOrdinal("verified")) != 0,
            ReceiveNewsletter = r.GetInt64(r.GetOrdinal("receive_newsletter")) != 0,
            Xp = r.GetInt64(r.GetOrdinal("xp")),
            ClassId = r.IsDBNull(classOrdinal) ? null : r.GetInt64(classOrdinal),
        };
    }

    private static T Scalar<T>(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // SQLite hands integers back as long; ChangeType converts to the type asked for. The query
        // must return a value, as reading user_version always does.
        return (T)Convert.ChangeType(cmd.ExecuteScalar()!, typeof(T), CultureInfo.InvariantCulture);
    }

    private static void Execute(SqliteConnection c, SqliteTransaction? tx, string sql, object? value = null,
        params (string Name, object Value)[] parameters)
    {
        // Has two ways to pass values: a single one goes in as $v, several go in as named pairs
        // after a null. A null value binds nothing, so it cannot be used to store NULL. The text
        // may hold several statements, which run in order; the migration scripts need that.
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        if (value is not null) cmd.Parameters.AddWithValue("$v", value);
        foreach (var (name, v) in parameters) cmd.Parameters.AddWithValue(name, v);
        cmd.ExecuteNonQuery();
    }
}
