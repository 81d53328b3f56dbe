using Engine.UI;

namespace Nimbrel.Flow;

/// <summary>Shows the current level's loading picture, when it has one, over the image's own.</summary>
public sealed class LoadingScreenBackgroundUI : Component
{
    public CanvasImage? m_Image;

    protected override void OnStarted()
    {
        var picture = GameSceneManager.Instance?.CurrentLevel?.LoadingBackground;
        if (picture != null && m_Image != null) m_Image.OverrideSprite = picture;
    }
}
