/*
 * Names the style slots that a StyleSheet rule pairs with StyleValue data in
 * StyleRule.Declarations. Four-sided properties have one member per side, and the radii run
 * clockwise from the top left. Members take their numbers from their position, so inserting one
 * shifts the number of each member after it.
 */
namespace Engine.UI;

/// <summary>Every style property the sheets and inline writes know.</summary>
public enum StyleProperty
{
    Display, Visibility, Position, Left, Top, Right, Bottom,
    Width, Height, MinWidth, MinHeight, MaxWidth, MaxHeight,
    FlexDirection, FlexGrow, FlexShrink, FlexBasis, FlexWrap, JustifyContent, AlignItems, AlignSelf,
    MarginLeft, MarginTop, MarginRight, MarginBottom,
    PaddingLeft, PaddingTop, PaddingRight, PaddingBottom,
    BorderLeftWidth, BorderTopWidth, BorderRightWidth, BorderBottomWidth,
    BorderLeftColor, BorderTopColor, BorderRightColor, BorderBottomColor,
    BorderTopLeftRadius, BorderTopRightRadius, BorderBottomRightRadius, BorderBottomLeftRadius,
    Overflow, Opacity, BackgroundColor, BackgroundImage, BackgroundImageTintColor,
    Color, FontSize, FontStyle, Font, TextAlign, WhiteSpace,
    Translate, Scale, Rotate,
    TransitionProperty, TransitionDuration, TransitionDelay, TransitionTimingFunction,
}
