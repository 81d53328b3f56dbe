namespace Nimbrel.Server.Storage;

public sealed record MailText(string Language, string Subject, string Body);

/// <summary>A mail in an account's mailbox; its body is the editor's HTML.</summary>
public sealed record MailRecord
{
    public long Id { get; init; }
    public string SenderName { get; init; } = "";
    public bool IsImportant { get; init; }
    public bool IsRead { get; init; }
    public DateTime SentAtUtc { get; init; }
    public IReadOnlyList<MailText> Texts { get; init; } = Array.Empty<MailText>();
}
