using Engine.Mathematics;
using Engine.UI;

namespace Nimbrel.Narrative;

/// <summary>
/// The verdict pictures of the puzzle screen as flat shapes, so that a verdict reads by shape as well as colour:
/// a disc for right, a diamond for possible, a cross for wrong.
/// </summary>
public static class InputFeedbackShapes
{
    public const int Size = 48;

    public static Sprite Correct() => Shape("input_feedback_correct", Palette.Blue, (x, y) => x * x + y * y <= 0.8f * 0.8f);

    public static Sprite Possible() => Shape("input_feedback_possible", Palette.Sun, (x, y) => MathF.Abs(x) + MathF.Abs(y) <= 0.85f);

    public static Sprite Incorrect() => Shape("input_feedback_incorrect", Palette.Orange,
        (x, y) => (MathF.Abs(x - y) <= 0.3f || MathF.Abs(x + y) <= 0.3f) && MathF.Abs(x) <= 0.8f && MathF.Abs(y) <= 0.8f);

    /// <summary>Pixels inside the shape (coordinates -1..1 from the centre) take the colour; the rest stays clear.</summary>
    private static Sprite Shape(string name, Color colour, Func<float, float, bool> inside)
    {
        Color32 c = colour;
        var fill = new Engine.Platform.Rgba32(c.R, c.G, c.B, 255);
        var image = new Engine.Platform.Image(Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size * 2f - 1f, v = (y + 0.5f) / Size * 2f - 1f;
                if (inside(u, v)) image.SetPixel(x, y, fill);
            }
        return Sprite.Create(image, name);
    }
}
