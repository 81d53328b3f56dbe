namespace Engine.Runtime;

/// <summary>An object a routine can yield: the routine waits while <see cref="KeepWaiting"/> is true (first tested next frame).</summary>
public interface IKeepWaiting
{
    bool KeepWaiting { get; }
}
