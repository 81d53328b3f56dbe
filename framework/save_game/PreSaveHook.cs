namespace Quillon.SaveGame;

/// <summary>A record's writer on the save's pre-save pass, hung on at most once however often tracking starts.</summary>
public sealed class PreSaveHook(Action serialize)
{
    private bool m_Subscribed;

    public void Subscribe()
    {
        if (m_Subscribed) return;
        m_Subscribed = true;
        SaveGameManager.PreSaveToDiskEvent += serialize;
    }

    public void Unsubscribe()
    {
        if (!m_Subscribed) return;
        m_Subscribed = false;
        SaveGameManager.PreSaveToDiskEvent -= serialize;
    }
}
