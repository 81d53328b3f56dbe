namespace Engine.UI;

/// <summary>An image reference held by a style: a content key, an engine asset, or both.</summary>
public sealed record BackgroundImage(string? Key, object? Asset = null)
{
    public override string ToString() => Key ?? Asset?.ToString() ?? "none";
}
