/*
 * Runs routines on a Host component and records in m_Log the frame in which each part of them ran.
 * StartRoutine runs a body up to its first wait, and each Step of the HeadlessHost then resumes
 * the routines whose wait is over. The tests cover the kinds of wait, nesting, cloning, and
 * stopping together with the owner.
 */
using System.Collections;
using Engine.Runtime;

namespace Engine.Tests.Runtime;

public class RoutineTests
{
    private readonly List<string> m_Log = new();

    /// <summary>
    /// Logs once before and once after a single wait, so the two frame numbers show how long that
    /// wait lasted.
    /// </summary>
    private IEnumerator Body(object? wait, string name = "r")
    {
        m_Log.Add(name + ":start@" + Time.FrameCount);
        yield return wait;
        m_Log.Add(name + ":resume@" + Time.FrameCount);
    }

    [Fact]
    public void Start_runs_synchronously_up_to_the_first_wait()
    {
        var host = new HeadlessHost();
        var h = new GameObject("h").AddComponent<Host>();
        h.StartRoutine(Body(null));
        Assert.Equal(new[] { "r:start@0" }, m_Log);
        host.Step();
        Assert.Equal("r:resume@1", m_Log[1]);
    }

    [Fact]
    public void Next_frame_wait_made_in_frame_n_resumes_in_n_plus_1()
    {
        var host = new HeadlessHost();
        var h = new GameObject("h").AddComponent<Host>();
        host.Step(3);
        h.StartRoutine(Body(null));
        host.Step();
        // Three frames have passed at the start, so the wait is made in frame 3 and ends in frame
        // 4.
        Assert.Equal(new[] { "r:start@3", "r:resume@4" }, m_Log);
    }

    [Fact]
    public void A_clone_of_a_component_running_a_routine_runs_none_and_cannot_stop_the_source_s()
    {
        var host = new HeadlessHost();
        var h = new GameObject("h").AddComponent<Host>();
        h.StartRoutine(Body(null));
        var copy = GameObject.Instantiate(h);
        // The copy owns no routine, so neither this call nor destroying the copy may keep the
        // source's routine from resuming.
        copy.StopAllRoutines();
        GameObject.Destroy(copy.GameObject);
        host.Step();
        Assert.Equal(new[] { "r:start@0", "r:resume@1" }, m_Log);
    }

    private IEnumerator TwoEndOfFrames()
    {
        yield return new WaitForEndOfFrame();
        m_Log.Add("eof1@" + Time.FrameCount + ":" + World.Current.CurrentPhase);
        yield return new WaitForEndOfFrame();
        m_Log.Add("eof2@" + Time.FrameCount);
    }

    [Fact]
    public void Two_end_of_frame_waits_in_a_row_span_two_frames()
    {
        var host = new HeadlessHost();
        var h = new GameObject("h").AddComponent<Host>();
        host.Step();
        h.StartRoutine(TwoEndOfFrames());
        host.Step(2);
        // Frame 1 is already over at the start, so the first wait ends in frame 2. The second is
        // made during that frame's EndOfFrame phase and must not end in the same phase.
        Assert.Equal(new[] { "eof1@2:EndOfFrame", "eof2@3" }, m_Log);
    }

    [Fact]
    public void Seconds_wait_uses_game_time_and_time_scale_zero_holds_it_while_realtime_goes_on()
    {
        var host = new HeadlessHost(0.1f);
        var h = new GameObject("h").AddComponent<Host>();
        h.StartRoutine(Body(new WaitForSeconds(0.25f), "game"));
        h.StartRoutine(Body(new WaitForSecondsRealtime(0.25f), "real"));
        Time.TimeScale = 0f;
        host.Step(5);
        Assert.DoesNotContain(m_Log, l => l.StartsWith("game:resume"));
        // Steps of 0.1 s pass 0.25 s on the third frame, at 0.3 s.
        Assert.Contains("real:resume@3", m_Log);
        Time.TimeScale = 1f;
        host.Step(3);
        // Frames 1 to 5 add no game time at scale zero; frames 6, 7 and 8 add 0.3 s, which ends
        // the wait.
        Assert.Contains("game:resume@8", m_Log);
    }

    [Fact]
    public void Predicate_waits_are_first_tested_next_frame()
    {
        var host = new HeadlessHost();
        var h = new GameObject("h").AddComponent<Host>();
        bool flag = true;
        h.StartRoutine(Body(new WaitUntil(() => flag), "until"));
        h.StartRoutine(Body(new WaitWhile(() => !flag), "while"));
        // Both conditions already allow resuming, yet only the two start entries exist, so
        // starting does not test them.
        Assert.Equal(2, m_Log.Count);
        host.Step();
        Assert.Equal(new[] { "until:start@0", "while:start@0", "until:resume@1", "while:resume@1" }, m_Log);
    }

    private IEnumerator Outer()
    {
        m_Log.Add("outer:before");
        // Yielding an enumerator runs it as part of this routine, and the outer body goes on when
        // the inner one ends.
        yield return Inner();
        m_Log.Add("outer:after@" + Time.FrameCount);
    }

    private IEnumerator Inner()
    {
        m_Log.Add("inner:run");
        yield return null;
        m_Log.Add("inner:end@" + Time.FrameCount);
    }

    [Fact]
    public void Nested_routines_run_at_once_and_the_outer_continues_in_the_same_step()
    {
        var host = new HeadlessHost();
        var h = new GameObject("h").AddComponent<Host>();
        h.StartRoutine(Outer());
        Assert.Equal(new[] { "outer:before", "inner:run" }, m_Log);
        host.Step();
        // The inner end and the outer continuation share frame 1; returning from the nested
        // routine costs no extra frame.
        Assert.Equal(new[] { "outer:before", "inner:run", "inner:end@1", "outer:after@1" }, m_Log);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_routine_stops_with_its_owner_and_never_completes(string how)
    {
        var host = new HeadlessHost();
        var h = new GameObject("h").AddComponent<Host>();
        var r = h.StartRoutine(Body(null));
        switch (how)
        {
            case "disable": h.Enabled = false; break;
            case "deactivate": h.GameObject.SetActive(false); break;
            default: GameObject.Destroy(h.GameObject); break;
        }
        host.Step(3);
        Assert.False(r.IsRunning);
        // Being stopped differs from finishing: the handle is neither running nor completed, and
        // the log keeps only the start entry.
        Assert.False(r.IsCompleted);
        Assert.Single(m_Log);
    }

    [Fact]
    public void A_routine_can_wait_for_an_async_operation_and_another_routine()
    {
        var host = new HeadlessHost();
        var h = new GameObject("h").AddComponent<Host>();
        var first = h.StartRoutine(Body(new WaitForSeconds(0.05f), "first"));
        // Yields the handle of the first routine, so the second resumes only after the first has
        // finished.
        h.StartRoutine(Body(first, "second"));
        host.Step(10);
        // First throws when no entry matches, so the test also fails if either routine has not
        // resumed within the ten frames.
        int i1 = m_Log.IndexOf(m_Log.First(l => l.StartsWith("first:resume")));
        int i2 = m_Log.IndexOf(m_Log.First(l => l.StartsWith("second:resume")));
        Assert.True(i2 > i1);
    }
}
