using Protocol.Json;
using Quillon.SaveGame;

namespace Quillon.Tests.SaveGame;

/// <summary>A counter written twice around a large filler, so a torn document cannot pass for a good one.</summary>
public sealed class ProgressSaveData() : SaveData("progress")
{
    public const int FillerLength = 256 * 1024;
    private static readonly string s_Filler = new('x', FillerLength);

    public int Count { get; private set; }

    public void Advance()
    {
        Count++;
        SetDirty();
    }

    public override bool WriteToJSON(JsonNode json)
    {
        json["count"] = Count;
        json["filler"] = s_Filler;
        json["count_again"] = Count;
        return true;
    }

    public override bool ReadFromJSON(JsonNode json)
    {
        Count = json["count"].AsInt;
        return true;
    }
}
