namespace Engine.Platform;

/// <summary>What a player wrote about the problem that just happened.</summary>
public sealed record UserFeedback(string Name, string Email, string Comments);
