/*
 * Tests an element against an optional type, name, class list and pseudo-state mask; a part left
 * at its default accepts any element.
 */
namespace Engine.UI;

internal sealed class CompoundSelector
{
    public string? Type;
    public string? Name;
    public string[] Classes = Array.Empty<string>();
    public PseudoStates Pseudo;

    public bool Matches(VisualElement e)
    {
        if (Type != null && e.CachedTypeName != Type) return false;
        if (Name != null && e.Name != Name) return false;
        var classes = e.GetClasses();
        foreach (var c in Classes) if (!Contains(classes, c)) return false;
        // Each requested bit must be present: Hover with Focus is 5, so an element with only Hover
        // (1) fails.
        if (Pseudo != PseudoStates.None && (e.PseudoStates & Pseudo) != Pseudo) return false;
        return true;
    }

    static bool Contains(IReadOnlyList<string> list, string c)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == c) return true;
        return false;
    }
}
