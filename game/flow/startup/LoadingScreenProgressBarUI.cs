using System.Numerics;
using Engine.UI;

namespace Nimbrel.Flow;

/// <summary>
/// A bar that follows the scene loader by moving its right edge. It follows the progress continuously and never
/// moves back, also when the next scene's load starts again at 0.
/// </summary>
public sealed class LoadingScreenProgressBarUI : Component
{
    public RectTransform? m_Bar;
    public float m_MinRightValue;
    public float m_MaxRightValue;

    private float m_Fill;

    public float Fill => m_Fill;

    protected override void OnStarted()
    {
        if (!GameSceneManager.HasInstance)
        {
            Log.Warning("No LevelManager found to load!", this);
            return;
        }
        Apply();
    }

    protected override void OnUpdate()
    {
        if (GameSceneManager.Instance?.CurrentLevel == null) return;
        Apply();
    }

    private void Apply()
    {
        var scenes = GameSceneManager.Instance;
        if (scenes?.CurrentLevel == null || m_Bar == null) return;
        float progress = scenes.SceneLoader?.GetProgress() ?? 0f;
        m_Fill = Math.Max(m_Fill, Math.Clamp(progress, 0f, 1f));
        SetRightOffset(m_Bar, -(m_MinRightValue + m_Fill * (m_MaxRightValue - m_MinRightValue)));
    }

    /// <summary>Moves the right edge relative to the anchors, keeping the left edge and the vertical placement.</summary>
    public static void SetRightOffset(RectTransform rect, float right)
    {
        float left = rect.AnchoredPosition.X - rect.SizeDelta.X * rect.Pivot.X;
        float width = right - left;
        rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
        rect.AnchoredPosition = new Vector2(left + width * rect.Pivot.X, rect.AnchoredPosition.Y);
    }

    public static float RightOffset(RectTransform rect) => rect.AnchoredPosition.X + rect.SizeDelta.X * (1f - rect.Pivot.X);
}
