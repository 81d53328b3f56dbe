namespace Engine.Platform;

/// <summary>One entry of the trail a crash report carries: what happened shortly before.</summary>
public sealed record Breadcrumb(DateTime Timestamp, string Message, string Category, string Level);
