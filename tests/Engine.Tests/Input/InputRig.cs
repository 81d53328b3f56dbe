/*
 * Builds a headless host with a fixed frame delta and takes the current input system, so that
 * tests can change virtual keys and advance frames by hand. Actions made through Action or handed
 * to Own are remembered, and Dispose disables them.
 */
using Engine.Input;

namespace Engine.Tests.Input;

/// <summary>A fresh world whose frames run the input step with a fixed 1/60 s delta.</summary>
internal sealed class InputRig : IDisposable
{
    private readonly List<InputAction> m_Owned = new();

    public const float Delta = 1f / 60f;

    public InputRig()
    {
        Host = new HeadlessHost(Delta);
        System = InputSystem.Instance;
    }

    public HeadlessHost Host { get; }

    public InputSystem System { get; }
    public VirtualInput Virtual => System.Virtual;

    public void Step(int frames = 1)
    {
        Host.Step(frames);
    }

    /// <summary>A stand-alone action switched off again when the test ends.</summary>
    public InputAction Action(string name, InputActionType type = InputActionType.Button, string? binding = null,
        string? interactions = null, string? processors = null)
    {
        var a = new InputAction(name, type, binding, interactions, processors);
        m_Owned.Add(a);
        return a;
    }

    public T Own<T>(T actions) where T : IEnumerable<InputAction>
    {
        m_Owned.AddRange(actions);
        return actions;
    }

    public void Dispose()
    {
        foreach (var a in m_Owned) a.DisableForAll();
    }

    /// <summary>
    /// The step after the key change makes the input step run on it, so a test can read the
    /// resulting notices straight after the call.
    /// </summary>
    public void Press(params Key[] keys) { Virtual.Press(keys); Step(); }
    public void Release(params Key[] keys) { Virtual.Release(keys); Step(); }
}
