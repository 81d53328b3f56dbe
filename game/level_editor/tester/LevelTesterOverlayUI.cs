using Engine.UI;
using Nimbrel.UI;

namespace Nimbrel.LevelEditor;

/// <summary>The overlay that says which developer test runs, with a button that stops it.</summary>
public class LevelTesterOverlayUI : UIController
{
    public const string s_RunningTestText = "Running test: ";

    public Label? m_TestingText;
    public Button? m_StopTestButton;

    public string Text => m_TestingText?.Text ?? "";

    protected override void InitializeUIElements()
    {
        m_TestingText = m_PageRoot?.Q<Label>("LA_Test");
        m_StopTestButton = m_PageRoot?.Q<Button>();
        if (m_StopTestButton != null) m_StopTestButton.Clicked += OnStopTestButtonClicked;
        var stop = m_PageRoot?.Q<Label>("LA_StopTest");
        if (stop != null) stop.Text = Quillon.Localization.LocalizationManager.GetText("UI_TESTER_STOP");
        LevelTesterManager.TestStartedEvent -= ActivateOverlay;
        LevelTesterManager.TestStoppedEvent -= DeactivateOverlay;
        LevelTesterManager.TestStartedEvent += ActivateOverlay;
        LevelTesterManager.TestStoppedEvent += DeactivateOverlay;
    }

    protected override void OnDestroyed()
    {
        LevelTesterManager.TestStartedEvent -= ActivateOverlay;
        LevelTesterManager.TestStoppedEvent -= DeactivateOverlay;
        if (m_StopTestButton != null) m_StopTestButton.Clicked -= OnStopTestButtonClicked;
        base.OnDestroyed();
    }

    public void ActivateOverlay(LevelTesterManager.Test test)
    {
        if (m_TestingText != null) m_TestingText.Text = s_RunningTestText + LevelTesterManager.s_TestToRun;
        Show(true);
    }

    public void DeactivateOverlay(LevelTesterManager.Test test) => Show(false);

    public void OnStopTestButtonClicked()
    {
        Show(false);
        LevelTesterManager.Instance?.StopTesting();
    }
}
