namespace Nimbrel.Server.Storage;

/// <summary>Which levels a list asks for.</summary>
public enum CustomLevelFilter { Search, My, New, Hot, Rating, Favorites, Weekly, Quickplay }
