/*
 * Pins how a parsed or built JSON tree behaves when it is read, edited and copied. Reads are
 * lenient: a wrong kind, a missing key or a bad index gives a default, and a missing node can be
 * indexed further. Edits are stricter and may throw. Many tests compare the tree's whole text
 * after a series of edits, which checks member order and values at once, so the order of the edits
 * in a test matters to its expected text.
 */
using Protocol.Json;

namespace Protocol.Tests.Json;

public class JsonNodeTests
{
    [Fact]
    public void MissingIsDistinctFromNullAndChains()
    {
        var doc = JsonNode.Parse("{\"a\":null,\"b\":{\"c\":[1,2]}}")!;

        Assert.True(doc["a"].IsNull);
        Assert.False(doc["a"].IsMissing);
        Assert.True(doc["a"].Exists);

        Assert.True(doc["zz"].IsMissing);
        Assert.False(doc["zz"].IsNull);
        // Indexing a missing node gives a missing node again, so a long path needs no check per
        // step. An index past the end, a negative one and a text key on an array end the same way.
        Assert.True(doc["zz"]["x"][3]["y"].IsMissing);
        Assert.True(doc["b"]["c"][2].IsMissing);
        Assert.True(doc["b"]["c"][-1].IsMissing);
        Assert.True(doc["b"]["c"]["key on an array"].IsMissing);
        Assert.Equal(2, doc["b"]["c"][1].AsInt);
        Assert.True(doc.ContainsKey("a"));
        Assert.False(doc.ContainsKey("zz"));
    }

    /// <summary>
    /// Fractions are cut towards zero (-2.75 gives -2), and a string holding a number reads as that
    /// number. A value outside the integer type's range reads as 0, not as a wrapped number:
    /// 5000000000 is 0 as an int but intact as a long. A float overflows to infinity instead.
    /// Containers read as the empty text, not as their JSON.
    /// </summary>
    public static TheoryData<string, int, long, float, double, bool, string> LenientReads => new()
    {
        // json, AsInt, AsLong, AsFloat, AsDouble, AsBool, AsString
        { "7", 7, 7, 7f, 7, true, "7" },
        { "-2.75", -2, -2, -2.75f, -2.75, true, "-2.75" },
        { "0", 0, 0, 0f, 0, false, "0" },
        { "\"12\"", 12, 12, 12f, 12, true, "12" },
        { "\"3.5\"", 3, 3, 3.5f, 3.5, true, "3.5" },
        { "\"abc\"", 0, 0, 0f, 0, false, "abc" },
        { "\"TRUE\"", 0, 0, 0f, 0, true, "TRUE" },
        { "true", 1, 1, 1f, 1, true, "true" },
        { "false", 0, 0, 0f, 0, false, "false" },
        { "null", 0, 0, 0f, 0, false, "" },
        { "[1]", 0, 0, 0f, 0, false, "" },
        { "{\"a\":1}", 0, 0, 0f, 0, false, "" },
        { "5000000000", 0, 5000000000, 5e9f, 5e9, true, "5000000000" },
        { "1e300", 0, 0, float.PositiveInfinity, 1e300, true, "1e+300" },
    };

    [Theory]
    [MemberData(nameof(LenientReads))]
    public void LenientReadsConvertOrFallBack(string json, int i, long l, float f, double d, bool b, string s)
    {
        // The value is read as a member of an object, the way callers meet it, so "null" here is a
        // present null and not a missing node.
        var wrapped = JsonNode.Parse("{\"v\":" + json + "}")!;
        var v = wrapped["v"];
        Assert.Equal(i, v.AsInt);
        Assert.Equal(l, v.AsLong);
        Assert.Equal(f, v.AsFloat);
        Assert.Equal(d, v.AsDouble);
        Assert.Equal(b, v.AsBool);
        Assert.Equal(s, v.AsString);
    }

    [Fact]
    public void MissingReadsAsDefaults()
    {
        var m = JsonNode.NewObject()["nope"];
        Assert.Equal(0, m.AsInt);
        Assert.Equal(0f, m.AsFloat);
        Assert.False(m.AsBool);
        Assert.Equal("", m.AsString);
        Assert.Equal(0, m.Count);
        Assert.Empty(m);
        Assert.Empty(m.Keys);
    }

    [Fact]
    public void FloatNodeReadsAsItsShortestDecimal()
    {
        JsonNode f = 0.1f;
        Assert.Equal(JsonNumberType.Float, f.NumberType);
        // Widening 0.1f directly would give 0.10000000149011612. The double is taken from the
        // float's shortest decimal instead, so it equals what a reader of the written text gets.
        Assert.Equal(0.1, f.AsDouble);
        Assert.Equal(0.1f, f.AsFloat);
        Assert.Equal(JsonNode.Parse(f.ToString())!.AsDouble, f.AsDouble);
    }

    /// <summary>
    /// IsInteger follows how the number was written, IsIntegerValued its value: 5.0 fails the first
    /// and passes the second. 1e300 has no fraction and still fails both, and a string is not
    /// converted here as it is by AsInt.
    /// </summary>
    [Theory]
    [InlineData("5", true, true)]
    [InlineData("5.0", false, true)]
    [InlineData("5.5", false, false)]
    [InlineData("-0.0", false, true)]
    [InlineData("1e300", false, false)]
    [InlineData("\"5\"", false, false)]
    public void IntegerKindTests(string json, bool isInteger, bool isIntegerValued)
    {
        var v = JsonNode.Parse(json)!;
        Assert.Equal(isInteger, v.IsInteger);
        Assert.Equal(isIntegerValued, v.IsIntegerValued);
    }

    [Fact]
    public void KeyOrderIsKeptThroughSetInsertRemoveAndText()
    {
        var o = JsonNode.Parse("{\"z\":1,\"a\":2,\"m\":3}")!;
        Assert.Equal(["z", "a", "m"], o.Keys);

        // The order goes from z, a, m to z, a, m, b, then first, z, a, m, b, and without z to
        // first, a, m, b.
        o["a"] = "two";            // replaced in place
        o["b"] = true;             // appended
        o.Insert(0, "first", JsonNode.Null);
        Assert.True(o.Remove("z"));
        Assert.False(o.Remove("z"));
        Assert.Equal("{\"first\":null,\"a\":\"two\",\"m\":3,\"b\":true}", o.ToString());

        o["m"] = JsonNode.Missing; // assigning missing removes the key
        Assert.False(o.ContainsKey("m"));
        Assert.Equal(3, o.Count);
        // A number indexes an object's members by position: after m is gone the order is first, a,
        // b, so position 1 is a.
        Assert.Equal("two", o[1].AsString);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    public void LargeObjectsKeepOrderAndLookups(int fillers)
    {
        // Past a few members an object finds keys through an index; edits must keep it in step.
        string filler = string.Concat(Enumerable.Range(0, fillers).Select(i => $"\"f{i}\":{i},"));
        // The repeated "a" leaves one member with the value 5, so without fillers the object
        // starts with three members, not four.
        var o = JsonNode.Parse("{" + filler + "\"z\":1,\"a\":2,\"a\":5,\"m\":3}")!;
        o.Insert(1, "first", JsonNode.Null);
        Assert.True(o.Remove("z"));
        o["b"] = true;
        // Takes off "b", which was just appended, so the index must also forget a key that was
        // removed by position.
        Assert.True(o.RemoveAt(o.Count - 1));
        o["c"] = true;
        // Without fillers the order is first, a, m, c and the position is 4 - 1 = 3. Taking the
        // old "a" out leaves three members, so position 3 is now the end and "a" lands after "c".
        o.Insert(o.Count - 1, "a", "moved"); // an existing key moves: the count is taken before it goes
        Assert.Equal(JsonNode.Null, o["first"]);
        Assert.Equal(3, o["m"].AsInt);
        Assert.Equal("moved", o["a"].AsString);
        Assert.False(o.ContainsKey("z") || o.ContainsKey("b"));
        // The insert at position 1 puts "first" behind f0 when there are fillers; without them it
        // stood behind "z", whose removal makes it the first member.
        string head = fillers == 0 ? "\"first\":null," : "\"f0\":0,\"first\":null," + string.Concat(Enumerable.Range(1, fillers - 1).Select(i => $"\"f{i}\":{i},"));
        Assert.Equal("{" + head + "\"m\":3,\"c\":true,\"a\":\"moved\"}", o.ToString());
        Assert.Equal(o.ToString(), o.DeepCopy().ToString());
    }

    [Fact]
    public void DuplicateKeyKeepsFirstPositionAndLastValue()
    {
        var o = JsonNode.Parse("{\"a\":1,\"b\":2,\"a\":3}")!;
        Assert.Equal("{\"a\":3,\"b\":2}", o.ToString());
    }

    [Fact]
    public void ArrayEditing()
    {
        // Step by step: [1,"x"], then 2.5 at the end, false in front, and a missing node that is
        // stored as null, giving [false,1,"x",2.5,null]. Next 1 becomes 10, "end" is appended, and
        // position 2, the "x", is removed.
        var a = JsonNode.ArrayOf(1, "x");
        a.Add(2.5);
        a.Insert(0, false);
        a.Add(JsonNode.Missing);
        a[1] = 10;
        // Assigning at exactly Count appends; an index further out throws, as checked below, so an
        // array cannot get holes.
        a[a.Count] = "end";
        Assert.True(a.RemoveAt(2));
        Assert.False(a.RemoveAt(99));
        Assert.Equal("[false,10,2.5,null,\"end\"]", a.ToString());
        Assert.Equal([JsonKind.Bool, JsonKind.Number, JsonKind.Number, JsonKind.Null, JsonKind.String], a.Select(x => x.Kind));
        Assert.Throws<ArgumentOutOfRangeException>(() => a[99] = 1);
        Assert.Throws<InvalidOperationException>(() => JsonNode.From(1)["k"] = 2);
    }

    [Fact]
    public void DeepCopyIsIndependent()
    {
        var original = JsonNode.Parse("{\"list\":[1,{\"x\":1}],\"s\":\"t\"}")!;
        var copy = original.DeepCopy();
        // The edits touch a nested object, a nested array and the root, so a container shared at
        // one of these levels would show in the original's text.
        copy["list"][1]["x"] = 99;
        copy["list"].Add(3);
        copy["new"] = 1;
        Assert.Equal("{\"list\":[1,{\"x\":1}],\"s\":\"t\"}", original.ToString());
        Assert.Equal("{\"list\":[1,{\"x\":99},3],\"s\":\"t\",\"new\":1}", copy.ToString());
    }

    [Fact]
    public void CopyIntoMergesDeepCopies()
    {
        var source = JsonNode.Parse("{\"b\":{\"v\":2},\"c\":3}")!;
        var target = JsonNode.Parse("{\"a\":1,\"b\":0}")!;
        source.CopyInto(target);
        // Changed after the copy: the target still shows 2 only if it received its own copy of the
        // nested object. The target's "b" keeps its position while its value is replaced.
        source["b"]["v"] = 5;
        Assert.Equal("{\"a\":1,\"b\":{\"v\":2},\"c\":3}", target.ToString());

        var arr = JsonNode.ArrayOf(1);
        // Arrays are joined by appending, where objects are merged by key; mixing the two kinds
        // throws.
        JsonNode.ArrayOf(2, 3).CopyInto(arr);
        Assert.Equal("[1,2,3]", arr.ToString());
        Assert.Throws<InvalidOperationException>(() => arr.CopyInto(target));
    }
}
