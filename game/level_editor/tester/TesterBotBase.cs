using System.Collections;
using Engine.Dialogue;

namespace Nimbrel.LevelEditor;

/// <summary>The base of every tester bot: its running flag, the dialogue and cut-scene state it waits on, and how it skips a line.</summary>
public abstract class TesterBotBase : Component
{
    public enum SubTest { mainMenu = -1, levelTest = 0, levelComplete = 1, login = 2 }

    private static readonly string[] s_IllegalDialogueTexts = { "<p", "</p", "<pre", "</pre", "<div", "</div" };

    public bool m_Testing;
    public bool m_InCutscene;
    public bool m_DialoguePlaying;
    public SubTest m_SubTestType = SubTest.levelTest;
    public DialogueUI? m_DialogueUI;

    public bool IsTesting => m_Testing;

    public abstract IEnumerator RunTestRoutine();

    public virtual void StartTest() => m_Testing = true;

    public virtual void StopTest() => m_Testing = false;

    /// <summary>Scene events mark a cut-scene; the bot waits while one plays.</summary>
    public void SetCutsceneState(bool inCutscene) => m_InCutscene = inCutscene;

    public void DialogueStarted(DialogueTree tree) => m_DialoguePlaying = true;

    public void DialogueStopped(DialogueTree tree) => m_DialoguePlaying = false;

    protected void SubscribeDialogueEvents()
    {
        DialogueTree.OnDialogueStarted += DialogueStarted;
        DialogueTree.OnDialogueFinished += DialogueStopped;
    }

    protected void UnsubscribeDialogueEvents()
    {
        DialogueTree.OnDialogueStarted -= DialogueStarted;
        DialogueTree.OnDialogueFinished -= DialogueStopped;
    }

    /// <summary>Logs each markup tag that a dialogue line must not hold, with the line's first 20 characters.</summary>
    public static void ValidateDialogue(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (string illegal in s_IllegalDialogueTexts)
        {
            if (!text.Contains(illegal, StringComparison.Ordinal)) continue;
            Log.Error("Dialogue contains illegal string: " + illegal + "  - dialogue in question: " + text[..Math.Min(20, text.Length)]);
        }
    }

    /// <summary>Checks the line on show and asks the dialogue screen for the next one, past any question.</summary>
    protected void SkipDialogueLine()
    {
        if (m_DialogueUI == null || !EngineObject.IsAlive(m_DialogueUI)) m_DialogueUI = GameObject.FindObjectOfType<DialogueUI>();
        if (m_DialogueUI == null) return;
        ValidateDialogue(m_DialogueUI.CurrentSubtitle?.statement.text);
        m_DialogueUI.NextLine(true);
    }
}
