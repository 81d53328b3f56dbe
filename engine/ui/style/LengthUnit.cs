/*
 * Pixel is the zero value, so default(Length) means 0 pixels.
 */
namespace Engine.UI;

public enum LengthUnit : byte { Pixel, Percent, Auto }
