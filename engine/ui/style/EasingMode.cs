/*
 * Names the curves Easing.Evaluate can compute; Ease is the zero value, so an unset field of this
 * type means Ease.
 */
namespace Engine.UI;

public enum EasingMode
{
    Ease, EaseIn, EaseOut, EaseInOut, Linear,
    EaseInSine, EaseOutSine, EaseInOutSine,
    EaseInQuad, EaseOutQuad, EaseInOutQuad,
    EaseInCubic, EaseOutCubic, EaseInOutCubic,
    EaseInCirc, EaseOutCirc, EaseInOutCirc,
    EaseInBack, EaseOutBack, EaseInOutBack,
    EaseInBounce, EaseOutBounce, EaseInOutBounce,
    EaseInElastic, EaseOutElastic, EaseInOutElastic,
}
