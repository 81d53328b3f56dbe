using System.Text;
using Engine.Mathematics;
using Engine.Platform;
using Engine.Runtime;
using Protocol.Json;
using Protocol.Platform;

namespace Quillon.Utilities;

/// <summary>Checks of JSON record fields, random texts, colour codes, directories and other small helpers.</summary>
public static partial class UtilityMethods
{
    private const string BlackMagicWarning = "Error loading a level due to black magic, fixed this error for you but please beware.";

    // Seeded once from the system's random source: two calls in one clock tick must still differ.
    private static readonly WorldLocal<RandomSource> s_StringRandomSource = StaticManagers.Register(RandomSource.CreateUnpredictable);
    private static RandomSource s_StringRandom => s_StringRandomSource.Value;

    [ThreadStatic] private static Action? t_BeforeDecimalCommaMend;

    /// <summary>
    /// Called, on this thread of execution only, just before the decimal-comma mend rewrites a record in place:
    /// a checker that writes a record's text into its error lines only when needed can take the text as it was.
    /// </summary>
    public static Action? BeforeDecimalCommaMend { get => t_BeforeDecimalCommaMend; set => t_BeforeDecimalCommaMend = value; }

    private static class SharedRandom<T>
    {
        private static readonly WorldLocal<RandomSource> s_Generator = StaticManagers.Register(RandomSource.CreateUnpredictable);
        public static RandomSource Generator => s_Generator.Value;
    }

    /// <summary>Red, green and blue as upper-case hex (orange gives FF8000), with a leading "#" when withHash.</summary>
    public static string ColorToHexCode(Color32 color, bool withHash = true) =>
        withHash ? "#" + color.ToHexRgb() : color.ToHexRgb();

    /// <summary>
    /// True when the integer field exists, is a number, lies within the given bounds and is not the disallowed
    /// value; otherwise false with one line per fault appended to errorText.
    /// </summary>
    public static bool CheckIntInJSONObject(JsonNode jsonObject, string intName, int? minValue, int? maxValue, int? disallowedValue,
        string errorPrefix, string errorSuffix, StringBuilder errorText)
    {
        ArgumentNullException.ThrowIfNull(jsonObject);
        ArgumentNullException.ThrowIfNull(errorText);
        var field = jsonObject[intName];
        if (field.IsNullOrMissing)
        {
            AppendLine(errorText, errorPrefix + " '" + intName + "' that doesn't exist. " + errorSuffix);
            return false;
        }
        if (!field.IsNumber)
        {
            AppendLine(errorText, errorPrefix + " '" + intName + "' that isn't a valid number. " + errorSuffix);
            return false;
        }
        bool result = true;
        float value = field.AsFloat;
        if (minValue.HasValue && value < (float)minValue.Value)
        {
            AppendLine(errorText, errorPrefix + " '" + intName + "' that is out of range. " + errorSuffix);
            result = false;
        }
        if (maxValue.HasValue && value > (float)maxValue.Value)
        {
            AppendLine(errorText, errorPrefix + " '" + intName + "' that is out of range. " + errorSuffix);
            result = false;
        }
        if (disallowedValue.HasValue && value == (float)disallowedValue.Value)
        {
            AppendLine(errorText, errorPrefix + " '" + intName + "' that is an invalid number. " + errorSuffix);
            return false;
        }
        return result;
    }

    /// <summary>
    /// True when the array field has the expected size and every slot is an allowed number; otherwise false
    /// with lines appended. A 3-vector written with a decimal comma ([0,1,5,2]) is mended in place, with a
    /// warning, and then checked like any other.
    /// </summary>
    public static bool CheckVectorInJSONObject(JsonNode jsonObject, string vectorName, int? vectorSize, float? minValue, float? maxValue,
        float? disallowedValue, string errorPrefix, string errorSuffix, StringBuilder errorText)
    {
        ArgumentNullException.ThrowIfNull(jsonObject);
        ArgumentNullException.ThrowIfNull(errorText);
        var array = jsonObject[vectorName];
        if (!array.IsArray)
        {
            AppendLine(errorText, errorPrefix + " '" + vectorName + "' isn't a valid array. " + errorSuffix);
            return false;
        }
        if (vectorSize.HasValue && array.Count != vectorSize.Value)
        {
            var repaired = vectorSize.Value == 3 && array.Count == 4 ? RepairDecimalComma(array) : null;
            if (repaired is null)
            {
                AppendLine(errorText, errorPrefix + " '" + vectorName + "' array isn't exactly " + vectorSize.Value + " numbers. " + errorSuffix);
                return false;
            }
            string oldText = array.ToString();
            t_BeforeDecimalCommaMend?.Invoke();
            jsonObject[vectorName] = repaired;
            Log.Warning(BlackMagicWarning + oldText + "  ->  " + repaired);
            array = repaired;
        }
        if (array.Count == 0) return true;

        bool result = true;
        for (int i = 0; i < array.Count; i++)
        {
            var entry = array[i];
            if (!entry.IsNumber)
            {
                AppendLine(errorText, errorPrefix + " '" + vectorName + "' array has a non-number in slot " + i + ". " + errorSuffix);
                result = false;
                continue;
            }
            float value = entry.AsFloat;
            if (minValue.HasValue && value < minValue.Value)
            {
                AppendLine(errorText, errorPrefix + " '" + vectorName + "' array has out of range number in slot " + i + ". " + errorSuffix);
                result = false;
            }
            if (maxValue.HasValue && value > maxValue.Value)
            {
                AppendLine(errorText, errorPrefix + " '" + vectorName + "' array has out of range number in slot " + i + ". " + errorSuffix);
                result = false;
            }
            if (disallowedValue.HasValue && value == disallowedValue.Value)
            {
                AppendLine(errorText, errorPrefix + " '" + vectorName + "' array has invalid number in slot " + i + ". " + errorSuffix);
                result = false;
            }
        }
        return result;
    }

    /// <summary>"1,5" read as one number 1.5; none unless the mended text is an array of three.</summary>
    private static JsonNode? RepairDecimalComma(JsonNode array)
    {
        string text = array.ToString();
        if (!text.Contains("1,5", StringComparison.Ordinal)) return null;
        var mended = JsonNode.Parse(text.Replace("1,5", "1.5", StringComparison.Ordinal));
        return mended is { IsArray: true, Count: 3 } ? mended : null;
    }

    private static void AppendLine(StringBuilder sb, string line) => sb.Append(line).Append('\n');

    /// <summary>
    /// The direct subdirectory of root named exactly name (created when absent); none when root is none or
    /// does not exist. A name that is not a single plain directory name is refused.
    /// </summary>
    public static DirectoryInfo? FindOrCreateDirectory(DirectoryInfo? rootDirectory, string name)
    {
        if (rootDirectory is null) return null;
        rootDirectory.Refresh();
        if (!rootDirectory.Exists) return null;
        if (string.IsNullOrEmpty(name) || name == "." || name == ".." || name.IndexOfAny(['/', '\\', '\0']) >= 0)
        {
            throw new ArgumentException($"'{name}' is not a plain directory name", nameof(name));
        }
        foreach (var dir in rootDirectory.EnumerateDirectories())
        {
            if (string.Equals(dir.Name, name, StringComparison.Ordinal)) return dir;
        }
        var made = new DirectoryInfo(Path.Combine(rootDirectory.FullName, name));
        PrivateFiles.CreateDirectory(made.FullName);
        return made;
    }

    /// <summary>size capital letters A to Z.</summary>
    public static string RandomString(int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        var chars = new char[size];
        for (int i = 0; i < size; i++) chars[i] = (char)(int)Math.Floor(s_StringRandom.NextDouble() * 26 + 65);
        return new string(chars);
    }

    /// <summary>Puts the text on the clipboard of the running host.</summary>
    public static void CopyToClipboard(string text) => Clipboard.SetText(text ?? "");

    /// <summary>A uniformly drawn element of a sequence that must not be empty.</summary>
    public static T Random<T>(this IEnumerable<T> input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var list = input as IReadOnlyList<T> ?? input.ToList();
        if (list.Count == 0) throw new InvalidOperationException("Random needs a sequence with at least one element");
        return list[SharedRandom<T>.Generator.Next(list.Count)];
    }
}
