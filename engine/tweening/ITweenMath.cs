namespace Engine.Tweening;

/// <summary>
/// The arithmetic a tween needs of its value type. Modules that tween their own types (colours and
/// the like) implement this and call <see cref="Tween.To{T}(Func{T}, Action{T}, T, float, ITweenMath{T})"/>.
/// </summary>
public interface ITweenMath<T>
{
    /// <summary>Interpolates; t may leave 0..1 for overshooting eases.</summary>
    T Lerp(T a, T b, float t);
    T Add(T a, T b);
    /// <summary>The change that <see cref="Add"/> turns <paramref name="b"/> into <paramref name="a"/>.</summary>
    T Subtract(T a, T b);
}
