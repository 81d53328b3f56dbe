using Quillon.General;

namespace Nimbrel.Flow;

/// <summary>The loading scene's panel with its progress bar (0 to 1); the scene manager drives it during a level load.</summary>
public sealed class LoadingScreen : Singleton<LoadingScreen>
{
    public CanvasGroupController? m_LoadingPanel;
    public GenericBar? m_LoadingBar;

    public float Progress { get; private set; }

    /// <summary>Shows or hides the panel at once, only when that changes its visibility.</summary>
    public void Activate(bool active)
    {
        if (m_LoadingPanel == null || m_LoadingPanel.IsVisible == active) return;
        m_LoadingPanel.ShowImmediately(active);
    }

    public void SetProgress(float progress)
    {
        Progress = progress;
        m_LoadingBar?.SetProgress(progress * 100f, 100f, false);
    }
}
