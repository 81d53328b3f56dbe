/*
 * Checks that an action stays enabled as long as some user still holds it, where a user is the
 * object passed to Enable. Enabling a map holds its actions for that user too, and Disable
 * releases just the hold of the user it is given. The last test adds a second InputRig to show
 * that an enabled action stays tied to the world it was enabled in.
 */
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class CountedEnablingTests : IDisposable
{
    private readonly InputRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    [Fact]
    public void OneUserLettingGoLeavesTheActionOnForTheOthers()
    {
        var map = new InputActionMap("Menus");
        var next = map.AddAction("NextTab", InputActionType.Button, "<Keyboard>/tab");
        m_Rig.Own(map);
        var wrapper = new object();
        var component = new object();
        var log = new NoticeLog().Watch(next);

        map.Enable(wrapper);
        next.Enable(component);
        // Enabling twice with the same user counts once: the single Disable below releases it, and
        // wrapper alone keeps the action on.
        next.Enable(component);
        next.Disable(component);

        Assert.True(next.Enabled);
        m_Rig.Press(Key.Tab);
        Assert.Equal(new[] { "NextTab:started", "NextTab:performed" }, log.Take());

        map.Disable(wrapper);
        Assert.False(next.Enabled);
    }

    [Fact]
    public void ADisableByAUserThatNeverEnabledChangesNothing()
    {
        var a = m_Rig.Action("A", InputActionType.Button, "<Keyboard>/a");
        a.Enable(this);
        a.Disable(new object());
        // Disable without a user does not clear the hold taken with this.
        a.Disable();
        Assert.True(a.Enabled);
        a.Disable(this);
        Assert.False(a.Enabled);
    }

    [Fact]
    public void An_action_enabled_in_one_world_hears_only_that_worlds_keys()
    {
        var a = m_Rig.Action("A", InputActionType.Button, "<Keyboard>/a");
        var log = new NoticeLog().Watch(a);
        a.Enable();
        m_Rig.Press(Key.A);
        Assert.Equal(new[] { "A:started", "A:performed" }, log.Take());

        var next = new InputRig();
        // The action still counts as enabled, but keys pressed in the new rig do not reach it.
        Assert.True(a.Enabled);
        next.Press(Key.A);
        Assert.Empty(log.Take());
    }
}
