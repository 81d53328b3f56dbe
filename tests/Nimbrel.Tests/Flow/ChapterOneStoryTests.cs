/*
 * Tests chapter 1's story levels in two ways. A search over the tile graph of each level document
 * shows that no unwatched way to the exit avoids a lesson, without building a scene. The other
 * tests play c1_l4 and c1_l5 through Run, which loads a level and exposes its player, turn manager
 * and builder, to check the colour lock and the hackers' pawns. Tiles and placed objects are
 * addressed by index through the ChapterOneStory constants, so those must match the level
 * documents.
 */
using Engine.Assets;
using Engine.Input;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.Input;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Protocol.Json;

namespace Nimbrel.Tests.Flow;

/// <summary>Chapter 1's lessons, colour lock and hackers, played headless.</summary>
public class ChapterOneStoryTests
{
    static ChapterOneStoryTests()
    {
        DefinitionRegistry.RegisterAssembly(typeof(LevelDirector).Assembly);
        StartupScenes.Register();
    }

    /// <summary>Each level's lesson tiles, and the tiles its hackers watch (no way for a child to take).</summary>
    public static TheoryData<string, int[], int[]> Lessons => new()
    {
        { "c1_l1", [ChapterOneStory.C1L1RudTile, ChapterOneStory.C1L1RazizTile], [] },
        { "c1_l2", [ChapterOneStory.C1L2VaultTile], [] },
        { "c1_l3", [ChapterOneStory.C1L3RazizTile, ChapterOneStory.C1L3CutsceneTile, ChapterOneStory.C1L3QuizTile], [] },
        { "c1_l4", [ChapterOneStory.C1L4MessageTile, ChapterOneStory.C1L4QuizTile], [ChapterOneStory.C1L4WatchedTile] },
        { "c1_l5", [ChapterOneStory.C1L5CallTile, ChapterOneStory.C1L5LockTile, ChapterOneStory.C1L5RudTile, ChapterOneStory.C1L5QuizTile],
            [ChapterOneStory.C1L5WatchedTile, ChapterOneStory.C1L5HiddenTile] },
    };

    /// <summary>
    /// Closes the watched tiles, requires a way to the exit, then closes one lesson tile as well
    /// and requires that no way is left. A tile whose closing cuts the exit off lies on every
    /// remaining route. For c1_l4 that makes one search for the message tile and one for the quiz
    /// tile, each with the watched tile closed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lessons))]
    public void Every_way_from_the_start_to_the_exit_that_no_hacker_watches_crosses_each_lesson(string id, int[] lessons, int[] watched)
    {
        var level = CampaignScenes.Levels.Single(l => l.LevelID == id);
        var document = CampaignScenes.LoadDocument(level)!;
        // Both lists are indexed by tile, counted through all sectors in document order: links
        // holds the tiles reachable from a tile, objects the indices of the level objects on it.
        var links = new List<int[]>();
        var objects = new List<int[]>();
        foreach (var sector in document)
            foreach (var node in sector["nodes"])
            {
                links.Add(node["neighbours"].Select(n => n.AsInt).ToArray());
                objects.Add(node["levelobjects"].Select(o => o["levelobject_id"].AsInt).ToArray());
            }
        // Flattened over all sectors in the same way, because the object IDs on the nodes are used
        // as indices into this list.
        var placed = document.SelectMany(s => s["levelobjects"]).ToList();
        var kinds = placed.Select(o => o["type_id"].AsString).ToList();
        var positions = document.SelectMany(s => s["nodes"]).Select(n => Position(n["position"])).ToList();
        // A teleport carries the player to its target; a tile mover joins its tile to those beside where it stops.
        for (int tile = 0; tile < objects.Count; tile++)
            foreach (int i in objects[tile])
                if (kinds[i] == "0103") links[tile] = links[tile].Append(placed[i]["node_id"].AsInt).ToArray();
        // A mover on a tile at (8, 0, 0) with target (0, 0, 8) stops at (8, 0, 8), so it is linked
        // with a tile at (12, 0, 8), which is 4 units away.
        foreach (var mover in placed.Where(o => o["type_id"].AsString == "0104"))
        {
            int tile = mover["node_id"].AsInt;
            // The target is an offset from the mover's tile, not a position in the level.
            var stop = positions[tile] + Position(mover["target_position"]);
            // Adjacent tiles lie 4 units apart. The narrow band absorbs float rounding and leaves
            // out diagonal tiles, at about 5.66 units.
            for (int other = 0; other < positions.Count; other++)
                if (other != tile && System.Numerics.Vector3.Distance(positions[other], stop) is > 3.9f and < 4.1f)
                {
                    // Linked in both directions, since the mover can be boarded from either end; a
                    // teleport above gets a link one way only.
                    links[tile] = links[tile].Append(other).ToArray();
                    links[other] = links[other].Append(tile).ToArray();
                }
        }
        // Without an exit object this is -1, which the search cannot reach, so the first assertion
        // below reports it.
        int exit = objects.FindIndex(o => o.Any(i => kinds[i] == "0001"));
        int start = level.CheckpointTiles[0];
        // This has to come first: with an exit that cannot be reached at all, each lesson check
        // below would pass without proving anything.
        Assert.True(Reaches(links, start, exit, watched), id + ": the exit cannot be reached at all");
        foreach (int lesson in lessons)
            Assert.False(Reaches(links, start, exit, watched.Append(lesson).ToArray()), id + ": tile " + lesson + "'s lesson can be walked past");
    }

    /// <summary>
    /// Anything but a list of three numbers counts as the zero vector, which for a mover's target
    /// means no displacement.
    /// </summary>
    private static System.Numerics.Vector3 Position(JsonNode p)
        => p.Count == 3 ? new(p[0].AsFloat, p[1].AsFloat, p[2].AsFloat) : System.Numerics.Vector3.Zero;

    /// <summary>
    /// Breadth-first search over the links that does not enter closed tiles. The start is searched
    /// from even if it is listed as closed.
    /// </summary>
    private static bool Reaches(List<int[]> links, int from, int to, int[] closed)
    {
        var seen = new HashSet<int> { from };
        var open = new Queue<int>(new[] { from });
        while (open.Count > 0)
        {
            int at = open.Dequeue();
            if (at == to) return true;
            // Negative entries mean no neighbour. Add returns false for a tile already seen, so a
            // tile is queued once at most and loops in the level cannot keep the search going.
            foreach (int next in links[at])
                if (next >= 0 && !closed.Contains(next) && seen.Add(next)) open.Enqueue(next);
        }
        return false;
    }

    /// <summary>
    /// One level loaded and started on a save fixture of its own, which it disposes; hold it in a
    /// using declaration.
    /// </summary>
    private sealed class Run : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the host already exists when the
        /// constructor steps it.
        /// </summary>
        public readonly SaveDocumentFixture Save = new();
        public HeadlessHost Host => Save.Host;
        public readonly VirtualInput Input;
        public readonly Player Player;
        public readonly LevelTurnManager Turns;
        public readonly LevelMaker Builder;

        /// <summary>
        /// Returns only once the level has started, because the player, turn manager and builder
        /// are read straight afterwards. The checkpoint is a zero-based index.
        /// </summary>
        public Run(string id, int checkpoint = 0)
        {
            _ = NBInput.Input;
            Input = InputSystem.Instance.Virtual;
            var scenes = new GameObject("Global").AddComponent<GameSceneManager>();
            var chapter = Definitions.Get<ChapterDataDefinition>("chapter_campaign")!;
            scenes.LoadLevelAtCheckpoint(checkpoint, chapter.GetLevel(id), chapter);
            Assert.True(Host.StepUntil(() => Nimbrel.Core.Player.Instance != null && LevelDirector.Instance?.HasLevelStarted == true, 300), id + " did not start");
            Player = Nimbrel.Core.Player.Instance!;
            Turns = LevelTurnManager.Instance!;
            Builder = GameObject.Find("Level Builder")!.GetComponent<LevelMaker>()!;
        }

        /// <summary>
        /// Uses the same numbering through all sectors as the tile constants.
        /// </summary>
        public Node Tile(int index) => Builder.NodeInstances[index];

        /// <summary>
        /// Waits for the player's turn and presses the key for one step, but does not wait for the
        /// result. Callers wait for the outcome they expect, since a press may be a move, a use or
        /// a step into a chase.
        /// </summary>
        public void Step(Key key)
        {
            Assert.True(Host.StepUntil(() => StoryWalk.MayWalk(Player, Turns), 600), "the player never got its turn back");
            Input.Press(key);
            Host.Step();
            Input.Release(key);
        }

        public void Dispose() => Save.Dispose();
    }

    [Fact]
    public void The_colour_lock_opens_on_use_holds_the_player_and_its_buttons_take_event_clicks_until_the_code_opens_both_gates()
    {
        // From the stairs' checkpoint (its sector running) at the lock.
        using var run = new Run("c1_l5", 1);
        // Places the player on the lock's tile directly, so the test does not depend on the route
        // there.
        run.Player.SnapToNode(run.Tile(ChapterOneStory.C1L5LockTile));
        run.Host.Step(2);
        var north = run.Builder.LevelObjectInstances[ChapterOneStory.C1L5NorthGate];
        var east = run.Builder.LevelObjectInstances[ChapterOneStory.C1L5LockGate];
        Assert.False(north.IsEnabled || east.IsEnabled);
        var clicks = GameObject.Find("Click Controller")!.GetComponent<PlayerClickController>()!;
        var level = GameObject.Find("Level")!;
        var puzzle = level.Transform.Find("Input Sequence Puzzle")!;
        var screen = puzzle.Find("PuzzleCanvas")!.GameObject;
        // Buttons are found by object name under VE_Puzzle, so renaming one in the scene breaks
        // the lookup.
        GameObject Button(string name) => screen.Transform.Find("VE_Puzzle")!.Find(name)!.GameObject;

        // Closed, its buttons do nothing; a use on the lock's tile opens it.
        clicks.FakeClick(Button("BU_Green"), 0);
        Assert.Empty(level.GetComponentInChildren<Nimbrel.Narrative.InputSequenceController>(true)!.CurrentInputs);
        // Space is the use key, and the lock reacts because the player stands on its tile.
        run.Step(Key.Space);
        Assert.True(run.Host.StepUntil(() => screen.ActiveInHierarchy, 120), "a use did not open the colour lock");
        Assert.True(run.Turns.IsPlayerMovementInputBlocked(), "the player can walk away from the open puzzle");

        // A wrong code keeps the gates shut; the assignment's code opens both.
        var controller = level.GetComponentInChildren<Nimbrel.Narrative.InputSequenceController>(true)!;
        // The code is read from the assignment the controller has selected, so the test holds for
        // whichever one that is.
        var answer = controller.m_CurrentSelectedAssignmentData!.InputSequences;
        // Builds a code of the right length that is wrong at each position: Red becomes Blue and
        // the other colours become Red, so Red, Green, Blue is entered as Blue, Red, Red.
        foreach (var colour in answer.Select(c => c == Nimbrel.Narrative.ColoredInputType.Red ? Nimbrel.Narrative.ColoredInputType.Blue : Nimbrel.Narrative.ColoredInputType.Red))
            clicks.FakeClick(Button("BU_" + colour), 0);
        clicks.FakeClick(Button("BU_Evaluate"), 0);
        run.Host.Step(2);
        Assert.False(north.IsEnabled || east.IsEnabled, "a wrong code opened a gate");
        // Empties the entry first, so the right code does not depend on what a failed evaluation
        // leaves behind.
        clicks.FakeClick(Button("BU_Clear"), 0);
        // The enum name completes the button name, as in BU_Red, so the two must stay in step.
        foreach (var colour in answer) clicks.FakeClick(Button("BU_" + colour), 0);
        clicks.FakeClick(Button("BU_Evaluate"), 0);
        run.Host.Step(2);
        Assert.True(north.IsEnabled && east.IsEnabled, "the right code did not open both gates");
        Assert.False(screen.ActiveInHierarchy, "the solved puzzle stayed open");
        Assert.False(run.Turns.IsPlayerMovementInputBlocked(), "the player is still held");
        // Walking through shows that the gate really lets the player pass, beyond its enabled
        // flag.
        run.Step(Key.W);
        Assert.True(run.Host.StepUntil(() => run.Player.CurrentNode == run.Tile(ChapterOneStory.C1L5RudTile), 300), "the way north did not open");
    }

    /// <summary>
    /// Each row gives the level, the tile to start on, the keys to press and the watched tile that
    /// the last key must lead onto.
    /// </summary>
    public static TheoryData<string, int, Key[], int> Watches => new()
    {
        // c1_l4: from the teleport's end straight east under the hacker's eyes.
        { "c1_l4", 7, [Key.D], ChapterOneStory.C1L4WatchedTile },
        // c1_l5: from the lock (the stairs' sector running) through its opened east gate onto the hidden block, which
        // Ruzo watches.
        { "c1_l5", ChapterOneStory.C1L5LockTile, [Key.D], ChapterOneStory.C1L5HiddenTile },
    };

    [Theory]
    [MemberData(nameof(Watches))]
    public void A_player_stepping_onto_a_watched_tile_is_handed_to_the_pawns_which_alert_and_catch_the_player(string id, int from, Key[] keys, int watched)
    {
        // c1_l5 starts from its second checkpoint, index 1, and c1_l4 from its first.
        using var run = new Run(id, id == "c1_l5" ? 1 : 0);
        // The gate is opened directly, which keeps the puzzle out of this test.
        if (id == "c1_l5") run.Builder.LevelObjectInstances[ChapterOneStory.C1L5LockGate].SetEnabled(true);
        // Single requires exactly one hacker in the level, and the check on pawns[0] requires the
        // hacker's own pawn to be the first one placed.
        var hacker = run.Builder.EnemyInstances.OfType<Hacker>().Single();
        var pawns = run.Builder.EnemyInstances.OfType<HackPawn>().ToList();
        Assert.Same(pawns[0], hacker.HackPawn);
        Assert.Contains(run.Tile(watched), hacker.m_VisionRange);
        Assert.NotNull(run.Tile(watched).Transform.Find("Watched"));
        run.Player.SnapToNode(run.Tile(from));
        run.Host.Step(2);
        var key = keys[^1];
        // Keys before the last are walked to their end, so the final press alone decides when the
        // player is seen.
        foreach (var early in keys[..^1])
        {
            run.Step(early);
            Assert.True(run.Host.StepUntil(() => !run.Player.IsMoving, 300));
        }
        // No pawn may be chasing yet, or the chase below could not be put down to the step onto
        // the watched tile.
        Assert.All(pawns, p => Assert.False(p.IsChasing()));

        bool caught = false;
        // Remembers the catch: once the player has been seen dead, caught stays true even if the
        // player is alive again at a later check.
        bool Caught() => caught |= run.Player.IsDead;
        run.Step(key);
        Assert.True(run.Host.StepUntil(() => pawns[0].IsChasing(), 300), "the hacker did not see the player on tile " + watched);
        Assert.All(pawns, p => Assert.Same(run.Player, p.Target));
        Assert.False(run.Turns.HasPlayerInput(true), "the player may act during the pawn's alert");
        // Pacing to and fro beside the watched tile, the player is caught.
        var back = key == Key.D ? Key.A : Key.D;
        // Makes up to eight moves, stepping back on even rounds and onto the watched tile again on
        // odd ones, so the pawns get turns in which to close in.
        for (int i = 0; i < 8 && !caught; i++)
        {
            if (run.Host.StepUntil(Caught, 120)) break;
            // Stops waiting at a catch or at the player's next turn. If neither comes within 600
            // steps the loop ends and the final assertion decides.
            if (!run.Host.StepUntil(() => Caught() || StoryWalk.MayWalk(run.Player, run.Turns), 600)) break;
            if (caught) break;
            run.Step(i % 2 == 0 ? back : key);
        }
        // Allows 300 more steps, because the catch may follow the last move.
        Assert.True(caught || run.Host.StepUntil(Caught, 300), "the pawns did not catch the player");
    }
}
