namespace Nimbrel.Server.Storage;

/// <summary>
/// Everything the server keeps. SQLite implements it locally; a shared deployment can put another
/// database behind the same interface. Implementations are safe to call from several requests at once.
/// </summary>
public interface IServerRepository : IDisposable
{
    /// <summary>Creates or migrates the schema.</summary>
    void Migrate();

    /// <summary>Whether an exception out of this store is a conflict with other requests (a reply explains it) or a bug.</summary>
    StorageConflict ConflictOf(Exception error);

    AccountRecord? FindAccountByName(string username);
    AccountRecord? FindAccountById(long id);
    AccountRecord? FindAccountByTokenHash(string tokenHash);
    bool EmailInUse(string email, long exceptAccountId);

    StoreResult CreateAccount(AccountRecord account, out long id);
    /// <summary>Writes every field but the id; names and e-mail addresses stay unique.</summary>
    StoreResult UpdateAccount(AccountRecord account);
    StoreResult DeleteAccount(long id);

    StoreResult AddToken(long accountId, string tokenHash);
    /// <summary>Removes every token of the account except the one given (none: all).</summary>
    void RevokeTokens(long accountId, string? keepTokenHash);

    StoreResult SetResearchData(long accountId, string json);

    ClassRecord? FindClass(long id);
    IReadOnlyList<ClassRecord> ClassesOfTeacher(long teacherId);
    IReadOnlyList<AccountRecord> MembersOfClass(long classId);
    long CreateClass(string name, string classCode, long teacherId);
    /// <summary>The class whose code this is, compared without "-" and in any case; none when there is none.</summary>
    ClassRecord? FindClassByCode(string classCode);

    /// <summary>Stores the account's one save backup, replacing the previous one.</summary>
    StoreResult SetSaveBackup(long accountId, string saveGame, DateTime storedAtUtc);
    /// <summary>The account's save backup, or none.</summary>
    SaveBackupRecord? GetSaveBackup(long accountId);
    /// <summary>How many stored backups hold this level as completed ("leveldata"/id "state" 2).</summary>
    long CountBackupsWithLevelCompleted(string levelId);

    /// <summary>The level with this code, with its creator's name; none when there is none.</summary>
    CustomLevelRecord? FindCustomLevel(string code);
    long CountCustomLevelsOf(long creatorId);
    /// <summary>Stores a new level; <see cref="StoreResult.CodeTaken"/> when its code is taken.</summary>
    StoreResult InsertCustomLevel(CustomLevelRecord level);
    /// <summary>Writes name, description, theme, public flag, publication time, sectors and image name.</summary>
    StoreResult UpdateCustomLevel(CustomLevelRecord level);
    /// <summary>Removes the level with its image, runs and players' data.</summary>
    StoreResult DeleteCustomLevel(long levelId);
    /// <summary>A page of levels with their creators' names; listed records carry no sectors (empty text).</summary>
    IReadOnlyList<CustomLevelRecord> ListCustomLevels(CustomLevelQuery query);

    /// <summary>Stores a thumbnail under its name; replaces and removes the level's previous one.</summary>
    StoreResult SetCustomLevelImage(long levelId, string name, byte[] png, string? previousName);
    byte[]? GetCustomLevelImage(string name);

    CustomLevelUserData? GetCustomLevelUserData(long accountId, long levelId);
    /// <summary>Writes favourite, rating and report; the completed flag stays.</summary>
    StoreResult SetCustomLevelUserChoices(long accountId, long levelId, bool favorited, int rating, int report);

    /// <summary>Keeps a run and counts it; a victory also marks the level completed for the player.</summary>
    StoreResult AddCustomLevelPlay(long levelId, long accountId, int result, long timeMs, string demo, int actionCount, DateTime playedAtUtc);
    /// <summary>The victory with the fewest actions, then the least time; none without a victory.</summary>
    CustomLevelPlayRecord? BestCustomLevelPlay(long levelId);
    /// <summary>The best run of each of these levels that has one (a page of the level list in one query).</summary>
    IReadOnlyDictionary<long, CustomLevelPlayRecord> BestCustomLevelPlays(IReadOnlyList<long> levelIds);
    /// <summary>The player's own data about each of these levels that has some.</summary>
    IReadOnlyDictionary<long, CustomLevelUserData> GetCustomLevelUserData(long accountId, IReadOnlyList<long> levelIds);
    /// <summary>Stores a new reward code; <see cref="StoreResult.CodeTaken"/> when a code with the same key exists.</summary>
    StoreResult InsertRewardCode(RewardCodeRecord code);
    /// <summary>The code with this key (see <see cref="RewardCodeRecord.KeyOf"/>), or none.</summary>
    RewardCodeRecord? FindRewardCode(string code);
    /// <summary>
    /// Marks the code redeemed by the account; false when it already was. One of two concurrent calls wins,
    /// so a caller that grants only after a true grants once.
    /// </summary>
    bool TryMarkRewardCodeRedeemed(long accountId, string code, DateTime atUtc);
    bool HasRedeemedRewardCode(long accountId, string code);

    StoreResult AddClassQuestPlay(ClassQuestPlayRecord play);
    IReadOnlyList<ClassQuestPlayRecord> ClassQuestPlaysOfTeacher(long teacherId);

    /// <summary>Stores a mail for the account with its texts in their languages, the first being the fallback; 0 when the account is gone.</summary>
    long AddMail(long accountId, MailRecord mail);
    /// <summary>The account's mails that are not deleted, newest first, each with one text: in the language asked for, else its first.</summary>
    IReadOnlyList<MailRecord> MailsOf(long accountId, string language);
    /// <summary>Marks one of the account's own mails read; false when it has no such mail.</summary>
    bool SetMailRead(long accountId, long mailId);
    /// <summary>Marks one of the account's own mails deleted; false when it has no such mail.</summary>
    bool SetMailDeleted(long accountId, long mailId);
}
