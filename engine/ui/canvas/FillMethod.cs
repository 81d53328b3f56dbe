/*
 * Selects the axis, if any, along which an image fills.
 */
namespace Engine.UI;

public enum FillMethod { None, Horizontal, Vertical }
