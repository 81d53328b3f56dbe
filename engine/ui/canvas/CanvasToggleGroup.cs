using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// Toggles of which at most one is on: switching one on switches the one that was on off (with its notice) before
/// the new one's own notice. With <see cref="AllowSwitchOff"/> the last one may be switched off too.
/// </summary>
public sealed class CanvasToggleGroup : Component
{
    private readonly List<CanvasToggle> m_Toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<CanvasToggle> Toggles => m_Toggles;

    internal void Register(CanvasToggle toggle) { if (!m_Toggles.Contains(toggle)) m_Toggles.Add(toggle); }

    internal void Unregister(CanvasToggle toggle) => m_Toggles.Remove(toggle);

    internal bool OthersOff(CanvasToggle toggle) => m_Toggles.TrueForAll(t => ReferenceEquals(t, toggle) || !t.IsOn);

    internal void SwitchOthersOff(CanvasToggle toggle)
    {
        foreach (var t in m_Toggles.ToArray())
            if (!ReferenceEquals(t, toggle)) t.ForceOff();
    }

    public bool AnyTogglesOn() => m_Toggles.Exists(t => t.IsOn);
}
