using Engine.Runtime;

namespace Quillon.General;

/// <summary>Removes partner-only objects when created, since no partner session exists here.</summary>
public sealed class HideIfNotKorrival : Component
{
    public bool m_DestroyInstead;

    protected override void OnCreated()
    {
        if (KorrivalAPI.IsKorrivalSession()) return;
        if (m_DestroyInstead) GameObject.Destroy(GameObject);
        else GameObject.SetActive(false);
    }
}
