/*
 * Dispatch stages in order; None also covers the default actions.
 */
namespace Engine.UI;

public enum PropagationPhase { None, TrickleDown, AtTarget, BubbleUp }
