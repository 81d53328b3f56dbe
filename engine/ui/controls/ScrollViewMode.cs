/*
 * Names the directions scrolling may take: either axis alone, or both.
 */
namespace Engine.UI;

public enum ScrollViewMode { Vertical, Horizontal, VerticalAndHorizontal }
