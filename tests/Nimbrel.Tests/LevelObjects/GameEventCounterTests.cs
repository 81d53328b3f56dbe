/*
 * Checks a counter that reports progress towards a limit, the instruction it shows on entry, and a
 * duplicator that sends a copy of the player walking ahead. The counter tests listen to the static
 * overlay event and so see what would be put on screen. The duplicator test follows one clone
 * through its stages by stepping time and reading its position.
 */
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.LevelObjects;

public class GameEventCounterTests
{
    [Fact]
    public void A_counter_of_three_shows_two_then_one_left_then_its_completed_line_once()
    {
        var host = new HeadlessHost();
        var overlays = new List<TextOverlaySettings>();
        TextOverlayUIController.textOverlay += overlays.Add;
        var counter = new GameObject("Counter").AddComponent<GameEventCounter>();
        counter.m_Limit = 3;
        counter.m_ProgressFeedback = "LM_COUNTER_PROGRESS";
        counter.m_CompletedFeedback = "LM_COUNTER_DONE";
        counter.m_ProgressEvent = new EventChannel<int>("progress");
        counter.m_CompletedEvent = new EventChannel("completed");
        var progress = new List<int>();
        int completed = 0;
        counter.m_ProgressEvent.Add(progress.Add);
        counter.m_CompletedEvent.Add(() => completed++);
        host.Step();
        // One more call than the limit of 3. Calls 1 and 2 raise progress, call 3 raises
        // completed, and call 4 must do nothing.
        for (int i = 0; i < 4; i++)
        {
            counter.OnEventAddCount();
            host.Step(2);
        }
        Assert.Equal(new[] { 1, 2 }, progress);
        Assert.Equal(1, completed);
        // The token is what is left, not what was counted: 3 - 1 = 2, then 1, then 0 on the
        // completed line.
        Assert.Equal(new object?[] { 2, 1, 0 }, overlays.Select(o => o.CustomTokens![0]));
        Assert.Equal("LM_COUNTER_DONE", overlays[^1].LocalizationID);
    }

    /// <summary>
    /// Three entries are made in each case: one overlay if shown once, three if not, and none when
    /// there is no text ID to show.
    /// </summary>
    [Theory]
    [InlineData(true, "LM_X", 1)]
    [InlineData(false, "LM_X", 3)]
    [InlineData(false, "", 0)]
    public void The_instruction_shows_once_or_on_every_entry_and_never_without_an_id(bool once, string id, int expected)
    {
        var host = new HeadlessHost();
        var overlays = new List<TextOverlaySettings>();
        TextOverlayUIController.textOverlay += overlays.Add;
        var counter = new GameObject("Counter").AddComponent<GameEventCounter>();
        counter.m_ShowInstructionOnce = once;
        counter.m_InstructionFeedback = id;
        host.Step();
        var walker = new GameObject("Walker").AddComponent<Nimbrel.Core.Player>();
        for (int i = 0; i < 3; i++) counter.OnCharacterDirectionEnter(walker, false, 1);
        Assert.Equal(expected, overlays.Count);
    }

    [Fact]
    public void The_duplicator_entered_from_the_south_walks_a_clone_north_after_its_delay_and_lets_it_vanish()
    {
        var host = new HeadlessHost(0.02f);
        var player = PlayerFigure.Make(null, new GameObject("Checkpoints").AddComponent<CheckpointSystem>(), Demo.DemoLevel.PlayerFaction);
        // Makes a bare tile at a given depth; the clone's walk is then read from its Z position
        // alone.
        Nimbrel.Core.Node Tile(string name, float z)
        {
            var go = new GameObject(name);
            go.Transform.Position = new System.Numerics.Vector3(0, 0, z);
            return go.AddComponent<Nimbrel.Core.Node>();
        }
        var duplicator = new GameObject("Duplicator").AddComponent<IntroLevelCharacterDuplicator>();
        duplicator.m_SpawnNodeNorth = Tile("spawn north", 8);
        duplicator.m_TargetNodeNorth = Tile("target north", 16);
        var particles = new GameObject("Puff");
        // Starts switched off, so that finding it active at the end shows the duplicator turned it
        // on.
        particles.SetActive(false);
        duplicator.m_Particles.Add(particles);
        host.Step();
        // The clone is made ahead of time and kept hidden, so entering the tile only has to show
        // and place it.
        var clone = duplicator.m_PlayerClone!;
        Assert.False(clone.ActiveSelf);

        // The direction is the way the player is heading: coming from the south means heading
        // north, which selects the north pair of tiles.
        duplicator.OnCharacterEnter(player, Nimbrel.Core.Direction.North, false, 1);
        Assert.True(clone.ActiveSelf);
        Assert.Equal(8f, clone.Transform.Position.Z, 3);
        host.StepSeconds(0.3f);
        Assert.Equal(8f, clone.Transform.Position.Z, 3); // still waiting its 0.37 s
        // 0.9 seconds in total, of which 0.37 were spent waiting, so the clone is somewhere
        // between 8 and 16.
        host.StepSeconds(0.6f);
        Assert.InRange(clone.Transform.Position.Z, 9f, 15f); // on its way
        // At 1.5 seconds the clone has arrived but is still shown; it disappears within the second
        // that follows.
        host.StepSeconds(0.6f);
        Assert.Equal(16f, clone.Transform.Position.Z, 3);
        Assert.True(clone.ActiveSelf);
        host.StepSeconds(1.0f);
        Assert.False(clone.ActiveSelf);
        Assert.True(particles.ActiveSelf);
        // The effect plays where the clone ended its walk, not at the duplicator.
        Assert.Equal(16f, particles.Transform.Position.Z, 3);
    }
}
