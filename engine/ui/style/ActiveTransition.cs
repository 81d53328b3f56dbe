/*
 * Holds one property's change between two values, with timing and easing.
 */
namespace Engine.UI;

internal sealed class ActiveTransition
{
    public StyleProperty Property;
    public StyleValue From, To;
    public float Duration, Delay, Elapsed;
    public EasingMode Ease;
}
