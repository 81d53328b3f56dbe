using System.Numerics;
using Engine.Mathematics;
using Protocol.Json;

namespace Nimbrel.LevelObjects;

/// <summary>The number rules of tile, object and enemy records: 5 decimals half to even, angles in 0..360, zero vectors left out.</summary>
public static class RecordNumbers
{
    /// <summary>An angle read back as 0..360 brought to the record's range (just below 0 or 360 counts as 0).</summary>
    public static float PositiveAngle(float degrees)
    {
        if (degrees < -0.0057f) degrees += 360f;
        else if (degrees > 359.9943f) degrees -= 360f;
        return degrees;
    }

    public static bool IsZero(Vector3 v) => v.LengthSquared() < 1e-10f;

    public static JsonNode Rounded(Vector3 v)
    {
        var a = JsonNode.NewArray();
        a.Add(Round(v.X));
        a.Add(Round(v.Y));
        a.Add(Round(v.Z));
        return a;
    }

    // A snapshot writes thousands of the same small numbers (grid positions, right angles, indices). Number
    // nodes cannot change, so one node serves every record.
    private const int SharedRange = 1024;
    private static readonly JsonNode?[] s_Integers = new JsonNode?[SharedRange + 1];
    private static readonly JsonNode?[] s_Wholes = new JsonNode?[2 * SharedRange + 1];

    /// <summary>An integer node; the same node for every use of a value from -1 to 1023.</summary>
    public static JsonNode Integer(int value)
    {
        if ((uint)(value + 1) > SharedRange) return JsonNode.From(value);
        return s_Integers[value + 1] ??= JsonNode.From(value);
    }

    // "+ 0.0" turns a rounded -0 into 0 so that it writes as 0.
    private static JsonNode Round(float value)
    {
        double r = Maths.Round5(value) + 0.0;
        if (r < -SharedRange || r > SharedRange || System.Math.Floor(r) != r) return JsonNode.From(r);
        int i = (int)r + SharedRange;
        return s_Wholes[i] ??= JsonNode.From(r);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, JsonNode> s_TypeIds = new(StringComparer.Ordinal);

    /// <summary>The string node of a catalogue type id ("0103"), shared by every record of that type.</summary>
    public static JsonNode TypeId(string typeId)
        => typeId.Length == 4 ? s_TypeIds.GetOrAdd(typeId, static id => JsonNode.From(id)) : JsonNode.From(typeId);

    public static Vector3 Euler(Quaternion rotation)
    {
        var e = Engine.Mathematics.Rotation.ToEuler(rotation);
        return new Vector3(PositiveAngle(e.X), PositiveAngle(e.Y), PositiveAngle(e.Z));
    }

    /// <summary>Writes "position" and "rotation" (rounded) unless they are zero.</summary>
    public static void WritePose(JsonNode record, Vector3 position, Quaternion rotation)
    {
        if (!IsZero(position)) record.Set("position", Rounded(position));
        var euler = Euler(rotation);
        if (!IsZero(euler)) record.Set("rotation", Rounded(euler));
    }

    /// <summary>A record's 3-vector; zero when absent (the check pass has refused anything else).</summary>
    public static Vector3 ReadVector(JsonNode record, string key)
    {
        var a = record[key];
        if (!a.IsArray || a.Count != 3) return Vector3.Zero;
        return new Vector3(a[0].AsFloat, a[1].AsFloat, a[2].AsFloat);
    }

    public static Quaternion ReadRotation(JsonNode record, string key)
    {
        var a = record[key];
        if (!a.IsArray || a.Count != 3) return Quaternion.Identity;
        return Engine.Mathematics.Rotation.Euler(a[0].AsFloat, a[1].AsFloat, a[2].AsFloat);
    }
}
