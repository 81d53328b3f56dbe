/*
 * Switches a screen between two views on a click by raising one of two scene events, and supplies
 * end values for the tween animations that move it. SetRotationTarget and SetScaleTarget read
 * m_FullScreen as the view being left, so they must run before the flag flips.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Nimbrel.LevelObjects;

/// <summary>A screen in the scene that a click toggles between full-screen and normal view, unless its state says to ignore clicks.</summary>
public class OnScreenClick : Component
{
    public LevelObjectState? m_IgnoreClickState;
    public SceneEvent m_OnClickToFullScreen = new();
    public SceneEvent m_OnClickToNormalScreen = new();
    public Camera? m_Camera;
    public float m_FullScreenScale = 1f;
    public GameObject? m_NormalScreenRotationTaget;
    public bool m_FullScreen;
    public LevelObjectStateManager? m_StateManager;

    public bool IsFullScreen => m_FullScreen;

    protected override void OnStarted() => m_StateManager = GetComponent<LevelObjectStateManager>();

    public void OnMousePressed()
    {
        // States are compared by instance; with no manager or no ignore state set, the click goes
        // through.
        if (m_StateManager is not null && m_IgnoreClickState is not null && ReferenceEquals(m_StateManager.CurrentState, m_IgnoreClickState)) return;
        if (m_FullScreen)
        {
            m_OnClickToNormalScreen.Invoke();
            m_FullScreen = false;
        }
        else
        {
            // The event comes before the flag changes, so handlers that set tween targets still
            // see false and get the full-screen values.
            m_OnClickToFullScreen.Invoke();
            m_FullScreen = true;
        }
    }

    public void SetRotationTarget(TweenAnimation targetAnimation)
    {
        ArgumentNullException.ThrowIfNull(targetAnimation);
        var from = m_FullScreen ? m_NormalScreenRotationTaget?.Transform : m_Camera?.Transform;
        // With no source transform the animation keeps its former end value.
        if (from is null) return;
        targetAnimation.m_EndValue = Rotation.ToEuler(from.Rotation);
        targetAnimation.Rebuild();
    }

    public void SetScaleTarget(TweenAnimation targetAnimation)
    {
        ArgumentNullException.ThrowIfNull(targetAnimation);
        // Entering full screen with an orthographic size of 5 and a factor of 1.5 gives scale 7.5;
        // leaving it gives 1. A missing camera counts as size 1.
        float size = m_FullScreen ? 1f : (m_Camera?.OrthographicSize ?? 1f) * m_FullScreenScale;
        targetAnimation.m_EndValue = new Vector3(size);
        targetAnimation.Rebuild();
    }
}
