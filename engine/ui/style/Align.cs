/*
 * Keyword values for AlignItems and AlignSelf; Auto is the zero value.
 */
namespace Engine.UI;

public enum Align { Auto, FlexStart, Center, FlexEnd, Stretch }
