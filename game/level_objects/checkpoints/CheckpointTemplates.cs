/*
 * Builds the checkpoint template in code. Builders pairs the catalogue key with BuildCheckpoint,
 * which assembles the model and hands the LevelMakerCheckpoint the renderer, materials and pose
 * that it switches between taken and untaken.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Rendering;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using static Engine.UI.Palette;
using static Nimbrel.Core.ModelParts;

namespace Nimbrel.LevelObjects;

/// <summary>The stand-in of the catalogue's checkpoint (tpl/lo/checkpoint): a pole with a pennant that rises when taken.</summary>
public static class CheckpointTemplates
{
    public const string Checkpoint = "tpl/lo/checkpoint";

    /// <summary>
    /// Yields the method, not a finished object, so nothing is built until the caller invokes it.
    /// </summary>
    public static IEnumerable<KeyValuePair<string, Func<GameObject>>> Builders()
    {
        yield return new(Checkpoint, BuildCheckpoint);
    }

    private static GameObject BuildCheckpoint()
    {
        var go = GameObject.CreateTemplate("Checkpoint");
        var model = new GameObject("Model", go.Transform);
        OwnPart(model, Cylinder(0.15f, 1.8f, new Vector3(-1.2f, 0.9f, -1.2f)), Graphite); // the pole
        var pennant = Part(model, "Pennant", Mesh.Box(new Vector3(0.8f, 0.5f, 0.05f)), new Vector3(-0.8f, 1.5f, -1.2f), Orange);
        var checkpoint = go.AddComponent<LevelMakerCheckpoint>();
        // LevelMakerCheckpoint compares factions by reference, so this must be the same definition
        // object that the characters carry.
        checkpoint.m_AllowedFaction = Definitions.Get<FactionTypeDefinition>(FactionTypeDefinition.PlayerFactionKey);
        checkpoint.m_CheckpointColorModel = pennant.GetComponent<MeshRenderer>();
        checkpoint.m_CheckpointEnabledMaterial = new Material(Blue) { Name = "checkpoint taken" };
        checkpoint.m_CheckpointDisabledMaterial = new Material(Orange) { Name = "checkpoint untaken" };
        var pose = model.AddComponent<TwoStatePose>();
        // The second position is relative to where the pennant was built: taken, it sits 0.25
        // higher.
        pose.Add(pennant.Transform, pennant.Transform.LocalPosition + new Vector3(0, 0.25f, 0));
        checkpoint.m_TakenPose = pose;
        go.AddComponent<ObjectInfo>();
        return go;
    }
}
