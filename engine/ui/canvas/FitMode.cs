/*
 * Chooses, per axis, between the rect's computed size and its content's.
 */
namespace Engine.UI;

public enum FitMode { Unconstrained, PreferredSize }
