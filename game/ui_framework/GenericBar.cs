/*
 * SetProgress writes the text at once but only sets a target for the fill; OnUpdate then moves the
 * shown fraction towards it and UpdateVisuals turns that fraction into a width. The full width is
 * measured once in OnStarted, so the foreground must have its full size at that moment.
 */
using System.Globalization;
using System.Numerics;
using Engine.Mathematics;
using Engine.Tweening;
using Engine.UI;
using Quillon.Localization;

/// <summary>A progress bar whose fill eases towards its target every frame, with an "a/b" or percent text.</summary>
public sealed class GenericBar : Component
{
    public RectTransform? m_BarForeground;
    public CanvasText? m_ProgressText;
    public bool m_HasText = true;
    public string m_TextSuffixLocalizationID = "";
    public bool m_ShowPercent;
    public float m_LerpSpeed = 0.1f;
    public float m_StartDelta;
    public float m_TargetDelta;
    public bool m_ChangeBarColorOnComplete;
    public Color m_BarColorOnCompletion = Color.White;

    private float m_CurrentDelta;
    private float m_BarInitialWidth;

    public float CurrentDelta => m_CurrentDelta;
    public float TargetDelta => m_TargetDelta;
    public float BarInitialWidth => m_BarInitialWidth;

    protected override void OnStarted()
    {
        m_CurrentDelta = m_StartDelta;
        m_BarInitialWidth = m_BarForeground?.Size.X ?? 0f;
        UpdateVisuals();
    }

    protected override void OnUpdate()
    {
        float old = m_CurrentDelta;
        // Covers a fixed share of the remaining distance per frame: at speed 0.1 from 0 to 1 it
        // gives 0.1, then 0.19, then 0.271. The pace therefore depends on the frame rate. The
        // clamp keeps a step from overshooting the target.
        float next = old + (m_TargetDelta - old) * Math.Clamp(m_LerpSpeed, 0f, 1f);
        m_CurrentDelta = next;
        // Once a step is too small to change the float, the layout is no longer touched.
        if (next != old) UpdateVisuals();
    }

    public void SetProgress(float progress, float maxProgress, bool showPlusOneText)
    {
        // A maximum of zero counts as no progress instead of dividing by zero.
        m_TargetDelta = maxProgress == 0 ? 0 : progress / maxProgress;
        if (m_HasText && m_ProgressText != null)
        {
            string text;
            if (m_ShowPercent) text = Percent(progress, maxProgress) + "%";
            else if (showPlusOneText) text = Number(progress - 1) + "+1/" + Number(maxProgress);
            else text = Number(progress) + "/" + Number(maxProgress);
            if (!string.IsNullOrEmpty(m_TextSuffixLocalizationID)) text += LocalizationManager.GetText(m_TextSuffixLocalizationID);
            m_ProgressText.Text = text;
        }
        if (m_TargetDelta >= 1)
        {
            // Only the fill is capped, after the text is written: 12 of 10 fills the bar but reads
            // "12/10".
            m_TargetDelta = 1;
            if (m_ChangeBarColorOnComplete && m_BarForeground?.GameObject.GetComponent<CanvasImage>() is { } fill)
                Tween.To(() => fill.Color, c => fill.Color = c, m_BarColorOnCompletion, 0.2f).SetTarget(fill);
        }
    }

    /// <summary>The fill's width becomes the shown fraction of its full width, keeping its anchors.</summary>
    public void UpdateVisuals()
    {
        if (m_BarForeground == null) return;
        float width = m_CurrentDelta * m_BarInitialWidth;
        float parentWidth = m_BarForeground.Transform.Parent?.GameObject.GetComponent<RectTransform>()?.Size.X ?? 0f;
        // SizeDelta is measured relative to the anchors' span, so that span is subtracted. Half of
        // a 200 wide bar stretched over a 200 wide parent needs 100 - 200 = -100; with both
        // anchors at one point the span is 0 and SizeDelta is the width itself.
        float span = (m_BarForeground.AnchorMax.X - m_BarForeground.AnchorMin.X) * parentWidth;
        m_BarForeground.SizeDelta = new Vector2(width - span, m_BarForeground.SizeDelta.Y);
    }

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    // Rounded before the ceiling so that float noise (7 of 100 is 7.0000005) does not add a percent.
    private static string Percent(float progress, float maxProgress)
    {
        if (maxProgress == 0) return "0";
        double percent = Math.Round((double)progress / maxProgress * 100.0, 4);
        // Rounds up, so 1 of 3 reads 34.
        return Math.Ceiling(percent).ToString(CultureInfo.InvariantCulture);
    }
}
