/*
 * A minimal save record for the tests: Increment changes the counter and marks the record dirty,
 * and the JSON methods store and read it as "count". Reads and ReadLog let a test see how often
 * and in which order records were read.
 */
using Protocol.Json;
using Quillon.SaveGame;

namespace Quillon.Tests.SaveGame;

/// <summary>A record holding one counter; it refuses a stored node whose "count" is not an integer.</summary>
public sealed class CounterSaveData : SaveData
{
    private readonly int m_Priority;
    private readonly string m_ReferenceId;

    public CounterSaveData(string category, int priority = 0, string referenceId = "") : base(category)
    {
        m_Priority = priority;
        m_ReferenceId = referenceId;
    }

    public int Count { get; private set; }
    public int Reads { get; private set; }
    public List<string>? ReadLog { get; set; }

    public override int Priority => m_Priority;
    public override string GetReferenceID() => m_ReferenceId;

    public void Increment()
    {
        Count++;
        SetDirty();
    }

    public override bool WriteToJSON(JsonNode json)
    {
        json["count"] = Count;
        return true;
    }

    public override bool ReadFromJSON(JsonNode json)
    {
        // Counted and logged before the check below, so a refused node also counts as a read.
        Reads++;
        ReadLog?.Add(m_CategoryName);
        JsonNode count = json["count"];
        // Returns before the assignment, so Count keeps its earlier value when "count" is missing,
        // a string or a fraction such as 1.5.
        if (!count.IsNumber || !count.IsInteger) return false;
        Count = count.AsInt;
        return true;
    }

    public override void ResetData() => Count = 0;
}
