using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Nimbrel.Server.Storage;

/// <summary>The SQLite store. Every statement is parameterized; each call uses its own pooled connection.</summary>
public sealed class SqliteServerRepository : IServerRepository
{
    private const int SqliteConstraint = 19;

    // Each entry moves the schema one version up; never edit an entry once shipped, append a new one.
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
    };

    private readonly string m_ConnectionString;

    /// <summary>A store in the file <paramref name="databasePath"/> (created when missing).</summary>
    public SqliteServerRepository(string databasePath)
    {
        m_ConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            ForeignKeys = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public void Migrate()
    {
        using var c = Open();
        using (var wal = c.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode=WAL;";
            wal.ExecuteNonQuery();
        }
        long version = Scalar<long>(c, "PRAGMA user_version;");
        for (long v = version; v < s_Migrations.Length; v++)
        {
            using var tx = c.BeginTransaction();
            Execute(c, tx, s_Migrations[v]);
            Execute(c, tx, "PRAGMA user_version = " + (v + 1).ToString(CultureInfo.InvariantCulture) + ";");
            tx.Commit();
        }
    }

    public AccountRecord? FindAccountByName(string username) =>
        QueryAccount("SELECT * FROM accounts WHERE username = $v;", username);

    public AccountRecord? FindAccountById(long id) => QueryAccount("SELECT * FROM accounts WHERE id = $v;", id);

    public AccountRecord? FindAccountByTokenHash(string tokenHash) =>
        QueryAccount("SELECT a.* FROM accounts a JOIN tokens t ON t.account_id = a.id WHERE t.token_hash = $v;", tokenHash);

    public bool EmailInUse(string email, long exceptAccountId)
    {
        if (string.IsNullOrEmpty(email)) return false;
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM accounts WHERE email <> '' AND lower(email) = lower($e) AND id <> $id;";
        cmd.Parameters.AddWithValue("$e", email);
        cmd.Parameters.AddWithValue("$id", exceptAccountId);
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    public StoreResult CreateAccount(AccountRecord account, out long id)
    {
        id = 0;
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            INSERT INTO accounts (username, password_hash, email, residence, type, is_teacher, verified, receive_newsletter, xp, class_id, created_at)
            VALUES ($username, $password_hash, $email, $residence, $type, $is_teacher, $verified, $receive_newsletter, $xp, $class_id, $created_at)
            RETURNING id;
            """;
        Bind(cmd, account);
        cmd.Parameters.AddWithValue("$created_at", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        try
        {
            id = Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
            return StoreResult.Ok;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteConstraint)
        {
            return ConstraintResult(e);
        }
    }

    public StoreResult UpdateAccount(AccountRecord account)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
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
            return cmd.ExecuteNonQuery() == 1 ? StoreResult.Ok : StoreResult.NotFound;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteConstraint)
        {
            return ConstraintResult(e);
        }
    }

    public void DeleteAccount(long id)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        Execute(c, tx, "DELETE FROM tokens WHERE account_id = $v;", id);
        Execute(c, tx, "UPDATE accounts SET class_id = NULL WHERE class_id IN (SELECT id FROM classes WHERE teacher_id = $v);", id);
        Execute(c, tx, "DELETE FROM classes WHERE teacher_id = $v;", id);
        Execute(c, tx, "DELETE FROM accounts WHERE id = $v;", id);
        tx.Commit();
    }

    public void AddToken(long accountId, string tokenHash)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO tokens (token_hash, account_id, created_at) VALUES ($h, $a, $t);";
        cmd.Parameters.AddWithValue("$h", tokenHash);
        cmd.Parameters.AddWithValue("$a", accountId);
        cmd.Parameters.AddWithValue("$t", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        cmd.ExecuteNonQuery();
    }

    public void RevokeTokens(long accountId, string? keepTokenHash)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "DELETE FROM tokens WHERE account_id = $a AND token_hash <> $k;";
        cmd.Parameters.AddWithValue("$a", accountId);
        cmd.Parameters.AddWithValue("$k", keepTokenHash ?? "");
        cmd.ExecuteNonQuery();
    }

    public void SetResearchData(long accountId, string json)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "UPDATE accounts SET research_data = $v WHERE id = $id;";
        cmd.Parameters.AddWithValue("$v", json);
        cmd.Parameters.AddWithValue("$id", accountId);
        cmd.ExecuteNonQuery();
    }

    public ClassRecord? FindClass(long id) => QueryClasses("SELECT * FROM classes WHERE id = $v;", id) is [var found, ..] ? found : null;

    public IReadOnlyList<ClassRecord> ClassesOfTeacher(long teacherId) =>
        QueryClasses("SELECT * FROM classes WHERE teacher_id = $v ORDER BY id;", teacherId);

    public IReadOnlyList<AccountRecord> MembersOfClass(long classId)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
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
        cmd.CommandText = "INSERT INTO classes (name, class_code, teacher_id) VALUES ($n, $c, $t) RETURNING id;";
        cmd.Parameters.AddWithValue("$n", name);
        cmd.Parameters.AddWithValue("$c", classCode);
        cmd.Parameters.AddWithValue("$t", teacherId);
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public void SetSaveBackup(long accountId, string saveGame, DateTime storedAtUtc)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO save_backups (account_id, savegame, stored_at) VALUES ($a, $s, $t) "
                          + "ON CONFLICT(account_id) DO UPDATE SET savegame = excluded.savegame, stored_at = excluded.stored_at;";
        cmd.Parameters.AddWithValue("$a", accountId);
        cmd.Parameters.AddWithValue("$s", saveGame);
        cmd.Parameters.AddWithValue("$t", storedAtUtc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
        cmd.ExecuteNonQuery();
    }

    public SaveBackupRecord? GetSaveBackup(long accountId)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT savegame, stored_at FROM save_backups WHERE account_id = $a;";
        cmd.Parameters.AddWithValue("$a", accountId);
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        var storedAt = DateTime.Parse(r.GetString(1), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToUniversalTime();
        return new SaveBackupRecord(accountId, r.GetString(0), storedAt);
    }

    public void Dispose() => SqliteConnection.ClearAllPools();

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(m_ConnectionString);
        c.Open();
        return c;
    }

    private static StoreResult ConstraintResult(SqliteException e) =>
        e.Message.Contains("email", StringComparison.OrdinalIgnoreCase) ? StoreResult.EmailTaken : StoreResult.UsernameTaken;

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

    private AccountRecord? QueryAccount(string sql, object value)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$v", value);
        using var r = cmd.ExecuteReader();
        return r.Read() ? ReadAccount(r) : null;
    }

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
        return (T)Convert.ChangeType(cmd.ExecuteScalar()!, typeof(T), CultureInfo.InvariantCulture);
    }

    private static void Execute(SqliteConnection c, SqliteTransaction? tx, string sql, object? value = null)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        if (value is not null) cmd.Parameters.AddWithValue("$v", value);
        cmd.ExecuteNonQuery();
    }
}
