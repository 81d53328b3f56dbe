/*
 * Collects the started, performed and canceled notices of watched actions as text in order of
 * arrival; Take hands over a copy of the lines and empties the list for the next comparison.
 */
using Engine.Input;

namespace Engine.Tests.Input;

/// <summary>Records the notices of actions as "Name:phase" lines.</summary>
internal sealed class NoticeLog
{
    public List<string> Lines { get; } = new();

    public NoticeLog Watch(params InputAction[] actions)
    {
        foreach (var a in actions)
        {
            a.Started += c => Lines.Add(a.Name + ":started");
            a.Performed += c => Lines.Add(a.Name + ":performed");
            a.Canceled += c => Lines.Add(a.Name + ":canceled");
        }
        return this;
    }

    public string[] Take()
    {
        var r = Lines.ToArray();
        Lines.Clear();
        return r;
    }
}
