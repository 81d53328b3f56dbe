namespace Nimbrel.Core;

/// <summary>
/// A named, counted blocker: any holder adds and removes a key; the count alone decides. The active keys are kept
/// in the order added; in debug builds each also leaves an empty marker object named after it under the blocker's
/// holder, so the holders can be seen in the scene. Release builds make no markers: a step costs no objects.
/// </summary>
[Serializable]
public class InputBlocker
{
    public delegate void InputBlockerDelegate(int count);

#if DEBUG
    private const bool c_MarkersInScene = true;
#else
    private const bool c_MarkersInScene = false;
#endif

    private readonly string m_Name;
    public bool m_DebugInputBlockersLogs;
    private Transform? m_InputBlockerParent;
    private readonly List<string> m_ActiveKeys = new();
    private readonly List<GameObject?> m_InstancedInputBlockers = new();
    private int m_Blockers;
    private int m_Generation;

    public InputBlocker(string name) { m_Name = name; }

    public string Name => m_Name;

    public bool IsBlocked => m_Blockers > 0;

    public int Count => m_Blockers;

    /// <summary>Goes up with every <see cref="Reset"/>: a holder whose add is older no longer counts in the blocker.</summary>
    public int Generation => m_Generation;

    /// <summary>The keys of the active adds, in the order added.</summary>
    public IReadOnlyList<string> ActiveKeys => m_ActiveKeys;

    public Transform? InputBlockerParent => m_InputBlockerParent;

    public event InputBlockerDelegate? AddInputblockerEvent;
    public event InputBlockerDelegate? RemoveInputblockerEvent;

    public void Initialize(Transform? parent)
    {
        var holder = new GameObject(m_Name + "_InputBlocker", parent);
        m_InputBlockerParent = holder.Transform;
    }

    public void Add(string key, EngineObject? caller)
    {
        key ??= "";
        m_Blockers++;
        AddInputblockerEvent?.Invoke(m_Blockers);
        if (m_DebugInputBlockersLogs) Log.Info(m_Name + ": Adding InputBlocker (" + m_Blockers + ") " + key, caller);
        m_ActiveKeys.Add(key);
        // Made straight under the holder: a marker never passes through the scene's roots.
        m_InstancedInputBlockers.Add(c_MarkersInScene ? new GameObject(key, m_InputBlockerParent) : null);
    }

    public void Remove(string key, EngineObject? caller)
    {
        m_Blockers--;
        if (m_Blockers < 0)
        {
            m_Blockers = 0;
            Log.Warning("Input Blocker below zero, this should never happen. Key is " + key, caller);
            return;
        }
        RemoveInputblockerEvent?.Invoke(m_Blockers);
        if (m_DebugInputBlockersLogs) Log.Info(m_Name + ": Removing InputBlocker (" + m_Blockers + ") " + key, caller);
        int index = m_ActiveKeys.Count - 1;
        while (index >= 0 && !string.Equals(m_ActiveKeys[index], key, StringComparison.Ordinal)) index--;
        if (index < 0)
        {
            Log.Warning("InputBlocker not found: " + key, m_InputBlockerParent);
            return;
        }
        var marker = m_InstancedInputBlockers[index];
        m_ActiveKeys.RemoveAt(index);
        m_InstancedInputBlockers.RemoveAt(index);
        if (EngineObject.IsAlive(marker)) GameObject.Destroy(marker);
    }

    /// <summary>Count 0 and no markers; raises nothing.</summary>
    public void Reset()
    {
        m_Blockers = 0;
        m_Generation++;
        foreach (var marker in m_InstancedInputBlockers)
        {
            if (EngineObject.IsAlive(marker)) GameObject.Destroy(marker);
        }
        m_InstancedInputBlockers.Clear();
        m_ActiveKeys.Clear();
    }
}
