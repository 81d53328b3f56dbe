/*
 * Timed makes NodeStateManager.SetState schedule a return to the previous state.
 */
namespace Nimbrel.Core;

public enum NodeStateTransition { None = -1, Timed = 0 }
