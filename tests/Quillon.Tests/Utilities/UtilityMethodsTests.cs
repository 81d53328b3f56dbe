/*
 * Exercises the helpers in UtilityMethods, and MaxStack, through their results and side effects.
 * The JSON checks report in two ways, a boolean and lines appended to a StringBuilder, so CheckInt
 * and CheckVector wrap them and hand both back to the tests. Error lines follow one pattern:
 * prefix, quoted key, problem, suffix, newline. FindOrCreateDirectory is tested in a temporary
 * folder on the real disk.
 */
using System.Text;
using Engine.Mathematics;
using Engine.Runtime;
using Protocol.Json;
using Quillon.General;
using Quillon.Utilities;

namespace Quillon.Tests.Utilities;

public class UtilityMethodsTests
{
    /// <summary>
    /// xUnit builds this class anew for each test case, so every case starts after its own
    /// World.CreateNew.
    /// </summary>
    public UtilityMethodsTests() => World.CreateNew();

    [Theory]
    [InlineData(255, 0, 0, true, "#FF0000")]
    [InlineData(255, 0, 0, false, "FF0000")]
    [InlineData(255, 128, 0, true, "#FF8000")]
    [InlineData(1, 171, 205, false, "01ABCD")]
    public void ColorToHexCode(int r, int g, int b, bool withHash, string expected)
    {
        // The alpha of 17 must not show up in the result.
        Assert.Equal(expected, UtilityMethods.ColorToHexCode(new Color32((byte)r, (byte)g, (byte)b, 17), withHash));
    }

    private static string CheckInt(string json, int? min, int? max, int? disallowed, out bool ok)
    {
        var errors = new StringBuilder();
        ok = UtilityMethods.CheckIntInJSONObject(JsonNode.Parse(json)!, "count", min, max, disallowed, "Level 3:", "(sector 1)", errors);
        return errors.ToString();
    }

    /// <summary>
    /// Checked with bounds 0 to 3 and 1 disallowed. Thus 5 and -1 are out of range, 1 lies in range
    /// but is refused with its own message, and 2.5 passes because a whole number isn't demanded.
    /// An explicit null reads as a missing key.
    /// </summary>
    [Theory]
    [InlineData("{\"count\":2}", true, "")]
    [InlineData("{\"count\":5}", false, "Level 3: 'count' that is out of range. (sector 1)\n")]
    [InlineData("{\"count\":-1}", false, "Level 3: 'count' that is out of range. (sector 1)\n")]
    [InlineData("{}", false, "Level 3: 'count' that doesn't exist. (sector 1)\n")]
    [InlineData("{\"count\":null}", false, "Level 3: 'count' that doesn't exist. (sector 1)\n")]
    [InlineData("{\"count\":\"5\"}", false, "Level 3: 'count' that isn't a valid number. (sector 1)\n")]
    [InlineData("{\"count\":1}", false, "Level 3: 'count' that is an invalid number. (sector 1)\n")]
    [InlineData("{\"count\":2.5}", true, "")]
    public void CheckIntInJSONObjectLines(string json, bool expectedOk, string expectedLines)
    {
        Assert.Equal(expectedLines, CheckInt(json, 0, 3, 1, out bool ok));
        Assert.Equal(expectedOk, ok);
    }

    [Fact]
    public void CheckIntWithoutBoundsOnlyNeedsANumber()
    {
        Assert.Equal("", CheckInt("{\"count\":123456}", null, null, null, out bool ok));
        Assert.True(ok);
    }

    private static bool CheckVector(JsonNode obj, int? size, float? min, float? max, float? disallowed, out string lines)
    {
        var errors = new StringBuilder();
        bool ok = UtilityMethods.CheckVectorInJSONObject(obj, "pos", size, min, max, disallowed, "E:", "!", errors);
        lines = errors.ToString();
        return ok;
    }

    /// <summary>
    /// Four numbers arrive where three are wanted, as when 1.5 is written with a decimal comma. The
    /// check joins 1 and 5, writes the mended array back into the caller's node and logs a warning,
    /// so the error text stays empty.
    /// </summary>
    [Fact]
    public void DecimalCommaVectorIsMendedWithWarning()
    {
        var obj = JsonNode.Parse("{\"pos\":[0,1,5,2]}")!;
        using var log = Log.Capture();
        Assert.True(CheckVector(obj, 3, null, null, null, out string lines));
        Assert.Equal("", lines);
        Assert.Equal("[0,1.5,2]", obj["pos"].ToString());
        var warning = Assert.Single(log.OfLevel(LogLevel.Warning));
        Assert.Equal("Error loading a level due to black magic, fixed this error for you but please beware.[0,1,5,2]  ->  [0,1.5,2]", warning.Text);
    }

    /// <summary>
    /// After mending, the array is [0,1.5,9], so 9 breaks the maximum of 5 in slot 2, although it
    /// stood in slot 3 of the input.
    /// </summary>
    [Fact]
    public void MendedVectorIsStillChecked()
    {
        var obj = JsonNode.Parse("{\"pos\":[0,1,5,9]}")!;
        Assert.False(CheckVector(obj, 3, 0, 5, null, out string lines));
        Assert.Equal("E: 'pos' array has out of range number in slot 2. !\n", lines);
    }

    [Theory]
    [InlineData("{\"pos\":[1,5,1,5]}")]   // mends to two numbers
    [InlineData("{\"pos\":[0.1,5,2,3]}")] // "0.1,5" mends to no number at all
    [InlineData("{\"pos\":[0,1,2,3]}")]   // nothing to mend
    public void WrongSizeThatCannotBeMendedFails(string json)
    {
        var obj = JsonNode.Parse(json)!;
        // Kept from before the call, because a failed mend must leave the node as it was and log
        // nothing.
        string before = obj.ToString();
        using var log = Log.Capture();
        Assert.False(CheckVector(obj, 3, null, null, null, out string lines));
        Assert.Equal("E: 'pos' array isn't exactly 3 numbers. !\n", lines);
        Assert.Equal(before, obj.ToString());
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// One bad slot doesn't stop the check: four of the five each add a line, in slot order. The 0
    /// in slot 3 is within 0 to 5 but equals the disallowed value; the 2 passes.
    /// </summary>
    [Fact]
    public void EverySlotIsChecked()
    {
        var obj = JsonNode.Parse("{\"pos\":[\"a\",-1,7,0,2]}")!;
        Assert.False(CheckVector(obj, null, 0, 5, 0, out string lines));
        Assert.Equal(
            "E: 'pos' array has a non-number in slot 0. !\n" +
            "E: 'pos' array has out of range number in slot 1. !\n" +
            "E: 'pos' array has out of range number in slot 2. !\n" +
            "E: 'pos' array has invalid number in slot 3. !\n", lines);
    }

    /// <summary>
    /// A string that merely looks like an array is refused as well, with the same message as a
    /// missing key.
    /// </summary>
    [Theory]
    [InlineData("{}", null)]
    [InlineData("{\"pos\":{\"x\":1}}", null)]
    [InlineData("{\"pos\":\"[1,2,3]\"}", 3)]
    public void NotAnArray(string json, int? size)
    {
        Assert.False(CheckVector(JsonNode.Parse(json)!, size, null, null, null, out string lines));
        Assert.Equal("E: 'pos' isn't a valid array. !\n", lines);
    }

    [Fact]
    public void EmptyArrayWithoutSizeIsValid()
    {
        Assert.True(CheckVector(JsonNode.Parse("{\"pos\":[]}")!, null, 1, 2, null, out string lines));
        Assert.Equal("", lines);
    }

    [Fact]
    public void RandomStringIsCapitalLetters()
    {
        string a = UtilityMethods.RandomString(60);
        string b = UtilityMethods.RandomString(60);
        Assert.Equal(60, a.Length);
        Assert.All(a, c => Assert.InRange(c, 'A', 'Z'));
        Assert.NotEqual(a, b); // back to back calls must not share a seed
        Assert.Equal("", UtilityMethods.RandomString(0));
    }

    [Fact]
    public void FindOrCreateDirectory()
    {
        var root = Directory.CreateTempSubdirectory("quillon-util-");
        try
        {
            // A null parent and a parent missing from disk both give null instead of an exception.
            Assert.Null(UtilityMethods.FindOrCreateDirectory(null, "x"));
            Assert.Null(UtilityMethods.FindOrCreateDirectory(new DirectoryInfo(Path.Combine(root.FullName, "absent")), "x"));

            var made = UtilityMethods.FindOrCreateDirectory(root, "Saves")!;
            Assert.True(made.Exists);
            Assert.Equal(Path.Combine(root.FullName, "Saves"), made.FullName);
            Assert.Equal(made.FullName, UtilityMethods.FindOrCreateDirectory(root, "Saves")!.FullName);

            // Names that lead out of the parent throw, and the check below confirms that no escape
            // folder appeared beside the temporary one.
            Assert.Throws<ArgumentException>(() => UtilityMethods.FindOrCreateDirectory(root, "../escape"));
            Assert.Throws<ArgumentException>(() => UtilityMethods.FindOrCreateDirectory(root, ".."));
            Assert.False(Directory.Exists(Path.Combine(root.Parent!.FullName, "escape")));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Fact]
    public void RandomPicksAnElement()
    {
        var items = new[] { "a", "b", "c" };
        var seen = new HashSet<string>();
        // With uniform picks, the chance that 200 draws miss one of three items is about 2 in 10
        // to the power 35.
        for (int i = 0; i < 200; i++) seen.Add(items.Random());
        Assert.Equal(items.Length, seen.Count);
        // Select turns the array into a lazy sequence, so Random must also work on something that
        // isn't an array.
        Assert.Equal(7, new[] { 7 }.Select(x => x).Random());
        Assert.Throws<InvalidOperationException>(() => Array.Empty<int>().Random());
    }

    [Fact]
    public void CopyToClipboardUsesTheHostClipboard()
    {
        World.CreateNew();
        UtilityMethods.CopyToClipboard("code 123");
        Assert.Equal("code 123", Engine.Platform.Clipboard.GetText());
    }

    [Fact]
    public void MaxStackForgetsOldest()
    {
        // Capacity is 3, so pushing d drops a, and enumeration runs from newest to oldest. Peek
        // leaves d in place for Pop.
        var stack = new MaxStack<string>(3);
        foreach (var s in new[] { "a", "b", "c", "d" }) stack.Push(s);
        Assert.Equal(["d", "c", "b"], stack);
        Assert.Equal(3, stack.Count);
        Assert.Equal("d", stack.Peek());
        Assert.Equal("d", stack.Pop());
        Assert.Equal(["c", "b"], stack);
        stack.Clear();
        Assert.Equal("The Stack is empty", Assert.Throws<InvalidOperationException>(() => stack.Pop()).Message);
        Assert.Equal("The Stack is empty", Assert.Throws<InvalidOperationException>(() => stack.Peek()).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => new MaxStack<int>(0));
    }
}
