namespace Engine.Runtime;

/// <summary>An operation that finishes in a later frame (a scene load, an asset load, a request).</summary>
public abstract class AsyncOperation : IKeepWaiting
{
    private Action<AsyncOperation>? m_Completed;

    public bool IsDone { get; private set; }

    public virtual float Progress { get; protected set; }

    /// <summary>Runs when the operation completes; added after completion it runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add { if (IsDone) value(this); else m_Completed += value; }
        remove { m_Completed -= value; }
    }

    bool IKeepWaiting.KeepWaiting => !IsDone;

    protected void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        Progress = 1f;
        var cb = m_Completed;
        m_Completed = null;
        cb?.Invoke(this);
    }
}
