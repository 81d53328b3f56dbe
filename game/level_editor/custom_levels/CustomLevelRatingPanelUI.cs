/*
 * Lets the player pick one rating or none and writes it straight into the bound save record. The
 * index of a toggle in m_RatingToggles is the ID that the two convert methods translate to and
 * from a RatingType. Changes made elsewhere come back through RatingChangedEvent and redraw the
 * toggles.
 */
using Engine.UI;

namespace Nimbrel.LevelEditor;

/// <summary>Three toggles, Fun, Smart and Challenging, of which the player's rating is the one on.</summary>
public sealed class CustomLevelRatingPanelUI : Component
{
    public List<CanvasToggle> m_RatingToggles = new();
    public bool m_BlockVisualsUpdate;
    public CustomLevelSaveData? m_CustomLevelSaveData;

    protected override void OnStarted()
    {
        for (int i = 0; i < m_RatingToggles.Count; i++)
        {
            // Declared inside the loop so each listener captures its own rating; the loop variable
            // i is shared by all passes and would have its final value by the time of a click.
            var rating = ConvertIDToRatingType(i);
            m_RatingToggles[i].OnValueChanged.AddListener(isOn => OnRatingToggleValueChanged(rating, isOn));
        }
    }

    protected override void OnDestroyed()
    {
        // A toggle may already have been destroyed before this panel, hence the check.
        foreach (var toggle in m_RatingToggles) if (EngineObject.IsAlive(toggle)) toggle.OnValueChanged.RemoveAllListeners();
        if (m_CustomLevelSaveData != null) m_CustomLevelSaveData.RatingChangedEvent -= OnRatingChanged;
    }

    public void Initialize(CustomLevelSaveData? saveData)
    {
        if (m_CustomLevelSaveData != null) m_CustomLevelSaveData.RatingChangedEvent -= OnRatingChanged;
        m_CustomLevelSaveData = saveData;
        if (saveData != null) saveData.RatingChangedEvent += OnRatingChanged;
        UpdateVisuals();
    }

    public void UpdateVisuals()
    {
        // Without a record, or with the rating None, the index is -1. It matches no toggle, so all
        // are set to off.
        int on = m_CustomLevelSaveData == null ? -1 : ConvertRatingTypeToID(m_CustomLevelSaveData.Rating);
        for (int i = 0; i < m_RatingToggles.Count; i++) m_RatingToggles[i].SetIsOnWithoutNotify(i == on);
    }

    public void OnRatingToggleValueChanged(CustomLevelSaveData.RatingType rating, bool isOn)
    {
        m_BlockVisualsUpdate = true;
        // Switching a toggle off stores None. The flag keeps OnRatingChanged from redrawing during
        // the call, and the finally clears it even if a subscriber throws; left set, it would
        // block later redraws.
        try { m_CustomLevelSaveData?.SetRating(isOn ? rating : CustomLevelSaveData.RatingType.None); }
        finally { m_BlockVisualsUpdate = false; }
    }

    // The toggles already show a change they forwarded themselves.
    private void OnRatingChanged(CustomLevelSaveData.RatingType rating)
    {
        if (!m_BlockVisualsUpdate) UpdateVisuals();
    }

    /// <summary>
    /// Does not raise the flag, so the toggles follow through the change event.
    /// </summary>
    public void SetRating(CustomLevelSaveData.RatingType rating) => m_CustomLevelSaveData?.SetRating(rating);

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    /// <summary>
    /// Must stay the mirror of ConvertRatingTypeToID and match the toggle order: 1 gives Smart, and
    /// Smart gives 1. An ID outside 0 to 2 gives None, which converts back to -1.
    /// </summary>
    public static CustomLevelSaveData.RatingType ConvertIDToRatingType(int id) => id switch
    {
        0 => CustomLevelSaveData.RatingType.Fun,
        1 => CustomLevelSaveData.RatingType.Smart,
        2 => CustomLevelSaveData.RatingType.Challenging,
        _ => CustomLevelSaveData.RatingType.None,
    };

    public static int ConvertRatingTypeToID(CustomLevelSaveData.RatingType rating) => rating switch
    {
        CustomLevelSaveData.RatingType.Fun => 0,
        CustomLevelSaveData.RatingType.Smart => 1,
        CustomLevelSaveData.RatingType.Challenging => 2,
        _ => -1,
    };
}
