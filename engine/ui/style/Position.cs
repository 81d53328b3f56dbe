/*
 * Keyword values for the Position property; Relative is the zero value.
 */
namespace Engine.UI;

public enum Position { Relative, Absolute }
