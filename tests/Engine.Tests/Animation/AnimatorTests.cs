/*
 * Exercises the animator: a JSON table is parsed into a controller, attached to an Animator, and
 * driven by setting parameters and stepping a headless host frame by frame. Timed events from the
 * table land on a Receiver component of the same GameObject, which records each call with the game
 * time, so the tests can check both order and frame. The remaining tests cover parameter storage,
 * the separation of clones from their template, and tables the parser refuses. Expected times
 * depend on the host's 0.05 s step and on the durations in the table, so a change to either shifts
 * them.
 */
using Engine.Animation;
using Engine.Runtime;
using Protocol.Json;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Walk's event time equals its duration, so the event and the move to Idle fall on the same
    /// frame, and the event must not be lost to the exit. Die names no next state, and Carry is the
    /// one state entered by a bool instead of a trigger.
    /// </summary>
    private const string Table = """
        {"name": "guard", "default_state": "Idle",
         "parameters": [{"name": "Idle", "type": "trigger"}, {"name": "Walk", "type": "trigger"},
                        {"name": "Die", "type": "trigger"}, {"name": "Carrying", "type": "bool"},
                        {"name": "Speed", "type": "float", "default": 1.5}, {"name": "Hits", "type": "int"}],
         "states": [
           {"name": "Idle", "trigger": "Idle"},
           {"name": "Walk", "trigger": "Walk", "duration": 0.3, "next": "Idle",
            "events": [{"time": 0.3, "function": "OnMoveAnimationEnd"}]},
           {"name": "Die", "trigger": "Die", "duration": 0.5,
            "events": [{"time": 0.1, "function": "OnStep", "argument": "left"}, {"time": 0.5, "function": "OnDeathEnd"}]},
           {"name": "Carry", "bool": "Carrying"}]}
        """;

    /// <summary>
    /// Method names must match the "function" strings in the table, and OnStep takes the event's
    /// "argument" as its string.
    /// </summary>
    public sealed class Receiver : Component
    {
        public readonly List<string> Calls = new();
        public void OnMoveAnimationEnd() => Calls.Add($"move end @{Time.GameTime:0.###}");
        public void OnStep(string foot) => Calls.Add("step " + foot);
        public void OnDeathEnd() => Calls.Add($"death end @{Time.GameTime:0.###}");
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts with its own host
    /// at time zero.
    /// </summary>
    private readonly HeadlessHost m_Host = new(0.05f);

    private (Animator animator, Receiver receiver) Make()
    {
        var controller = AnimatorController.FromJson(JsonNode.Parse(Table), out var error);
        // The parser's reason doubles as the assertion message, so a broken table explains itself.
        Assert.True(controller != null, error);
        var go = new GameObject("guard");
        var receiver = go.AddComponent<Receiver>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, receiver);
    }

    [Fact]
    public void Timed_events_fire_after_their_state_durations_on_game_time()
    {
        var (animator, receiver) = Make();
        m_Host.Step();
        animator.SetTrigger("Walk");
        m_Host.Step(); // enters Walk at 0.1 s
        Assert.Equal("Walk", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Walk")); // consumed by its transition
        // Walk began at 0.1 s. Five steps reach 0.35 s, only 0.25 s into the state, so nothing has
        // fired; the sixth reaches 0.4 s and completes the 0.3 s.
        m_Host.Step(5);
        Assert.Empty(receiver.Calls);
        m_Host.Step();
        Assert.Equal(new[] { "move end @0.4" }, receiver.Calls);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger("Die");
        // The first of these steps enters Die at 0.45 s. "step left" follows 0.1 s later, and the
        // eleventh step reaches 0.95 s, exactly 0.5 s into the state.
        m_Host.Step(11);
        Assert.Equal(new[] { "move end @0.4", "step left", "death end @0.95" }, receiver.Calls);
        Assert.Equal("Die", animator.CurrentStateName); // no next state: it holds
    }

    [Fact]
    public void The_layer_zero_hash_follows_the_state_and_bools_enter_on_rising_edges()
    {
        var (animator, _) = Make();
        m_Host.Step();
        int idle = animator.GetCurrentStateHash(0);
        animator.SetBool("Carrying", true);
        m_Host.Step();
        Assert.Equal("Carry", animator.CurrentStateName);
        Assert.NotEqual(idle, animator.GetCurrentStateHash(0));
        animator.SetTrigger("Idle");
        // Several steps are taken so that a bool wrongly treated as a level, not an edge, would
        // have time to pull the animator back into Carry.
        m_Host.Step(3);
        Assert.Equal("Idle", animator.CurrentStateName); // the bool is still true but does not re-enter
        Assert.Equal(idle, animator.GetCurrentStateHash(0));
    }

    [Fact]
    public void Parameters_read_back_and_unknown_names_warn()
    {
        var (animator, _) = Make();
        Assert.True(animator.HasParameter("Hits"));
        Assert.False(animator.HasParameter("Intro"));
        Assert.Equal(1.5f, animator.GetFloat("Speed"));
        animator.SetInteger("Hits", 3);
        Assert.Equal(3, animator.GetInteger("Hits"));
        // Capture starts after the reads above, so the count covers just the two bad setters: one
        // unknown name and one bool written to a float.
        using var log = Log.Capture();
        animator.SetTrigger("Intro");
        animator.SetBool("Speed", true); // wrong kind
        Assert.Equal(2, log.OfLevel(LogLevel.Warning).Count());
    }

    [Fact]
    public void Clones_share_no_parameter_values_with_their_template_or_each_other()
    {
        var controller = AnimatorController.FromJson(JsonNode.Parse(Table), out _)!;
        var template = GameObject.CreateTemplate("guard");
        var source = template.AddComponent<Animator>();
        source.Controller = controller;
        source.SetInteger("Hits", 2); // authored before cloning: clones start from it
        var a = GameObject.Instantiate(template).GetComponent<Animator>()!;
        var b = GameObject.Instantiate(template).GetComponent<Animator>()!;
        a.SetInteger("Hits", 5);
        a.SetBool("Carrying", true);
        // Written after cloning, so it must stay on the template: both clones still read the
        // table's default of 1.5, while Hits reads 2 in b because that was set before.
        source.SetFloat("Speed", 9f);
        Assert.Equal((2, false, 9f), (source.GetInteger("Hits"), source.GetBool("Carrying"), source.GetFloat("Speed")));
        Assert.Equal((5, true, 1.5f), (a.GetInteger("Hits"), a.GetBool("Carrying"), a.GetFloat("Speed")));
        Assert.Equal((2, false, 1.5f), (b.GetInteger("Hits"), b.GetBool("Carrying"), b.GetFloat("Speed")));
        m_Host.Step(2); // the clone that set its bool enters on it, the other does not
        Assert.Equal(("Carry", "Idle"), (a.CurrentStateName, b.CurrentStateName));
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("""{"states": [{"name": ""}]}""")]
    [InlineData("""{"parameters": [{"name": "A", "type": "colour"}]}""")]
    public void Malformed_tables_are_refused_with_a_reason(string text)
    {
        // A refusal is a null controller plus a non-empty reason, not an exception.
        Assert.Null(AnimatorController.FromJson(JsonNode.Parse(text), out var error));
        Assert.NotEmpty(error);
    }
}
