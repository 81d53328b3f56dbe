namespace Engine.Dialogue;

/// <summary>What a node's execution reports: failure, success, running (it finishes later) or error (the tree ends).</summary>
public enum Status
{
    Failure = 0,
    Success = 1,
    Running = 2,
    Error = 3,
}
