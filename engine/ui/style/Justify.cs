/*
 * Keyword values for JustifyContent; FlexStart is the zero value.
 */
namespace Engine.UI;

public enum Justify { FlexStart, Center, FlexEnd, SpaceBetween, SpaceAround, SpaceEvenly }
