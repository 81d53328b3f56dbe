using Engine.Dialogue;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Protocol.Json;

namespace Nimbrel.DialogueGraph;

/// <summary>The game's dialogue-graph tasks and the ping node, and what they share.</summary>
public static class DialogueGraphTasks
{
    public const string c_NoLevelObject = "Use LevelObject returning null";

    /// <summary>Makes the tasks and the node known to dialogue trees (process-wide; a repeat changes nothing).</summary>
    public static void Register()
    {
        DialogueKinds.RegisterTask<ActivateVirtualCamera>();
        DialogueKinds.RegisterTask<HideDialogue>();
        DialogueKinds.RegisterTask<PlayTimeline>();
        DialogueKinds.RegisterTask<EnableLevelObject>();
        DialogueKinds.RegisterTask<FireEvent>();
        DialogueKinds.RegisterTask<SetLevelObjectState>();
        DialogueKinds.RegisterTask<TeleportToNode>();
        DialogueKinds.RegisterTask<UseLevelObject>();
        DialogueKinds.RegisterTask<ExecuteLevelObject>();
        DialogueKinds.RegisterTask<HasAmountOfBugsOnHead>();
        DialogueKinds.RegisterTask<HasBugsOnHead>();
        DialogueKinds.RegisterTask<HasItemInInventory>();
        DialogueKinds.RegisterTask<HasPaidForMoneyGate>();
        DialogueKinds.RegisterTask<IsAccountVerified>();
        DialogueKinds.RegisterTask<IsCheating>();
        DialogueKinds.RegisterTask<IsLevelTesting>();
        DialogueKinds.RegisterTask<IsLoggedIn>();
        DialogueKinds.RegisterNode<PingServer>();
    }

    /// <summary>An object parameter: {"scene": name} or {"variable": name}; none when missing.</summary>
    internal static BBParameter<T> SceneParameter<T>(JsonNode json, DialogueTreeReader reader) where T : class =>
        reader.Parameter<T>(json, null, _ => null);

    internal static BugHeadSwarm? Swarm(BugHeadSwarm? direct, BBParameter<BugHeadSwarm> parameter)
    {
        var swarm = direct ?? parameter.value;
        return swarm != null && EngineObject.IsAlive(swarm) ? swarm : null;
    }

    /// <summary>Runs a level object's responses of one kind, with no conditions (so each of them runs).</summary>
    internal static void Execute(LevelObject? levelObject, LevelObjectInteractionType type)
    {
        if (levelObject == null || !EngineObject.IsAlive(levelObject))
        {
            Log.Error(c_NoLevelObject);
            return;
        }
        levelObject.ExecuteAction(type, null);
    }
}
