/*
 * Passes its predicate's result through unnegated, so a routine resumes once that is false.
 */
namespace Engine.Runtime;

public sealed class WaitWhile : IKeepWaiting
{
    private readonly Func<bool> m_Predicate;
    public WaitWhile(Func<bool> predicate) { m_Predicate = predicate; }
    public bool KeepWaiting => m_Predicate();
}
