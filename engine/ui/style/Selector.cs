/*
 * Decides whether an element fits a selector by testing the rightmost part first, then recursing
 * leftwards up the parent chain.
 */
namespace Engine.UI;

internal enum Combinator { Descendant, Child }

internal sealed class Selector
{
    public required CompoundSelector[] Parts;      // left to right
    public required Combinator[] Combinators;      // between Parts[i] and Parts[i + 1]
    public required int Specificity;
    public required StyleRule Rule;
    public required string Text;

    public bool Matches(VisualElement e) => MatchFrom(Parts.Length - 1, e);

    private bool MatchFrom(int i, VisualElement e)
    {
        if (!Parts[i].Matches(e)) return false;
        if (i == 0) return true;
        if (Combinators[i - 1] == Combinator.Child) return e.Parent != null && MatchFrom(i - 1, e.Parent);
        // Goes on to higher ancestors after a failure, because a Child link further left may hold
        // only for one of those.
        for (var p = e.Parent; p != null; p = p.Parent)
            if (MatchFrom(i - 1, p)) return true;
        return false;
    }
}
