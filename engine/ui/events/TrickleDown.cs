/*
 * Names the two choices, with not trickling down as the default.
 */
namespace Engine.UI;

public enum TrickleDown { NoTrickleDown, TrickleDown }
