/*
 * Tests the in-memory index of public levels without a database. A dictionary plays the store, and
 * the index reads it through two functions, one for the whole list and one for a single id. Tests
 * change the dictionary, call Refresh or Invalidate, and check the pages by their ids in order.
 */
using Nimbrel.Server.Storage;

namespace Nimbrel.Server.Tests.CustomLevels;

public sealed class PublicLevelIndexTests
{
    private static readonly DateTime s_Start = new(2026, 3, 2, 8, 0, 0, DateTimeKind.Utc);

    // The stored levels, as the repository would read them; ids 3 and 4 were made in the same minute.
    private readonly Dictionary<long, CustomLevelRecord> m_Stored = new()
    {
        [1] = Level(1, "Toren van Ans", "ACD-EFH-JKM", "Ans", 0),
        [2] = Level(2, "Brug", "CDE-FHJ-KMN", "Bram", 1),
        [3] = Level(3, "Écluse", "DEF-HJK-MNP", "Ans", 2),
        [4] = Level(4, "Kasteel a", "CFH-JKM-NPR", "Cas", 2),
    };

    /// <summary>
    /// The minute sets the creation time and with it the place in the newest-first order.
    /// </summary>
    private static CustomLevelRecord Level(long id, string name, string code, string creator, int minute) => new()
    {
        Id = id, Name = name, Code = code, CreatorName = creator, Public = true, CreatedAtUtc = s_Start.AddMinutes(minute),
    };

    /// <summary>
    /// Both functions read the dictionary when called, so later changes reach the index on its next
    /// load. For an id that is gone or no longer public the second returns null, which tells the
    /// index to drop it.
    /// </summary>
    private PublicLevelIndex Index() => new(
        () => m_Stored.Values.Where(l => l.Public).Select(l => new PublicLevelIndex.Entry(l, null)).ToList(),
        id => m_Stored.TryGetValue(id, out var l) && l.Public ? new PublicLevelIndex.Entry(l, null) : null);

    private static long[] Ids(List<CustomLevelRecord> page) => page.Select(l => l.Id).ToArray();

    /// <summary>
    /// Levels 3 and 4 share a minute, so the higher id comes first. "fh-j" spans a dash: it is in
    /// CFH-JKM-NPR and ACD-EFH-JKM, but not in CDE-FHJ-KMN.
    /// </summary>
    [Theory]
    [InlineData(null, new long[] { 4, 3, 2, 1 })]
    [InlineData("", new long[] { 4, 3, 2, 1 })]
    [InlineData("tOREN", new long[] { 1 })]
    [InlineData("ans", new long[] { 3, 1 })]
    [InlineData("fh-j", new long[] { 4, 1 })]
    // Like SQLite's LIKE: only A to Z ignore their case.
    [InlineData("écluse", new long[0])]
    [InlineData("Écluse", new long[] { 3 })]
    // Name, code and creator are searched each on its own, never across two of them.
    [InlineData("a\ncfh", new long[0])]
    [InlineData("%", new long[0])]
    public void A_search_finds_the_text_in_a_name_code_or_creator_newest_first(string? search, long[] expected) =>
        Assert.Equal(expected, Ids(Index().Page(search, 0, 50)));

    [Fact]
    public void Pages_follow_the_levels_refreshed_after_writes()
    {
        var index = Index();
        Assert.Equal(new long[] { 3, 2 }, Ids(index.Page(null, 1, 2)));
        // Stops after one hit, which leaves the search for "toren" unfinished when the levels
        // change below.
        Assert.Equal(new long[] { 1 }, Ids(index.Page("toren", 0, 1)));
        // A skip past the end gives an empty page, not an error.
        Assert.Empty(index.Page(null, 4, 2));

        // A rename, an unpublishing and a new level: each has to be announced by its id before the
        // index shows it.
        m_Stored[2] = m_Stored[2] with { Name = "Toren" };
        m_Stored[4] = m_Stored[4] with { Public = false };
        m_Stored[5] = Level(5, "Toren nieuw", "EFH-JKM-NPR", "Bram", 3);
        foreach (long id in new long[] { 2, 4, 5 }) index.Refresh(id);
        // A search asked again looks on from where it stopped.
        Assert.Equal(new long[] { 5 }, Ids(index.Page("toren", 0, 1)));
        Assert.Equal(new long[] { 2, 1 }, Ids(index.Page("toren", 1, 2)));
        Assert.Equal(new long[] { 5, 2, 1 }, Ids(index.Page("toren", 0, 50)));
        Assert.False(index.TryGet(4, out _));

        m_Stored.Remove(5);
        index.Refresh(5);
        m_Stored[1] = m_Stored[1] with { CreatorName = "Anna" };
        // Reloads everything, which picks up the creator's new name without naming the level's id.
        index.Invalidate();
        Assert.Equal(new long[] { 3, 2, 1 }, Ids(index.Page(null, 0, 50)));
        Assert.Equal(new long[] { 1 }, Ids(index.Page("anna", 0, 50)));
    }
}
