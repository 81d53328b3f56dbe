using Engine.Input;
using Nimbrel.Input;

namespace Nimbrel.Tests.Input;

/// <summary>A fresh headless world with the game's shared input wrapper and virtual devices.</summary>
internal sealed class GameInputRig
{
    public GameInputRig()
    {
        Host = new HeadlessHost();
        Input = NBInput.Input;
        Virtual = InputSystem.Instance.Virtual;
    }

    public HeadlessHost Host { get; }
    public NimbrelInput Input { get; }
    public VirtualInput Virtual { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Press(params Key[] keys) { Virtual.Press(keys); Step(); }
    public void Release(params Key[] keys) { Virtual.Release(keys); Step(); }

    /// <summary>Names of the game's actions performed while <paramref name="act"/> runs, in order.</summary>
    public List<string> Performed(Action act)
    {
        var names = new List<string>();
        var handlers = new List<(InputAction, Action<InputAction.CallbackContext>)>();
        foreach (var a in Input)
        {
            var action = a;
            Action<InputAction.CallbackContext> h = _ => names.Add(action.ActionMap!.Name + "/" + action.Name);
            action.Performed += h;
            handlers.Add((action, h));
        }
        try { act(); }
        finally { foreach (var (a, h) in handlers) a.Performed -= h; }
        return names;
    }
}
