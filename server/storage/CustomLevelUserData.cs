namespace Nimbrel.Server.Storage;

/// <summary>One player's own data about one level.</summary>
public sealed record CustomLevelUserData(bool Completed, bool Favorited, int Rating, int Report);
