/*
 * Builds a playable row of tiles from an inline level document and puts two quiz posts on it.
 * Build imports the document, sets a checkpoint on the start tile, adds the posts, and then makes
 * the player, the camera, the quiz canvas and the runner that writes the score. Entering a post's
 * tile runs from a GameEventTrigger through an EventChannel to the post's LevelObjectQuizTrigger.
 * The posts come before the quiz canvas, whose listener has to find them.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.Input;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Nimbrel.Quiz;
using Protocol.Json;
using Quillon.Localization;

namespace Nimbrel.Demo;

/// <summary>
/// A row of six tiles with two quiz posts: the first asks c1_l1's three questions (right or wrong animation, then
/// the explanation), the second c1_l4's five in order with pips. Stepping onto a post opens its quiz.
/// </summary>
public static class QuizDemo
{
    public const string Key = "quiz-demo";
    public const string FirstPoolKey = "definitions/question_pools/quiz_c1l1";
    public const string SecondPoolKey = "definitions/question_pools/quiz_c1l4";
    /// <summary>
    /// Indices into the imported nodes, so they must stay within 0 to 5 and follow the document's
    /// order. With tiles 4 apart, the posts' tiles lie at x = 8 and x = 16.
    /// </summary>
    public const int StartTile = 0, FirstPostTile = 2, SecondPostTile = 4;

    /// <summary>
    /// Neighbours are node indices, with -1 for none, and links are written from both sides: node 1
    /// has 2 in its second slot, and node 2 has 1 in its fourth. To lengthen the row, append a node
    /// and replace the -1 in the last node's second slot.
    /// </summary>
    public const string Document = """
        [{"name":"Quiz Row","nodes":[
        {"type_id":"0000","neighbours":[-1,1,-1,-1]},
        {"type_id":"0000","position":[4,0,0],"neighbours":[-1,2,-1,0]},
        {"type_id":"0000","position":[8,0,0],"neighbours":[-1,3,-1,1]},
        {"type_id":"0000","position":[12,0,0],"neighbours":[-1,4,-1,2]},
        {"type_id":"0000","position":[16,0,0],"neighbours":[-1,5,-1,3]},
        {"type_id":"0000","position":[20,0,0],"neighbours":[-1,-1,-1,4]}]}]
        """;

    public static void Register() => SceneManager.RegisterBuilder(Key, Build);

    public static void Build(Scene scene)
    {
        var level = new GameObject("Level");
        var director = level.AddComponent<LevelDirector>();
        level.AddComponent<LevelTurnManager>();
        var checkpoints = new GameObject("Checkpoint System").AddComponent<CheckpointSystem>();
        var builder = CampaignScenes.ImportStoryDocument(JsonNode.Parse(Document), checkpoints);
        // Without a builder there are no tiles to stand on, so the build stops here, before any
        // player, camera or caption exists.
        if (builder == null) return;
        var nodes = builder.NodeInstances;
        var faction = CampaignScenes.StoryPlayerFaction;

        var start = new GameObject("CHECKPOINT_QUIZDEMO_1", nodes[StartTile].Transform);
        var checkpoint = StoryCheckpoints.Place(start, nodes[StartTile], faction);
        // The object's name doubles as the checkpoint's ID, so renaming the object changes the ID.
        checkpoint.m_CheckpointLID = start.Name;
        checkpoint.m_PlayerDirection = Direction.East;
        checkpoints.m_Checkpoints.Add(checkpoint);

        // Both posts take the same faction as the player below; with another one, the player's
        // steps would not be allowed to start the quiz.
        var first = AddPost(nodes[FirstPostTile], "Quiz Post c1_l1", Definitions.Get<QuestionPoolDefinition>(FirstPoolKey), faction, Palette.Berry);
        var second = AddPost(nodes[SecondPostTile], "Quiz Post c1_l4", Definitions.Get<QuestionPoolDefinition>(SecondPoolKey), faction, Palette.Sun);

        var player = PlayerFigure.Make(nodes[StartTile], checkpoints, faction);
        // The same direction as the checkpoint's m_PlayerDirection; change the two together.
        player.StartDirection = Direction.East;
        new GameObject("Click Controller").AddComponent<PlayerClickController>().m_Player = player;
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.ClearColor = Palette.Night;
        // Placed at the follow offset straight away, so the camera does not have to travel there
        // from the origin.
        camera.Transform.Position = player.Transform.Position + LevelCameras.FollowOffset;
        LevelCameras.FollowPlayer(camera, player.Transform);

        // The level's UI: the quiz canvas (and with it the listener, which finds both posts), the cheat keys.
        var ui = QuizCanvas.Build(null);
        QuizCanvas.WireSkipCheat(new GameObject("Cheats").AddComponent<CheatsManager>(), ui);
        // The texts load after the canvas is built: its fixed labels are told then.
        new GameObject("Language").AddComponent<DemoLanguageSwitch>().Labels.AddRange(ui.GetComponentsInChildren<LocalizedLabelUI>(includeInactive: true));

        var caption = new GameObject("Caption").AddComponent<ScreenText>();
        caption.FontSize = 24;
        var runner = level.AddComponent<QuizDemoRunner>();
        runner.Director = director;
        runner.Caption = caption;
        runner.Posts = new[] { first, second };
    }

    /// <summary>A post on the tile; entering the tile starts its quiz (again, until it is passed).</summary>
    private static LevelObjectQuizTrigger AddPost(Node node, string name, QuestionPoolDefinition? pool, FactionTypeDefinition faction, Engine.Mathematics.Color colour)
    {
        var post = new GameObject(name, node.Transform);
        // Moved 1.4 along z from the tile's centre, which leaves the centre free for the player's
        // figure.
        post.Transform.LocalPosition = new Vector3(0, 0, 1.4f);
        ModelParts.Part(post, "Pole", Mesh.Cylinder(0.15f, 1.8f), new Vector3(0, 0.9f, 0), DemoLevel.Graphite);
        ModelParts.Part(post, "Sign", Mesh.Box(new Vector3(1.2f, 0.9f, 0.1f)), new Vector3(0, 1.9f, 0), colour);
        var quiz = post.AddComponent<LevelObjectQuizTrigger>();
        quiz.m_QuestionPool = pool;
        // Each post gets a channel of its own, so entering one tile cannot start the other post's
        // quiz.
        var start = new EventChannel(name + " entered");
        start.Add(quiz.OnEventStartQuiz, quiz);
        var trigger = new GameObject(name + " Trigger", node.Transform).AddComponent<GameEventTrigger>();
        trigger.m_AllowedFaction = faction;
        trigger.m_TriggerEvents.Add(start);
        // Being a child of the node is not enough: the trigger is also entered among the tile's
        // level objects. Another kind of node skips this step.
        if (node is LevelMakerNode tile) tile.AddLevelObject(new LevelMakerObjectDirectionPair(trigger, Direction.Center));
        return quiz;
    }
}

/// <summary>Starts the quiz demo's level and writes which posts are passed.</summary>
public sealed class QuizDemoRunner : DemoLevelRunnerBase
{
    public ScreenText? Caption;
    /// <summary>
    /// Empty rather than null, so the status can be written as 0/0 before Build hands over the
    /// posts.
    /// </summary>
    public LevelObjectQuizTrigger[] Posts = [];

    protected override void WriteStatus()
    {
        if (Caption == null) return;
        // Counted afresh at each write from the posts themselves, so no separate score can go
        // stale: one finished quiz of two reads "passed 1/2".
        Caption.Text = "quiz-demo: " + LocalizationManager.GetText("UI_QUIZ_DEMO_HINT") + " | passed " + Posts.Count(p => p.QuizHasBeenCompleted) + "/" + Posts.Length;
    }
}
