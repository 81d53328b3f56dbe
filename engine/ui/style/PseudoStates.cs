/*
 * Bit flags that CompoundSelector tests as a mask, so members need distinct bits.
 */
namespace Engine.UI;

[Flags]
public enum PseudoStates { None = 0, Hover = 1, Active = 2, Focus = 4, Disabled = 8 }
