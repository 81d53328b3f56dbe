using System.Numerics;
using System.Text;
using Engine.Audio;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Quillon.Utilities;

namespace Quillon.General;

/// <summary>Shared small operations: comparisons, random choices, text decompression, collections.</summary>
public static class ExtensionMethods
{
    /// <summary>Inflated text above this size counts as malformed (guards against decompression bombs).</summary>
    public const int MaxDecompressedBytes = 64 * 1024 * 1024;

    // A redraw loop that cannot end (weights whose sum overflows) gives up after this many draws.
    private const int MaxRoundRobinDraws = 64;

    private sealed class State
    {
        public Dictionary<int, int> LastUsedRandomIndexValues = new();
        public RandomSource Random = RandomSource.CreateUnpredictable();
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());
    private static Dictionary<int, int> s_LastUsedRandomIndexValues => s_State.Value.LastUsedRandomIndexValues;

    /// <summary>The generator behind the weighted draws; seeded once from the system's random source.</summary>
    internal static RandomSource Random { get => s_State.Value.Random; set => s_State.Value.Random = value; }

    /// <summary>True when one of the animator's parameters has exactly that name; false without an animator.</summary>
    public static bool HasParameter(Engine.Animation.Animator? animator, string parameterName)
        => EngineObject.IsAlive(animator) && animator!.HasParameter(parameterName);

    public static bool CompareInt(this int a, int b, IntCompareType intCompareType) => intCompareType switch
    {
        IntCompareType.Equals => a == b,
        IntCompareType.IsEqualOrMore => a >= b,
        IntCompareType.More => a > b,
        IntCompareType.Less => a < b,
        IntCompareType.IsEqualOrLess => a <= b,
        IntCompareType.IsNot => a != b,
        _ => true,
    };

    /// <summary>An index drawn with chance proportional to its weight; count - 1 for fewer than two weights.</summary>
    public static int GetWeightedRandomResult(this IReadOnlyList<int> weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        if (weights.Count < 2) return weights.Count - 1;
        int total = 0;
        foreach (int w in weights) total = unchecked(total + w);
        return PickWeighted(weights, Random.Range(0f, total));
    }

    /// <summary>The walk of a weighted draw: draw in [0, total], truncated toward zero.</summary>
    internal static int PickWeighted(IReadOnlyList<int> weights, float draw)
    {
        int r = (int)draw;
        for (int i = 0; i < weights.Count; i++)
        {
            if (r < weights[i]) return i;
            r -= weights[i];
        }
        return 0;
    }

    /// <summary>An index by the owner's policy: sequential, truly random, or random without repeating the last one.</summary>
    public static int GetWeightedRandomResult(this object owner, RandomType randomType, IReadOnlyList<int> weights)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(weights);
        int key = owner.GetHashCode();
        if (!s_LastUsedRandomIndexValues.ContainsKey(key)) s_LastUsedRandomIndexValues[key] = 0;

        switch (randomType)
        {
            case RandomType.RoundRobin:
            {
                int positive = 0;
                foreach (int w in weights) if (w > 0) positive++;
                int last = s_LastUsedRandomIndexValues[key];
                int index = weights.GetWeightedRandomResult();
                for (int draws = 1; positive > 1 && index == last && draws < MaxRoundRobinDraws; draws++)
                {
                    index = weights.GetWeightedRandomResult();
                }
                s_LastUsedRandomIndexValues[key] = index;
                return index;
            }
            case RandomType.TrueRandom:
                return weights.GetWeightedRandomResult();
            case RandomType.Sequential:
            {
                int next = s_LastUsedRandomIndexValues[key] + 1;
                if (next >= weights.Count) next = 0;
                s_LastUsedRandomIndexValues[key] = next;
                return next;
            }
            default:
                return 0;
        }
    }

    /// <summary>Forgets every owner's last index.</summary>
    public static void ResetRandom() => s_LastUsedRandomIndexValues.Clear();

    /// <summary>
    /// Base64, then raw deflate, then UTF-8 (bad sequences become U+FFFD). Malformed Base64 throws
    /// FormatException; malformed, cut-off or oversized deflate data throws InvalidDataException.
    /// </summary>
    public static string Decompress(this string compressedString)
    {
        ArgumentNullException.ThrowIfNull(compressedString);
        byte[] packed = Convert.FromBase64String(compressedString);
        byte[] bytes = RawInflater.Inflate(packed, MaxDecompressedBytes)
            ?? throw new InvalidDataException("The text is not complete raw deflate data");
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The decompressed text, or the input itself when it does not decompress.</summary>
    public static string TryDecompress(this string possiblyCompressedString)
    {
        if (string.IsNullOrEmpty(possiblyCompressedString)) return possiblyCompressedString ?? "";
        try
        {
            return possiblyCompressedString.Decompress();
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            return possiblyCompressedString;
        }
    }

    /// <summary>
    /// As <see cref="TryDecompress(string)"/> with a cap: none when the text inflates past
    /// <paramref name="maxBytes"/> (a scanned payload must not blow up in memory).
    /// </summary>
    public static string? TryDecompress(this string possiblyCompressedString, int maxBytes)
    {
        if (string.IsNullOrEmpty(possiblyCompressedString)) return possiblyCompressedString ?? "";
        byte[] packed;
        try { packed = Convert.FromBase64String(possiblyCompressedString); }
        catch (FormatException) { return possiblyCompressedString; }
        byte[]? bytes = RawInflater.Inflate(packed, maxBytes, out bool tooLarge);
        if (bytes != null) return Encoding.UTF8.GetString(bytes);
        return tooLarge ? null : possiblyCompressedString;
    }

    /// <summary>An independent copy of the vector.</summary>
    public static Vector3 Copy(this Vector3 vector) => new(vector.X, vector.Y, vector.Z);

    /// <summary>An independent copy of the rotation.</summary>
    public static Quaternion Copy(this Quaternion rotation) => new(rotation.X, rotation.Y, rotation.Z, rotation.W);

    /// <summary>A new array with each distinct element once, in the order of first occurrence.</summary>
    public static T[] FastDistinct<T>(this T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        var seen = new HashSet<T>();
        var result = new List<T>(array.Length);
        foreach (var item in array)
        {
            if (seen.Add(item)) result.Add(item);
        }
        return result.ToArray();
    }

    /// <summary>
    /// Fisher–Yates from the end, in place; returns the list. Passes after the first change nothing.
    /// Unseeded shuffles draw from a generator seeded from the system's random source.
    /// </summary>
    public static IList<T> Shuffle<T>(this IList<T> list, int numberOfTimesToShuffle = 1, bool setASeedForRandomization = false, int seed = 0)
    {
        ArgumentNullException.ThrowIfNull(list);
        var random = setASeedForRandomization ? new RandomSource(seed) : RandomSource.CreateUnpredictable();
        if (numberOfTimesToShuffle <= 0) return list;
        int n = list.Count;
        for (int pass = 0; pass < numberOfTimesToShuffle; pass++)
        {
            while (n > 1)
            {
                int k = random.Next(n);
                n--;
                (list[k], list[n]) = (list[n], list[k]);
            }
        }
        return list;
    }

    /// <summary>Shuffle for a List (keeps the List type at call sites).</summary>
    public static List<T> Shuffle<T>(this List<T> list, int numberOfTimesToShuffle = 1, bool setASeedForRandomization = false, int seed = 0)
    {
        Shuffle((IList<T>)list, numberOfTimesToShuffle, setASeedForRandomization, seed);
        return list;
    }

    /// <summary>Writes a linear volume (clamped to 0..1) to the group's "&lt;name&gt;_Volume" parameter in decibels; 0 is −144 dB.</summary>
    public static void SetLinearVolume(this AudioMixerGroup group, float volume)
    {
        float v = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        float db = v == 0f ? -144f : 20f * MathF.Log10(v);
        group.AudioMixer.SetFloat(group.Name + "_Volume", db);
    }

    /// <summary>The group's volume as a linear value; a parameter that cannot be read counts as 0 dB, so 1.</summary>
    public static float GetLinearVolume(this AudioMixerGroup group)
    {
        if (!group.AudioMixer.GetFloat(group.Name + "_Volume", out float db)) db = 0f;
        return MathF.Pow(10f, db / 20f);
    }

    /// <summary>
    /// Shows (alpha 1) or hides (alpha 0) a canvas group: at once with a fade time of 0, else tweened over it with the
    /// default ease (tweens already running on the group go on). Interactable and raycast blocking follow at once.
    /// </summary>
    public static void Show(this CanvasGroup canvasGroup, bool state, float fadeTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(canvasGroup);
        float target = state ? 1f : 0f;
        if (fadeTime <= 0f || !float.IsFinite(fadeTime)) canvasGroup.Alpha = target;
        else Tween.To(() => canvasGroup.Alpha, a => canvasGroup.Alpha = a, target, fadeTime).SetTarget(canvasGroup);
        canvasGroup.Interactable = state;
        canvasGroup.BlocksRaycasts = state;
    }

    /// <summary>
    /// Slides a canvas group's rect in from (or out to) initialPos + transitionOffset × direction. Sliding in shows the
    /// group at once and ends exactly on initialPos; sliding out hides it at the end and puts it back on initialPos.
    /// </summary>
    public static void LerpIn(this CanvasGroup canvasGroup, bool state, Vector2 initialPos, Vector2 transitionOffset, Vector2 direction = default,
        float lerpTime = 0.3f, Ease inEase = Ease.OutBounce, Ease outEase = Ease.InExpo)
    {
        ArgumentNullException.ThrowIfNull(canvasGroup);
        var rect = canvasGroup.RectTransform;
        Tween.KillTweensOf(rect);
        var away = initialPos + transitionOffset * direction;
        if (state)
        {
            canvasGroup.Show(true, 0f);
            rect.AnchoredPosition = away;
            Tween.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, initialPos, lerpTime)
                .SetEase(inEase).SetTarget(rect).OnComplete(() => rect.AnchoredPosition = initialPos);
        }
        else
        {
            Tween.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, away, lerpTime)
                .SetEase(outEase).SetTarget(rect).OnComplete(() =>
                {
                    canvasGroup.Show(false, 0f);
                    rect.AnchoredPosition = initialPos;
                });
        }
    }

    /// <summary>True while the group's alpha is above 0.</summary>
    public static bool IsVisible(this CanvasGroup canvasGroup) => canvasGroup.Alpha > 0f;
}
