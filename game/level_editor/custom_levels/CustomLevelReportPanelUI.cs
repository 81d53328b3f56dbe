/*
 * Turns clicks on the reason toggles into report bits on the save data, and the save data back
 * into toggle states. A toggle's index in the list fixes its reason, so the list order matters. A
 * click goes through OnReportToggleValueChanged to AddReport or RemoveReport; the save data then
 * raises ReportChangedEvent, which leads back to UpdateVisuals. Without save data a click changes
 * no report and the toggles are drawn off.
 */
using Engine.UI;

namespace Nimbrel.LevelEditor;

/// <summary>Three toggles, one per report reason; each is on while the player's report holds its reason.</summary>
public sealed class CustomLevelReportPanelUI : Component
{
    public List<CanvasToggle> m_ReportToggles = new();
    public CustomLevelSaveData? m_CustomLevelSaveData;

    protected override void OnStarted()
    {
        for (int i = 0; i < m_ReportToggles.Count; i++)
        {
            // The listener captures this local, which is new on each pass. Capturing i instead
            // would share one variable, which has already reached Count when a toggle is clicked.
            var bit = ConvertIDToReportType(i);
            m_ReportToggles[i].OnValueChanged.AddListener(isOn => OnReportToggleValueChanged(bit, isOn));
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var toggle in m_ReportToggles) if (EngineObject.IsAlive(toggle)) toggle.OnValueChanged.RemoveAllListeners();
        if (m_CustomLevelSaveData != null) m_CustomLevelSaveData.ReportChangedEvent -= OnReportChanged;
    }

    public void Initialize(CustomLevelSaveData? saveData)
    {
        if (m_CustomLevelSaveData != null) m_CustomLevelSaveData.ReportChangedEvent -= OnReportChanged;
        m_CustomLevelSaveData = saveData;
        if (saveData != null) saveData.ReportChangedEvent += OnReportChanged;
        UpdateVisuals();
    }

    private void OnReportChanged(CustomLevelSaveData.ReportType report) => UpdateVisuals();

    public void UpdateVisuals()
    {
        for (int i = 0; i < m_ReportToggles.Count; i++)
        {
            var bit = ConvertIDToReportType(i);
            // Set without notify, or drawing would call the change listener and write back to the
            // save data. None is ruled out because HasReport(None) is true for any report, which
            // would light a fourth toggle.
            m_ReportToggles[i].SetIsOnWithoutNotify(m_CustomLevelSaveData != null && bit != CustomLevelSaveData.ReportType.None && m_CustomLevelSaveData.HasReport(bit));
        }
    }

    public void OnReportToggleValueChanged(CustomLevelSaveData.ReportType bit, bool isOn)
    {
        if (isOn) AddReport(bit);
        else RemoveReport(bit);
    }

    public void AddReport(CustomLevelSaveData.ReportType bit) => m_CustomLevelSaveData?.AddReport(bit);

    public void RemoveReport(CustomLevelSaveData.ReportType bit) => m_CustomLevelSaveData?.RemoveReport(bit);

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    public static CustomLevelSaveData.ReportType ConvertIDToReportType(int id) => id switch
    {
        0 => CustomLevelSaveData.ReportType.Reason1,
        1 => CustomLevelSaveData.ReportType.Reason2,
        2 => CustomLevelSaveData.ReportType.Reason3,
        _ => CustomLevelSaveData.ReportType.None,
    };

    public static int ConvertReportTypeToID(CustomLevelSaveData.ReportType report) => report switch
    {
        CustomLevelSaveData.ReportType.Reason1 => 0,
        CustomLevelSaveData.ReportType.Reason2 => 1,
        CustomLevelSaveData.ReportType.Reason3 => 2,
        _ => -1,
    };
}
