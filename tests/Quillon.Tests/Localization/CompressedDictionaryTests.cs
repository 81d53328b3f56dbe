/*
 * Round-trips a table of string lists through its compressed field, then checks that a block cut
 * short by three elements leaves the table empty instead of throwing.
 */
using Quillon.Localization;

namespace Quillon.Tests.Localization;

public sealed class CompressedDictionaryTests
{
    [Fact]
    public void The_table_survives_storage_and_a_damaged_block_gives_an_empty_table()
    {
        var table = new CompressedDictionary { ["UI_A"] = new List<string> { "", "één", "{X} \\n" }, ["UI_B"] = new List<string>() };
        table.OnBeforeSerialize();

        // The stale entry must be gone afterwards, so reading has to replace the contents, not
        // merge into them.
        var read = new CompressedDictionary { compressedData = table.compressedData, ["stale"] = new List<string> { "x" } };
        read.OnAfterDeserialize();
        Assert.Equal(table.OrderBy(p => p.Key), read.OrderBy(p => p.Key));

        var damaged = new CompressedDictionary { compressedData = table.compressedData![..^3] };
        damaged.OnAfterDeserialize();
        Assert.Empty(damaged);
    }
}
