namespace Nimbrel.UI.AvatarCreator;

/// <summary>The listeners of one static event, kept per world so that two worlds' pages never hear each other.</summary>
internal sealed class WorldEvent<T> where T : Delegate
{
    private readonly WorldLocal<Box> m_Slot = StaticManagers.Register(() => new Box());

    private sealed class Box
    {
        public T? Handlers;
    }

    public T? Handlers => m_Slot.Value.Handlers;

    public void Add(T? handler) => m_Slot.Value.Handlers = (T?)Delegate.Combine(m_Slot.Value.Handlers, handler);

    public void Remove(T? handler) => m_Slot.Value.Handlers = (T?)Delegate.Remove(m_Slot.Value.Handlers, handler);

    /// <summary>How many listeners the event has (a second page set-up must not add more).</summary>
    public int Count => m_Slot.Value.Handlers?.GetInvocationList().Length ?? 0;
}

/// <summary>Marking a choice: it takes the "selected" class and no longer takes the pointer, so it cannot be chosen again.</summary>
internal static class Marking
{
    public const string Selected = "selected";

    public static void Mark(Engine.UI.VisualElement? button)
    {
        if (button == null) return;
        button.AddToClassList(Selected);
        UIElementUtilities.SetPickingModeOfWholeElement(button, Engine.UI.PickingMode.Ignore);
    }

    public static void Unmark(Engine.UI.VisualElement? button)
    {
        if (button == null) return;
        button.RemoveFromClassList(Selected);
        UIElementUtilities.SetPickingModeOfWholeElement(button, Engine.UI.PickingMode.Position);
        // The labels and icons inside a button never take the pointer themselves.
        foreach (var child in button.Children()) child.PickingMode = Engine.UI.PickingMode.Ignore;
    }
}
