using Engine.UI;

namespace Nimbrel.LevelEditor;

/// <summary>One toggle per theme in the editor: switching it on changes the level's theme; it always shows the current one.</summary>
public class LevelThemeToggle : Component
{
    public LevelThemeDefinition? m_AssociatedLevelTheme;
    public LevelMaker? m_LevelMaker;
    protected CanvasToggle? m_toggle;
    private LevelMaker? m_Subscribed;

    public CanvasToggle? Toggle => m_toggle;

    protected override void OnStarted()
    {
        m_toggle = GetComponent<CanvasToggle>();
        m_toggle?.OnValueChanged.AddListener(SetLevelTheme);
        if (m_LevelMaker == null) return;
        m_LevelMaker.OnLevelThemeChanged += UpdateToggles;
        m_Subscribed = m_LevelMaker;
        UpdateToggles(m_LevelMaker.LevelTheme);
    }

    protected override void OnDestroyed()
    {
        if (m_Subscribed != null) m_Subscribed.OnLevelThemeChanged -= UpdateToggles;
        m_Subscribed = null;
        m_toggle?.OnValueChanged.RemoveListener(SetLevelTheme);
    }

    /// <summary>On for its own theme, off for any other; a toggle already right is left alone.</summary>
    public void UpdateToggles(LevelThemeDefinition? theme)
    {
        if (m_toggle == null) return;
        bool on = theme != null && ReferenceEquals(theme, m_AssociatedLevelTheme);
        if (m_toggle.IsOn != on) m_toggle.IsOn = on;
    }

    public void SetLevelTheme(bool on)
    {
        if (on && m_LevelMaker != null && m_AssociatedLevelTheme != null) m_LevelMaker.SetLevelTheme(m_AssociatedLevelTheme);
    }
}
