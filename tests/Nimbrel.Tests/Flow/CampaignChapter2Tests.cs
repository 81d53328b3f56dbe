using Engine.Assets;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Nimbrel.Progression;
using Nimbrel.Tests.Progression;

namespace Nimbrel.Tests.Flow;

/// <summary>Chapter 2's levels, each started directly and won by the tester bot from its recorded list, with the shields its route earns.</summary>
public class CampaignChapter2Tests
{
    static CampaignChapter2Tests()
    {
        DefinitionRegistry.RegisterAssembly(typeof(LevelDirector).Assembly);
        StartupScenes.Register();
    }

    public static TheoryData<string, string[], string[]> Routes => new()
    {
        // The route takes the three cards past the miners, and leaves the miners standing.
        { "c2_l1", new[] { "shield_c2_l1_victory", "shield_c2_l1_items" }, new[] { "shield_c2_l1_enemies" } },
        { "c2_l2", new[] { "shield_c2_l2_victory", "shield_c2_l2_steps" }, Array.Empty<string>() },
        // The bot skips the quiz as passed; the bugs stay on their islands.
        { "c2_l3", new[] { "shield_c2_l3_victory", "shield_c2_l3_quiz" }, new[] { "shield_c2_l3_enemies" } },
        { "c2_l4", new[] { "shield_c2_l4_victory", "shield_c2_l4_event", "shield_c2_l4_steps" }, Array.Empty<string>() },
        { "c2_l5", new[] { "shield_c2_l5_victory", "shield_c2_l5_quiz", "shield_c2_l5_hidden" }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void The_bot_wins_each_level_of_the_chapter_and_earns_the_shields_of_its_route(string id, string[] earned, string[] left)
        => Win(id, earned, left, null);

    private static AcceptanceTest.AcceptanceTestAction Move(string sector, int x, int z) => new()
    {
        ActionType = AcceptanceTest.AcceptanceTestAction.Type.Move, SectorName = "Sector: " + sector, ObjectTransformName = "Tile (" + x * 4 + " / " + z * 4 + ")",
    };

    /// <summary>
    /// The levels' enemy shields: a child who waits beside a card lets its miner take it and then steps onto the
    /// miner, and one who walks the bugs' side lanes to their ends meets every bug.
    /// </summary>
    [Fact]
    public void Routes_by_the_side_paths_defeat_the_miners_and_the_bugs_and_earn_the_enemy_shields()
    {
        const string square = "The cloud square", hall = "The old hall", line = "The update line";
        Win("c2_l1", new[] { "shield_c2_l1_victory", "shield_c2_l1_items", "shield_c2_l1_enemies" }, Array.Empty<string>(), new[]
        {
            // Back and forth beside the first card until its miner stands on it, then onto the miner; then the same
            // beside the second card, whose miner comes from further away.
            (1, 0), (0, 0), (1, 0), (1, 1), (1, 0), (2, 0), (3, 0), (3, -1), (3, 0), (4, 0), (5, 0), (5, 1), (5, 0), (6, 0), (7, 0),
        }.Select(p => Move(square, p.Item1, p.Item2)).ToList());
        var lanes = new[]
        {
            (hall, 1, 0), (hall, 2, 0), (hall, 3, 0), (hall, 3, 1), (hall, 3, 2), (hall, 2, 2), (hall, 1, 2), (hall, 2, 2), (hall, 3, 2), (hall, 3, 1),
            (hall, 3, 0), (hall, 4, 0), (hall, 4, -1), (hall, 4, -2), (hall, 5, -2), (hall, 4, -2), (hall, 4, -1), (hall, 4, 0), (hall, 5, 0),
            (line, 5, 1), (line, 5, 2), (line, 5, 3), (line, 6, 3), (line, 9, 3), (line, 9, 7), (line, 10, 7), (line, 11, 7), (line, 11, 6),
            (line, 11, 5), (line, 11, 4), (line, 11, 5), (line, 11, 6), (line, 11, 7), (line, 10, 7), (line, 9, 7), (line, 8, 7), (line, 7, 7),
        };
        Win("c2_l3", new[] { "shield_c2_l3_victory", "shield_c2_l3_quiz", "shield_c2_l3_enemies" }, Array.Empty<string>(),
            lanes.Select(p => Move(p.Item1, p.Item2, p.Item3)).ToList());
    }

    /// <summary>c2_l1's miners walk to their cards: the quick route takes each card first and sends its miner home empty.</summary>
    [Fact]
    public void The_miners_head_for_their_cards_and_go_home_when_the_player_takes_them_first()
    {
        using var rig = new ShieldRig();
        var (host, _) = Load(rig, "c2_l1");
        var miners = GameObject.FindObjectsOfType<Miner>().OrderBy(m => m.StartNode!.GetPosition().Z).ToArray();
        var player = Player.Instance!;
        var starts = miners.Select(m => m.CurrentNode).ToArray();
        Walk(host, player, Direction.East);
        Assert.All(miners, m => Assert.NotSame(starts[Array.IndexOf(miners, m)], m.CurrentNode));
        Assert.All(miners, m => Assert.False(m.IsGoingToExit()));
        // North onto the first card: its miner turns for home, the other keeps coming.
        Walk(host, player, Direction.North);
        Assert.Equal(1, player.Inventory!.GetItemAmount("ITEM_PERSONAL_CARD"));
        // Its miner was one step from home: it is back there, out of the game, without the card.
        Assert.Same(miners[1].StartNode, miners[1].CurrentNode);
        Assert.True(miners[1].IsDead);
        Assert.Equal(0, miners[1].Inventory!.GetItemAmount("ITEM_PERSONAL_CARD"));
        Assert.False(miners[0].IsGoingToExit());
        Assert.NotSame(miners[0].StartNode, miners[0].CurrentNode);
    }

    /// <summary>c2_l2's toll before the exit: short of databits the gate stays shut and blinks; with them it takes the cost once and opens.</summary>
    [Fact]
    public void The_toll_keeps_its_gate_shut_without_enough_databits_and_opens_once_paid()
    {
        using var rig = new ShieldRig();
        var (host, director) = Load(rig, "c2_l2");
        var player = Player.Instance!;
        var money = ItemTypes.Get("MONEY_DEBIT");
        var gate = GameObject.FindObjectsOfType<Gate>().Single();
        var toll = GameObject.FindObjectOfType<LevelObjectTransactorGate>()!;
        var nodes = GameObject.FindObjectOfType<LevelMaker>()!.NodeInstances;
        Assert.Equal("5", toll.CostTextField!.Text);
        player.Inventory!.RemoveItems(new[] { new ItemAmountPair(money, player.Inventory.GetItemAmount(money)) }, false);
        player.Inventory.AddItem(money, CampaignChapter2.TollCost - 1);
        player.MoveToNode(nodes[CampaignChapter2.TollTile - 1], Direction.East, true);
        host.Step(2);
        Walk(host, player, Direction.East);
        Assert.Same(nodes[CampaignChapter2.TollTile], player.CurrentNode);
        Assert.False(gate.IsEnabled);
        Assert.True(toll.IsBlinking);
        Walk(host, player, Direction.East);
        Assert.Same(nodes[CampaignChapter2.TollTile], player.CurrentNode);
        Assert.Equal(CampaignChapter2.TollCost - 1, player.Inventory.GetItemAmount(money));

        player.Inventory.AddItem(money, 3);
        Walk(host, player, Direction.West);
        Walk(host, player, Direction.East);
        Assert.True(gate.IsEnabled);
        Assert.Equal(2, player.Inventory.GetItemAmount(money));
        Assert.True(director.GetLevelSaveData()!.IsPickupCollected("c2_l2_toll_1"));
        // Paid once: walking back over the booth costs nothing more.
        Walk(host, player, Direction.West);
        Walk(host, player, Direction.East);
        Assert.Equal(2, player.Inventory.GetItemAmount(money));
        // A gate closed again (a reset) opens for a paid toll even with the purse empty.
        Walk(host, player, Direction.West);
        gate.SetEnabled(false);
        player.Inventory.RemoveItems(new[] { new ItemAmountPair(money, 2) }, false);
        Walk(host, player, Direction.East);
        Assert.True(gate.IsEnabled);
        Assert.False(toll.IsBlinking);
        // The way on is open: the next tile asks the level's quiz.
        player.Move(Direction.East);
        Assert.True(host.StepUntil(() => ReferenceEquals(player.CurrentNode, nodes[CampaignChapter2.TollTile + 1]) && !player.IsMoving, 600));
    }

    /// <summary>c2_l4: each hacker watches the tile ahead of it on the way and hands the player seen there to its pawn; the view closes in on the chat and opens again at the teleport.</summary>
    [Fact]
    public void The_chat_hackers_watch_the_way_and_the_camera_triggers_switch_the_view()
    {
        using var rig = new ShieldRig();
        var (host, _) = Load(rig, "c2_l4");
        var nodes = GameObject.FindObjectOfType<LevelMaker>()!.NodeInstances;
        var hackers = GameObject.FindObjectsOfType<Hacker>().OrderBy(h => h.StartNode!.GetPosition().X).ToArray();
        Assert.Equal(new[] { nodes[2] }, hackers[0].m_VisionRange);
        Assert.Equal(new[] { nodes[14] }, hackers[1].m_VisionRange);
        Assert.All(hackers, h => Assert.True(h.HackPawn is { m_HasHacker: true } && h.m_TargetFaction == Player.Instance!.Faction));
        Assert.NotNull(nodes[2].Transform.Find("Watched"));
        Assert.Equal("Overview", CameraBrains.Registry.Live?.GameObject.Name);
        foreach (var talk in GameObject.FindObjectsOfType<DialogueTrigger>()) talk.SetEnabled(false);
        var player = Player.Instance!;
        Walk(host, player, Direction.East);
        Assert.True(host.StepUntil(() => CameraBrains.Registry.Live?.GameObject.Name == "Chat View", 60));
        int seen = 0;
        hackers[0].HackPawn!.SetTargetEvent += () => seen++;
        Walk(host, player, Direction.East);
        Assert.Same(nodes[2], player.CurrentNode);
        Assert.Equal(1, seen);
        // Its pawn has no way to the player: it loses the target again and the walk goes on.
        Assert.False(hackers[0].HackPawn!.IsChasing());
        Walk(host, player, Direction.East);
        Walk(host, player, Direction.East);
        Assert.True(host.StepUntil(() => CameraBrains.Registry.Live?.GameObject.Name == "Overview", 60));
    }

    private static (HeadlessHost Host, LevelDirector Director) Load(ShieldRig rig, string id)
    {
        new GameObject("Events").AddComponent<EventTriggerManager>();
        var scenes = GameSceneManager.Instance ?? new GameObject("Global").AddComponent<GameSceneManager>();
        var chapter = Definitions.Get<ChapterDataDefinition>(SceneFlowScenes.CampaignChapter)!;
        scenes.LoadLevelAtCheckpoint(0, chapter.GetLevel(id), chapter);
        Assert.True(rig.Host.StepUntil(() => LevelDirector.Instance is { HasLevelStarted: true } d && d.LevelData?.SaveGameVariableName == id, 600), id + " did not start");
        Assert.True(rig.Host.StepUntil(() => CanWalk(), 600), id + " never let the player walk");
        return (rig.Host, LevelDirector.Instance!);
    }

    private static bool CanWalk() => LevelTurnManager.Instance is { } turns && turns.HasPlayerInput(false) && !turns.IsPlayerMovementInputBlocked();

    // One step and the world's turn after it.
    private static void Walk(HeadlessHost host, Player player, Direction direction)
    {
        Assert.True(host.StepUntil(() => CanWalk(), 600));
        player.Move(direction);
        host.Step(2);
        Assert.True(host.StepUntil(() => !player.IsMoving && CanWalk(), 600), "still walking or blocked: " + Blockers());
    }

    private static string Blockers() => LevelTurnManager.Instance is { } t
        ? string.Join(", ", t.PlayerInputBlocker.ActiveKeys.Concat(t.PlayerMovementInputBlocker.ActiveKeys).Concat(t.EnemyMovementInputBlocker.ActiveKeys))
        : "no turns";

    private static void Win(string id, string[] earned, string[] left, List<AcceptanceTest.AcceptanceTestAction>? route)
    {
        using var log = Log.Capture();
        using var rig = new ShieldRig();
        new GameObject("Events").AddComponent<EventTriggerManager>();
        var tester = new GameObject("Tester").AddComponent<LevelTesterManager>();
        var scenes = GameSceneManager.Instance ?? new GameObject("Global").AddComponent<GameSceneManager>();
        var chapter = Definitions.Get<ChapterDataDefinition>(SceneFlowScenes.CampaignChapter)!;
        var host = rig.Host;
        tester.StartTest(LevelTesterManager.Test.TEST1, 0);
        scenes.LoadLevelAtCheckpoint(0, chapter.GetLevel(id), chapter);
        Assert.True(host.StepUntil(() => LevelDirector.Instance is { HasLevelStarted: true } d && d.LevelData?.SaveGameVariableName == id, 600), id + " did not start");
        int victories = 0;
        LevelDirector.Instance!.LevelEndVictoryEvent += () => victories++;
        var bot = GameObject.FindObjectOfType<LevelTesterBot>()!;
        if (route != null)
        {
            bot.m_Actions = route;
            foreach (var action in route) Assert.True(action.Resolve(), action.ObjectTransformName + " is not in " + id);
        }
        var errors = () => string.Join("\n", log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Text));
        // Frames, not seconds, pace the level; a busy machine only takes longer to step them.
        Assert.True(host.StepUntil(() => victories > 0, 60 * 900, maxRealSeconds: 240),
            "the bot did not win " + id + " (stuck at action " + bot.m_CurrentAction + " on " + Player.Instance?.CurrentNode?.Name + "): " + errors());
        Assert.Equal(0, bot.m_TryCount);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error && (e.Text.StartsWith("Timeout", StringComparison.Ordinal) || e.Text.StartsWith("No ", StringComparison.Ordinal)));
        Assert.True(host.StepUntil(() => LevelDirector.Instance?.HasLevelEnded != false, 300));
        Assert.All(earned, s => Assert.True(Shields.Get(s).IsCompleted(), s + " was not earned"));
        Assert.All(left, s => Assert.False(Shields.Get(s).IsCompleted(), s + " was earned"));
        Assert.Empty(errors());
    }
}
