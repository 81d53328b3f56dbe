namespace Nimbrel.Server.Storage;

/// <summary>One account as stored.</summary>
public sealed record AccountRecord
{
    public long Id { get; init; }
    public string Username { get; init; } = "";
    public string? PasswordHash { get; init; }
    public string Email { get; init; } = "";
    public string Residence { get; init; } = "";
    /// <summary>"dummy" for guests, "default" for full accounts, "admin"/"superadmin" for staff.</summary>
    public string Type { get; init; } = "default";
    public bool IsTeacher { get; init; }
    public bool Verified { get; init; }
    public bool ReceiveNewsletter { get; init; }
    public long Xp { get; init; }
    public long? ClassId { get; init; }
}
