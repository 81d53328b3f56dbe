/*
 * Two-way picking setting for an element; Position, being zero, is the default.
 */
namespace Engine.UI;

public enum PickingMode { Position, Ignore }
