using System.Numerics;
using Protocol.Json;

namespace Nimbrel.LevelObjects;

/// <summary>A clip of the object rotator track: the Euler angles to turn to, over the clip or at its end.</summary>
public sealed class ObjectRotatorClip
{
    public Vector3 targetRotation;
    public bool instantRotation;

    /// <summary>Reads {"target_rotation": [x, y, z], "instant_rotation": 0 or 1} from a clip's settings.</summary>
    public static ObjectRotatorClip FromSettings(JsonNode settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var r = settings["target_rotation"];
        return new ObjectRotatorClip
        {
            targetRotation = r.IsArray && r.Count == 3 ? new Vector3(r[0].AsFloat, r[1].AsFloat, r[2].AsFloat) : Vector3.Zero,
            instantRotation = settings["instant_rotation"].AsBool,
        };
    }

    public ObjectRotatorClipBehaviour CreatePlayable() => new() { targetRotation = targetRotation, instantRotation = instantRotation };
}
