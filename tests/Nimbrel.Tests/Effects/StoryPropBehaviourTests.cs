/*
 * Covers single story props without loading a scene: the click hack with its camera zoom, the
 * calling characters, the health bar and health manager, the button-pressing figure and the
 * clickable screen. A test adds the component to a fresh object, sets its fields, usually steps a
 * frame and then calls the same public methods that game events would call. Delays are bracketed
 * by a check shortly before and one shortly after they are due.
 */
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.Effects;

public class StoryPropBehaviourTests
{
    private readonly HeadlessHost m_Host = new(delta: 0.02f);

    /// <summary>
    /// The lens is taken out, changed and assigned back as a whole, so the new size goes through
    /// the camera's property setter.
    /// </summary>
    private static VirtualCamera Cam(string name, float size)
    {
        var cam = new GameObject(name).AddComponent<VirtualCamera>();
        var lens = cam.Lens;
        lens.OrthographicSize = size;
        cam.Lens = lens;
        return cam;
    }

    [Fact]
    public void The_click_hack_zooms_out_per_click_and_the_click_after_the_full_slider_zooms_back_and_fires_once()
    {
        var level = Cam("level cam", 7f);
        var start = Cam("hack cam", 5f);
        start.GameObject.SetActive(false);
        var sliderObject = new GameObject("slider");
        var hack = new GameObject("zevoro").AddComponent<ZevoroClickHack>();
        (hack.m_HackAmount, hack.m_VirtualCamStart, hack.m_SliderUIObject) = (3, start, sliderObject);
        int fired = 0;
        hack.m_HackEvent.AddListener(() => fired++);
        m_Host.Step();
        // A click adds 0.5 to the size: 5.5, 6 and 6.5. The 0.6 s wait lets one zoom finish before
        // the next click starts another.
        for (int click = 1; click <= 3; click++)
        {
            hack.IncreaseHackAmount();
            m_Host.StepSeconds(0.6f);
            Assert.Equal(5f + 0.5f * click, start.Lens.OrthographicSize, 4);
            Assert.Equal(click, hack.m_CurrentHackAmount);
        }
        Assert.True(start.GameObject.ActiveSelf);
        Assert.False(level.GameObject.ActiveSelf == start.GameObject.ActiveSelf && level.IsLive);
        Assert.Equal(0, fired);
        // The third click only fills the slider. This fourth one raises the event, sets the count
        // back to 0 and hides the slider, all before the call returns.
        hack.IncreaseHackAmount();
        Assert.Equal((1, 0f), (fired, hack.m_CurrentHackAmount));
        Assert.False(sliderObject.ActiveSelf);
        // The way back is longer than a single click's zoom: not finished after 0.7 s, but exactly
        // at the starting size after 0.85 s.
        m_Host.StepSeconds(0.7f);
        Assert.NotEqual(5f, start.Lens.OrthographicSize);
        m_Host.StepSeconds(0.15f);
        Assert.Equal(5f, start.Lens.OrthographicSize);

        for (int i = 0; i < 5; i++) hack.IncreaseHackAmount();
        Assert.Equal(1, fired); // not again until a reset
        // Reset shows the slider again and clears the camera reference.
        hack.Reset();
        Assert.True(sliderObject.ActiveSelf);
        Assert.Null(hack.m_VirtualCam);
    }

    /// <summary>
    /// Steps of 0.07 and 0.3 s do not divide 0.5 s evenly: the eighth frame ends at 0.56 s and the
    /// second at 0.6 s. The size is compared without tolerance, so the last frame has to land on
    /// the target and not beyond or short of it.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.07f)]
    [InlineData(0.3f)]
    public void A_zoom_of_half_a_second_ends_exactly_on_its_size_whatever_the_frame_times(float delta)
    {
        m_Host.Delta = delta;
        var cam = Cam("cam", 5f);
        var hack = new GameObject("zevoro").AddComponent<ZevoroClickHack>();
        hack.StartRoutine(hack.AdjustOrthographicSizeOverTime(cam, 6.25f, 0.5f));
        m_Host.StepSeconds(1f);
        Assert.Equal(6.25f, cam.Lens.OrthographicSize);
    }

    [Fact]
    public void A_call_shows_one_character_and_a_lower_case_name_matches_nobody()
    {
        var rud = new GameObject("Rud");
        var raziz = new GameObject("Raziz");
        var call = new GameObject("call").AddComponent<ActivateVideoCallingCharacter>();
        call.m_AllCallingCharacters.Add(new CallCharacterPair { m_Character = CallingCharacter.Rud, m_Object = rud, m_Animation = "Wave" });
        call.m_AllCallingCharacters.Add(new CallCharacterPair { m_Character = CallingCharacter.Raziz, m_Object = raziz });
        // The first frame hides all listed characters, so a call starts with nobody visible.
        m_Host.Step();
        Assert.False(rud.ActiveSelf || raziz.ActiveSelf);
        call.OnEventActivateCharacter("Rud");
        Assert.True(rud.ActiveSelf);
        Assert.False(raziz.ActiveSelf);
        // The overload taking the enum value replaces the character shown before. Raziz has no
        // animation name set and must appear all the same.
        call.OnEventActivateCharacter(CallingCharacter.Raziz);
        Assert.Equal((false, true), (rud.ActiveSelf, raziz.ActiveSelf));
        // A name that matches nobody still hides the current character; the call is not ignored.
        call.OnEventActivateCharacter("rud");
        Assert.Equal((false, false), (rud.ActiveSelf, raziz.ActiveSelf));
    }

    /// <summary>
    /// The fill position is -200 + 400 * health / 100. Health 50 gives 0, and 3 gives -188 even
    /// when 3 is the maximum, so a full bar of 3 looks nearly empty. Health 9 is first cut to the
    /// maximum of 3.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 0.5f)]
    [InlineData(3, 3, 0.03f)]
    [InlineData(3, 9, 0.03f)] // limited to the maximum first
    public void The_health_fill_is_measured_against_100(int max, int health, float share)
    {
        var go = new GameObject("bar");
        var rect = go.AddComponent<RectTransform>();
        var bar = go.AddComponent<Healthbar>();
        (bar.m_Healthbar, bar.m_MinPosition, bar.m_MaxPosition, bar.m_MaxHealth) = (rect, -200f, 200f, max);
        m_Host.Step(2);
        // Sets a known starting point at the left end without the slide, so the check at 0.3 s can
        // tell a running slide from a finished one.
        bar.SetHealthImmediatly(0);
        m_Host.Step();
        Assert.Equal(-200f, rect.AnchoredPosition.X, 3);
        bar.SetHealth(health);
        m_Host.StepSeconds(0.3f);
        Assert.NotEqual(-200f + 400f * share, rect.AnchoredPosition.X, 2); // it slides over half a second
        m_Host.StepSeconds(0.3f);
        Assert.Equal(-200f + 400f * share, rect.AnchoredPosition.X, 2);
    }

    [Fact]
    public void Three_damages_of_1_raise_changed_three_times_and_depleted_once_a_second_after_the_third()
    {
        var health = new GameObject("boss").AddComponent<HealthManager>();
        int changed = 0, depleted = 0;
        health.m_HealthChangedEvent.AddListener(() => changed++);
        health.m_HealthDepletedEvent.AddListener(() => depleted++);
        m_Host.Step();
        // No starting health is set: the manager begins with 3, as the reset below confirms, so
        // the third point of damage empties it. The changed event comes within each call, while
        // depletion is still at 0.
        for (int i = 0; i < 3; i++) health.DealDamage(1);
        Assert.Equal((3, 0), (changed, depleted));
        // Checks at 0.95 s and about 1.05 s enclose the one-second delay of the depleted event.
        m_Host.StepSeconds(0.95f);
        Assert.Equal(0, depleted);
        m_Host.StepSeconds(0.1f);
        Assert.Equal(1, depleted);
        health.OnReset();
        Assert.Equal(3, health.Health);
    }

    [Fact]
    public void A_figure_of_the_turn_kind_stomps_its_button_once_per_enemy_turn_after_035_s()
    {
        var turns = new GameObject("Level").AddComponent<LevelTurnManager>();
        var button = new GameObject("button").AddComponent<LevelObject>();
        var stomps = new List<double>();
        // Records the game time of each stomp, so the test can measure the delay as well as count.
        button.AddTriggerAction(new LevelObjectTriggerData(LevelObjectInteractionType.OnStompNode, _ => stomps.Add(Engine.Runtime.Time.GameTime)));
        var figure = new GameObject("miner").AddComponent<NPCUseButton>();
        (figure.m_ButtonLevelObject, figure.m_TriggerType) = (button, NPCUseButtonTriggerType.OnLevelPlayerUpdate);
        m_Host.Step();
        double turnAt = Engine.Runtime.Time.GameTime;
        turns.EndPlayerTurn();
        // Nothing may happen by 0.3 s and exactly one stomp by 0.4 s, either side of the 0.35 s
        // delay.
        m_Host.StepSeconds(0.3f);
        Assert.Empty(stomps);
        m_Host.StepSeconds(0.1f);
        Assert.Single(stomps);
        Assert.Equal(0.35, stomps[0] - turnAt, 1);
        // An idle second between the turns: the final count of 2 shows that stomps come from ended
        // turns and do not repeat on their own.
        m_Host.StepSeconds(1f);
        turns.EndPlayerTurn();
        m_Host.StepSeconds(0.5f);
        Assert.Equal(2, stomps.Count);
    }

    [Fact]
    public void A_screen_in_its_ignore_state_changes_nothing_on_click()
    {
        var go = new GameObject("screen");
        var states = go.AddComponent<LevelObjectStateManager>();
        var locked = new LevelObjectState("Locked");
        // Locked is the only state in the manager, and the test never selects one itself. After
        // the first frame the screen must treat it as the current state and swallow the click.
        states.m_AllStates.Add(locked);
        var screen = go.AddComponent<OnScreenClick>();
        screen.m_IgnoreClickState = locked;
        int full = 0;
        screen.m_OnClickToFullScreen.AddListener(() => full++);
        m_Host.Step();
        screen.OnMousePressed();
        Assert.Equal((0, false), (full, screen.IsFullScreen));
        // Now the ignored state differs from the current one, so the same click goes through,
        // raises the event and marks the screen as full.
        screen.m_IgnoreClickState = new LevelObjectState("Other");
        screen.OnMousePressed();
        Assert.Equal((1, true), (full, screen.IsFullScreen));
    }
}
