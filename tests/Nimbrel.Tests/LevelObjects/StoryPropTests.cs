/*
 * Checks a countdown and a clicker button, both of which raise an event when a number reaches its
 * target, and how a reset prepares them to raise it again. The tests drive them by direct calls
 * and read the result at once, without stepping the host.
 */
using Engine.Runtime;
using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.LevelObjects;

public class StoryPropTests
{
    private readonly HeadlessHost m_Host = new();

    [Fact]
    public void A_countdown_fires_once_on_reaching_zero_until_a_reset()
    {
        var countdown = new GameObject("countdown").AddComponent<CountDownLevelObject>();
        countdown.m_CountDownStartValue = 3;
        // The component was added to an active object before its start value was set. Switching
        // the object off and on makes it start again with the value 3.
        countdown.GameObject.SetActive(false);
        countdown.GameObject.SetActive(true);
        int fired = 0;
        countdown.m_CountDownCompleteEvent.AddListener(() => fired++);
        countdown.OnEventCountDown(1);
        countdown.OnEventCountDown(1);
        Assert.Equal(0, fired);
        // The count goes 3, 2, 1, 0 and fires here. The fourth call comes after zero and must stay
        // silent.
        countdown.OnEventCountDown(1);
        countdown.OnEventCountDown(1);
        Assert.Equal(1, fired);
        countdown.OnReset();
        Assert.Equal(3, countdown.CurrentValue);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_kept_countdown_fires_again_on_every_reset_pass()
    {
        var countdown = new GameObject("countdown").AddComponent<CountDownLevelObject>();
        countdown.m_DoNotResetOnRestart = true;
        countdown.GameObject.SetActive(false);
        countdown.GameObject.SetActive(true);
        int fired = 0;
        countdown.m_CountDownCompleteEvent.AddListener(() => fired++);
        countdown.OnEventCountDown(1);
        Assert.Equal(1, fired);
        // A sector reset reaches it three times: the node, the sector's level objects, its resettables.
        for (int pass = 0; pass < 3; pass++) countdown.OnReset();
        // One from the count itself and one from each of the three passes make 4.
        Assert.Equal(4, fired);
    }

    [Fact]
    public void Clicker_targets_fire_once_per_attempt_and_bonuses_raise_every_later_tap()
    {
        var clicker = new GameObject("clicker").AddComponent<ClickerButton>();
        clicker.m_TextLabel_Count = new GameObject("count", clicker.Transform).AddComponent<Engine.UI.CanvasText>(); // no label, no rewards
        clicker.UseRandom(new RandomSource(7));
        var target = new CounterTargetReachedEvent { m_Target = 10 };
        int reached = 0;
        target.m_OnTargetReachedEvent.AddListener(() => reached++);
        clicker.m_TargetReachedEvents.Add(target);
        clicker.IncreaseCounter();
        clicker.IncreaseCounter();
        Assert.Equal(1, clicker.IncrementAmount); // no bonus below a count of 3
        while (clicker.Counter < 40) clicker.IncreaseCounter();
        // With a bonus a tap adds more than 1, so the count can jump over 10 without ever being
        // equal to it. The target must still fire, and once only, on the way to 40.
        Assert.True(clicker.IncrementAmount > 1);
        Assert.Equal(1, reached);

        clicker.OnReset();
        Assert.Equal((0, 1), (clicker.Counter, clicker.IncrementAmount));
        while (clicker.Counter < 10) clicker.IncreaseCounter();
        // The reset also arms the target again, so the second climb to 10 brings the total to 2.
        Assert.Equal(2, reached);
    }

    /// <summary>
    /// The increment starts at 1 and the bonus is added to it: index 0 gives 1 + 1 = 2, index 1
    /// adds nothing, and index 2 gives 1 + 3 = 4.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 1)]
    [InlineData(2, 4)]
    public void A_bonus_without_fireworks_comes_only_from_the_spray(int index, int increment)
    {
        var clicker = new GameObject("clicker").AddComponent<ClickerButton>();
        clicker.PlayRandomParticles(index);
        // Index 1 stops without fireworks; index 2 still gives its bonus of 3 with none to show.
        Assert.Equal(increment, clicker.IncrementAmount);
    }
}
