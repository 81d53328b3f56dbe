/*
 * Checks number and array fields of a JSON record against optional limits. Both public checks
 * report in the same way: they return false and append at least one line to the caller's builder
 * for a bad field, and return true otherwise. A limit passed as null is not tested. The builder is
 * only appended to, so one builder can collect the errors of many calls. The array check can also
 * change the record, when it repairs a split decimal.
 */
using System.Text;
using Engine.Json;
using Engine.Runtime;

namespace Nimbrel.Core;

/// <summary>
/// Field checks of document records that append one error line per problem, framed by a prefix and suffix.
/// These follow the framework's JSON field checks word for word, so that record errors read the same everywhere.
/// </summary>
public static class JsonFieldChecks
{
    public static bool CheckIntInJSONObject(JsonNode obj, string intName, int? minValue, int? maxValue, int? disallowedValue,
        string errorPrefix, string errorSuffix, ref StringBuilder errorStringBuilder)
    {
        var field = obj[intName];
        // Tested before the number check, so that an absent field gets its own message.
        if (field.IsNullOrMissing) { Line(errorStringBuilder, errorPrefix, intName, "' that doesn't exist. ", errorSuffix); return false; }
        if (!field.IsNumber) { Line(errorStringBuilder, errorPrefix, intName, "' that isn't a valid number. ", errorSuffix); return false; }
        bool result = true;
        float value = field.AsFloat;
        // Both limits are inclusive: with 1 and 5, the values 1 and 5 pass and 0 or 6 do not.
        if (minValue.HasValue && value < (float)minValue.Value) { Line(errorStringBuilder, errorPrefix, intName, "' that is out of range. ", errorSuffix); result = false; }
        if (maxValue.HasValue && value > (float)maxValue.Value) { Line(errorStringBuilder, errorPrefix, intName, "' that is out of range. ", errorSuffix); result = false; }
        // Tested even after a range error, so one value can give two lines: with minimum 0 and
        // disallowed -1, a value of -1 is reported as out of range and as invalid.
        if (disallowedValue.HasValue && value == (float)disallowedValue.Value) { Line(errorStringBuilder, errorPrefix, intName, "' that is an invalid number. ", errorSuffix); return false; }
        return result;
    }

    public static bool CheckVectorInJSONObject(JsonNode obj, string vectorName, int? vectorSize, float? minValue, float? maxValue, float? disallowedValue,
        string errorPrefix, string errorSuffix, ref StringBuilder errorStringBuilder)
    {
        var field = obj[vectorName];
        if (!field.IsArray)
        {
            errorStringBuilder.AppendLine(errorPrefix + " '" + vectorName + "' isn't a valid array. " + errorSuffix);
            return false;
        }
        if (vectorSize.HasValue && field.Count != vectorSize.Value)
        {
            string text = field.ToString();
            // Repairs a decimal written with a comma, which splits one number into two: [1,5,0,2]
            // has four entries and becomes [1.5,0,2] with three. Only the digits 1,5 are handled,
            // and only where three numbers are expected and four were found.
            if (vectorSize.Value == 3 && field.Count == 4 && text.Contains("1,5"))
            {
                var repaired = JsonNode.Parse(text.Replace("1,5", "1.5"));
                if (repaired != null && repaired.IsArray)
                {
                    // The repaired array replaces the field in the caller's record, so code
                    // reading it later gets the joined number.
                    obj.Set(vectorName, repaired);
                    Log.Warning("Error loading a level due to black magic, fixed this error for you but please beware." + text + "  ->  " + repaired);
                    if (repaired.Count == 3 && repaired.All(e => e.IsNumber)) return true;
                }
            }
            errorStringBuilder.AppendLine(errorPrefix + " '" + vectorName + "' array isn't exactly " + vectorSize.Value + " numbers. " + errorSuffix);
            return false;
        }
        bool result = true;
        // Goes through every slot instead of stopping at the first problem. With a maximum of 5,
        // [0,"a",9] gives one line for slot 1 and one for slot 2, counted from zero. An empty
        // array passes if no size is asked for.
        for (int i = 0; i < field.Count; i++)
        {
            var e = field[i];
            if (!e.IsNumber)
            {
                errorStringBuilder.AppendLine(errorPrefix + " '" + vectorName + "' array has a non-number in slot " + i + ". " + errorSuffix);
                result = false;
                continue;
            }
            float v = e.AsFloat;
            if (minValue.HasValue && v < minValue.Value) { errorStringBuilder.AppendLine(errorPrefix + " '" + vectorName + "' array has out of range number in slot " + i + ". " + errorSuffix); result = false; }
            if (maxValue.HasValue && v > maxValue.Value) { errorStringBuilder.AppendLine(errorPrefix + " '" + vectorName + "' array has out of range number in slot " + i + ". " + errorSuffix); result = false; }
            if (disallowedValue.HasValue && v == disallowedValue.Value) { errorStringBuilder.AppendLine(errorPrefix + " '" + vectorName + "' array has invalid number in slot " + i + ". " + errorSuffix); result = false; }
        }
        return result;
    }

    /// <summary>
    /// The message has to start with the quote that closes the name: prefix "Level has" and name
    /// "width" give "Level has 'width' that doesn't exist."
    /// </summary>
    private static void Line(StringBuilder sb, string prefix, string name, string message, string suffix)
        => sb.AppendLine(prefix + " '" + name + message + suffix);
}
