namespace Nimbrel.Server.Storage;

/// <summary>
/// A code that grants items and a shield once per account. <see cref="Code"/> is the code as it is shown;
/// lookups go by <see cref="KeyOf"/>, so players may type it with or without dashes, in any case.
/// <see cref="RewardsJson"/> is a JSON object of item id to amount; <see cref="ShieldId"/> is a shield token or empty.
/// </summary>
public sealed record RewardCodeRecord
{
    public required string Code { get; init; }
    public string RewardsJson { get; init; } = "{}";
    public string ShieldId { get; init; } = "";
    public string PopupTitle { get; init; } = "";
    public string PopupText { get; init; } = "";
    /// <summary>"reward" for seeded and shop codes, "classquest" for codes a teacher's class quest made.</summary>
    public string Kind { get; init; } = "reward";
    /// <summary>After this moment the code answers "notValid"; none: it never expires.</summary>
    public DateTime? ExpiresAtUtc { get; init; }
    /// <summary>The teacher who made it; none for seeded codes.</summary>
    public long? CreatedBy { get; init; }

    public static string KeyOf(string code) => code.Replace("-", "", StringComparison.Ordinal).ToUpperInvariant();
}

/// <summary>One stored class-quest play of a teacher's class.</summary>
public sealed record ClassQuestPlayRecord(long TeacherId, long ClassId, string LevelId, int AmountOfKids, long CompletedTime, DateTime StoredAtUtc);
