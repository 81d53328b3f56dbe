/*
 * Switches wrapping on or off, with NoWrap as the zero default.
 */
namespace Engine.UI;

public enum Wrap { NoWrap, Wrap }
