namespace Engine.UI;

internal sealed class ActiveTransition
{
    public StyleProperty Property;
    public StyleValue From, To;
    public float Duration, Delay, Elapsed;
    public EasingMode Ease;
}

public partial class VisualElement
{
    internal StyleValue[] m_Computed;           // cascade result (transition targets)
    internal StyleValue[] m_Current;            // what is shown now (animated values)
    internal StyleValue[]? m_Inline;
    internal ulong m_InlineMask;
    internal List<ActiveTransition>? m_Transitions;
    internal bool m_HasStyle;                   // styled at least once since attach: changes after that may animate
    internal bool m_StyleDirty = true;
    internal bool m_StyleSubtreeDirty = true;   // descendants must be matched again (classes, names, states changed)
    internal ulong m_SetMask;                   // properties whose computed value may differ from the default
    internal ulong m_OwnMask;                   // properties set by this element's own rules or inline style
    internal (Selector Sel, int Sheet)[]? m_Candidates;   // selectors whose rightmost part may fit: by name, classes, kind
    internal long m_CandidatesSig;              // the sheet stack they were gathered from
    internal bool m_CandidatesValid;
    internal StyleRule[]? m_LastRules;          // rules that matched last time, in cascade order
    internal int m_LastRuleCount;                // how many of m_LastRules are in use
    internal bool m_InlineChanged = true;
    private string? m_TypeNameCache;
    internal string CachedTypeName => m_TypeNameCache ??= TypeName;
    internal bool m_ChildStyleDirty = true;

    /// <summary>Inline style writes: they win over every sheet rule.</summary>
    public InlineStyle Style { get; }

    /// <summary>The values in force now: cascade result, animated by running transitions, sizes from layout.</summary>
    public ResolvedStyle ResolvedStyle { get; }

    public bool HasRunningTransitions => m_Transitions is { Count: > 0 };

    internal void MarkStyleDirty(bool subtree = true)
    {
        m_StyleDirty = true;
        m_StyleSubtreeDirty |= subtree;
        for (var p = this; p != null && !(p != this && p.m_ChildStyleDirty); p = p.m_Parent) p.m_ChildStyleDirty = true;
        Panel?.MarkStyleDirty();
    }

    internal void SetInline(StyleProperty id, StyleValue? value)
    {
        ulong bit = 1UL << (int)id;
        if (value is { } v)
        {
            m_Inline ??= new StyleValue[StyleProperties.Count];
            if ((m_InlineMask & bit) != 0 && m_Inline[(int)id].SameAs(v)) return;
            m_Inline[(int)id] = v;
            m_InlineMask |= bit;
        }
        else
        {
            if ((m_InlineMask & bit) == 0) return;
            m_InlineMask &= ~bit;
        }
        m_InlineChanged = true;
        MarkStyleDirty(subtree: false);
    }

    internal bool TryGetInline(StyleProperty id, out StyleValue v)
    {
        if ((m_InlineMask & (1UL << (int)id)) != 0) { v = m_Inline![(int)id]; return true; }
        v = default;
        return false;
    }

    internal ref readonly StyleValue Cur(StyleProperty p) => ref m_Current[(int)p];

    /// <summary>Gives the shown values their own array before one of them leaves the computed value (a transition).</summary>
    internal void SplitCurrent()
    {
        if (ReferenceEquals(m_Current, m_Computed)) m_Current = (StyleValue[])m_Computed.Clone();
    }
}
