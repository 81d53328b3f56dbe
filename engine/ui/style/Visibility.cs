/*
 * Offers two states, with Visible as the zero default.
 */
namespace Engine.UI;

public enum Visibility { Visible, Hidden }
