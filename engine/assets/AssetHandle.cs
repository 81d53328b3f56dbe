using Engine.Runtime;

namespace Engine.Assets;

/// <summary>
/// A load from the asset catalog. It completes in a routines step after the frame it was started in,
/// never inside the call that started it; a failure completes with no result and a logged error.
/// Routines can wait on it (yield return handle).
/// </summary>
public abstract class AssetHandle : AsyncOperation
{
    protected AssetHandle(string key) => Key = key;

    public string Key { get; }

    public AssetStatus Status { get; private set; } = AssetStatus.Pending;

    /// <summary>Why the load failed; the empty text otherwise.</summary>
    public string Error { get; private set; } = "";

    /// <summary>True after <see cref="Release"/>; a released handle holds no result.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>The result as an object (none while pending, after a failure or a release).</summary>
    public abstract object? ResultObject { get; }

    /// <summary>
    /// Gives the result up. Before completion it cancels the delivery: the handle then completes as
    /// failed without an error being logged.
    /// </summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        ClearResult();
    }

    protected abstract void ClearResult();

    internal void Succeed()
    {
        Status = AssetStatus.Succeeded;
        Complete();
    }

    internal void Fail(string error)
    {
        Error = error;
        Status = AssetStatus.Failed;
        ClearResult();
        Complete();
    }
}

/// <summary>A typed load; <see cref="Result"/> is none until it succeeded.</summary>
public class AssetHandle<T> : AssetHandle where T : class
{
    private T? m_Result;

    internal AssetHandle(string key) : base(key) { }

    public T? Result => m_Result;

    public override object? ResultObject => m_Result;

    /// <summary>Runs <paramref name="callback"/> on completion (at once when already complete).</summary>
    public AssetHandle<T> WhenDone(Action<AssetHandle<T>> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Completed += _ => callback(this);
        return this;
    }

    internal void Succeed(T result)
    {
        m_Result = result;
        Succeed();
    }

    protected override void ClearResult() => m_Result = null;
}
