/*
 * Links a button to the rating overlay and to the save record. Initialize binds the record and
 * passes it on to the overlay, so both follow the same rating, and the record's change event swaps
 * the icon. A click opens the overlay for a logged-in player.
 */
using Engine.UI;

namespace Nimbrel.LevelEditor;

/// <summary>Opens the rating panel; its icon shows whether the player rated the level.</summary>
public sealed class CustomLevelRatingButtonUI : Component
{
    public CustomLevelRatingPanelUI? m_CustomLevelRatingPanel;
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
        if (m_CustomLevelSaveData != null) m_CustomLevelSaveData.RatingChangedEvent -= OnRatingChanged;
    }

    public void Initialize(CustomLevelSaveData? saveData)
    {
        // Releases the old record before binding the new one, so that only the current record can
        // redraw the icon.
        if (m_CustomLevelSaveData != null) m_CustomLevelSaveData.RatingChangedEvent -= OnRatingChanged;
        m_CustomLevelSaveData = saveData;
        if (saveData != null) saveData.RatingChangedEvent += OnRatingChanged;
        m_CustomLevelRatingPanel?.Initialize(saveData);
        UpdateVisuals();
    }

    private void OnRatingChanged(CustomLevelSaveData.RatingType rating) => UpdateVisuals();

    public void UpdateVisuals()
    {
        if (m_IconOn == null || m_IconOff == null) return;
        bool on = m_CustomLevelSaveData != null && m_CustomLevelSaveData.Rating != CustomLevelSaveData.RatingType.None;
        m_IconOn.GameObject.SetActive(on);
        m_IconOff.GameObject.SetActive(!on);
    }

    private void OnClick()
    {
        // The login check comes first and shows the popup itself, so a guest's click needs no
        // further handling here.
        if (CustomLevelPanelUI.IsLoggedInPopup() && m_CustomLevelRatingPanel != null) m_CustomLevelRatingPanel.Show();
    }
}
