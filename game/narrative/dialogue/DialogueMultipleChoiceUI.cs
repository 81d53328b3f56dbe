/*
 * Offers a request's options on reusable buttons and hands the click back to the caller's callback
 * with the option's output and statement. Activate fills the slots in the order of the options,
 * and both lists are matched by index. The panel does not close itself on a click; Deactivate does
 * that.
 */
using Engine.Dialogue;
using Engine.UI;
using Quillon.Utilities;

namespace Nimbrel;

/// <summary>The choice panel: a fixed set of buttons with labels, filled from a choice request.</summary>
public class DialogueMultipleChoiceUI : Component
{
    public List<CanvasButton> m_ChoiceButtons = new();
    public List<CanvasText> m_ChoiceLabels = new();

    public bool IsActive => GameObject.ActiveSelf;

    public bool HasButton => m_ChoiceButtons.Count > 0;

    public void Activate(MultipleChoiceRequestInfo request, Action<MultipleChoiceRequestInfo, int, IStatement> onOptionSelected)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onOptionSelected);
        GameObject.SetActive(true);
        int slot = 0;
        foreach (var (statement, output) in request.options)
        {
            // With three buttons and five options, the first three are shown and one warning is
            // logged.
            if (slot >= m_ChoiceButtons.Count || slot >= m_ChoiceLabels.Count)
            {
                Log.Warning("Dialogue contains more options than there are buttons!", this);
                break;
            }
            m_ChoiceLabels[slot].Text = statement.text;
            var button = m_ChoiceButtons[slot];
            button.GameObject.SetActive(true);
            // The buttons serve every request, so a listener left from an earlier one would answer
            // that request as well.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => onOptionSelected(request, output, statement));
            slot++;
        }
        // Hides the buttons left over from a longer list of options.
        for (int i = slot; i < m_ChoiceButtons.Count; i++) m_ChoiceButtons[i].GameObject.SetActive(false);
        if (m_ChoiceButtons.Count > 0) UIEventSystem.Current?.SetSelectedGameObject(m_ChoiceButtons[0].GameObject);
    }

    public void Deactivate() => GameObject.SetActive(false);

    /// <summary>Clicks one button drawn from all of them; a hidden one clicks nothing.</summary>
    public void SkipMultipleChoice()
    {
        if (m_ChoiceButtons.Count == 0) return;
        var button = m_ChoiceButtons.Random();
        // A draw may hit an unused slot, so a single call is not certain to choose anything.
        if (button != null && button.GameObject.ActiveInHierarchy) button.OnClick.Invoke();
    }
}
