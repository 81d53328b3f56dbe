/*
 * Ties a report button to one level's save data and to the report panel. Initialize gives the same
 * save data to the button and the panel; after that a ReportChangedEvent makes the button read
 * Report again and swap its two icons. A click opens the panel only if the login check passes.
 * Initialize can be called again for another level, or with null to draw the level as unreported.
 */
using Engine.UI;

namespace Nimbrel.LevelEditor;

/// <summary>Opens the report panel; its icon shows whether the player reported the level.</summary>
public sealed class CustomLevelReportButtonUI : Component
{
    public CustomLevelReportPanelUI? m_CustomLevelReportPanel;
    public CanvasButton? m_Button;
    public Graphic? m_IconOn;
    public Graphic? m_IconOff;
    public CustomLevelSaveData? m_CustomLevelSaveData;

    protected override void OnCreated()
    {
        m_Button ??= GetComponent<CanvasButton>();
        m_Button?.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroyed()
    {
        m_Button?.OnClick.RemoveAllListeners();
        if (m_CustomLevelSaveData != null) m_CustomLevelSaveData.ReportChangedEvent -= OnReportChanged;
    }

    public void Initialize(CustomLevelSaveData? saveData)
    {
        // The old data is let go first; otherwise changes to the previous level would still redraw
        // this button, and passing the same data twice would subscribe twice.
        if (m_CustomLevelSaveData != null) m_CustomLevelSaveData.ReportChangedEvent -= OnReportChanged;
        m_CustomLevelSaveData = saveData;
        if (saveData != null) saveData.ReportChangedEvent += OnReportChanged;
        m_CustomLevelReportPanel?.Initialize(saveData);
        UpdateVisuals();
    }

    private void OnReportChanged(CustomLevelSaveData.ReportType report) => UpdateVisuals();

    public void UpdateVisuals()
    {
        if (m_IconOn == null || m_IconOff == null) return;
        bool on = m_CustomLevelSaveData != null && m_CustomLevelSaveData.Report != CustomLevelSaveData.ReportType.None;
        m_IconOn.GameObject.SetActive(on);
        m_IconOff.GameObject.SetActive(!on);
    }

    private void OnClick()
    {
        if (CustomLevelPanelUI.IsLoggedInPopup() && m_CustomLevelReportPanel != null) m_CustomLevelReportPanel.Show();
    }
}
