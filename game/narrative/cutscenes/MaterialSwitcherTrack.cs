using Engine.Mathematics;
using Engine.Rendering;
using Engine.Timeline;
using Engine.UI;
using Protocol.Json;

namespace Nimbrel;

/// <summary>
/// Cut-scene track bound to a renderer: while a clip is active its material shows in one slot; the material found
/// there is put back when the cut-scene stops, unless the clip says to keep it.
/// </summary>
public static class MaterialSwitcherTrack
{
    public const string Kind = nameof(MaterialSwitcherTrack);

    public static void Register() => TimelineKinds.Register(Kind, (clip, _) => MaterialSwitcherClip.FromSettings(clip.Settings).CreatePlayable());
}

public sealed class MaterialSwitcherClip
{
    public Material? material;
    public bool resetMaterialAfterwards = true;
    public int materialIndex;

    /// <summary>
    /// {"material": {"name", "palette": colour name} or {"name", "color": "#RRGGBB"}, "reset_material_afterwards": bool
    /// (true when missing), "material_index": int}.
    /// </summary>
    public static MaterialSwitcherClip FromSettings(JsonNode settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var m = settings["material"];
        Material? material = null;
        if (m.IsObject)
        {
            var colour = m["palette"].IsString ? Palette.Get(m["palette"].AsString)
                : Color.TryParseHex(m["color"].AsString, out var c) ? c : Color.White;
            material = new Material(colour) { Name = m["name"].AsString };
        }
        return new MaterialSwitcherClip
        {
            material = material,
            resetMaterialAfterwards = !settings["reset_material_afterwards"].Exists || settings["reset_material_afterwards"].AsBool,
            materialIndex = settings["material_index"].AsInt,
        };
    }

    public MaterialSwitcherBehaviour CreatePlayable() => new() { material = material, resetMaterialAfterwards = resetMaterialAfterwards, materialIndex = materialIndex };
}

public sealed class MaterialSwitcherBehaviour : ClipBehaviour
{
    public Material? material;
    public bool resetMaterialAfterwards = true;
    public int materialIndex;
    public Material? m_DefaultMaterial;
    public MeshRenderer? m_TrackBinding;
    public bool m_FirstFrameHappened;

    public override void ProcessFrame(ClipFrame frame, object? binding)
    {
        m_TrackBinding = binding as MeshRenderer;
        var renderer = m_TrackBinding;
        if (renderer == null || materialIndex < 0 || materialIndex >= renderer.MaterialCount) return;
        if (!m_FirstFrameHappened)
        {
            m_DefaultMaterial = renderer.GetDrawMaterial(materialIndex);
            m_FirstFrameHappened = true;
        }
        SetSlot(renderer, materialIndex, material);
    }

    public override void OnPlayableDestroy()
    {
        bool remembered = m_FirstFrameHappened;
        m_FirstFrameHappened = false;
        var renderer = m_TrackBinding;
        if (!remembered || renderer == null || !EngineObject.IsAlive(renderer) || !resetMaterialAfterwards) return;
        if (materialIndex < 0 || materialIndex >= renderer.MaterialCount) return;
        SetSlot(renderer, materialIndex, m_DefaultMaterial);
    }

    // The renderer's own reference changes, no copy of the material is made. A slot that already shows the material
    // is left alone, so a frame inside a clip costs nothing.
    private static void SetSlot(MeshRenderer renderer, int index, Material? value)
    {
        if (ReferenceEquals(renderer.GetDrawMaterial(index), value)) return;
        if (renderer.MaterialCount == 1)
        {
            renderer.SharedMaterial = value;
            return;
        }
        var list = renderer.SharedMaterials;
        list[index] = value;
        renderer.SharedMaterials = list;
    }
}
