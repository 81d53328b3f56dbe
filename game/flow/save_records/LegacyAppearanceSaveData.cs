using Protocol.Json;
using Quillon.SaveGame;

namespace Nimbrel.Flow;

/// <summary>The avatar look of an older game version, read once for the migration; never written.</summary>
public class LegacyAppearanceSaveData : SaveData
{
    public LegacyAppearanceSaveData(string categoryName) : base(categoryName) { }

    public string Gender { get; private set; } = "";
    public string ExtraColor { get; private set; } = "";
    public string SkinColor { get; private set; } = "";

    public override bool ReadFromJSON(JsonNode json)
    {
        Gender = json["gender"].AsString;
        ExtraColor = "#" + json["extracolor"].AsString.ToUpperInvariant();
        SkinColor = "#" + json["skincolor"].AsString.ToUpperInvariant();
        return true;
    }
}
