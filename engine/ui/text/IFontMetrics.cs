namespace Engine.UI;

/// <summary>Text measurement; the window host answers with real font data, tests with <see cref="FixedWidthFontMetrics"/>.</summary>
public interface IFontMetrics
{
    /// <summary>Width of one line of text at the given size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style, string? font);

    /// <summary>Distance between two baselines at the given size.</summary>
    float LineHeight(float fontSize, FontStyle style, string? font);
}
