/*
 * Turns animation tags in a label into running per-character tweens. ReloadTextAnimations drives
 * the whole path: Extract splits the label's text into clean text and spans, the clean text goes
 * back to the label, and StartTextAnimations creates a TextCharacterAnimator and calls AnimateText
 * for each span. The span list, the tween list and the animator are shared state; the tweens write
 * through the animator, so StopTextAnimations takes both down together, on restart and on
 * destruction.
 */
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Tweening;
using Engine.UI;
using Nimbrel.UI;

/// <summary>One animation span of a label: the effect name and the visible characters it covers.</summary>
public readonly record struct AnimatedTextData(string anim, int startPos, int endPos);

/// <summary>
/// Takes the animation spans ("&lt;ta=happy&gt;…&lt;/ta&gt;") out of the label beside it and plays an endless
/// effect on each character they covered.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A component frees what it owns when it is destroyed.")]
public sealed partial class TaggedTextAnimator : Component
{
    public const string openTag = "<ta=";
    public const string closeTag = "</ta>";

    private const string UnknownTagStart = "Text animation tag does not exist. You've used the following tag:";
    private const string UnknownTagEnd = "Make sure you've typed the tag corretly in the localization file.If this is a new tag then double click this log message and add your new tag in the code.";

    private static readonly Vector3 Right = new(1, 0, 0);
    private static readonly Vector3 Up = new(0, 1, 0);

    public CanvasText? m_TextField;

    /// <summary>
    /// Stopping leaves this list alone, so StartTextAnimations can play the same spans again
    /// without a new extraction.
    /// </summary>
    private readonly List<AnimatedTextData> m_AnimatedTextData = new();
    private readonly List<Tween> m_Tweens = new();
    private TextCharacterAnimator? m_CharacterAnimator;

    public IReadOnlyList<AnimatedTextData> AnimatedTextData => m_AnimatedTextData;
    public IReadOnlyList<Tween> Tweens => m_Tweens;
    public TextCharacterAnimator? CharacterAnimator => m_CharacterAnimator;

    /// <summary>
    /// Matches a finished tag such as "&lt;b&gt;". A "&lt;" with no "&gt;" after it, or an empty
    /// "&lt;&gt;", does not match and so counts as visible text.
    /// </summary>
    [GeneratedRegex("(<[^><]+>)")]
    private static partial Regex CompleteTag();

    protected override void OnStarted()
    {
        // A label that is inactive at this point keeps its raw tags until ReloadTextAnimations or
        // ExtractAnimatedTextDataFromText is called.
        if (m_TextField != null && m_TextField.IsActiveAndEnabled) ReloadTextAnimations(true);
    }

    protected override void OnDestroyed() => StopTextAnimations();

    /// <summary>
    /// Call this after giving the label new tagged text. Extraction overwrites the label with the
    /// stripped text, so a second call on the same text no longer finds the spans taken out by the
    /// first.
    /// </summary>
    public void ReloadTextAnimations(bool startAnim)
    {
        ExtractAnimatedTextDataFromText();
        if (m_AnimatedTextData.Count > 0 && startAnim) StartTextAnimations();
    }

    public void ExtractAnimatedTextDataFromText()
    {
        m_AnimatedTextData.Clear();
        if (m_TextField == null) return;
        var (output, spans) = Extract(m_TextField.Text);
        m_AnimatedTextData.AddRange(spans);
        m_TextField.Text = output;
    }

    /// <summary>
    /// The text without span tags and the spans, positions counted in visible characters. A span whose opening tag
    /// has no "&gt;" or that has no "&lt;/ta&gt;" after it is malformed: the rest is kept as plain text and the walk stops.
    /// </summary>
    internal static (string Output, List<AnimatedTextData> Spans) Extract(string text)
    {
        var spans = new List<AnimatedTextData>();
        var output = new StringBuilder(text.Length);
        string plain = "";
        int i = 0;
        while (i < text.Length)
        {
            // An empty name around empty content, "<ta=></ta>", is exactly ten characters.
            // Requiring more than ten from here on means such a tag is copied as ordinary text.
            if (i + 10 < text.Length && string.CompareOrdinal(text, i, openTag, 0, openTag.Length) == 0)
            {
                int g = text.IndexOf('>', i);
                int c = text.IndexOf(closeTag, i, StringComparison.Ordinal);
                // With c before g, the first ">" found belongs to the closing tag, so the opening
                // tag was never finished.
                if (g < 0 || c < 0 || c <= g)
                {
                    output.Append(text, i, text.Length - i);
                    break;
                }
                string name = text.Substring(i + openTag.Length, g - i - openTag.Length);
                // Positions come from the tag-free text, and the end is exclusive. "Hi <b>x</b>
                // <ta=happy>yo</ta>" outputs "Hi <b>x</b> yo" with the span happy, 5 to 7, because
                // "Hi x " has five characters.
                int start = plain.Length;
                string inner = text.Substring(g + 1, c - g - 1);
                output.Append(inner);
                plain += inner;
                spans.Add(new AnimatedTextData(name, start, plain.Length));
                i = c + closeTag.Length;
                continue;
            }
            output.Append(text[i]);
            // A tag can only be recognised once its ">" arrives, so the pattern runs after each
            // added character. Until then the partial tag sits in plain, and the match removes it
            // whole; output keeps it for the label.
            plain = CompleteTag().Replace(plain + text[i], "");
            i++;
        }
        return (output.ToString(), spans);
    }

    public void StartTextAnimations()
    {
        // Must come before the new animator is assigned, or the old tweens would go on writing to
        // the label through the old one.
        StopTextAnimations();
        if (m_TextField == null) return;
        m_CharacterAnimator = new TextCharacterAnimator(m_TextField);
        foreach (var span in m_AnimatedTextData) AnimateText(span.anim, span.startPos, span.endPos);
    }

    public void StopTextAnimations()
    {
        if (m_CharacterAnimator == null) return;
        // Spans may be empty or have unknown names, so an animator can exist without tweens; the
        // glyphs then need no reset.
        bool hadTweens = m_Tweens.Count > 0;
        // Killing without completing leaves characters wherever the effect had moved them. The
        // reset below restores them, and has to follow the kill so that no live tween writes over
        // it.
        foreach (var t in m_Tweens) t.Kill(complete: false);
        m_Tweens.Clear();
        if (hadTweens) m_CharacterAnimator.ResetAllChars();
        m_CharacterAnimator.Dispose();
        m_CharacterAnimator = null;
    }

    public void AnimateText(string tag, int startPos, int endPos)
    {
        var a = m_CharacterAnimator;
        if (a == null) return;
        // Checked before the loop so that an unknown tag logs one warning rather than one per
        // character, and never reaches the default arm of the switch.
        if (!IsKnown(tag))
        {
            Log.Warning(UnknownTagStart + tag + UnknownTagEnd, this);
            return;
        }
        for (int c = startPos; c < endPos; c++)
        {
            int k = c - startPos;
            // Neighbours turn in opposite directions: the first character gets 1, the second -1,
            // the third 1.
            float sign = k % 2 == 0 ? 1f : -1f;
            // Delays built on k make a wave: in "happy" the third character starts 0.2 seconds
            // after the first. One "roadrunner" round lasts 4.2 seconds and moves the character
            // back while its alpha is 0. The default arm serves "a180", which has no loop and
            // turns once after five seconds.
            Tween t = tag switch
            {
                "shake" => a.DOShakeCharOffset(c, 1f, 5f, 10, 90f, fadeOut: false).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo),
                "roadrunner" => Tween.Sequence()
                    .AppendInterval(1f)
                    .Append(a.DOOffsetChar(c, 1000f * Right, 1f).SetEase(Ease.InCubic))
                    .Append(a.DOFadeChar(c, 0f, 0.1f))
                    .AppendInterval(1f)
                    .Append(a.DOOffsetChar(c, Vector3.Zero, 0.1f))
                    .Append(a.DOFadeChar(c, 1f, 1f))
                    .SetLoops(-1, LoopType.Restart),
                "confuse" => a.DORotateChar(c, sign * 359f, 3.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart),
                "strange" => a.DOOffsetChar(c, 5f * Up, 1f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetDelay(k * 0.2f),
                "angry" => a.DOOffsetChar(c, 5f * Right, 0.05f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo),
                "happy" => a.DOOffsetChar(c, 5f * Up, 0.3f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetDelay(k * 0.1f),
                "punch" => a.DOPunchCharOffset(c, 5f * Right, 0.05f, 10, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo),
                "jumping" => a.DOOffsetChar(c, 5f * Up, 0.5f).SetEase(Ease.InBounce).SetLoops(-1, LoopType.Yoyo),
                "pulsing" => a.DOScaleChar(c, 1.25f, 0.4f).SetEase(Ease.InBack).SetLoops(-1, LoopType.Yoyo),
                _ => a.DORotateChar(c, sign * 180f, 2f).SetEase(Ease.Linear).SetDelay(5f), // a180
            };
            m_Tweens.Add(t);
        }
    }

    /// <summary>
    /// Keep this in step with the switch in AnimateText. A name added only here would play the
    /// "a180" turn, and one added only there would be rejected with the warning.
    /// </summary>
    private static bool IsKnown(string tag) => tag is "shake" or "roadrunner" or "confuse" or "strange" or "angry" or "happy"
        or "punch" or "jumping" or "pulsing" or "a180";
}
