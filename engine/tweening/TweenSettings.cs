namespace Engine.Tweening;

/// <summary>Chainable settings of every tween and sequence; set them in the frame the tween is made.</summary>
public static class TweenSettings
{
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.m_Delay = Tween.SanitizeDelay(seconds);
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.m_Ease = ease;
        tween.m_CustomEase = null;
        return tween;
    }

    /// <summary>A curve of our own on 0..1; the ends stay exactly 0 and 1.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.m_CustomEase = curve;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times in all; -1 (or any negative) loops for ever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (loops < 0 && tween.IsNested) throw new InvalidOperationException("A tween inside a sequence cannot loop for ever.");
        tween.m_Loops = loops < 0 ? -1 : Math.Max(loops, 1);
        tween.m_LoopType = loopType;
        return tween;
    }

    /// <summary>Runs on unscaled time, so a time scale of 0 does not hold it.</summary>
    public static T SetUnscaledTime<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.m_Unscaled = unscaled;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>With false the tween survives its completion, so it can be restarted or rewound.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.m_AutoKill = autoKill;
        return tween;
    }

    /// <summary>Created tweens play at once; this makes one wait for <see cref="Tween.Play"/>.</summary>
    public static T Paused<T>(this T tween) where T : Tween
    {
        tween.Pause();
        return tween;
    }

    /// <summary>Runs when the tween starts playing after its delay (again after a restart).</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.m_OnStart += callback;
        return tween;
    }

    /// <summary>Runs after every change of the value.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.m_OnUpdate += callback;
        return tween;
    }

    /// <summary>Runs at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.m_OnStepComplete += callback;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.m_OnComplete += callback;
        return tween;
    }

    /// <summary>Runs when the tween is killed (not when its target is gone).</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.m_OnKill += callback;
        return tween;
    }
}
