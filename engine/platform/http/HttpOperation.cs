using Engine.Runtime;

namespace Engine.Platform.Http;

/// <summary>A request in flight; a routine waits on it with "yield return". Completes in a routines step.</summary>
public sealed class HttpOperation : AsyncOperation
{
    internal HttpOperation(HttpRequest request, EngineObject? owner)
    {
        Request = request;
        Owner = owner;
    }

    public HttpRequest Request { get; }

    public EngineObject? Owner { get; }

    /// <summary>Set when the operation is done.</summary>
    public HttpResponse? Response { get; private set; }

    internal void Finish(HttpResponse response)
    {
        // A gone owner drops the completion: nobody is left to hear it.
        if (Owner is not null && !EngineObject.IsAlive(Owner)) return;
        Response = response;
        Complete();
    }
}
