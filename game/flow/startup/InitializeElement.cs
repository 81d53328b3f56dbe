using System.Collections;

namespace Nimbrel.Flow;

/// <summary>A start-up step: the caller waits on the routine that <see cref="Execute"/> returns.</summary>
public abstract class InitializeElement : Component
{
    public abstract IEnumerator Execute();
}
