/*
 * Keyword values for the Overflow property; Visible is the zero value.
 */
namespace Engine.UI;

public enum Overflow { Visible, Hidden }
