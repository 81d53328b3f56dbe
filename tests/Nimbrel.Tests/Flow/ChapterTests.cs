/*
 * Checks the lock, completion and lookup rules of chapters, and how single levels keep their state
 * in the save data. xUnit builds a new instance of the class for each test case, so the
 * constructor gives each case a fresh world; a test that touches save data then opens a save
 * fixture and disposes it at the end. The helpers build levels in memory and a chapter in which
 * chosen levels are already completed. The last test needs no save data and covers how an image
 * address is put together.
 */
using Engine.Runtime;
using Nimbrel.Flow;
using Quillon.SaveGame;

namespace Nimbrel.Tests.Flow;

public class ChapterTests
{
    public ChapterTests() => World.CreateNew();

    private static LevelDataDefinition Level(string id) => new() { m_SaveGameVariableName = id };

    /// <summary>
    /// Completes each level whose id occurs anywhere in the completed string: "AC" with the ids A,
    /// B and C completes the first and the third, and an empty string completes none. The match is
    /// by substring, so an id that is part of another would be completed along with it.
    /// </summary>
    private static (ChapterDataDefinition Chapter, LevelDataDefinition[] Levels) Chapter(string completed, params string[] ids)
    {
        var levels = ids.Select(Level).ToArray();
        var chapter = new ChapterDataDefinition { m_Levels = levels.Cast<LevelDataDefinition?>().ToList() };
        chapter.Initialize();
        foreach (var level in levels.Where(l => completed.Contains(l.SaveGameVariableName, StringComparison.Ordinal))) level.CompleteLevel();
        return (chapter, levels);
    }

    /// <summary>
    /// Each digit is one level in chapter order. With "B" the result is 110: A has nothing before
    /// it, B is completed itself, and C stays locked because A is still open. With "AC" it is 111:
    /// B follows a completed A, and C is completed itself.
    /// </summary>
    [Theory]
    [InlineData("A", "110")]
    [InlineData("B", "110")]
    [InlineData("", "100")]
    [InlineData("ABC", "111")]
    [InlineData("AC", "111")]
    public void A_level_is_unlocked_when_it_is_completed_or_every_earlier_level_is(string completed, string unlocked)
    {
        using var save = new SaveDocumentFixture();
        var (chapter, levels) = Chapter(completed, "A", "B", "C");
        Assert.Equal(unlocked, string.Concat(levels.Select(l => chapter.HasLevelBeenUnlocked(l) ? "1" : "0")));
    }

    [Fact]
    public void Never_locked_levels_are_open_anywhere_and_levels_outside_need_the_whole_chapter()
    {
        using var save = new SaveDocumentFixture();
        var (chapter, _) = Chapter("", "A", "B");
        // This level is not in the chapter's list, so the flag alone has to open it.
        var free = Level("F");
        free.m_DontLockLevel = true;
        Assert.True(chapter.HasLevelBeenUnlocked(free));
        var outside = Level("O");
        Assert.False(chapter.HasLevelBeenUnlocked(outside));
        chapter.CompleteChapter();
        Assert.True(chapter.HasLevelBeenUnlocked(outside));
        Assert.True(chapter.HasChapterBeenCompleted());
    }

    [Fact]
    public void An_empty_entry_counts_as_a_level_but_never_completes_the_chapter()
    {
        using var save = new SaveDocumentFixture();
        var (chapter, levels) = Chapter("AB", "A", "B");
        // The list is now A, null, B. The hole raises the level count to 3 while only 2 can be
        // completed, so the chapter stays incomplete, and B moves to index 2.
        chapter.m_Levels.Insert(1, null);
        Assert.Equal(3, chapter.GetNumberOfLevels());
        Assert.Equal(2, chapter.GetNumberOfLevelsCompleted());
        Assert.False(chapter.HasChapterBeenCompleted());
        Assert.Null(chapter.GetNextLevelWithIncompleteEnding());
        // Valid indexes run from 0 to 2; one step outside on either side gives null instead of an
        // exception.
        Assert.Null(chapter.GetLevel(-1));
        Assert.Null(chapter.GetLevel(3));
        Assert.Null(chapter.GetNextLevel(2));
        Assert.Same(levels[1], chapter.GetLevel("B"));
        Assert.Equal(2, chapter.GetLevelID(levels[1]));
        // A chapter without levels has nothing left to complete and so counts as completed.
        Assert.True(new ChapterDataDefinition().HasChapterBeenCompleted());
    }

    [Fact]
    public void Starting_twice_subscribes_once_and_a_completed_level_stays_completed()
    {
        using var save = new SaveDocumentFixture();
        var level = Level("c9_start");
        level.Initialize();
        level.StartLevel();
        level.StartLevel();
        Assert.True(level.HasLevelBeenStarted());
        // Counts successful writes of the record during one save. A second subscription made by
        // the second StartLevel would show up here as 2.
        int writes = 0;
        level.LevelSaveData!.SerializeCompleteEvent += ok => { if (ok) writes++; };
        level.LevelSaveData.SetCheckpointIndex(0); // no change: nothing to write
        SaveGameManager.SaveToFileAndDatabase(DateTime.UnixEpoch, false);
        Assert.Equal(1, writes);
        level.CompleteLevel();
        // Starting a completed level again must not set its state back to Started.
        level.StartLevel();
        Assert.True(level.HasLevelBeenCompleted());
    }

    [Fact]
    public void Callbacks_given_before_the_record_exists_reach_its_events_after_initializing()
    {
        using var save = new SaveDocumentFixture();
        var level = Level("c9_cached");
        var states = new List<LevelState>();
        var pickups = new List<string>();
        // The level has no record yet, so both callbacks are held in its cache. Initialize hands
        // them over and empties the cache, which is why the count goes from 2 to 0.
        level.SubscribeToLevelStateChangedEvent(states.Add);
        level.SubscribeToPickupRemovedEvent(pickups.Add);
        Assert.Equal(2, level.CachedCallbackCount);
        Assert.False(level.HasPickupBeenRemoved("p"));
        level.Initialize();
        Assert.Equal(0, level.CachedCallbackCount);
        level.StartLevel();
        level.RemovePickup("p");
        Assert.True(level.HasPickupBeenRemoved("p"));
        level.UndoRemovePickup("p");
        Assert.Equal(new[] { LevelState.Started }, states);
        // The removal and its undo raise the same event with the same id, so a listener hears "p"
        // twice and has to ask HasPickupBeenRemoved which of the two happened.
        Assert.Equal(new[] { "p", "p" }, pickups);
    }

    [Fact]
    public void The_image_address_carries_the_server_only_with_the_prefix()
    {
        var image = new DownloadedImageDefinition { m_ImageUrl = "/storage/pic.png", m_PrefixNimbrelUrl = false };
        Assert.Equal("/storage/pic.png", image.ImageUrl);
        image.m_PrefixNimbrelUrl = true;
        Assert.EndsWith("/storage/pic.png", image.ImageUrl);
        Assert.StartsWith("http", image.ImageUrl);
    }
}
