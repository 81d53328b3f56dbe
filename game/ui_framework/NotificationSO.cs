namespace Nimbrel.UI;

/// <summary>A shared in-memory counter of things waiting for the player (unread mail, claimable missions).</summary>
public class NotificationSO
{
    public delegate void CountUpdate(int count);

    protected int m_NotifyCount;

    public event CountUpdate? OnCountUpdated;

    public int NotifyCount => m_NotifyCount;

    public void AddNotification() => Raise(m_NotifyCount + 1);

    /// <summary>No lower bound: one remove too many leaves the count at -1.</summary>
    public void RemoveNotification() => Raise(m_NotifyCount - 1);

    public void ResetNotifications() => Raise(0);

    private void Raise(int count)
    {
        m_NotifyCount = count;
        OnCountUpdated?.Invoke(count);
    }
}
