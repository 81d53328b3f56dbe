using Engine.Dialogue;
using Protocol.Errors;
using Quillon.WebAPI;
using APIEndPoints = Protocol.Routes.Framework.APIEndPoints;

namespace Nimbrel.DialogueGraph;

/// <summary>Asks the backend whether it answers: output 0 when it did without an error, output 1 when not.</summary>
public sealed class PingServer : DTNode
{
    public const string c_NoConnections = "There are no connections to the 'Ping Server' Node!";
    public const string c_NoDatabase = "There is no database reference to ping to.";
    public const string c_Failed = "Ping server failed with error code: ";

    public override int maxOutConnections => 2;

    public override Status OnExecute(Component? agent, Blackboard? bb)
    {
        if (outConnections.Count == 0) return Error(c_NoConnections);
        var database = DatabaseManager.Instance;
        if (database == null) return Error(c_NoDatabase);
        database.PostToWebAPI(APIEndPoints.Ping, null, OnPingResult);
        return Status.Running;
    }

    /// <summary>Chooses the output of a reply; only a non-empty JSON reply without an error code is a success.</summary>
    public static bool Failed(WebAPI.WebCommunicationResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        bool failed = true;
        if (!string.IsNullOrEmpty(result.response) && WebAPI.ConvertToJSON(result.response) is { } json)
        {
            failed = false;
            int error = json["error"].AsInt;
            if (error != 0)
            {
                Log.Info(c_Failed + (WebAPIErrorCode)error + " (" + error + ")");
                failed = true;
            }
        }
        return failed;
    }

    private void OnPingResult(WebAPI.WebCommunicationResult result)
    {
        bool failed = Failed(result);
        status = failed ? Status.Failure : Status.Success;
        Continue(failed ? 1 : 0);
    }
}
