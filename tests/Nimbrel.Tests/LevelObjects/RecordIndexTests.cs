using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.LevelObjects;

public sealed class RecordIndexTests
{
    private sealed class Item { }

    [Fact]
    public void Indices_follow_a_list_that_changes_between_lookups()
    {
        var list = Enumerable.Range(0, 40).Select(_ => new Item()).ToList();
        var outsider = new Item();
        Assert.Equal(17, RecordIndex.IndexOf(list, list[17]));
        Assert.Equal(-1, RecordIndex.IndexOf(list, outsider));
        Assert.Equal(-1, RecordIndex.IndexOf<Item>(list, null));

        // Swapped in place (same count), grown, and shrunk: each answer is that of a search of the list as it is.
        (list[3], list[30]) = (list[30], list[3]);
        var moved = list[3];
        Assert.Equal(3, RecordIndex.IndexOf(list, moved));
        list.Insert(0, outsider);
        Assert.Equal(0, RecordIndex.IndexOf(list, outsider));
        Assert.Equal(4, RecordIndex.IndexOf(list, moved));
        list.RemoveRange(0, 10);
        Assert.Equal(-1, RecordIndex.IndexOf(list, moved));
        Assert.All(list, item => Assert.Equal(list.IndexOf(item), RecordIndex.IndexOf(list, item)));

        // Another list is indexed on its own.
        var other = list.AsEnumerable().Reverse().ToList();
        Assert.Equal(other.Count - 1, RecordIndex.IndexOf(other, list[0]));
        RecordIndex.Release<Item>();
        Assert.Equal(0, RecordIndex.IndexOf(list, list[0]));
    }
}
