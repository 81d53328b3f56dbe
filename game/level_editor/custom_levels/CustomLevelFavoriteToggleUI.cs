/*
 * Keeps a toggle and the favourite flag of a save record in step. A click passes through
 * SetFavorite into the record, and the record's change event redraws the toggle through
 * UpdateVisuals. Initialize can be called again to bind another record, or null for none.
 */
using Engine.UI;
using Quillon.WebAPI;

namespace Nimbrel.LevelEditor;

/// <summary>The favourite mark of a community level, bound to the player's own record of it.</summary>
public sealed class CustomLevelFavoriteToggleUI : Component
{
    public CanvasToggle? m_FavoriteToggle;
    public CustomLevelSaveData? m_CustomLevelSaveData;

    protected override void OnCreated() => m_FavoriteToggle ??= GetComponent<CanvasToggle>();

    protected override void OnStarted() => m_FavoriteToggle?.OnValueChanged.AddListener(SetFavorite);

    protected override void OnDestroyed()
    {
        m_FavoriteToggle?.OnValueChanged.RemoveAllListeners();
        if (m_CustomLevelSaveData != null) m_CustomLevelSaveData.FavoritedChangedEvent -= OnFavoritedChanged;
    }

    public void Initialize(CustomLevelSaveData? saveData)
    {
        // The old record is released first; otherwise it would go on redrawing this toggle, and
        // binding the same record twice would hook it twice.
        if (m_CustomLevelSaveData != null) m_CustomLevelSaveData.FavoritedChangedEvent -= OnFavoritedChanged;
        m_CustomLevelSaveData = saveData;
        if (saveData != null) saveData.FavoritedChangedEvent += OnFavoritedChanged;
        UpdateVisuals();
    }

    private void OnFavoritedChanged(bool favorited) => UpdateVisuals();

    /// <summary>
    /// Set without notification, because OnValueChanged would lead straight back into SetFavorite.
    /// Without a record the mark shows as off.
    /// </summary>
    public void UpdateVisuals() => m_FavoriteToggle?.SetIsOnWithoutNotify(m_CustomLevelSaveData is { IsFavorited: true });

    public void SetFavorite(bool favorited)
    {
        var database = DatabaseManager.Instance;
        if (database == null || !database.IsLoggedIn)
        {
            // A guest's toggle springs back; switching it on asks to log in.
            if (m_FavoriteToggle is { IsOn: true }) CustomLevelPanelUI.IsLoggedInPopup();
            UpdateVisuals();
            return;
        }
        m_CustomLevelSaveData?.SetFavorite(favorited);
    }
}
