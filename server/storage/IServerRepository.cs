namespace Nimbrel.Server.Storage;

/// <summary>One account's cloud save: the compact JSON text of its user node and when it was stored (UTC).</summary>
public sealed record SaveBackupRecord(long AccountId, string SaveGame, DateTime StoredAtUtc);

public sealed record ClassRecord(long Id, string Name, string ClassCode, long TeacherId);

/// <summary>Why a write was refused.</summary>
public enum StoreResult { Ok, UsernameTaken, EmailTaken, NotFound }

/// <summary>
/// Everything the server keeps. SQLite implements it locally; a shared deployment can put another
/// database behind the same interface. Implementations are safe to call from several requests at once.
/// </summary>
public interface IServerRepository : IDisposable
{
    /// <summary>Creates or migrates the schema.</summary>
    void Migrate();

    AccountRecord? FindAccountByName(string username);
    AccountRecord? FindAccountById(long id);
    AccountRecord? FindAccountByTokenHash(string tokenHash);
    bool EmailInUse(string email, long exceptAccountId);

    StoreResult CreateAccount(AccountRecord account, out long id);
    /// <summary>Writes every field but the id; names and e-mail addresses stay unique.</summary>
    StoreResult UpdateAccount(AccountRecord account);
    void DeleteAccount(long id);

    void AddToken(long accountId, string tokenHash);
    /// <summary>Removes every token of the account except the one given (none: all).</summary>
    void RevokeTokens(long accountId, string? keepTokenHash);

    void SetResearchData(long accountId, string json);

    ClassRecord? FindClass(long id);
    IReadOnlyList<ClassRecord> ClassesOfTeacher(long teacherId);
    IReadOnlyList<AccountRecord> MembersOfClass(long classId);
    long CreateClass(string name, string classCode, long teacherId);

    /// <summary>Stores the account's one save backup, replacing the previous one.</summary>
    void SetSaveBackup(long accountId, string saveGame, DateTime storedAtUtc);
    /// <summary>The account's save backup, or none.</summary>
    SaveBackupRecord? GetSaveBackup(long accountId);
}
