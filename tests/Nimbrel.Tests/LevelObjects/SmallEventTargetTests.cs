/*
 * Exercises small level objects that react to an event call, a character entering or a reset, each
 * test building just the objects it needs on a headless host. Most tests call the OnEvent methods
 * directly, as a wired event would, then read the result from a subscriber, the captured log or
 * the scene objects. Where an effect takes time or needs start-up, the host is stepped before the
 * check. Fields are filled in before that step, or before activation, because the components read
 * them then.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Timeline;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Nimbrel.Progression;
using Nimbrel.Quiz;
using Nimbrel.Tests.Core;

namespace Nimbrel.Tests.LevelObjects;

public class SmallEventTargetTests
{
    private readonly HeadlessHost m_Host = new(0.05f);

    /// <summary>
    /// Pieces stand 4 units apart and the starting tile counts too: 12 / 4 + 1 gives 4 pieces and 8
    /// / 4 + 1 gives 3. A distance of 10 also gives 3, since the remaining 2 units do not make a
    /// full tile.
    /// </summary>
    [Theory]
    [InlineData(12f, 4)]
    [InlineData(10f, 3)]
    [InlineData(8f, 3)]
    public void A_path_visual_draws_a_piece_per_tile_from_its_tile_to_the_first_stop(float distance, int pieces)
    {
        var sector = new GameObject("sector");
        var lift = GraphFixture.MakeNode("lift", Vector3.Zero, sector.Transform);
        var mover = new GameObject("mover", lift.Transform).AddComponent<LevelObjectTileMover>();
        mover.m_Node = lift;
        mover.m_MoveTargets.Add(new GameObject("stop").Transform.Also(t => t.Position = new Vector3(distance, 0, 0)));
        var path = mover.GameObject.AddComponent<LevelObjectTileMoverPathVisual>();
        path.m_LevelObjectTileMover = mover;
        GameObject Piece(string name)
        {
            var go = new GameObject(name);
            // The templates are inactive, so they do not show in the scene themselves; the visual
            // works with copies, hence the "(Clone)" names below.
            go.SetActive(false);
            go.AddComponent<MeshRenderer>();
            return go;
        }
        path.m_PathVisualObjects.m_StartEndNode = Piece("end");
        path.m_PathVisualObjects.m_InBetweenNode = Piece("between");
        m_Host.Step(2);
        Assert.Equal(pieces, path.PathVisuals.Count);
        Assert.Equal("end(Clone)", path.PathVisuals[0].Name);
        Assert.Equal("end(Clone)", path.PathVisuals[^1].Name);
        Assert.All(path.PathVisuals.Skip(1).SkipLast(1), p => Assert.Equal("between(Clone)", p.Name));
        Assert.Equal(new Vector3(4, 0, 0), path.PathVisuals[1].Transform.Position);
        Assert.Equal(LevelObjectTileMoverPathVisual.c_PathParentName, path.PathVisuals[0].Transform.Parent!.Name);
        // The pieces hang under a parent in the sector, next to the lift's node and not below it,
        // so they are not children of the tile that moves.
        Assert.Same(sector.Transform, path.PathVisuals[0].Transform.Parent!.Parent);

        // The stop is now 2 units higher as well as 8 away. No path is drawn for it, and the
        // rebuild must also clear the pieces of the earlier path.
        mover.m_MoveTargets[0].Position = new Vector3(8, 2, 0);
        path.CreateVisualPath();
        Assert.Empty(path.PathVisuals);
    }

    [Fact]
    public void Overlay_triggers_pass_their_settings_on()
    {
        var texts = new List<TextOverlaySettings>();
        var blacks = new List<(float, float)>();
        TextOverlayUIController.textOverlay += texts.Add;
        TextOverlayUIController.blackOverlay += (d, a) => blacks.Add((d, a));
        var go = new GameObject("overlays");
        var text = go.AddComponent<LevelObjectTextOverlayTrigger>();
        text.m_Text = "UI_STORY_PROPS_GATE_SHORT";
        go.AddComponent<LevelObjectBlackscreenTrigger>().OnEventTriggerBlackscreen();
        text.OnEventShowTextOverlay();
        // Nothing was set on the blackscreen trigger, so 5 and 1 are its defaults; the duration 2
        // and alpha 0.6 below are likewise the text trigger's own.
        Assert.Equal((5f, 1f), Assert.Single(blacks));
        var shown = Assert.Single(texts);
        Assert.Equal(("UI_STORY_PROPS_GATE_SHORT", 2f, 0.6f), (shown.LocalizationID, shown.Duration, shown.m_backgroundImageAlpha));
    }

    [Fact]
    public void Event_assets_are_raised_or_their_absence_is_logged()
    {
        using var log = Log.Capture();
        var raiser = new GameObject("raiser").AddComponent<LevelObjectTriggerEventAsset>();
        // With no asset assigned, both calls must log at info level and return without throwing.
        raiser.OnEventTriggerEventAsset();
        raiser.OnEventTriggerBoolEventAsset(true);
        Assert.Equal(new[] { "No scriptable event assigned!", "No scriptable bool event assigned!" }, log.OfLevel(LogLevel.Info).Select(e => e.Text));
        raiser.m_EventAsset = new EventChannel("ev");
        raiser.m_BoolEventAsset = new EventChannel<bool>("bool ev");
        int raised = 0;
        // Starts as null so that a received false can be told from no call at all.
        bool? value = null;
        raiser.m_EventAsset.Add(() => raised++);
        raiser.m_BoolEventAsset.Add(v => value = v);
        raiser.OnEventTriggerEventAsset();
        // Sends false, unlike the call without an asset above, so the value checked is the one
        // passed on here.
        raiser.OnEventTriggerBoolEventAsset(false);
        Assert.Equal((1, (bool?)false), (raised, value));
    }

    [Fact]
    public void Slide_triggers_move_the_slides_or_questions_on_and_a_wrong_action_is_an_error()
    {
        using var log = Log.Capture();
        // There are two slides, so the first trigger call reaches index 1 and the second finds no
        // slide left, logs that and keeps the index.
        var (slides, _) = Progression.ClassQuests.SlideshowFixture.Slideshow(2, InGameSlideshow.TransitionType.Instant);
        slides.GameObject.SetActive(true);
        var game = Progression.ClassQuests.SlideshowFixture.MakeRepetition("CQ_A_TRUE", "CQ_B_FALSE");
        m_Host.Step();
        game.Feature.Show(true, false);
        var trigger = new GameObject("trigger").AddComponent<InGameSlideshowTrigger>();
        trigger.m_Slideshow = slides;
        trigger.m_MinigameSlideshow = game.Feature;
        trigger.OnEventTrigger();
        trigger.OnEventTrigger();
        Assert.Equal(1, slides.SlideIndex);
        Assert.Contains(log.Entries, e => e.Text == "No more slides");
        trigger.m_Action = InGameSlideshowTrigger.TriggerAction.MoveToNextQuestion;
        // Each question is answered before the trigger moves on. After both, the question id is 2,
        // one past the last index, and the game has finished once.
        game.Feature.OnButtonApprove();
        trigger.OnEventTrigger();
        game.Feature.OnButtonApprove();
        trigger.OnEventTrigger();
        Assert.Equal((2, 1), (game.Feature.m_QuestionID, game.Finished));
        // A number outside the actions used above must reach the error branch instead of being
        // ignored.
        trigger.m_Action = (InGameSlideshowTrigger.TriggerAction)5;
        trigger.OnEventTrigger();
        Assert.Contains(log.OfLevel(LogLevel.Error), e => e.Text.StartsWith("InGameSlideshowTrigger is setup incorrectly.", StringComparison.Ordinal));
    }

    [Fact]
    public void Characters_entering_a_raised_node_stand_at_its_height()
    {
        var g = GraphFixture.Grid(2, 1);
        var offsetter = new GameObject("stage", g[1, 0]!.Transform).AddComponent<LevelObjectCharacterHeightOffsetter>();
        offsetter.m_HeightOffset = 1.5f;
        var player = EnemyFixture.MakePlayer(g[0, 0]!);
        m_Host.Step();
        // Entering is called on the node directly, so the height is checked without a walk or its
        // animation.
        g[1, 0]!.OnCharacterEnter(player, Direction.East, true);
        Assert.Equal(1.5f, player.LocalHeightOnNode);
        offsetter.GameObject.SetActive(false);
        g[0, 0]!.OnCharacterEnter(player, Direction.West, true);
        // The height 1.5 is put back to the default first; otherwise it could linger and hide that
        // the inactive offsetter no longer applies.
        player.SetDefaultLocalHeightOnNode();
        g[1, 0]!.OnCharacterEnter(player, Direction.East, true);
        Assert.NotEqual(1.5f, player.LocalHeightOnNode);
    }

    [Fact]
    public void A_timeline_trigger_replays_from_the_start_and_a_reset_stops_it_and_a_hologram_gives_way()
    {
        var director = new GameObject("cut-scene").AddComponent<PlayableDirector>();
        director.Asset = new TimelineAsset("cut", 2);
        var trigger = director.GameObject.AddComponent<LevelObjectTimelineTrigger>();
        trigger.m_TimelineDirector = director;
        trigger.OnEventPlayTimeline();
        Assert.Equal(PlayState.Playing, director.State);
        trigger.OnReset();
        Assert.NotEqual(PlayState.Playing, director.State);

        var placeholder = new GameObject("hologram");
        var go = new GameObject("real object");
        // The real object is held inactive until its placeholder is assigned, because activating
        // it is what hides the placeholder.
        go.SetActive(false);
        var hologram = go.AddComponent<ObjectHologramCreator>();
        hologram.m_InstantiatedForeshadowHologram = placeholder;
        go.SetActive(true);
        Assert.False(placeholder.ActiveSelf);
        // The reset swaps the two back: the real object goes off and the hologram shows again.
        hologram.OnReset();
        Assert.False(go.ActiveSelf);
        Assert.True(placeholder.ActiveSelf);
    }

    [Fact]
    public void The_quiz_listener_passes_on_the_trigger_that_fires_once_and_reports_the_end_back_to_it()
    {
        var trigger = new GameObject("quiz").AddComponent<LevelObjectQuizTrigger>();
        int completed = 0;
        trigger.m_OnQuizCompletedEvent.AddListener(() => completed++);
        var listener = new GameObject("Quiz Listener").AddComponent<QuizTriggerListener>();
        var started = new List<IQuizTrigger>();
        var ends = new List<bool>();
        listener.QuizTriggerEvent += started.Add;
        listener.QuizCompleteEvent += ends.Add;
        // The test never registers the trigger; the listener, made after it, already lists it.
        Assert.Same(trigger, Assert.Single(listener.QuizTriggers));

        trigger.OnEventStartQuiz();
        trigger.OnEventRepeatQuiz(); // already running: not raised again
        Assert.Single(started);
        // A failed end is passed on to the listener's subscribers but does not run the trigger's
        // completion event. It also frees the trigger, so the next start is raised.
        listener.CompleteQuiz(false);
        Assert.Equal(0, completed);
        trigger.OnEventStartQuiz();
        listener.CompleteQuiz(true);
        Assert.Equal((1, 2), (completed, started.Count));
        Assert.Equal(new[] { false, true }, ends);
        Assert.Null(listener.ActiveQuiz);
    }

    [Fact]
    public void The_interact_icon_bobs_rises_sinks_hides_and_a_reset_brings_it_back()
    {
        var go = new GameObject("hint");
        var icon = new GameObject("icon", go.Transform);
        // The start height of 3.5 is the base for the heights below.
        icon.Transform.LocalPosition = new Vector3(0, 3.5f, 0);
        icon.AddComponent<MeshRenderer>();
        var trigger = go.AddComponent<LevelObjectInteractIconTrigger>();
        trigger.m_IconClick = new Material(Engine.Mathematics.Color.White) { Name = "click icon" };
        m_Host.Step();
        Assert.Equal("click icon", icon.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        m_Host.StepSeconds(0.8f);
        // Compared to one decimal: after 0.8 seconds the icon is about 0.6 above its start height.
        Assert.Equal(4.1f, icon.Transform.LocalPosition.Y, 1);   // the idle bob
        trigger.OnEventMoveUp();
        m_Host.StepSeconds(0.85f);
        // The band from 6.9 to 7.7 is the one checked after moving down, 3.4 to 4.2, shifted up by
        // 3.5. Ranges are used because the exact height depends on the moment it is read.
        Assert.InRange(icon.Transform.LocalPosition.Y, 6.9f, 7.7f);
        trigger.OnEventMoveDown();
        m_Host.StepSeconds(0.85f);
        Assert.InRange(icon.Transform.LocalPosition.Y, 3.4f, 4.2f);
        trigger.OnEventHide();
        m_Host.StepSeconds(0.2f);
        // Hiding shrinks the icon to scale zero, so the reset has to restore the scale to bring it
        // back.
        Assert.Equal(0f, icon.Transform.LocalScale.X, 3);
        trigger.OnReset();
        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
    }
}
