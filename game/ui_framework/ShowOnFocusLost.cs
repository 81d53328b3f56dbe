namespace Nimbrel.UI;

/// <summary>A canvas panel shown while the application has lost focus.</summary>
public class ShowOnFocusLost : Component
{
    public CanvasGroupController? m_CanvasGroupController;
    /// <summary>Do nothing while running inside an authoring tool; the game has none, so this never holds back.</summary>
    public bool m_BuildsOnly;

    private Action<bool>? m_FocusHandler;

    protected override void OnEnabled()
    {
        m_FocusHandler ??= OnApplicationFocus;
        Application.FocusChanged += m_FocusHandler;
    }

    protected override void OnDisabled()
    {
        if (m_FocusHandler != null) Application.FocusChanged -= m_FocusHandler;
    }

    /// <summary>Runs on the application's focus notice: shown at once on losing focus, faded out on regaining it.</summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        if (m_CanvasGroupController == null) return;
        if (!hasFocus) m_CanvasGroupController.ShowImmediately(true);
        else m_CanvasGroupController.Show(false);
    }
}
