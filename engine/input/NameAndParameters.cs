/*
 * Turns text such as "MultiTap(tapCount=5)" into a name and ordered string pairs, and writes those
 * pairs into an object by reflection. ParseList cuts a list into entries and hands each to Parse;
 * ApplyTo later finds the member for each pair and has Convert turn the text into that member's
 * type. Malformed text, unknown parameters and bad values all raise FormatException.
 */
using System.Globalization;
using System.Reflection;

namespace Engine.Input;

/// <summary>A text "Name(param=value,...)" as interactions, processors and composites are written.</summary>
public sealed class NameAndParameters
{
    public NameAndParameters(string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        Name = name;
        Parameters = parameters;
    }

    public string Name { get; }
    public IReadOnlyList<KeyValuePair<string, string>> Parameters { get; }

    public static NameAndParameters Parse(string text)
    {
        string t = text.Trim();
        int open = t.IndexOf('(');
        if (open < 0)
        {
            // Without an opening parenthesis the whole text is the name, so empty text or a stray
            // ")" is rejected.
            if (t.Length == 0 || t.Contains(')')) throw new FormatException($"Malformed entry \"{text}\".");
            return new NameAndParameters(t, Array.Empty<KeyValuePair<string, string>>());
        }
        if (!t.EndsWith(')') || open == 0) throw new FormatException($"Malformed entry \"{text}\": expected Name(param=value,...).");
        string name = t.Substring(0, open).Trim();
        // For "MultiTap(tapCount=5)" open is 8 and the length 20, so this takes 10 characters from
        // index 9: "tapCount=5".
        string inner = t.Substring(open + 1, t.Length - open - 2);
        var list = new List<KeyValuePair<string, string>>();
        if (inner.Trim().Length > 0)
        {
            foreach (var part in inner.Split(','))
            {
                int eq = part.IndexOf('=');
                // Also rejects the empty part left by a trailing comma. Only the first "=" splits,
                // so a value may contain more of them, but never a comma.
                if (eq <= 0) throw new FormatException($"Malformed parameter \"{part.Trim()}\" in \"{text}\": expected param=value.");
                list.Add(new(part.Substring(0, eq).Trim(), part.Substring(eq + 1).Trim()));
            }
        }
        return new NameAndParameters(name, list);
    }

    /// <summary>Splits a list like "Tap,MultiTap(tapCount=5)" or "A;B" at the separators outside parentheses.</summary>
    public static List<NameAndParameters> ParseList(string? text)
    {
        var result = new List<NameAndParameters>();
        if (string.IsNullOrWhiteSpace(text)) return result;
        int depth = 0, start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            // A pretend ";" one past the end flushes the last entry, so it needs no separate code
            // after the loop.
            char c = i < text.Length ? text[i] : ';';
            if (c == '(') depth++;
            else if (c == ')') depth--;
            else if ((c == ',' || c == ';') && depth == 0)
            {
                string piece = text.Substring(start, i - start);
                // Blank pieces are skipped, so "A;;B" gives two entries.
                if (piece.Trim().Length > 0) result.Add(Parse(piece));
                start = i + 1;
            }
            // Checked at each character because ")(" would end at depth 0 and pass the final test.
            if (depth < 0) throw new FormatException($"Unbalanced parentheses in \"{text}\".");
        }
        if (depth != 0) throw new FormatException($"Unbalanced parentheses in \"{text}\".");
        return result;
    }

    /// <summary>Writes the parameters into same-named public fields or properties (any letter case).</summary>
    internal void ApplyTo(object target)
    {
        var type = target.GetType();
        // Pairs are applied in order: a repeated key keeps its last value, and those written
        // before a failure stay written.
        foreach (var (key, raw) in Parameters)
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase;
            var field = type.GetField(key, flags);
            var prop = field is null ? type.GetProperty(key, flags) : null;
            // A field wins over a property of the same name, and a property without a setter is
            // reported as an unknown parameter.
            Type? valueType = field?.FieldType ?? (prop is { CanWrite: true } ? prop.PropertyType : null);
            if (valueType is null) throw new FormatException($"\"{Name}\" has no parameter \"{key}\".");
            object value = Convert(raw, valueType, key);
            if (field is not null) field.SetValue(target, value);
            else prop!.SetValue(target, value);
        }
    }

    /// <summary>
    /// Numbers are read with the invariant culture, so "0.5" means the same on every machine. NaN
    /// and infinite floats are refused, enum names match in any case, and a member type other than
    /// int, float, bool, enum or string always fails.
    /// </summary>
    private object Convert(string raw, Type type, string key)
    {
        bool ok;
        object value;
        if (type == typeof(int)) { ok = int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i); value = i; }
        else if (type == typeof(float)) { ok = float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f); value = f; }
        else if (type == typeof(bool)) { ok = bool.TryParse(raw, out var b); value = b; }
        else if (type.IsEnum) { ok = Enum.TryParse(type, raw, true, out var e); value = e ?? 0; }
        else { ok = type == typeof(string); value = raw; }
        if (!ok) throw new FormatException($"Parameter \"{key}\" of \"{Name}\" has a bad value \"{raw}\".");
        return value;
    }

    public override string ToString() =>
        Parameters.Count == 0 ? Name : Name + "(" + string.Join(",", Parameters.Select(p => p.Key + "=" + p.Value)) + ")";
}
