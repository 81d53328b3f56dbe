/*
 * Counts clicks arriving at IncreaseHackAmount and shows them on a slider and through the camera's
 * zoom. AdjustVirtualCameraZoom takes over the start camera on first use, then starts a routine
 * that steps the size out or back to m_OrthoStartSize. Once the count exceeds m_HackAmount the
 * hack event fires, and m_HackEventTriggered blocks a repeat until Reset.
 */
using System.Collections;
using Engine.Rendering;
using Engine.UI;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>
/// Zevoro's click hack: each click fills the slider and zooms the start camera out; the click after the slider is
/// full zooms back, fires the hack event once and hides the slider.
/// </summary>
public class ZevoroClickHack : Component, IResetable
{
    private const float c_PunchMagnitude = 0.5f;
    private const float c_PunchFrequency = 1.5f;
    private const float c_ZoomBackDuration = 0.8f;

    public SceneEvent m_HackEvent = new();
    public int m_HackAmount = 3;
    public bool m_HideSliderUIObjectOnComplete = true;
    public GameObject? m_SliderUIObject;
    public CanvasSlider? m_Slider;
    /// <summary>
    /// Subtracted from the lens size, so a negative value zooms out: 5 - (-0.5) = 5.5.
    /// </summary>
    public float m_ZoomIncrease = -0.5f;
    public float m_ZoomDuration = 0.5f;
    public VirtualCamera? m_VirtualCamStart;
    public float m_CurrentHackAmount;
    public VirtualCamera? m_VirtualCam;
    public float m_OrthoStartSize;
    private Routine? m_AdjustZoomSizeRoutine;
    public bool m_HackEventTriggered;

    protected override void OnStarted() => m_CurrentHackAmount = 0;

    public void IncreaseHackAmount()
    {
        // Must precede the increment, as the zoom is chosen from the old count. With an amount of
        // 3, clicks one to three see 0, 1 and 2 and zoom out; the fourth sees 3 and zooms back,
        // then counts to 4 and fires the event.
        AdjustVirtualCameraZoom();
        m_CurrentHackAmount++;
        if (m_Slider is not null && IsAlive(m_Slider)) m_Slider.Value = m_CurrentHackAmount;
        if (m_CurrentHackAmount > m_HackAmount && !m_HackEventTriggered)
        {
            m_HackEvent.Invoke();
            m_HackEventTriggered = true;
            // Counting starts over, but the flag keeps later clicks from firing the event again.
            m_CurrentHackAmount = 0;
            if (m_HideSliderUIObjectOnComplete && m_SliderUIObject is not null) m_SliderUIObject.SetActive(false);
        }
    }

    public void AdjustVirtualCameraZoom()
    {
        // True on the first click and on the first after Reset, which clears the field.
        if (m_VirtualCam is null)
        {
            if (m_VirtualCamStart is null) return;
            var live = Camera.Main?.GetComponent<CameraBrain>()?.ActiveVirtualCamera;
            // Another live camera is switched off so that the start camera can take over.
            if (live is not null && IsAlive(live) && !ReferenceEquals(live, m_VirtualCamStart)) live.GameObject.SetActive(false);
            m_VirtualCamStart.GameObject.SetActive(true);
            m_VirtualCam = m_VirtualCamStart;
            // Kept before any step changes the size, as the value to zoom back to.
            m_OrthoStartSize = m_VirtualCam.Lens.OrthographicSize;
        }
        if (m_CurrentHackAmount < m_HackAmount)
        {
            m_AdjustZoomSizeRoutine = StartRoutine(AdjustOrthographicSizeOverTime(m_VirtualCam, m_VirtualCam.Lens.OrthographicSize - m_ZoomIncrease, m_ZoomDuration));
        }
        else
        {
            m_AdjustZoomSizeRoutine = StartRoutine(AdjustOrthographicSizeOverTime(m_VirtualCam, m_OrthoStartSize, c_ZoomBackDuration));
            m_VirtualCam.LookAt = null;
        }
    }

    /// <summary>Eases the size to the target with a small swing that dies out, and ends exactly on the target.</summary>
    public IEnumerator AdjustOrthographicSizeOverTime(VirtualCamera camera, float targetSize, float duration)
    {
        // In an iterator this check runs at the routine's first step, not at the call.
        ArgumentNullException.ThrowIfNull(camera);
        float start = camera.Lens.OrthographicSize;
        float elapsed = 0f;
        // A duration of zero or less skips the loop and goes straight to the target.
        while (elapsed < duration)
        {
            float t = elapsed / duration;
            // The swing is zero at t = 0 through the sine and fades to zero at t = 1 through (1 -
            // t). From 5 to 5.5 at t = 0.5: 5 + 0.25 + 0.5 * 0.5 * sin(0.75 pi), about 5.43.
            SetSize(camera, start + Math.Clamp(t, 0f, 1f) * (targetSize - start) + c_PunchMagnitude * (1f - t) * MathF.Sin(t * MathF.PI * c_PunchFrequency));
            elapsed += Engine.Runtime.Time.DeltaTime;
            yield return null;
        }
        // The loop ends without drawing t = 1, so the exact target is set here.
        SetSize(camera, targetSize);
    }

    private static void SetSize(VirtualCamera camera, float size)
    {
        // Checked at each step, since the camera may be destroyed while the routine runs.
        if (!IsAlive(camera)) return;
        var lens = camera.Lens;
        lens.OrthographicSize = size;
        camera.Lens = lens;
    }

    public void PreReset() { }

    public void Reset()
    {
        m_CurrentHackAmount = 0;
        m_HackEventTriggered = false;
        if (m_HideSliderUIObjectOnComplete && m_SliderUIObject is not null) m_SliderUIObject.SetActive(true);
        // Makes the next click take up the start camera and record its size anew.
        m_VirtualCam = null;
    }

    public void PostReset() { }
}
