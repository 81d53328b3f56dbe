using Engine.Tweening;
using Engine.UI;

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
