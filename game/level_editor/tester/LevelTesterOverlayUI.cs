using Engine.UI;
using Nimbrel.UI;

namespace Nimbrel.LevelEditor;

/// <summary>The overlay that says which developer test runs, with a button that stops it.</summary>
public class LevelTesterOverlayUI : UIController
{
    public const string s_RunningTestText = "Running test: ";
    public const string s_TestEndedText = "Test ended: ";

    public Label? m_TestingText;
    public Button? m_StopTestButton;

    public string Text => m_TestingText?.Text ?? "";

    protected override void InitializeUIElements()
    {
        m_TestingText = m_PageRoot?.Q<Label>("LA_Test");
        m_StopTestButton = m_PageRoot?.Q<Button>();
        if (m_StopTestButton != null) m_StopTestButton.Clicked += OnStopTestButtonClicked;
        UpdateStopText();
        LevelTesterManager.TestStartedEvent -= ActivateOverlay;
        LevelTesterManager.TestStoppedEvent -= DeactivateOverlay;
        LevelTesterManager.TestStartedEvent += ActivateOverlay;
        LevelTesterManager.TestStoppedEvent += DeactivateOverlay;
    }

    // The overlay outlives the levels: it follows the level scene's director that comes with each.
    private Nimbrel.Core.LevelDirector? m_Director;

    protected override void OnUpdate()
    {
        var director = Nimbrel.Core.LevelDirector.Instance;
        if (ReferenceEquals(director, m_Director)) return;
        Unhook();
        m_Director = director;
        if (director == null) return;
        director.LevelEndVictoryEvent += OnVictory;
        director.LevelStartEvent += OnLevelStart;
    }

    private void Unhook()
    {
        if (m_Director == null) return;
        m_Director.LevelEndVictoryEvent -= OnVictory;
        m_Director.LevelStartEvent -= OnLevelStart;
        m_Director = null;
    }

    /// <summary>A won level ends the bot's run: the overlay says so, so nobody waits for more.</summary>
    private void OnVictory()
    {
        if (LevelTesterManager.IsTestRunning && m_TestingText != null) m_TestingText.Text = s_TestEndedText + LevelTesterManager.s_TestToRun;
    }

    private void OnLevelStart()
    {
        if (LevelTesterManager.IsTestRunning && m_TestingText != null) m_TestingText.Text = s_RunningTestText + LevelTesterManager.s_TestToRun;
    }

    // The overlay is made before the texts are loaded: the stop button's text is written when a test shows it.
    private void UpdateStopText()
    {
        var stop = m_PageRoot?.Q<Label>("LA_StopTest");
        if (stop != null) stop.Text = Quillon.Localization.LocalizationManager.GetText("UI_TESTER_STOP");
    }

    protected override void OnDestroyed()
    {
        Unhook();
        LevelTesterManager.TestStartedEvent -= ActivateOverlay;
        LevelTesterManager.TestStoppedEvent -= DeactivateOverlay;
        if (m_StopTestButton != null) m_StopTestButton.Clicked -= OnStopTestButtonClicked;
        base.OnDestroyed();
    }

    public void ActivateOverlay(LevelTesterManager.Test test)
    {
        if (m_TestingText != null) m_TestingText.Text = s_RunningTestText + LevelTesterManager.s_TestToRun;
        UpdateStopText();
        Show(true);
    }

    public void DeactivateOverlay(LevelTesterManager.Test test) => Show(false);

    public void OnStopTestButtonClicked()
    {
        Show(false);
        LevelTesterManager.Instance?.StopTesting();
    }
}
