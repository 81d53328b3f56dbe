using Engine.UI;
using Nimbrel.Core;
using Quillon.Localization;

namespace Nimbrel.Flow;

/// <summary>
/// The level UI stand-in: the level's name, a Menu button that opens the main menu over the paused level, and
/// the level-complete panel with Next level and Main menu. Until the level HUD exists it also shows a data block's
/// card as a popup.
/// </summary>
public sealed class LevelUIPlaceholder : Component
{
    private VisualElement? m_Complete;
    private LevelDirector? m_Director;
    private Label? m_CompleteTitle;
    private bool m_WaitingForRespawn;

    /// <summary>In a community level the panel offers retry and the way back to the level maker page, and Escape opens it.</summary>
    public bool m_CommunityLevel;

    public bool IsCompletePanelShown => m_Complete?.ClassListContains("visible") ?? false;

    protected override void OnStarted()
    {
        var root = GetComponent<UIDocument>()?.RootVisualElement;
        if (root == null) return;
        var name = root.Q<Label>("LA_LevelName");
        var level = GameSceneManager.Instance?.CurrentLevel;
        // A community level's name is on its details panel.
        if (m_CommunityLevel) name?.RemoveFromHierarchy();
        else if (name != null && level != null) name.Text = LocalizationManager.GetText(level.NameLocalizationID);
        SceneFlowScenes.SetLabel(root, "LA_Menu", "UI_LEVELUI_MENU");
        SceneFlowScenes.SetLabel(root, "LA_CompleteTitle", "UI_LEVELUI_COMPLETE_TITLE");
        SceneFlowScenes.SetLabel(root, "LA_NextLevel", m_CommunityLevel ? "UI_POPUP_RETRY" : "UI_LEVELUI_NEXT_LEVEL");
        SceneFlowScenes.SetLabel(root, "LA_MainMenu", m_CommunityLevel ? "UI_LEVELUI_BACK_TO_LEVELMAKER" : "UI_LEVELUI_MAIN_MENU");
        m_CompleteTitle = root.Q<Label>("LA_CompleteTitle");
        m_Complete = root.Q("VE_Complete");
        Bind(root, "BU_Menu", OpenMenu);
        Bind(root, "BU_NextLevel", NextLevel);
        Bind(root, "BU_MainMenu", MainMenu);
        Subscribe();
        // Until the level-complete screen exists, this panel answers the cheat menu's toggle.
        CheckpointWarpCheatMenuUI.OnCheatLevelComplete += ToggleCompletePanel;
    }

    protected override void OnUpdate()
    {
        Subscribe();
        if (!m_CommunityLevel) return;
        var gameplay = Nimbrel.Input.NBInput.Input.Gameplay;
        if (m_WaitingForRespawn && gameplay.RespawnAfterDeath.WasPressedThisFrame())
        {
            m_WaitingForRespawn = false;
            m_Director?.ResetLevel(true);
        }
        else if (gameplay.PauseButton.WasPressedThisFrame()) OpenMenu();
    }

    public void ToggleCompletePanel()
    {
        if (IsCompletePanelShown) m_Complete?.RemoveFromClassList("visible");
        else ShowCompletePanel();
    }

    protected override void OnDestroyed()
    {
        CheckpointWarpCheatMenuUI.OnCheatLevelComplete -= ToggleCompletePanel;
        if (m_Director != null)
        {
            m_Director.LevelEndPostVictoryEvent -= ShowCompletePanel;
            m_Director.OnLevelEndEvent -= OnLevelEnd;
        }
        m_Director = null;
        foreach (var block in m_DataBlocks) if (EngineObject.IsAlive(block)) block.DatablockPopupEvent -= ShowDataBlockCard;
        m_DataBlocks.Clear();
    }

    private readonly List<LevelObjects.DatablockPickup> m_DataBlocks = new();

    public static void ShowDataBlockCard(LevelObjects.DatablockPickup pickup, string title, string text, Engine.UI.Sprite? sprite)
        => Quillon.Popup.PopupSystem.ShowPopup(title, text);

    // The level scene loads first, but a director made later (a level restarted in place) is picked up too.
    private void Subscribe()
    {
        var director = LevelDirector.Instance;
        if (director == null || ReferenceEquals(director, m_Director)) return;
        if (m_Director != null)
        {
            m_Director.LevelEndPostVictoryEvent -= ShowCompletePanel;
            m_Director.OnLevelEndEvent -= OnLevelEnd;
        }
        m_Director = director;
        director.LevelEndPostVictoryEvent += ShowCompletePanel;
        director.OnLevelEndEvent += OnLevelEnd;
        foreach (var block in m_DataBlocks) if (EngineObject.IsAlive(block)) block.DatablockPopupEvent -= ShowDataBlockCard;
        m_DataBlocks.Clear();
        foreach (var block in GameObject.FindObjectsOfType<LevelObjects.DatablockPickup>(includeInactive: true))
        {
            block.DatablockPopupEvent += ShowDataBlockCard;
            m_DataBlocks.Add(block);
        }
    }

    private static void Bind(VisualElement root, string name, Action action)
    {
        var button = root.Q<Button>(name);
        if (button != null) button.Clicked += action;
    }

    // Being caught resets the level on the next key, as the campaign does.
    private void OnLevelEnd(LevelDirector.LevelEndReason reason) => m_WaitingForRespawn = reason == LevelDirector.LevelEndReason.Death;

    public void ShowCompletePanel() => ShowPanel("UI_LEVELUI_COMPLETE_TITLE");

    private void ShowPanel(string titleId)
    {
        if (m_CompleteTitle != null) m_CompleteTitle.Text = LocalizationManager.GetText(titleId);
        m_Complete?.AddToClassList("visible");
    }

    public void OpenMenu()
    {
        if (m_CommunityLevel)
        {
            // The community level's menu is this panel: retry, or back to the level maker page.
            bool open = !IsCompletePanelShown;
            if (open) ShowPanel("LEVELEDITOR_UI_PAUSE_TITLE");
            else m_Complete?.RemoveFromClassList("visible");
            m_Director?.SetLevelPaused(open);
            return;
        }
        var scenes = GameSceneManager.Instance;
        if (scenes == null || IsCompletePanelShown || scenes.IsPausedFromGame) return;
        LevelDirector.Instance?.SetLevelPaused(true);
        scenes.LoadMainMenuScene(true, () => LevelDirector.Instance?.SetLevelPaused(false));
    }

    public void NextLevel()
    {
        if (!m_CommunityLevel)
        {
            GameSceneManager.Instance?.LoadNextLevel();
            return;
        }
        m_Complete?.RemoveFromClassList("visible");
        m_WaitingForRespawn = false;
        m_Director?.SetLevelPaused(false);
        m_Director?.ResetLevel(true);
    }

    public void MainMenu() => GameSceneManager.Instance?.LoadMainMenuScene(false, null);
}
