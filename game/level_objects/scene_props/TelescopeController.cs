/*
 * Steps a camera through a list of objects and zooms as they enter or leave its view.
 * OnEventNextTarget enables an object's collider and turns the camera; TelescopeTrigger's events
 * then call OnZoom with level 1 on entry and 0 on exit. OnZoom tweens m_CurrentZoom, and ApplyZoom
 * turns each step into a lens size, a detector size and an event for listeners. The trigger's
 * events are static, so OnDestroyed has to remove the handlers.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace Nimbrel.LevelObjects;

/// <summary>
/// The telescope: turns its camera to the next object of interest, zooms in when it comes into view and out when it
/// leaves. Zoom value 5 shows the normal size; the view volume's radius follows the size.
/// </summary>
public class TelescopeController : Component
{
    public delegate void TelescopeZoomLevelChange(int zoomLevel);

    private const float c_ZoomNormalValue = 5f;
    private const float c_DetectorShare = 0.8f;

    public event TelescopeZoomLevelChange? m_OnTelescopeZoomLevelChange;
    public VirtualCamera? m_Camera;
    public float m_CameraSpeed = 1f;
    public float m_TelescopeNormalZoom = 5f;
    /// <summary>
    /// Indexed by zoom level: 0 is used when nothing is in view, 1 when an object enters.
    /// </summary>
    public List<float> m_ZoomLevels = new() { 5f, 10f };
    public List<TelescopeObject> m_TelescopeObjects = new();
    public TelescopeObject? m_TelescopeObjectInView;
    public float m_CurrentZoom;
    public int m_CurrentTargetIndex;
    public BoxCollider? m_TelescopeDetector;

    /// <summary>The detector is a box standing in for the view capsule: its radius is half its width and height.</summary>
    public float DetectorRadius => m_TelescopeDetector is null ? 0f : m_TelescopeDetector.Size.X * 0.5f;

    protected override void OnStarted()
    {
        TelescopeTrigger.OnObjectEnteredView += OnObjectEnteredView;
        TelescopeTrigger.OnObjectExitView += OnObjectExitedView;
        m_TelescopeDetector = m_Camera?.GetComponent<BoxCollider>();
        // Starting from 10 makes the opening call a visible zoom out to level 0, which is 5 by
        // default. The detector is fetched beforehand because the zoom resizes it.
        m_CurrentZoom = 10f;
        OnZoom(0, false);
    }

    protected override void OnDestroyed()
    {
        TelescopeTrigger.OnObjectEnteredView -= OnObjectEnteredView;
        TelescopeTrigger.OnObjectExitView -= OnObjectExitedView;
    }

    public void OnZoom(int zoomLevel, bool delay)
    {
        // An unknown level is ignored, so a list with one entry never zooms in.
        if (zoomLevel < 0 || zoomLevel >= m_ZoomLevels.Count) return;
        Tween.To(() => m_CurrentZoom, v => m_CurrentZoom = v, m_ZoomLevels[zoomLevel], 1f)
            .SetEase(Ease.InOutSine).SetDelay(delay ? 0.5f : 0f).SetTarget(this)
            .OnUpdate(() => ApplyZoom(zoomLevel));
    }

    private void ApplyZoom(int zoomLevel)
    {
        // Guards the division below.
        if (m_CurrentZoom == 0f) return;
        // Size falls as zoom rises: with a normal zoom of 5, zoom 5 gives 5 / (5 / 5) = 5 and zoom
        // 10 gives 5 / (10 / 5) = 2.5.
        float size = m_TelescopeNormalZoom / (m_CurrentZoom / c_ZoomNormalValue);
        if (m_Camera is not null && IsAlive(m_Camera))
        {
            var lens = m_Camera.Lens;
            lens.OrthographicSize = size;
            m_Camera.Lens = lens;
        }
        if (m_TelescopeDetector is not null && IsAlive(m_TelescopeDetector))
        {
            // The radius is 0.8 of the lens size: size 5 gives a box 8 wide and high, size 2.5
            // gives 4. Depth is left alone.
            float diameter = size * c_DetectorShare * 2f;
            m_TelescopeDetector.Size = new Vector3(diameter, diameter, m_TelescopeDetector.Size.Z);
        }
        // Raised on every tween update, not once per zoom, so listeners must cope with repeats of
        // the same level.
        m_OnTelescopeZoomLevelChange?.Invoke(zoomLevel);
    }

    public void OnEventNextTarget()
    {
        // The story asks for one object per request; past the list's end there is nothing to turn to.
        if (m_CurrentTargetIndex >= m_TelescopeObjects.Count)
        {
            Log.Warning("The telescope has no object left to visit (" + m_CurrentTargetIndex + " of " + m_TelescopeObjects.Count + ")", this);
            return;
        }
        CenterViewOnObject(m_TelescopeObjects[m_CurrentTargetIndex]);
        // The index moves on even when the entry was null or destroyed, so such an entry uses up
        // one request.
        m_CurrentTargetIndex++;
    }

    public void CenterViewOnObject(TelescopeObject? telescopeObject)
    {
        if (telescopeObject is null || !IsAlive(telescopeObject))
        {
            Log.Info("No telescope object in view!", this);
            return;
        }
        // Enabled here so the detector can meet it; OnObjectExitedView disables it again once the
        // object leaves the view.
        if (telescopeObject.ColliderComponent is { } collider) collider.Enabled = true;
        if (m_Camera is null) return;
        var d = telescopeObject.Transform.Position - m_Camera.Transform.Position;
        // Normalizing a zero vector would give NaN, so an object at the camera's own position
        // keeps the current rotation.
        var direction = d.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
        var look = direction == Vector3.Zero ? m_Camera.Transform.Rotation : Rotation.LookRotation(direction);
        m_Camera.Transform.TweenRotation(Rotation.ToEuler(look), m_CameraSpeed, RotateMode.Shortest).SetEase(Ease.InOutSine);
    }

    public void OnObjectEnteredView(TelescopeObject telescopeObject)
    {
        m_TelescopeObjectInView = telescopeObject;
        OnZoom(1, true);
    }

    public void OnObjectExitedView(TelescopeObject telescopeObject)
    {
        m_TelescopeObjectInView = null;
        if (telescopeObject?.ColliderComponent is { } collider) collider.Enabled = false;
        OnZoom(0, false);
    }
}
