using Protocol.Json;

namespace Nimbrel.Progression;

/// <summary>The class-quest switches the tenant connect delivers (which class quests are active).</summary>
public static class ClassQuestManager
{
    private sealed class State
    {
        public Dictionary<string, bool> Active = new(StringComparer.Ordinal);
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());
    private static Dictionary<string, bool> s_Active => s_State.Value.Active;

    public static IReadOnlyDictionary<string, bool> ActiveClassQuests => s_Active;

    /// <summary>
    /// Takes the "classquests" array: elements with "reference_id" and "active" (1 = active). An element without
    /// an id (or with null) is skipped; a later element with the same id wins.
    /// </summary>
    public static void LoadClassQuestData(JsonNode classquests)
    {
        s_Active.Clear();
        foreach (var element in classquests)
        {
            var id = element["reference_id"];
            if (id.IsNullOrMissing) continue;
            s_Active[id.AsString] = element["active"].AsInt == 1;
        }
    }

    public static bool IsActive(string referenceId) => s_Active.TryGetValue(referenceId, out bool a) && a;

    /// <summary>Whether the class quest of a level, by its save-game variable name, is switched on.</summary>
    public static bool ClassquestIsActive(string referenceId) => IsActive(referenceId);
}
