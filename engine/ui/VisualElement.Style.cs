namespace Engine.UI;

public partial class VisualElement
{
    // The cascade result of the properties in m_SetMask only, in bit order; the rest are the shared defaults. A page of
    // thousands of elements then keeps its values in cache (a full array per element is about 2 KB).
    internal StyleValue[] m_Computed = Array.Empty<StyleValue>();
    internal StyleValue[]? m_Shown;             // every shown value, once a transition animates one of them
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

    /// <summary>A clone's element takes the source element's name, classes and inline style.</summary>
    internal void CopyLookFrom(VisualElement source)
    {
        Name = source.Name;
        foreach (var c in source.GetClasses()) AddToClassList(c);
        if (source.m_Inline != null) m_Inline = (StyleValue[])source.m_Inline.Clone();
        m_InlineMask = source.m_InlineMask;
        m_InlineChanged = true;
        MarkStyleDirty(subtree: false);
    }

    internal bool TryGetInline(StyleProperty id, out StyleValue v)
    {
        if ((m_InlineMask & (1UL << (int)id)) != 0) { v = m_Inline![(int)id]; return true; }
        v = default;
        return false;
    }

    /// <summary>The value shown now.</summary>
    internal ref readonly StyleValue Cur(StyleProperty p)
    {
        if (m_Shown != null) return ref m_Shown[(int)p];
        return ref ComputedAt((int)p);
    }

    /// <summary>The cascade result (a transition's target).</summary>
    internal ref readonly StyleValue ComputedAt(int i)
    {
        ulong bit = 1UL << i;
        if ((m_SetMask & bit) == 0) return ref StyleProperties.Defaults[i];
        return ref m_Computed[System.Numerics.BitOperations.PopCount(m_SetMask & (bit - 1))];
    }

    /// <summary>Stores the values of <paramref name="mask"/> from a full array as the cascade result.</summary>
    internal void StoreComputed(StyleValue[] values, ulong mask)
    {
        int n = System.Numerics.BitOperations.PopCount(mask);
        // Grown only: a class that comes and goes does not allocate on every flip.
        if (m_Computed.Length < n) m_Computed = new StyleValue[n];
        int k = 0;
        for (ulong m = mask; m != 0; m &= m - 1) m_Computed[k++] = values[System.Numerics.BitOperations.TrailingZeroCount(m)];
        if (k < m_Computed.Length) Array.Clear(m_Computed, k, m_Computed.Length - k);
        m_SetMask = mask;
    }

    /// <summary>Gives the shown values their own full array before one of them leaves the computed value (a transition).</summary>
    internal void SplitCurrent()
    {
        if (m_Shown != null) return;
        var shown = (StyleValue[])StyleProperties.Defaults.Clone();
        int k = 0;
        for (ulong m = m_SetMask; m != 0; m &= m - 1) shown[System.Numerics.BitOperations.TrailingZeroCount(m)] = m_Computed[k++];
        m_Shown = shown;
    }
}
