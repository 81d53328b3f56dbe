namespace Nimbrel.Core;

/// <summary>Puts listed scene objects back to the active state they had when this resetter was created.</summary>
public class SceneObjectResetter : LevelResetableObject
{
    public List<GameObject> m_SceneObjects = new();
    protected List<bool> m_DefaultStates = new();

    protected override void OnCreated() => RecordStates();

    /// <summary>Records the listed objects' own active flags (builders that fill the list after creation call this).</summary>
    public void RecordStates()
    {
        m_DefaultStates = m_SceneObjects.Select(o => EngineObject.IsAlive(o) && o.ActiveSelf).ToList();
    }

    public override void OnLevelReset()
    {
        for (int i = 0; i < m_SceneObjects.Count && i < m_DefaultStates.Count; i++)
        {
            var o = m_SceneObjects[i];
            if (EngineObject.IsAlive(o)) o.SetActive(m_DefaultStates[i]);
        }
    }
}
