/*
 * Ties the visibility of the pause page to two static events: enabling the page raises the paused
 * one, disabling it the resumed one. Apart from that, checkpoint events keep the title current
 * between OnStarted and OnDestroyed. The way to the main menu either saves and reloads the game,
 * or switches the level's menus off and leaves it to OnMainmenuClosedCallback to bring them back.
 */
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelObjects;
using Quillon.Localization;
using Quillon.SaveGame;

namespace Nimbrel.UI;

/// <summary>
/// The level's pause page: tells the level's objects when the game pauses and goes on, shows the last checkpoint's
/// title, and opens the main menu over the paused level (or restarts the game when it has to reload).
/// </summary>
public class PauseMenuUIController : UIController
{
    private sealed class State
    {
        public Action? Paused;
        public Action? Resumed;
    }

    /// <summary>
    /// Both events keep their handlers in this State instead of in static fields. Value is read
    /// anew at each subscription and each raise, so a handler has to be removed from the same State
    /// it was added to.
    /// </summary>
    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    public static event Action? OnGamePausedEvent { add => s_State.Value.Paused += value; remove => s_State.Value.Paused -= value; }

    public static event Action? OnGameResumedEvent { add => s_State.Value.Resumed += value; remove => s_State.Value.Resumed -= value; }

    public string m_DefaultReachedCheckpointLID = "UI_DEFAULT_CHECKPOINT_TITLE";
    public UIController? m_HUDMenu;

    private MenuController? m_MenuController;
    private List<Checkpoint> m_Checkpoints = new();
    private Label? m_CheckpointTitleLabel;
    private VisualElement? m_CheckpointBlock;
    private bool m_CheckpointReached;

    public Label? CheckpointTitleLabel => m_CheckpointTitleLabel;
    public VisualElement? CheckpointBlock => m_CheckpointBlock;

    protected override void OnStarted()
    {
        m_MenuController = GameObject.GetComponentInParent<MenuController>(includeInactive: true);
        CheckpointSystem.CheckpointTriggeredEvent += OnCheckpointReached;
        // This is a copy, so checkpoints that join the system's own collection later are not in
        // the list that CheckpointTitleID gets.
        m_Checkpoints = new List<Checkpoint>(CheckpointSystem.Checkpoints);
        m_CheckpointBlock = m_PageRoot?.Q("VE_Checkpoint");
        m_CheckpointTitleLabel = m_PageRoot?.Q<Label>("LA_CheckpointTitle");
        if (m_CheckpointTitleLabel != null) m_CheckpointTitleLabel.Text = LocalizationManager.GetText(m_DefaultReachedCheckpointLID);
        if (LevelDirector.Instance?.LevelData is { GameModeType: GameMode.EventLevel } && m_CheckpointBlock != null)
            m_CheckpointBlock.Style.Display = DisplayStyle.None;
    }

    /// <summary>
    /// The title is brought up to date before the paused event goes out.
    /// </summary>
    protected override void OnUIEnable()
    {
        base.OnUIEnable();
        // Until one is reached, the title is the checkpoint the level started at.
        if (!m_CheckpointReached && CheckpointSystem.Instance?.GetCheckpoint(CheckpointSystem.Instance.CurrentCheckpointID) is { } start)
        {
            OnCheckpointReached(start);
            // The call above has just set this flag. Clearing it keeps the starting checkpoint
            // from counting as reached, so the next opening looks up CurrentCheckpointID again.
            m_CheckpointReached = false;
        }
        s_State.Value.Paused?.Invoke();
    }

    protected override void OnUIDisable()
    {
        base.OnUIDisable();
        s_State.Value.Resumed?.Invoke();
    }

    protected override void OnDestroyed()
    {
        // The event belongs to the type and outlives the page; without this it would go on calling
        // a destroyed one.
        CheckpointSystem.CheckpointTriggeredEvent -= OnCheckpointReached;
        base.OnDestroyed();
    }

    public void OnCheckpointReached(Checkpoint checkpoint)
    {
        m_CheckpointReached = true;
        string id = HUDUIController.CheckpointTitleID(checkpoint, m_Checkpoints, m_DefaultReachedCheckpointLID);
        if (m_CheckpointTitleLabel != null) m_CheckpointTitleLabel.Text = LocalizationManager.GetText(id);
    }

    /// <summary>The main-menu button: the menu over the paused level, or a fresh start after an account change.</summary>
    public void OpenMainMenuScene()
    {
        var scenes = GameSceneManager.Instance;
        if (scenes == null) return;
        if (scenes.m_ReloadGameOnGoToMainMenu)
        {
            // Saving has to come before the reload, and the return keeps the main menu from being
            // loaded as well.
            SaveGameManager.SaveToFileAndDatabase();
            GameSceneManager.ReloadGlobalScene();
            return;
        }
        m_MenuController?.SetActive(false);
        scenes.LoadMainMenuScene(true, OnMainmenuClosedCallback);
    }

    public void OnMainmenuClosedCallback()
    {
        LevelDirector.Instance?.PlayLevelMusicAndAmbience();
        // The controller was switched off when the main menu opened, so it is made active before
        // it is asked to open a page. That page is the HUD, not the pause page.
        m_MenuController?.SetActive(true);
        if (m_HUDMenu != null) m_MenuController?.OpenMenu(m_HUDMenu);
    }
}
