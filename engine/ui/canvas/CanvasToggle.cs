using System.Numerics;

namespace Engine.UI;

/// <summary>An on/off control whose graphic shows while on.</summary>
public sealed class CanvasToggle : Selectable
{
    private bool m_IsOn;

    public Graphic? Graphic { get; set; }
    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => m_IsOn;
        set { if (m_IsOn == value) return; m_IsOn = value; OnValueChanged.Invoke(value); }
    }

    public void SetIsOnWithoutNotify(bool value) => m_IsOn = value;

    protected override void HandleClick() => IsOn = !IsOn;

    protected override void SyncVisuals(Vector2 size)
    {
        if (Graphic != null) Graphic.Enabled = m_IsOn;
    }
}
