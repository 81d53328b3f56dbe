using Nimbrel.Flow;
using Nimbrel.UI;
using Quillon.SaveGame;

namespace Nimbrel.LevelObjects;

/// <summary>Raises its event once per account: a flag in the account's key-values, saved to file and backend, remembers it.</summary>
public class UniqueEventOnlyOncePerAccount : Component
{
    public const string KeyPrefix = "EventOnlyOnce_";

    public SceneEvent m_Event = new();
    public string m_Key = "Unique Key";
    public bool m_OnStart;
    public UIController? m_OnScreenOpen;

    protected override void OnStarted()
    {
        if (m_OnStart) Evaluate();
        if (m_OnScreenOpen is not null) m_OnScreenOpen.OnUIShow += Evaluate;
    }

    protected override void OnDestroyed()
    {
        if (m_OnScreenOpen is not null) m_OnScreenOpen.OnUIShow -= Evaluate;
    }

    public void Evaluate()
    {
        string key = KeyPrefix + m_Key;
        if (KeyValues.GetBool(key)) return;
        m_Event.Invoke();
        KeyValues.Set(key, true);
        KeyValues.Save();
        SaveGameManager.SaveToFileAndDatabase();
    }
}
