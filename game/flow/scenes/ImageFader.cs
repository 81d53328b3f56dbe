/*
 * Animates the alpha of one graphic in two ways. FadeIn and FadeOut go through FadeTo, which keeps
 * its tween in m_CurrentTweener so a new fade replaces the old one. FadeInAndOut is a timed show
 * that uses m_ShowDuration to refuse a second show until the fade-out begins.
 */
using Engine.Tweening;
using Engine.UI;

namespace Nimbrel.Flow;

/// <summary>Fades a full-screen graphic in and out by its alpha, e.g. to cover the screen while a scene loads.</summary>
public sealed class ImageFader : Component
{
    public delegate void FadeDelegate();

    public Graphic? m_Image;
    /// <summary>
    /// Used as the duration of a fade, so a larger value fades more slowly.
    /// </summary>
    public float m_FadeSpeed = 0.3f;
    public float m_MinAlpha;
    public float m_MaxAlpha = 1f;
    public Tween? m_CurrentTweener;
    public bool m_StartHidden = true;
    public float m_RelativeFadeInDuration = 0.5f;
    public float m_RelativeFadeOutDuration = 0.5f;
    public TimerHandle? m_ShowDuration;

    public float Alpha => m_Image?.Color.A ?? 0f;

    protected override void OnStarted()
    {
        if (m_StartHidden) SetAlpha(m_MinAlpha);
    }

    /// <summary>Keeps the colour, sets the alpha.</summary>
    public void SetAlpha(float alpha)
    {
        if (m_Image == null) return;
        var colour = m_Image.Color;
        colour.A = alpha;
        m_Image.Color = colour;
    }

    public void SetAlphaMin() => SetAlpha(m_MinAlpha);

    public void SetAlphaMax() => SetAlpha(m_MaxAlpha);

    public void FadeIn() => FadeIn(null);

    public void FadeIn(FadeDelegate? callback) => FadeTo(m_MaxAlpha, callback);

    public void FadeOut() => FadeOut(null);

    public void FadeOut(FadeDelegate? callback) => FadeTo(m_MinAlpha, callback);

    private void FadeTo(float target, FadeDelegate? callback)
    {
        // Stops the earlier fade so that two fades do not pull the alpha towards different
        // targets.
        m_CurrentTweener?.Kill();
        m_CurrentTweener = null;
        if (m_Image == null)
        {
            // Without a graphic there is nothing to wait for, so the callback runs at once and a
            // caller waiting on it can go on.
            callback?.Invoke();
            return;
        }
        m_CurrentTweener = AlphaTween(target, m_FadeSpeed).OnComplete(() =>
        {
            // Cleared before the callback, which may start another fade; clearing afterwards would
            // lose that new tween.
            m_CurrentTweener = null;
            callback?.Invoke();
        });
    }

    /// <summary>Shows the graphic at <paramref name="alphaWhenVisible"/> and hides it again, all within <paramref name="totalDuration"/>.</summary>
    public void FadeInAndOut(float alphaWhenVisible, float totalDuration)
    {
        // Stays in effect after the show: later FadeIn calls use it as their target too.
        m_MaxAlpha = alphaWhenVisible;
        if (m_ShowDuration != null) return;
        if (m_Image == null)
        {
            Log.Warning("No Text Found for ImageFader!", this);
            return;
        }
        AlphaTween(m_MaxAlpha, m_RelativeFadeInDuration * totalDuration);
        // The fade-out starts early enough to end at totalDuration. With 4 seconds and both
        // fractions at 0.25, it fades in for 1 second, holds for 2 and starts fading out at 3. The
        // default fractions of 0.5 leave no hold.
        m_ShowDuration = Timers.Schedule(totalDuration - m_RelativeFadeOutDuration * totalDuration, () =>
        {
            AlphaTween(0f, m_RelativeFadeOutDuration * totalDuration);
            m_ShowDuration = null;
        }, this);
    }

    private Tweener<float> AlphaTween(float target, float duration) => Tween.To(() => Alpha, SetAlpha, target, duration);
}
