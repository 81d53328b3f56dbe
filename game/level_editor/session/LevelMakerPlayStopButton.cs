using Engine.UI;

namespace Nimbrel.LevelEditor;

/// <summary>The play/stop button: the play icon in edit mode, the stop icon in test play; beside it the menu button.</summary>
public class LevelMakerPlayStopButton : LevelMakerPanel
{
    public LevelMakerPauseMenu? m_PauseMenu;
    public LevelMakerInGamePauseMenu? m_InGamePauseMenu;
    protected VisualElement? m_PlayIcon;
    protected VisualElement? m_StopIcon;
    private LevelMakerManager? m_Session;

    protected override string PanelName => "VE_PlayStopBar";

    public bool ShowsPlayIcon => m_PlayIcon?.Style.Display != DisplayStyle.None;

    protected override void Bind(VisualElement root)
    {
        m_PlayIcon = root.Q("VE_PlayIcon");
        m_StopIcon = root.Q("VE_StopIcon");
        OnClick("BU_PlayStop", () => LevelMakerManager.Instance?.TestLevel());
        OnClick("BU_EditorMenu", OpenMenu);
    }

    public override void UpdateTexts()
    {
        SetLocalized("LA_EditorMenu", "LEVELEDITOR_UI_MENU");
    }

    protected override void OnStarted()
    {
        m_Session = LevelMakerManager.Instance;
        if (m_Session != null) m_Session.OnEditorStateChange += OnEditorStateChange;
        OnEditorStateChange(true);
    }

    protected override void OnDestroyed()
    {
        if (m_Session != null) m_Session.OnEditorStateChange -= OnEditorStateChange;
        m_Session = null;
    }

    private void OnEditorStateChange(bool editing)
    {
        Display(m_PlayIcon, editing);
        Display(m_StopIcon, !editing);
        // Each menu belongs to one mode: a switch by the keys closes the one left open.
        m_PauseMenu?.Show(false);
        m_PauseMenu?.m_UploadUI?.Show(false);
        m_InGamePauseMenu?.Show(false);
    }

    public void OpenMenu()
    {
        if (LevelMakerManager.Instance?.IsEditing ?? true) m_PauseMenu?.Show(true);
        else m_InGamePauseMenu?.Show(true);
    }
}
