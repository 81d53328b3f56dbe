/*
 * Follows one game mode value through a series of changes and compares the events it raises with
 * the mode kept in the key values, which must be initialized first.
 */
using Nimbrel.Flow;

namespace Nimbrel.Tests.Flow;

public class GameModeValueTests
{
    [Fact]
    public void Set_raises_and_stores_only_real_changes_and_none_is_never_stored()
    {
        var host = new HeadlessHost();
        KeyValues.Initialize();
        var value = new GameModeValue();
        var raised = new List<int>();
        value.m_GameModeChangedEvent.Add(raised.Add);
        // Makes sure the stored mode is not already EventLevel; otherwise the later check would
        // pass without anything being stored.
        int before = GameModeValue.GetLastSavedGameMode() == GameMode.EventLevel ? 1 : 0;
        Assert.Equal(0, before);

        value.Set(GameMode.None);
        Assert.Empty(raised);
        value.Set(GameMode.EventLevel);
        Assert.Equal(GameMode.EventLevel, GameModeValue.GetLastSavedGameMode());
        value.Set(GameMode.EventLevel);
        value.Set(GameMode.None);
        // Four calls raise two events, 3 for EventLevel and 0 for None, because setting the
        // current mode again raises nothing. The stored mode stays EventLevel after the last None.
        Assert.Equal(new[] { 3, 0 }, raised);
        Assert.Equal(GameMode.EventLevel, GameModeValue.GetLastSavedGameMode());
        Assert.Equal(GameMode.None, (GameMode)value);

        value.Set(GameMode.Campaign);
        value.SetPausedFromGame(true);
        value.Reset();
        Assert.False(value.IsPausedFromGame);
        Assert.Equal(GameMode.None, value.Value);
        // Puts the stored mode back to 0, the number of None.
        KeyValues.Set(GameModeValue.LastGameModeKey, 0);
    }
}
