/*
 * Pairs a number with its unit and prints it culture-independently, so 12.5 pixels gives "12.5px"
 * under a comma-decimal locale too.
 */
using System.Globalization;

namespace Engine.UI;

/// <summary>A size or offset: pixels, percent of the parent's content box, or auto.</summary>
public readonly record struct Length(float Value, LengthUnit Unit = LengthUnit.Pixel)
{
    /// <summary>
    /// The number is fixed at 0 so that auto values made here compare equal.
    /// </summary>
    public static Length Auto => new(0, LengthUnit.Auto);
    public static Length Percent(float v) => new(v, LengthUnit.Percent);
    public static Length Pixels(float v) => new(v, LengthUnit.Pixel);
    public bool IsAuto => Unit == LengthUnit.Auto;
    public static implicit operator Length(float px) => new(px);

    public override string ToString() => Unit switch
    {
        LengthUnit.Auto => "auto",
        LengthUnit.Percent => Value.ToString(CultureInfo.InvariantCulture) + "%",
        _ => Value.ToString(CultureInfo.InvariantCulture) + "px",
    };
}
