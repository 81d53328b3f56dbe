/*
 * Turns the controller's three events into calls on a list of slots: received input paints
 * colours, an evaluation paints verdicts, a reset hides both. On start it subscribes, takes the
 * longest answer length among the controller's sequences and clones the template until the list
 * holds that many slots. The handlers get no arguments and read CurrentInputs or CurrentEvaluation
 * when called, so the controller must update those before it raises the event. Slots and entries
 * are matched by index, which makes list order the position order.
 */
using Engine.UI;

namespace Nimbrel.Narrative;

/// <summary>
/// The puzzle screen: one slot per position of the longest answer, redrawn from the controller's input and last
/// evaluation. It follows the controller from its start until it is disabled, and not again after that.
/// </summary>
public class InputSequenceScreenController : Component
{
    public InputSequenceController? m_ColoredInputController;
    public GameObject? m_LevelObjectInputVisual;
    public List<LevelObjectInputFeedbackVisual> m_InputVisuals = new();

    protected override void OnStarted()
    {
        if (m_ColoredInputController != null)
        {
            SubscribeToColoredInputControllerEvents();
            SetInputVisualAmount(InputSequenceController.GetMaxAnswerLength(m_ColoredInputController.AllInputSequences));
        }
        // Comes after the slots are created, so that new clones are switched on too.
        ShowInputVisuals(true);
    }

    protected override void OnDisabled() => UnsubscribeToColoredInputControllerEvents();

    protected override void OnDestroyed()
    {
        // Usually a repeat of OnDisabled; removing a handler that is no longer attached does
        // nothing.
        UnsubscribeToColoredInputControllerEvents();
        foreach (var slot in m_InputVisuals)
            if (slot != null) GameObject.Destroy(slot.GameObject);
        m_InputVisuals.Clear();
    }

    /// <summary>
    /// Must run once per unsubscribe, since a second call would attach each handler twice and draw
    /// everything twice.
    /// </summary>
    public void SubscribeToColoredInputControllerEvents()
    {
        if (m_ColoredInputController == null) return;
        m_ColoredInputController.OnInputReceivedEvent += ShowInput;
        m_ColoredInputController.OnInputEvaluatedEvent += ShowInputResults;
        m_ColoredInputController.OnInputResetEvent += ResetAllInputVisuals;
    }

    public void UnsubscribeToColoredInputControllerEvents()
    {
        if (m_ColoredInputController is null) return;
        m_ColoredInputController.OnInputReceivedEvent -= ShowInput;
        m_ColoredInputController.OnInputEvaluatedEvent -= ShowInputResults;
        m_ColoredInputController.OnInputResetEvent -= ResetAllInputVisuals;
    }

    /// <summary>
    /// Grows or shrinks the list to the given amount. A missing template is logged but blocks
    /// growing only, as removal doesn't need it.
    /// </summary>
    public void SetInputVisualAmount(int amount)
    {
        if (m_LevelObjectInputVisual == null) Log.Error("InputSequenceScreenController has no input visual template.", this);
        if (m_InputVisuals.Count == amount)
        {
            Log.Info("InputSequenceScreenController already has " + amount + " input visuals.");
            return;
        }
        if (m_InputVisuals.Count < amount)
        {
            if (m_LevelObjectInputVisual == null) return;
            var parent = m_LevelObjectInputVisual.Transform.Parent;
            // Counting continues from the existing slots: with 3 present and 5 wanted, the clones
            // get the suffixes 4 and 5.
            for (int i = m_InputVisuals.Count; i < amount; i++)
            {
                var clone = GameObject.Instantiate(m_LevelObjectInputVisual, parent);
                clone.Name = m_LevelObjectInputVisual.Name + " " + (i + 1);
                var slot = clone.GetComponent<LevelObjectInputFeedbackVisual>();
                if (slot != null) m_InputVisuals.Add(slot);
            }
            m_LevelObjectInputVisual.SetActive(false);
            return;
        }
        // Walks from the end so RemoveAt never shifts a slot still to be visited; going from 5 to
        // 3 removes indexes 4 and 3.
        for (int i = m_InputVisuals.Count - 1; i >= amount; i--)
        {
            if (m_InputVisuals[i] != null) GameObject.Destroy(m_InputVisuals[i].GameObject);
            m_InputVisuals.RemoveAt(i);
        }
    }

    public void ShowInputVisuals(bool show)
    {
        foreach (var slot in m_InputVisuals)
            if (slot != null) slot.GameObject.SetActive(show);
    }

    public void ShowInput()
    {
        if (m_ColoredInputController == null) return;
        var input = m_ColoredInputController.CurrentInputs;
        // Repaints from the first entry on each call; slots beyond the entered count keep their
        // state until a reset.
        for (int i = 0; i < input.Count && i < m_InputVisuals.Count; i++) m_InputVisuals[i].ShowInputVisual(input[i]);
    }

    public void ShowInputResults()
    {
        if (m_ColoredInputController == null) return;
        var evaluation = m_ColoredInputController.CurrentEvaluation;
        // An evaluation is as long as the longer of answer and entry, so both counts bound the
        // loop.
        for (int i = 0; i < m_InputVisuals.Count && i < evaluation.Count; i++) m_InputVisuals[i].ShowInputResult(evaluation[i]);
    }

    public void ResetAllInputVisuals()
    {
        foreach (var slot in m_InputVisuals)
            if (slot != null) slot.OnEventHideAll();
    }

    public void OnEventDisableAllCanvasChildren()
    {
        var canvas = GameObject.GetComponentInChildren<Canvas>(true);
        if (canvas == null) return;
        // Switches off direct children only; the canvas object itself stays as it was.
        foreach (var child in canvas.Transform.Children.ToList()) child.GameObject.SetActive(false);
    }
}
