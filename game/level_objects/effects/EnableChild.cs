namespace Nimbrel.LevelObjects;

/// <summary>Enables or disables the level objects under its children, all together, toggled, or one by index.</summary>
public class EnableChild : Component
{
    public bool m_InvertActivateOthersOnEvent = true;
    public List<GameObject> m_Children = new();

    protected override void OnStarted()
    {
        if (m_Children.Count > 0) return;
        Log.Warning("ActivateChild has no registered Children to activate / deactivate: assigning automatically", this);
        foreach (var child in Transform.Children) m_Children.Add(child.GameObject);
    }

    public void OnEventSetEnabled(bool value)
    {
        foreach (var child in m_Children) SetChild(child, value);
    }

    public void OnEventToggleEnabled()
    {
        foreach (var child in m_Children)
        {
            if (!IsAlive(child)) continue;
            foreach (var lo in child.GetComponentsInChildren<LevelMakerObject>()) lo.SetEnabled(!lo.Enabled);
        }
    }

    public void OnEventEnableByIndex(int index) => SetLevelOjectAndChildren(index, true);

    public void OnEventDisableByIndex(int index) => SetLevelOjectAndChildren(index, false);

    public void SetLevelOjectAndChildren(int index, bool value)
    {
        if (index < 0 || index >= m_Children.Count)
        {
            Log.Warning($"EnableChild on {Name} has no child {index} (it has {m_Children.Count})", this);
            return;
        }
        SetChild(m_Children[index], value);
        if (!m_InvertActivateOthersOnEvent) return;
        for (int i = 0; i < m_Children.Count; i++) if (i != index) SetChild(m_Children[i], !value);
    }

    // The child's own level object hears it even when the child is inactive; an active one hears it a second time
    // through its subtree, as the scenes expect.
    private static void SetChild(GameObject child, bool value)
    {
        if (!IsAlive(child)) return;
        child.GetComponent<LevelMakerObject>()?.SetEnabled(value);
        foreach (var lo in child.GetComponentsInChildren<LevelMakerObject>()) lo.SetEnabled(value);
    }
}
