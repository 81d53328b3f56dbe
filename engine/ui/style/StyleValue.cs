/*
 * Packs any style value into one immutable struct whose Kind tells which fields carry data. Values
 * are built through the From factories, since the full constructor is private, and read back
 * through the fields or the Length, Color and Vec2 views. Those views do not check Kind, so the
 * caller must do so first. SameAs compares two values by content, and Lerp blends two values of
 * the same kind.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>One stored style value. Colours and vectors use A..D; lists and texts use Ref.</summary>
internal readonly struct StyleValue
{
    public readonly ValueKind Kind;
    public readonly LengthUnit Unit;
    public readonly int Keyword;
    public readonly float A, B, C, D;
    public readonly object? Ref;

    private StyleValue(ValueKind kind, LengthUnit unit = LengthUnit.Pixel, int keyword = 0, float a = 0, float b = 0, float c = 0, float d = 0, object? r = null)
    { Kind = kind; Unit = unit; Keyword = keyword; A = a; B = b; C = c; D = d; Ref = r; }

    public static StyleValue FromLength(Length l) => new(ValueKind.Length, l.Unit, a: l.Value);
    public static StyleValue FromNumber(float v) => new(ValueKind.Number, a: v);
    public static StyleValue FromAngle(float deg) => new(ValueKind.Angle, a: deg);
    public static StyleValue FromColor(UIColor c) => new(ValueKind.Color, a: c.R, b: c.G, c: c.B, d: c.A);
    public static StyleValue FromKeyword(int k) => new(ValueKind.Keyword, keyword: k);
    public static StyleValue FromImage(BackgroundImage? img) => new(ValueKind.Image, r: img);
    public static StyleValue FromVec2(Vector2 v) => new(ValueKind.Vec2, a: v.X, b: v.Y);
    public static StyleValue FromTimes(float[] seconds) => new(ValueKind.Times, r: seconds);
    public static StyleValue FromNames(string[] names) => new(ValueKind.Names, r: names);
    public static StyleValue FromEasings(EasingMode[] e) => new(ValueKind.Easings, r: e);
    public static StyleValue FromText(string? s) => new(ValueKind.Text, r: s);

    public Length Length => new(A, Unit);
    public UIColor Color => new(A, B, C, D);
    public Vector2 Vec2 => new(A, B);

    /// <summary>
    /// Arrays in Ref are compared element by element, so two separately parsed but equal lists
    /// count as the same. The floats A to D use !=, so a value holding NaN there differs even from
    /// itself.
    /// </summary>
    public bool SameAs(in StyleValue o)
    {
        if (Kind != o.Kind || Unit != o.Unit || Keyword != o.Keyword) return false;
        if (A != o.A || B != o.B || C != o.C || D != o.D) return false;
        if (ReferenceEquals(Ref, o.Ref)) return true;
        return Ref switch
        {
            float[] f => o.Ref is float[] g && f.AsSpan().SequenceEqual(g),
            string[] s => o.Ref is string[] t && s.AsSpan().SequenceEqual(t),
            EasingMode[] e => o.Ref is EasingMode[] h && e.AsSpan().SequenceEqual(h),
            _ => Equals(Ref, o.Ref),
        };
    }

    /// <summary>Interpolates when both ends are animatable and compatible; otherwise null (jump).</summary>
    public static StyleValue? Lerp(in StyleValue a, in StyleValue b, float t)
    {
        if (a.Kind != b.Kind) return null;
        switch (a.Kind)
        {
            case ValueKind.Length:
                // Pixels cannot be blended with another unit here, and Auto has no amount to
                // blend. From 10 to 20 in one unit, t = 0.25 gives 12.5.
                if (a.Unit != b.Unit || a.Unit == LengthUnit.Auto) return null;
                return new StyleValue(ValueKind.Length, a.Unit, a: a.A + (b.A - a.A) * t);
            case ValueKind.Number:
            case ValueKind.Angle:
                return new StyleValue(a.Kind, a: a.A + (b.A - a.A) * t);
            case ValueKind.Color:
            case ValueKind.Vec2:
                // FromVec2 leaves C and D at zero, so blending all four fields serves vectors as
                // well as colours. t is not clamped, so values outside 0..1 extrapolate.
                return new StyleValue(a.Kind, a: a.A + (b.A - a.A) * t, b: a.B + (b.B - a.B) * t, c: a.C + (b.C - a.C) * t, d: a.D + (b.D - a.D) * t);
            default:
                return null;
        }
    }
}
