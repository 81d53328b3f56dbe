using Engine.Runtime;

namespace Nimbrel.Dialogue;

/// <summary>
/// The dialogue screen as the rest of the game sees it: the line on show and a way to go on. The screen itself
/// comes with the dialogue screens; until then nothing shows lines, so there is never a current one.
/// </summary>
public class DialogueUI : Component
{
    /// <summary>A line request: who speaks and its statement.</summary>
    public sealed class SubtitlesRequestInfo
    {
        public SubtitlesRequestInfo(string text) { Statement = new SubtitleStatement(text); }

        public SubtitleStatement Statement { get; }
    }

    public sealed class SubtitleStatement
    {
        public SubtitleStatement(string text) { Text = text; }

        public string Text { get; }
    }

    public SubtitlesRequestInfo? m_CurrentSubtitle;

    public event Action<bool>? NextLineRequested;

    /// <summary>Shows the next line; an open multiple-choice question is skipped when asked.</summary>
    public virtual void NextLine(bool skipMultipleChoice) => NextLineRequested?.Invoke(skipMultipleChoice);
}
