using Nimbrel.LevelObjects;

namespace Nimbrel.Narrative;

/// <summary>
/// The vault's side of the password mini-game: judges a submitted practice password by its length and words and
/// starts Rud's answer. It keeps only the verdict, never the text.
/// </summary>
public class PasswordVaultListener : Component
{
    public enum Verdict { None, Strong, TooShort, TooFewWords }

    public const int MinimumLength = 15;
    public const int MinimumWords = 3;

    public MinigameCreatePassword? m_Minigame;
    public LevelObjectDialogueTrigger? m_StrongResponse;
    public LevelObjectDialogueTrigger? m_TooShortResponse;
    public LevelObjectDialogueTrigger? m_TooFewWordsResponse;

    public Verdict LastVerdict { get; private set; }

    protected override void OnStarted()
    {
        if (m_Minigame != null) m_Minigame.PasswordSubmitted += OnPasswordSubmitted;
    }

    protected override void OnDestroyed()
    {
        if (m_Minigame is not null) m_Minigame.PasswordSubmitted -= OnPasswordSubmitted;
    }

    /// <summary>Strong with three words or more and at least fifteen characters; a short one is told that first.</summary>
    public static Verdict Judge(string password)
    {
        var text = (password ?? "").Trim();
        if (text.Length < MinimumLength) return Verdict.TooShort;
        return CountWords(text) < MinimumWords ? Verdict.TooFewWords : Verdict.Strong;
    }

    /// <summary>Runs of letters and digits; spaces, dashes and other marks separate them.</summary>
    private static int CountWords(string text)
    {
        int words = 0;
        bool inWord = false;
        foreach (char c in text)
        {
            bool part = char.IsLetterOrDigit(c);
            if (part && !inWord) words++;
            inWord = part;
        }
        return words;
    }

    private void OnPasswordSubmitted(string password)
    {
        LastVerdict = Judge(password);
        StartResponse(LastVerdict switch
        {
            Verdict.Strong => m_StrongResponse,
            Verdict.TooShort => m_TooShortResponse,
            _ => m_TooFewWordsResponse,
        });
    }

    // Rud answers through a dialogue; this is the one place that starts it.
    private static void StartResponse(LevelObjectDialogueTrigger? response)
    {
        if (response != null) response.OnEventStartDialogue();
    }
}
