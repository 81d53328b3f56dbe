/*
 * Supplies a component whose callbacks each append a word to the current world's journal, so tests
 * can compare whole sequences. Other and Numbers give clone tests a reference and a list to
 * follow.
 */
using Engine.Runtime;

namespace Engine.Tests.Runtime;

/// <summary>Records its callbacks into a shared journal.</summary>
public class Probe : Component
{
    // Per world, so test classes running in parallel keep their own journals.
    private static readonly WorldLocal<List<string>> s_Journal = new(() => new List<string>());

    public static List<string> Journal => s_Journal.Value;
    public string Label = "";
    public System.Numerics.Vector3 PositionAtCreated;
    public Probe? Other;
    public List<int> Numbers = new();

    /// <summary>
    /// Reads the label at call time: one set after AddComponent misses "created" and "enabled" but
    /// prefixes later entries, as in "1.update".
    /// </summary>
    private void Note(string what) => Journal.Add(string.IsNullOrEmpty(Label) ? what : $"{Label}.{what}");

    protected override void OnCreated() { PositionAtCreated = Transform.Position; Note("created"); }
    protected override void OnEnabled() => Note("enabled");
    protected override void OnStarted() => Note("started");
    protected override void OnUpdate() => Note("update");
    protected override void OnLateUpdate() => Note("late");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() => Note("destroyed");
}
