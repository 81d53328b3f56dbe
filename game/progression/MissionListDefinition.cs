using Engine.Assets;
using Protocol.Json;

namespace Nimbrel.Progression;

/// <summary>
/// The pool of missions and how many of each frequency are on offer per period. Every device picks the same ones
/// for a period: the pick is seeded from the period's end on the server's clock.
/// </summary>
[DefinitionKind("mission_lists")]
public class MissionListDefinition : Definition
{
    public const string AllMissionsName = "missions_all";

    /// <summary>How many missions of a frequency are active per period.</summary>
    public sealed class MissionFrequencyMaxAmount
    {
        public MissionTypeDefinition.Frequency Frequency = MissionTypeDefinition.Frequency.DAILY;
        public int Amount = 3;
    }

    public List<MissionTypeDefinition> m_MissionList = new();
    public List<MissionFrequencyMaxAmount> m_MissionFrequencyMaxAmounts = new();

    private sealed class Selection
    {
        public readonly List<MissionTypeDefinition> Missions = new();
        public bool IsTracking;
    }

    private sealed class Selections
    {
        public readonly System.Runtime.CompilerServices.ConditionalWeakTable<MissionListDefinition, Selection> Table = new();
    }

    private static readonly WorldLocal<Selections> s_Selections = StaticManagers.Register(() => new Selections());

    /// <summary>The missions picked by <see cref="Initialize"/> in this world; empty before.</summary>
    public IReadOnlyList<MissionTypeDefinition> SelectedMissions => Selected;

    private Selection Current => s_Selections.Value.Table.GetValue(this, _ => new Selection());

    private List<MissionTypeDefinition> Selected => Current.Missions;

    /// <summary>Whether the selected missions track (from <see cref="Initialize"/> until <see cref="StopTracking"/>).</summary>
    public bool IsTracking => Current.IsTracking;

    /// <summary>The content's pool; an empty list when it has none.</summary>
    public static MissionListDefinition All => Definitions.Get<MissionListDefinition>(AllMissionsName) ?? s_Empty.Value;

    private static readonly WorldLocal<MissionListDefinition> s_Empty = new(() => new MissionListDefinition());

    /// <summary>Picks the missions of the current periods, makes their records and starts tracking them.</summary>
    public virtual void Initialize()
    {
        var selected = Selected;
        selected.Clear();
        selected.AddRange(SelectRandomMissionsByFrequency());
        foreach (var mission in selected) mission.Initialize();
        StartTracking();
    }

    public void StartTracking()
    {
        Current.IsTracking = true;
        foreach (var mission in Selected.ToList()) mission.StartTracking();
    }

    public virtual void StopTracking()
    {
        Current.IsTracking = false;
        foreach (var mission in Selected.ToList()) mission.StopTracking();
    }

    /// <summary>
    /// The pool with, per row, only a seeded pick of that row's frequency left; frequencies without a row all stay.
    /// </summary>
    public List<MissionTypeDefinition> SelectRandomMissionsByFrequency()
    {
        var pool = m_MissionList.Where(m => m != null).ToList();
        foreach (var row in m_MissionFrequencyMaxAmounts)
        {
            var random = new Engine.Runtime.SubtractiveRandom(MissionTypeDefinition.PeriodSeed(MissionTypeDefinition.Expires(row.Frequency)));
            var candidates = pool.Where(m => m.MissionFrequency == row.Frequency).ToList();
            var kept = new List<MissionTypeDefinition>();
            int k = Math.Min(row.Amount, candidates.Count);
            for (int n = 0; n < k; n++)
            {
                int i = random.Next(candidates.Count);
                kept.Add(candidates[i]);
                candidates.RemoveAt(i);
            }
            pool = pool.Where(m => m.MissionFrequency != row.Frequency || kept.Contains(m)).ToList();
        }
        return pool;
    }

    /// <summary>The valid selected missions, highest priority first; equal priorities keep the selection order.</summary>
    public List<MissionTypeDefinition> GetValidMissionsSorted()
        => Selected.Where(m => m.IsValid()).OrderByDescending(m => m.Priority).ToList();

    /// <summary>The points of the whole pool, selected or not.</summary>
    public int MaxPoints => m_MissionList.Where(m => m != null).Sum(m => m.Points);

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        m_MissionList = reader.References<MissionTypeDefinition>(json["missions"]).ToList();
        foreach (var row in json["frequency_max_amounts"])
        {
            var amount = new MissionFrequencyMaxAmount();
            if (Enum.TryParse<MissionTypeDefinition.Frequency>(row["frequency"].AsString, ignoreCase: false, out var frequency) && Enum.IsDefined(frequency)) amount.Frequency = frequency;
            else reader.Error("frequency must be one of " + string.Join(", ", Enum.GetNames<MissionTypeDefinition.Frequency>()));
            if (row.ContainsKey("amount")) amount.Amount = row["amount"].AsInt;
            m_MissionFrequencyMaxAmounts.Add(amount);
        }
    }
}
