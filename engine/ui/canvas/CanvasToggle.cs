using System.Numerics;

namespace Engine.UI;

/// <summary>An on/off control whose graphic shows while on; in a group, switching it on switches the others off first.</summary>
public sealed class CanvasToggle : Selectable
{
    private bool m_IsOn;
    private CanvasToggleGroup? m_Group;

    public Graphic? Graphic { get; set; }
    public UIEvent<bool> OnValueChanged { get; private set; } = new();

    private protected override void OwnListeners() => OnValueChanged = new();

    public CanvasToggleGroup? Group
    {
        get => m_Group;
        set
        {
            m_Group?.Unregister(this);
            m_Group = value;
            m_Group?.Register(this);
        }
    }

    public bool IsOn
    {
        get => m_IsOn;
        set
        {
            if (m_IsOn == value) return;
            // The group may refuse to leave none on.
            if (!value && m_Group != null && !m_Group.AllowSwitchOff && m_Group.OthersOff(this)) return;
            m_IsOn = value;
            if (value) m_Group?.SwitchOthersOff(this);
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => m_IsOn = value;

    /// <summary>Off with its notice, whatever the group allows (the group's own switch).</summary>
    internal void ForceOff()
    {
        if (!m_IsOn) return;
        m_IsOn = false;
        OnValueChanged.Invoke(false);
    }

    protected override void HandleClick() => IsOn = !IsOn;

    protected override void SyncVisuals(Vector2 size)
    {
        if (Graphic != null) Graphic.Enabled = m_IsOn;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        // A copy keeps its source's group when the group is not part of the copy, but only the setter registers.
        m_Group?.Register(this);
    }

    protected override void OnDestroyed() => Group = null;
}
