using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Mathematics;
using Engine.Runtime;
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
        float next = old + (m_TargetDelta - old) * Math.Clamp(m_LerpSpeed, 0f, 1f);
        m_CurrentDelta = next;
        if (next != old) UpdateVisuals();
    }

    public void SetProgress(float progress, float maxProgress, bool showPlusOneText)
    {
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
        float span = (m_BarForeground.AnchorMax.X - m_BarForeground.AnchorMin.X) * parentWidth;
        m_BarForeground.SizeDelta = new Vector2(width - span, m_BarForeground.SizeDelta.Y);
    }

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    // Rounded before the ceiling so that float noise (7 of 100 is 7.0000005) does not add a percent.
    private static string Percent(float progress, float maxProgress)
    {
        if (maxProgress == 0) return "0";
        double percent = Math.Round((double)progress / maxProgress * 100.0, 4);
        return Math.Ceiling(percent).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Fades a label in and out; a second fade-in-and-out while one is showing is ignored.</summary>
public sealed class TextFader : Component
{
    public bool startHidden = true;
    public float m_RelativeFadeInDuration = 0.5f;
    public float m_RelativeFadeOutDuration = 0.5f;
    public CanvasText? m_Text;

    private TimerHandle? m_ShowDuration;

    public bool IsShowing => m_ShowDuration != null;

    protected override void OnStarted()
    {
        if (m_Text != null && startHidden) m_Text.Color = m_Text.Color.WithAlpha(0f);
    }

    public void FadeOut(bool completeCurrentAnimation, float duration)
    {
        if (m_Text == null) return;
        Tween.KillTweensOf(m_Text, completeCurrentAnimation);
        FadeTo(0f, duration);
    }

    public void FadeInAndOut(float visibleAlpha, float totalDuration)
    {
        if (m_Text == null || m_ShowDuration != null) return;
        float fadeOut = m_RelativeFadeOutDuration * totalDuration;
        Tween.KillTweensOf(m_Text, complete: true);
        FadeTo(visibleAlpha, m_RelativeFadeInDuration * totalDuration);
        m_ShowDuration = Timers.Schedule(totalDuration - fadeOut, () =>
        {
            // Cleared on any end of the fade, so a fade-out cut short by FadeOut does not leave the fader stuck.
            FadeTo(0f, fadeOut).OnKill(() => m_ShowDuration = null);
        }, owner: this);
    }

    private Tweener<float> FadeTo(float alpha, float duration)
    {
        var label = m_Text!;
        return Tween.To(() => label.Color.A, a => label.Color = label.Color.WithAlpha(a), alpha, duration).SetTarget(label);
    }
}

namespace Nimbrel
{
    /// <summary>Strips unwanted characters from the input field beside it while the user types and when editing ends.</summary>
    public sealed class RegexInputField : Component
    {
        public const string DefaultPattern = "(^[ ]*)|([^A-ZÀÂÇÉÈÊËÎÏÔÛÙÜÑÆa-zàâçéèêëîïôûùüÿñæ0-9_. ]+)|((?<= ) +)";

        public string m_RegexToUse = DefaultPattern;

        private CanvasInputField? m_InputField;
        private bool m_Applying;

        public CanvasInputField? InputField => m_InputField;

        protected override void OnCreated()
        {
            m_InputField = GameObject.GetComponent<CanvasInputField>();
            if (m_InputField == null) return;
            m_InputField.OnValueChanged.AddListener(OnValueChanged);
            m_InputField.OnEndEdit.AddListener(OnValueChanged);
        }

        protected override void OnDestroyed()
        {
            if (m_InputField == null) return;
            m_InputField.OnValueChanged.RemoveListener(OnValueChanged);
            m_InputField.OnEndEdit.RemoveListener(OnValueChanged);
        }

        public void OnValueChanged(string newValue)
        {
            if (m_InputField == null || m_Applying) return;
            string cleaned = Clean(newValue ?? "", m_RegexToUse);
            if (cleaned == m_InputField.Text) return;
            m_Applying = true;
            try { m_InputField.Text = cleaned; }
            finally { m_Applying = false; }
        }

        /// <summary>The text with every match of the pattern removed; a pattern that does not parse removes nothing.</summary>
        public static string Clean(string text, string pattern)
        {
            try { return Regex.Replace(text, pattern, "", RegexOptions.None, TimeSpan.FromSeconds(1)); }
            catch (ArgumentException ex)
            {
                Log.Error($"RegexInputField: the pattern '{pattern}' is not a valid regular expression ({ex.Message}).");
                return text;
            }
            catch (RegexMatchTimeoutException)
            {
                Log.Error($"RegexInputField: the pattern '{pattern}' took too long on the input.");
                return text;
            }
        }
    }
}

namespace Quillon.General
{
    /// <summary>Copies its image's aspect ratio into an aspect-ratio fitter (called from scene wiring).</summary>
    public sealed class ImageAspectRatioFitter : Component
    {
        public CanvasImage? m_Image;
        public AspectRatioFitter? m_AspectRatioFitter;

        public void UpdateAspectRatio()
        {
            if (m_Image?.Sprite is not { } sprite || m_AspectRatioFitter == null) return;
            var size = Sprite.TextureSize(sprite.Texture);
            if (size.Y <= 0) return;
            m_AspectRatioFitter.AspectRatio = size.X / size.Y;
        }
    }

    /// <summary>Hides a scroll bar while its content fits (handle size 1), from its first value change on.</summary>
    public sealed class AutoHideScrollbar : Component
    {
        public CanvasScrollbar? m_Scrollbar;

        private CanvasScrollbar? m_Listening;

        protected override void OnStarted()
        {
            if (m_Scrollbar == null) return;
            m_Listening = m_Scrollbar;
            m_Listening.OnValueChanged.AddListener(OnValueChanged);
        }

        protected override void OnDestroyed() => m_Listening?.OnValueChanged.RemoveListener(OnValueChanged);

        private void OnValueChanged(float value)
        {
            if (m_Listening == null || !EngineObject.IsAlive(m_Listening)) return;
            m_Listening.GameObject.SetActive(m_Listening.Size < 1f);
        }
    }
}
