/*
 * Tests the components that sit between input actions and scene objects: the event forwarders, the
 * event system manager and the label of last actions. Each test builds its objects in the rig's
 * fresh world, steps frames so that the components run, then presses virtual keys and reads logs
 * or component state.
 */
using Engine.Input;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Input;

namespace Nimbrel.Tests.Input;

public sealed class InputComponentTests
{
    private readonly GameInputRig m_Rig = new();

    /// <summary>
    /// The object's name doubles as its log entry, so a log shows which forwarder fired.
    /// </summary>
    private (EventOnAction component, List<string> log) Forwarder(string name, string action)
    {
        var log = new List<string>();
        var c = new GameObject(name).AddComponent<EventOnAction>();
        c.m_Action = NBInput.Reference(action);
        c.m_EventOnAction = new SceneEvent();
        c.m_EventOnAction.AddListener(() => log.Add(name));
        return (c, log);
    }

    [Fact]
    public void ADestroyedForwarderDoesNotSwitchTheActionOffForTheOthers()
    {
        var (first, firstLog) = Forwarder("First", "Menus/NextTab");
        var (_, secondLog) = Forwarder("Second", "Menus/NextTab");
        m_Rig.Step();
        // Enabling is tracked per component. This confirms that the first forwarder holds the
        // action, so that destroying it really puts the second one's hold to the test.
        Assert.True(m_Rig.Input.Menus.NextTab.IsEnabledBy(first));

        GameObject.Destroy(first.GameObject);
        m_Rig.Step();
        Assert.True(m_Rig.Input.Menus.NextTab.Enabled);

        m_Rig.Press(Key.Tab);
        Assert.Empty(firstLog);
        Assert.Equal(new[] { "Second" }, secondLog);
    }

    [Fact]
    public void ATypedForwarderPassesTheActionValue_AndAnUnwiredOneDoesNothing()
    {
        var values = new List<System.Numerics.Vector2>();
        var typed = new GameObject("Typed").AddComponent<EventOnVector2Action>();
        typed.m_Action = NBInput.Reference("Gameplay/Move");
        typed.m_EventOnAction = new SceneEvent<System.Numerics.Vector2>();
        typed.m_EventOnAction.AddListener(values.Add);
        // Listens to the same action but has no event assigned, so the one key press concerns both
        // forwarders.
        var unwired = new GameObject("Unwired").AddComponent<EventOnAction>();
        unwired.m_Action = NBInput.Reference("Gameplay/Move");
        m_Rig.Step();

        m_Rig.Press(Key.A);

        Assert.Equal(new[] { new System.Numerics.Vector2(-1, 0) }, values);
    }

    /// <summary>
    /// The holder stays inactive while the fields are filled, because the manager sets itself up on
    /// activation; added to an active object, it would start before its template and first
    /// selection were known.
    /// </summary>
    private static EventSystemManager Manager(string name, GameObject? template, GameObject? firstSelected)
    {
        var holder = new GameObject(name);
        holder.SetActive(false);
        var manager = holder.AddComponent<EventSystemManager>();
        manager.m_EventSystemTemplate = template;
        manager.m_FirstSelected = firstSelected;
        holder.SetActive(true);
        return manager;
    }

    [Fact]
    public void ASecondEventSystemManagerLeavesOneEventSystemAndPassesItsFirstSelectionOn()
    {
        var template = GameObject.CreateTemplate("EventSystem");
        template.AddComponent<UIEventSystem>();
        var play = new GameObject("BU_Play");
        var first = Manager("EventSystemManager", template, play);
        // No frame has been stepped: the instance and its selection are ready as soon as the
        // holder is activated.
        Assert.Same(first, EventSystemManager.Instance);
        Assert.Same(play, first.EventSystem!.SelectedObject);

        var next = new GameObject("BU_Next");
        var second = Manager("EventSystemManager (2)", template, next);
        // The second manager's object must be gone after this frame, while its selection lives on
        // in the first manager's event system.
        m_Rig.Step();

        Assert.Same(first, EventSystemManager.Instance);
        Assert.Same(next, first.EventSystem!.SelectedObject);
        Assert.False(EngineObject.IsAlive(second.GameObject));
        // Passing true counts inactive children too, so a merely disabled duplicate would also
        // fail.
        Assert.Single(first.GetComponentsInChildren<UIEventSystem>(true));
        Assert.True(first.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheDemoLabelShowsTheActionsOfTheLatestFrame()
    {
        var label = new GameObject("Label").AddComponent<Engine.Rendering.ScreenText>();
        label.GameObject.AddComponent<LastActionLabel>().Label = label;
        m_Rig.Step();
        Assert.Equal("Last action: none", label.Text);

        m_Rig.Press(Key.LeftCtrl);
        m_Rig.Press(Key.Z);
        // Ctrl went down a frame earlier than Z, and only the actions of Z's frame are shown.
        Assert.Equal("Last action: Levelmaker/Undo", label.Text);
        // Queued without a step, so the move shares a frame with Enter, yet no pointer action may
        // appear in the label.
        m_Rig.Virtual.PointerMoved(new System.Numerics.Vector2(3, 4));
        m_Rig.Press(Key.Enter);
        Assert.Equal("Last action: Gameplay/Activate, Menus/ContinueButton, Menus/ConfirmButton", label.Text);
    }
}
