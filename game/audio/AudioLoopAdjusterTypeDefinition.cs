/*
 * Reads a track's target values from JSON, where a missing volume or pitch key clears its change
 * flag, so the number passed with it, such as pitch 1, has no effect.
 */
using Engine.Assets;
using Protocol.Json;

namespace Nimbrel.Audio;

/// <summary>Volume and pitch a track is moved to.</summary>
[DefinitionKind("audio_loop_adjusters")]
public sealed class AudioLoopAdjusterTypeDefinition : Definition
{
    public AudioValues m_AudioValues = new();

    public AudioValues AllValues => m_AudioValues;

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        m_AudioValues = new AudioValues(!json["volume"].IsMissing, json["volume"].AsFloat, !json["pitch"].IsMissing, json["pitch"].IsMissing ? 1f : json["pitch"].AsFloat);
    }
}
