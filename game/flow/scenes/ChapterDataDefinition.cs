/*
 * Reads a chapter's levels from JSON and answers which come next, which are open and which are
 * done. No progress is stored here: the queries ask the level entries each time, so answers follow
 * their current state. A level's position in the list serves both as its ID and as its place in
 * the unlock order, so reordering the JSON changes both. Entries can be null, and the calls that
 * run over the whole chapter skip those.
 */
using Engine.Assets;
using Protocol.Json;

namespace Nimbrel.Flow;

/// <summary>An ordered list of levels, the rules that unlock them and the chapter's progress.</summary>
[DefinitionKind("chapters")]
public class ChapterDataDefinition : Definition
{
    public List<LevelDataDefinition?> m_Levels = new();
    public bool m_LoadLevelsSequentially = true;

    public List<LevelDataDefinition?> Levels => m_Levels;

    public void Initialize()
    {
        foreach (var level in m_Levels) level?.Initialize();
    }

    public LevelDataDefinition? GetLevel(int index) => index < 0 || index >= m_Levels.Count ? null : m_Levels[index];

    public LevelDataDefinition? GetLevel(string referenceID) => m_Levels.FirstOrDefault(l => l != null && l.SaveGameVariableName == referenceID);

    public int GetLevelID(LevelDataDefinition? level) => level == null ? -1 : m_Levels.IndexOf(level);

    public bool HasLevel(LevelDataDefinition? level) => level != null && m_Levels.Contains(level);

    /// <summary>
    /// An index of -1, which GetLevelID gives for an unknown level, leads to the first level; the
    /// last index leads to null.
    /// </summary>
    public LevelDataDefinition? GetNextLevel(int currentIndex) => m_LoadLevelsSequentially ? GetLevel(currentIndex + 1) : null;

    /// <summary>
    /// Walks the list until it meets the level, tracking whether the non-null entries before it are
    /// completed. With A done and B and C not, B is open and C is locked. A completed level stays
    /// open whatever precedes it.
    /// </summary>
    public bool HasLevelBeenUnlocked(LevelDataDefinition? level)
    {
        if (level != null && level.DontLockLevel) return true;
        bool allBeforeCompleted = true;
        foreach (var entry in m_Levels)
        {
            if (entry != null && ReferenceEquals(entry, level)) return entry.HasLevelBeenCompleted() || allBeforeCompleted;
            if (entry != null) allBeforeCompleted &= entry.HasLevelBeenCompleted();
        }
        // Reached for null or a level outside this chapter: open only once the non-null entries
        // are all completed.
        return allBeforeCompleted;
    }

    public int GetNumberOfLevels() => m_Levels.Count;

    public int GetNumberOfLevelsCompleted() => m_Levels.Count(l => l != null && l.HasLevelBeenCompleted());

    /// <summary>
    /// A null entry keeps this false, while an empty list gives true.
    /// </summary>
    public bool HasChapterBeenCompleted() => m_Levels.All(l => l != null && l.HasLevelBeenCompleted());

    public LevelDataDefinition? GetNextLevelWithIncompleteEnding() => m_Levels.FirstOrDefault(l => l != null && !l.HasLevelBeenCompleted());

    public LevelDataDefinition? GetNextLevelWithIncompleteShields()
        => m_Levels.FirstOrDefault(l => l != null && l.ChallengeRewardedOnCompletion.Any(c => c != null && !c.IsCompleted()));

    public void CompleteChapter()
    {
        foreach (var level in m_Levels) level?.CompleteLevel();
    }

    public void SubscribeToLevelStateChangedEvent(LevelSaveData.LevelStateDelegate callback)
    {
        foreach (var level in m_Levels) level?.SubscribeToLevelStateChangedEvent(callback);
    }

    public void UnsubscribeFromLevelStateChangedEvent(LevelSaveData.LevelStateDelegate callback)
    {
        foreach (var level in m_Levels) level?.UnsubscribeFromLevelStateChangedEvent(callback);
    }

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        // Empty entries stay in the list: they count as levels but are never completed.
        foreach (var entry in json["levels"]) m_Levels.Add(reader.Reference<LevelDataDefinition>(entry));
        // Anything but a boolean keeps the default, true.
        if (json["load_levels_sequentially"].IsBool) m_LoadLevelsSequentially = json["load_levels_sequentially"].AsBool;
    }
}
