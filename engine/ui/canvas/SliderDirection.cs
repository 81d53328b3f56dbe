/*
 * Lists two directions, one horizontal and one vertical, for sliders.
 */
namespace Engine.UI;

public enum SliderDirection { LeftToRight, BottomToTop }
