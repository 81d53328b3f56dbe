/*
 * Keeps a name label over the object in the telescope's view. TelescopeTrigger's static events set
 * and clear m_TrackedObject, and the controller's zoom event picks which of that object's offsets
 * m_Offset eases towards. OnUpdate projects the object to the screen and adds the offset. Handlers
 * added in OnStarted are removed in OnDestroyed.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;
using Quillon.Localization;

namespace Nimbrel.LevelObjects;

/// <summary>The telescope's name label: follows the object in view on screen, raised by an offset per zoom level.</summary>
public class TelescopeObjectUITracker : Component
{
    public TelescopeController? m_TelescopeController;
    public TelescopeObject? m_TrackedObject;
    public float m_Offset;
    public int m_CurrentZoomLevel;
    public Engine.UI.RectTransform? m_RectTransform;
    public ScreenText? m_NameTextLabel;

    protected override void OnStarted()
    {
        // Without a controller the label still follows objects, but the zoom level stays as it
        // was.
        if (m_TelescopeController is null) Log.Error("No TelescopeController assigned to " + GameObject.Name, this);
        else m_TelescopeController.m_OnTelescopeZoomLevelChange += OnTelescopeZoomChange;
        TelescopeTrigger.OnObjectEnteredView += OnObjectEnteredView;
        TelescopeTrigger.OnObjectExitView += OnObjectExitedView;
    }

    protected override void OnDestroyed()
    {
        if (m_TelescopeController is not null) m_TelescopeController.m_OnTelescopeZoomLevelChange -= OnTelescopeZoomChange;
        TelescopeTrigger.OnObjectEnteredView -= OnObjectEnteredView;
        TelescopeTrigger.OnObjectExitView -= OnObjectExitedView;
    }

    protected override void OnUpdate() => TrackObject();

    public void TrackObject()
    {
        if (m_TrackedObject is null || !IsAlive(m_TrackedObject) || Camera.Main is not { } cam) return;
        var p = cam.WorldToScreenPoint(m_TrackedObject.Transform.Position);
        // On a screen 1080 high, a projected y of 300 with offset 50 gives 350 for the rect and
        // 1080 - 350 = 730 for the label.
        var onScreen = new Vector2(p.X, p.Y + m_Offset);
        if (m_RectTransform is not null) m_RectTransform.AnchoredPosition = onScreen;
        // The screen label counts pixels from the top.
        if (m_NameTextLabel is not null) m_NameTextLabel.PixelPosition = new Vector2(onScreen.X, Screen.Height - onScreen.Y);
    }

    public void OnObjectEnteredView(TelescopeObject telescopeObject)
    {
        m_TrackedObject = telescopeObject;
        // Offsets belong to the object, so the last level is applied again for the new one.
        // m_TrackedObject must be set first, or the call would use the old object or none.
        OnTelescopeZoomChange(m_CurrentZoomLevel);
        if (m_NameTextLabel is not null)
        {
            m_NameTextLabel.Text = LocalizationManager.GetText(telescopeObject.ObjectName);
            m_NameTextLabel.Enabled = true;
        }
        telescopeObject.m_OnEnteredView.Invoke();
    }

    public void OnTelescopeZoomChange(int zoomLevel)
    {
        // Stored before the check, so a level that arrives while nothing is tracked still serves
        // the next object.
        m_CurrentZoomLevel = zoomLevel;
        if (m_TrackedObject is null || zoomLevel < 0 || zoomLevel >= m_TrackedObject.ZoomOffsets.Count) return;
        // The controller reports the level on each zoom step, so this runs many times per zoom;
        // killing the former tween leaves one writer of m_Offset, restarting from its current
        // value.
        Tween.KillTweensOf(this);
        Tween.To(() => m_Offset, v => m_Offset = v, m_TrackedObject.ZoomOffsets[zoomLevel], 1f).SetTarget(this);
    }

    public void OnObjectExitedView(TelescopeObject telescopeObject)
    {
        // TrackObject stops at null; m_Offset keeps its value, and the next object's tween starts
        // from there.
        m_TrackedObject = null;
        if (m_NameTextLabel is not null) m_NameTextLabel.Enabled = false;
    }
}
