/*
 * Works out the computed style of elements that need it and moves animated values forward in time.
 * Cascade descends from a root with a stack of the style sheets in scope, and Compute merges
 * inherited values, matched rules and inline values for one element, starting transitions where a
 * changed value can be interpolated. AdvanceTransitions writes the interpolated values into
 * m_Shown and hands inherited ones down to descendants. The scratch lists and the scratch value
 * array are shared between elements, so one element must be finished, and the array restored,
 * before the next one starts.
 */
namespace Engine.UI;

/// <summary>Cascade (sheets by specificity and order, then inline writes) and transitions.</summary>
internal sealed class StyleEngine
{
    /// <summary>
    /// Theme sheets lie at the bottom, then the sheets attached to ancestors, then the element's
    /// own. The index breaks ties between equal specificities, so a sheet attached deeper in the
    /// tree wins.
    /// </summary>
    private readonly List<StyleSheet> m_SheetStack = new();
    private readonly List<(Selector Sel, int Sheet)> m_CandidateScratch = new();
    private readonly List<(int Specificity, int Sheet, int Order, StyleRule Rule)> m_Matched = new();
    /// <summary>
    /// Equals Defaults between calls to Compute, which puts back the entries it wrote before it
    /// returns.
    /// </summary>
    private readonly StyleValue[] m_Scratch = (StyleValue[])StyleProperties.Defaults.Clone();
    private readonly List<VisualElement> m_Animating = new();
    private readonly UIPanel m_Panel;

    public StyleEngine(UIPanel panel) { m_Panel = panel; }

    public int AnimatingCount => m_Animating.Count;

    public void AdvanceTransitions(float dt)
    {
        // Both loops run backwards because finished transitions and idle elements are removed on
        // the way.
        for (int i = m_Animating.Count - 1; i >= 0; i--)
        {
            var e = m_Animating[i];
            var list = e.m_Transitions;
            if (list == null || list.Count == 0 || e.Panel != m_Panel) { m_Animating.RemoveAt(i); continue; }
            for (int k = list.Count - 1; k >= 0; k--)
            {
                var t = list[k];
                t.Elapsed += dt;
                // With Delay 0.1 and Duration 0.3, an Elapsed of 0.25 gives (0.25 - 0.1) / 0.3 =
                // 0.5. A zero duration counts as complete, which also avoids the division.
                float p = t.Duration <= 0 ? 1f : (t.Elapsed - t.Delay) / t.Duration;
                // From is held during the delay. Where Lerp has no result for the pair, the value
                // goes straight to To.
                StyleValue v;
                if (t.Elapsed < t.Delay) v = t.From;
                else if (p >= 1f) { v = t.To; list.RemoveAt(k); }
                else v = StyleValue.Lerp(t.From, t.To, Easing.Evaluate(t.Ease, p)) ?? t.To;
                // The ! relies on TryStartTransition calling SplitCurrent before it adds a
                // transition.
                e.m_Shown![(int)t.Property] = v;
                if (StyleProperties.All[(int)t.Property].Inherited) PropagateInherited(e, t.Property, v);
                if (StyleProperties.All[(int)t.Property].AffectsLayout) e.MarkLayoutDirty();
                else if (t.Property is StyleProperty.Translate or StyleProperty.Scale) m_Panel.MarkWorldDirty();
            }
            if (list.Count == 0) m_Animating.RemoveAt(i);
        }
        if (m_Animating.Count > 0) m_Panel.MarkRenderDirty();
    }

    public void Cascade(VisualElement root)
    {
        m_SheetStack.Clear();
        // Order-sensitive hash of the sheets in scope, used as the key for cached candidates. Ids
        // 3 then 5 give (17 * 31 + 3) * 31 + 5 = 16435, while 5 then 3 give 16495.
        long sig = 17;
        foreach (var s in m_Panel.ThemeSheets) { m_SheetStack.Add(s); sig = sig * 31 + s.Id; }
        Walk(root, false, false, sig);
        // Descendants that inherit an animated value show it from the first frame on.
        foreach (var e in m_Animating)
            if (e.m_Transitions != null)
                foreach (var t in e.m_Transitions)
                    if (StyleProperties.All[(int)t.Property].Inherited) PropagateInherited(e, t.Property, e.Cur(t.Property));
    }

    /// <summary>
    /// Styles e if needed, then its children. The sig parameter is passed by value, so siblings
    /// don't see the sheets e adds, but m_SheetStack is shared and must be popped again at the end.
    /// </summary>
    private void Walk(VisualElement e, bool forced, bool parentInheritedChanged, long sig)
    {
        int pushed = 0;
        if (e.AttachedSheets is { } sheets)
        {
            foreach (var s in sheets) { m_SheetStack.Add(s); sig = sig * 31 + s.Id; }
            pushed = sheets.Count;
        }
        bool restyle = forced || e.m_StyleDirty || !e.m_HasStyle;
        bool childrenForced = false, inheritedChanged = false;
        if (restyle)
        {
            inheritedChanged = Compute(e, parentInheritedChanged, sig);
            // Children are matched again when selectors may see a change (or their inherited values moved).
            childrenForced = forced || e.m_StyleSubtreeDirty || inheritedChanged;
            e.m_StyleSubtreeDirty = false;
        }
        // m_ChildStyleDirty lets the walk pass through an element that needs no restyle to reach
        // one below it that does.
        if (childrenForced || e.m_ChildStyleDirty)
        {
            var children = e.HierarchyChildren;
            for (int i = 0; i < children.Count; i++) Walk(children[i], childrenForced, inheritedChanged, sig);
        }
        e.m_ChildStyleDirty = false;
        if (pushed > 0) m_SheetStack.RemoveRange(m_SheetStack.Count - pushed, pushed);
    }

    private static readonly ulong s_InheritedMask = BuildInheritedMask();
    /// <summary>
    /// Static fields initialise in textual order, so the count check in BuildInheritedMask has
    /// already passed here.
    /// </summary>
    private static readonly ulong s_LayoutMask = BuildLayoutMask();
    private static readonly ulong s_WorldMask = (1UL << (int)StyleProperty.Translate) | (1UL << (int)StyleProperty.Scale) | (1UL << (int)StyleProperty.Overflow);

    private static ulong BuildInheritedMask()
    {
        // A ulong shift uses only the low six bits of its count, so 1UL << 64 is 1 and property 64
        // would be taken for property 0.
        if (StyleProperties.Count > 64) throw new InvalidOperationException("style properties exceed the 64-bit masks");
        ulong m = 0;
        for (int i = 0; i < StyleProperties.Count; i++) if (StyleProperties.All[i].Inherited) m |= 1UL << i;
        return m;
    }

    private static ulong BuildLayoutMask()
    {
        ulong m = 0;
        for (int i = 0; i < StyleProperties.Count; i++) if (StyleProperties.All[i].AffectsLayout) m |= 1UL << i;
        return m;
    }

    /// <summary>Computes e's style; returns whether an inherited value changed.</summary>
    private bool Compute(VisualElement e, bool parentInheritedChanged, long sig)
    {
        // The scratch array holds defaults everywhere except where the mask says otherwise.
        var target = m_Scratch;
        var parent = e.Parent;
        ulong mask = 0;
        if (parent != null)
        {
            // Inherited properties missing from the parent's set mask need no copy, because the
            // scratch array already holds their defaults.
            ulong inh = s_InheritedMask & parent.m_SetMask;
            // m &= m - 1 clears the lowest set bit, so the loop visits set bits only: 0b10100
            // gives index 2, then 4.
            for (ulong m = inh; m != 0; m &= m - 1)
            {
                int i = System.Numerics.BitOperations.TrailingZeroCount(m);
                target[i] = parent.ComputedAt(i);
            }
            mask |= inh;
        }

        // Candidates depend on the element's own name, classes and type and on the sheets in
        // scope, so they are cached. Ancestors are checked by Matches on each pass.
        if (!e.m_CandidatesValid || e.m_CandidatesSig != sig) GatherCandidates(e, sig);
        m_Matched.Clear();
        foreach (var (sel, sheetIndex) in e.m_Candidates!)
            if (sel.Matches(e)) m_Matched.Add((sel.Specificity, sheetIndex, sel.Rule.Order, sel.Rule));
        // Stable insertion sort: specificity, then sheet order, then rule order.
        for (int i = 1; i < m_Matched.Count; i++)
        {
            var x = m_Matched[i];
            int j = i - 1;
            while (j >= 0 && Compare(m_Matched[j], x) > 0) { m_Matched[j + 1] = m_Matched[j]; j--; }
            m_Matched[j + 1] = x;
        }
        // Same rules, same inline style, same inherited values: nothing can have changed.
        if (e.m_HasStyle && !parentInheritedChanged && !e.m_InlineChanged && SameRules(e))
        {
            // Only inherited values have been written so far, so restoring those is enough before
            // leaving early.
            for (ulong m = mask; m != 0; m &= m - 1)
            {
                int i = System.Numerics.BitOperations.TrailingZeroCount(m);
                target[i] = StyleProperties.Defaults[i];
            }
            e.m_StyleDirty = false;
            return false;
        }
        // Grown only: a class that comes and goes does not allocate on every flip.
        if (e.m_LastRules == null || e.m_LastRules.Length < m_Matched.Count) e.m_LastRules = new StyleRule[m_Matched.Count];
        for (int i = 0; i < m_Matched.Count; i++) e.m_LastRules[i] = m_Matched[i].Rule;
        // Clears the unused tail so the array doesn't keep old rules alive. Its length can exceed
        // the match count, which is why m_LastRuleCount is stored separately.
        Array.Clear(e.m_LastRules, m_Matched.Count, e.m_LastRules.Length - m_Matched.Count);
        e.m_LastRuleCount = m_Matched.Count;
        e.m_InlineChanged = false;
        // Properties set by rules or inline, without the inherited ones. PropagateInherited stops
        // at a child whose own mask has the bit.
        ulong own = 0;
        // m_Matched is in ascending order, so a later, stronger rule overwrites an earlier one.
        // Inline values follow and beat both.
        foreach (var m in m_Matched)
            foreach (var (id, v) in m.Rule.Declarations) { target[(int)id] = v; own |= 1UL << (int)id; }
        mask |= own;
        for (ulong m = e.m_InlineMask; m != 0; m &= m - 1)
        {
            int i = System.Numerics.BitOperations.TrailingZeroCount(m);
            target[i] = e.m_Inline![i];
        }
        mask |= e.m_InlineMask;
        e.m_OwnMask = own | e.m_InlineMask;

        bool inheritedChanged = false;
        var defaults = StyleProperties.Defaults;
        if (!e.m_HasStyle)
        {
            // First styling after attach: take every value as is, nothing animates.
            e.m_Transitions?.Clear();
            if (e.m_Shown != null) Array.Copy(target, e.m_Shown, target.Length);
            e.MarkLayoutDirty();
            m_Panel.MarkWorldDirty();
            // There are no earlier values to compare with, so the children are styled again as if
            // something inherited had moved.
            inheritedChanged = true;
        }
        else
        {
            ulong shownNow = 0;
            // The old set mask is included so that a property no longer set by anything is seen
            // falling back to its default.
            for (ulong m = mask | e.m_SetMask; m != 0; m &= m - 1)
            {
                int i = System.Numerics.BitOperations.TrailingZeroCount(m);
                // Compares with the previous computed value, not the shown one, so a running
                // transition whose target is unchanged carries on.
                if (target[i].SameAs(e.ComputedAt(i))) continue;
                ulong bit = 1UL << i;
                if ((s_LayoutMask & bit) != 0) e.MarkLayoutDirty();
                if ((s_WorldMask & bit) != 0) m_Panel.MarkWorldDirty();
                if ((s_InheritedMask & bit) != 0) inheritedChanged = true;
                if (TryStartTransition(e, (StyleProperty)i, target)) continue;
                RemoveTransition(e, (StyleProperty)i);
                shownNow |= bit;
            }
            // After the loop: a transition found later in it may have made the shown array from the old values.
            if (e.m_Shown != null)
                for (ulong m = shownNow; m != 0; m &= m - 1)
                {
                    int i = System.Numerics.BitOperations.TrailingZeroCount(m);
                    e.m_Shown[i] = target[i];
                }
        }
        // Has to come after the loop above, which compares against the previously stored values.
        e.StoreComputed(target, mask);
        // Back to defaults for the next element.
        for (ulong m = mask; m != 0; m &= m - 1)
        {
            int i = System.Numerics.BitOperations.TrailingZeroCount(m);
            target[i] = defaults[i];
        }
        e.m_HasStyle = true;
        e.m_StyleDirty = false;
        m_Panel.MarkRenderDirty();
        return inheritedChanged;
    }

    private static int Compare((int Specificity, int Sheet, int Order, StyleRule Rule) a, (int Specificity, int Sheet, int Order, StyleRule Rule) b)
    {
        if (a.Specificity != b.Specificity) return a.Specificity.CompareTo(b.Specificity);
        if (a.Sheet != b.Sheet) return a.Sheet.CompareTo(b.Sheet);
        return a.Order.CompareTo(b.Order);
    }

    /// <summary>
    /// Pushes a shown value down the subtree, skipping each child, with its descendants, that sets
    /// the property itself or is animating it.
    /// </summary>
    private void PropagateInherited(VisualElement e, StyleProperty p, in StyleValue v)
    {
        ulong bit = 1UL << (int)p;
        var children = e.HierarchyChildren;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if ((c.m_OwnMask & bit) != 0 || c.m_Transitions is { Count: > 0 } && HasTransition(c.m_Transitions, p)) continue;
            // The child already shows v, but deeper elements may not, so the descent continues.
            if (c.Cur(p).SameAs(v)) { PropagateInherited(c, p, v); continue; }
            c.SplitCurrent();
            c.m_Shown![(int)p] = v;
            PropagateInherited(c, p, v);
        }
    }

    private static bool HasTransition(List<ActiveTransition> list, StyleProperty p)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].Property == p) return true;
        return false;
    }

    /// <summary>
    /// Compares by reference and in cascade order, so it must run after m_Matched is sorted and
    /// before m_LastRules is overwritten.
    /// </summary>
    private bool SameRules(VisualElement e)
    {
        var last = e.m_LastRules;
        if (last == null || e.m_LastRuleCount != m_Matched.Count) return false;
        for (int i = 0; i < e.m_LastRuleCount; i++) if (!ReferenceEquals(last[i], m_Matched[i].Rule)) return false;
        return true;
    }

    // The selectors whose rightmost part keys on this element's name, classes or kind (or on nothing).
    private void GatherCandidates(VisualElement e, long sig)
    {
        var list = m_CandidateScratch;
        list.Clear();
        var classes = e.GetClasses();
        string type = e.CachedTypeName;
        for (int s = 0; s < m_SheetStack.Count; s++)
        {
            var sheet = m_SheetStack[s];
            if (e.Name.Length > 0 && sheet.ByName.TryGetValue(e.Name, out var byName)) foreach (var x in byName) list.Add((x, s));
            for (int c = 0; c < classes.Count; c++)
                if (sheet.ByClass.TryGetValue(classes[c], out var byClass)) foreach (var x in byClass) list.Add((x, s));
            if (sheet.ByType.TryGetValue(type, out var byType)) foreach (var x in byType) list.Add((x, s));
            foreach (var x in sheet.Universal) list.Add((x, s));
        }
        // The scratch list is reused for the next element, so the cache needs its own copy.
        e.m_Candidates = list.Count == 0 ? Array.Empty<(Selector, int)>() : list.ToArray();
        e.m_CandidatesSig = sig;
        e.m_CandidatesValid = true;
    }

    private bool TryStartTransition(VisualElement e, StyleProperty p, StyleValue[] target)
    {
        var names = (string[])target[(int)StyleProperty.TransitionProperty].Ref!;
        // The last matching name wins: for opacity, the names "opacity, all" give index 1. A
        // "none" cancels any match before it and ends the search.
        int index = -1;
        string name = StyleProperties.All[(int)p].Name;
        for (int i = 0; i < names.Length; i++)
        {
            var n = names[i];
            if (n == "all" || n == name || (StyleProperties.Shorthands.TryGetValue(n, out var longs) && Array.IndexOf(longs, p) >= 0)) index = i;
            else if (n == "none") { index = -1; break; }
        }
        if (index < 0) return false;
        var durs = (float[])target[(int)StyleProperty.TransitionDuration].Ref!;
        var dels = (float[])target[(int)StyleProperty.TransitionDelay].Ref!;
        var eases = (EasingMode[])target[(int)StyleProperty.TransitionTimingFunction].Ref!;
        // Shorter lists repeat: index 2 with two durations uses durs[0].
        float dur = durs.Length == 0 ? 0 : durs[index % durs.Length];
        float del = dels.Length == 0 ? 0 : dels[index % dels.Length];
        // A delay without a duration still makes a transition, which holds the old value and then
        // jumps.
        if (dur <= 0 && del <= 0) return false;
        // Starts from the current value, so a change of target halfway through continues from
        // there instead of jumping back.
        var from = e.Cur(p);
        if (StyleValue.Lerp(from, target[(int)p], 0) == null) return false;
        e.SplitCurrent();
        RemoveTransition(e, p);
        e.m_Transitions ??= new List<ActiveTransition>();
        e.m_Transitions.Add(new ActiveTransition
        {
            Property = p, From = from, To = target[(int)p], Duration = dur, Delay = del,
            Ease = eases.Length == 0 ? EasingMode.Ease : eases[index % eases.Length],
        });
        // A count of 1 means the list was empty before this add. The element can still be in
        // m_Animating from a transition removed since the last advance, hence the search.
        if (e.m_Transitions.Count == 1 && !m_Animating.Contains(e)) m_Animating.Add(e);
        return true;
    }

    private static void RemoveTransition(VisualElement e, StyleProperty p)
    {
        var list = e.m_Transitions;
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--) if (list[i].Property == p) list.RemoveAt(i);
    }
}
