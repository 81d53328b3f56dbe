/*
 * Defines two canvas render choices; ScreenSpaceOverlay is zero, hence the default.
 */
namespace Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }
