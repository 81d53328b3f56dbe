/*
 * Writes the frame rate into the CanvasText on its own object while cheats are enabled. OnStarted
 * subscribes to the cheats setting and applies its current value; after that each change starts or
 * stops a routine that samples the frame time, rounds it and updates the text when the number
 * differs from the one shown. OnDestroyed unsubscribes and stops the routine.
 */
using System.Collections;
using System.Globalization;
using Engine.UI;
using Quillon.SaveGame;

namespace Nimbrel.Flow;

/// <summary>The frame rate, refreshed every 0.1 s while cheats are on.</summary>
public sealed class FPSLabelUI : Component
{
    public const float RefreshSeconds = 0.1f;

    public CanvasText? m_Text;
    private Routine? m_Routine;
    /// <summary>
    /// -1 is no real frame rate, so resetting to it makes the first sample after a start write the
    /// text.
    /// </summary>
    private int m_Shown = -1;
    /// <summary>
    /// Label texts for 0 to 999, shared by all labels and filled on demand by LabelText, so a rate
    /// seen before needs no new string.
    /// </summary>
    private static readonly string[] s_Texts = new string[1000];

    public bool IsRunning => m_Routine is { IsRunning: true };

    protected override void OnStarted()
    {
        OptionsSaveData.CheatsEnabledEvent += OnCheatsEnabled;
        m_Text = GetComponent<CanvasText>();
        if (OptionsSaveData.CheatsEnabled) StartFPSCounter();
        else StopFPSCounter();
    }

    protected override void OnDestroyed()
    {
        OptionsSaveData.CheatsEnabledEvent -= OnCheatsEnabled;
        StopFPSCounter();
    }

    public void StartFPSCounter()
    {
        if (m_Text != null) m_Text.Enabled = true;
        // Stopping the previous routine first means two starts in a row leave a single one writing
        // the label.
        if (m_Routine != null) StopRoutine(m_Routine);
        m_Shown = -1;
        m_Routine = StartRoutine(UpdateFPSRoutine());
    }

    public void StopFPSCounter()
    {
        if (m_Text != null) m_Text.Enabled = false;
        if (m_Routine != null) StopRoutine(m_Routine);
        m_Routine = null;
    }

    public void OnCheatsEnabled(bool enabled)
    {
        if (enabled) StartFPSCounter();
        else StopFPSCounter();
    }

    /// <summary>The frame rate of a frame time, a whole number with halves to the even one.</summary>
    public static int FramesPerSecond(float frameTime)
    {
        // A zero or negative time has no meaningful rate and reads as 0. Otherwise 1/59.5 s comes
        // back to 59.5 after the first rounding and goes to the even 60, as does 1/60.5 s.
        if (frameTime <= 0) return 0;
        // A float frame time such as 1/59.5 s carries noise in its last digits; the half must stay a half.
        return (int)Math.Round(Math.Round(1.0 / frameTime, 3), MidpointRounding.ToEven);
    }

    public static string LabelText(int fps)
    {
        if (fps < 0 || fps >= s_Texts.Length) return "FPS: " + fps.ToString(CultureInfo.InvariantCulture);
        return s_Texts[fps] ??= "FPS: " + fps.ToString(CultureInfo.InvariantCulture);
    }

    private IEnumerator UpdateFPSRoutine()
    {
        var wait = new WaitForSeconds(RefreshSeconds);
        while (true)
        {
            // The unscaled time keeps the reading independent of slowed or paused game time.
            int fps = FramesPerSecond(Time.UnscaledDeltaTime);
            if (fps != m_Shown && m_Text != null)
            {
                m_Shown = fps;
                m_Text.Text = LabelText(fps);
            }
            yield return wait;
        }
    }
}
