namespace Nimbrel.Server.Storage;

/// <summary>Why a write was refused.</summary>
public enum StoreResult { Ok, UsernameTaken, EmailTaken, NotFound }
