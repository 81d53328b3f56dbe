namespace Nimbrel.Server.Storage;

/// <summary>What kind of storage failure an exception is: a bug, or a conflict with other requests that a reply can explain.</summary>
public enum StorageConflict
{
    /// <summary>Not a conflict: a bug.</summary>
    None,
    /// <summary>A row the write needed went away meanwhile.</summary>
    RowGone,
    /// <summary>The database stayed locked by other writers.</summary>
    Busy,
}
