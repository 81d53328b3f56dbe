/*
 * Turns a JSON node into a timeline asset and throws with the parser's message if none results.
 */
using Engine.Assets;
using Engine.Timeline;
using Protocol.Json;

namespace Nimbrel.LevelObjects;

/// <summary>A timeline read from content/definitions/timelines/.</summary>
[DefinitionKind("timelines")]
public sealed class TimelineDefinition : Definition
{
    public TimelineAsset? Asset { get; private set; }

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        // Comes before the parse, so the cutscene tracks are registered when it reads them.
        Nimbrel.CutsceneTracks.Register();
        Asset = TimelineAsset.FromJson(json, out var error);
        if (Asset is null) throw new DefinitionException(error);
    }
}
