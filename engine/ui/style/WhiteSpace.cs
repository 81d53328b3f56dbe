/*
 * Decides whether TextElement wraps lines; Normal, the zero default, does.
 */
namespace Engine.UI;

public enum WhiteSpace { Normal, NoWrap }
