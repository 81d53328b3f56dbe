/*
 * Holds a routine until its predicate, rerun at each KeepWaiting read, returns true.
 */
namespace Engine.Runtime;

public sealed class WaitUntil : IKeepWaiting
{
    private readonly Func<bool> m_Predicate;
    public WaitUntil(Func<bool> predicate) { m_Predicate = predicate; }
    public bool KeepWaiting => !m_Predicate();
}
