/*
 * Waits for the level's victory event and then offers the way back to the editor, together with
 * the publish panel. Each update compares the current LevelDirector with the one subscribed to and
 * moves the handler when they differ. Quit ends the test play and hides both panels.
 */
using Engine.UI;
using Nimbrel.Core;

namespace Nimbrel.LevelEditor;

/// <summary>The panel a won test play shows; its button goes back to editing.</summary>
public class LevelMakerLevelFinishedUI : LevelMakerPanel
{
    public LevelMakerSetPublicUI? m_SetPublicUI;
    private LevelDirector? m_Director;

    protected override string PanelName => "VE_LevelFinishedPanel";

    protected override void Bind(VisualElement root)
    {
        OnClick("BU_LevelFinishedQuit", Quit);
    }

    public override void UpdateTexts()
    {
        SetLocalized("LA_LevelFinishedTitle", "LEVELEDITOR_UI_LEVEL_FINISHED_TITLE");
        SetLocalized("LA_LevelFinishedQuit", "LEVELEDITOR_UI_BACK_TO_EDITOR");
    }

    // The level scene's director may come after the panel; it is picked up when it does.
    protected override void OnUpdate()
    {
        var director = LevelDirector.Instance;
        // Stops here on nearly every frame: resubscribing to the same director would make
        // OnVictory run more than once per win.
        if (director == null || ReferenceEquals(director, m_Director)) return;
        if (m_Director != null) m_Director.LevelEndPostVictoryEvent -= OnVictory;
        m_Director = director;
        director.LevelEndPostVictoryEvent += OnVictory;
    }

    protected override void OnDestroyed()
    {
        if (m_Director != null) m_Director.LevelEndPostVictoryEvent -= OnVictory;
        m_Director = null;
    }

    private void OnVictory()
    {
        // The pattern also fails on a null instance, so the panel opens only when a session exists
        // and is in test play.
        if (LevelMakerManager.Instance is not { IsEditing: false }) return;
        Show(true);
        if (m_SetPublicUI != null)
        {
            m_SetPublicUI.UpdateButtonText();
            m_SetPublicUI.Show(true);
        }
    }

    public void Quit()
    {
        // Toggles back to editing, since the panel is shown only while a test play is running.
        LevelMakerManager.Instance?.TestLevel();
        Show(false);
        m_SetPublicUI?.Show(false);
    }
}
