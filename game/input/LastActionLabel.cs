using Engine.Input;
using Engine.Rendering;

namespace Nimbrel.Input;

/// <summary>
/// Shows the game's actions performed in the latest frame that performed any, so a person can check the bindings by
/// hand in the window. The pointer position is left out: it performs on every mouse move.
/// </summary>
public sealed class LastActionLabel : Component
{
    private readonly List<string> m_Names = new();
    private readonly List<(InputAction Action, Action<InputAction.CallbackContext> Handler)> m_Handlers = new();
    private long m_Frame = -1;

    public ScreenText? Label { get; set; }

    public string Text { get; private set; } = "Last action: none";

    protected override void OnStarted()
    {
        var input = NBInput.Input;
        foreach (var action in input)
        {
            if (action == input.General.PointerPosition) continue;
            var a = action;
            Action<InputAction.CallbackContext> h = _ => OnPerformed(a);
            a.Performed += h;
            m_Handlers.Add((a, h));
        }
        Show();
    }

    protected override void OnDestroyed()
    {
        foreach (var (a, h) in m_Handlers) a.Performed -= h;
        m_Handlers.Clear();
    }

    private void OnPerformed(InputAction action)
    {
        if (m_Frame != Time.FrameCount)
        {
            m_Frame = Time.FrameCount;
            m_Names.Clear();
        }
        m_Names.Add(action.ActionMap!.Name + "/" + action.Name);
        Text = "Last action: " + string.Join(", ", m_Names);
        Show();
    }

    private void Show()
    {
        if (EngineObject.IsAlive(Label)) Label!.Text = Text;
    }
}
