namespace Nimbrel.Server.Storage;

/// <summary>Why a write was refused. A write that needs an account or a level checks it in its own transaction.</summary>
public enum StoreResult { Ok, UsernameTaken, EmailTaken, CodeTaken, AccountGone, LevelGone }
