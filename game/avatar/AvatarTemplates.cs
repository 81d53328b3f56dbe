using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Rendering;
using static Nimbrel.Core.ModelParts;

namespace Nimbrel.Avatar;

/// <summary>
/// The avatar's stand-in looks (tpl/avatar/...): the figure with one object per slot, and each attribute's look made
/// of coloured primitives placed where it sits on the figure (a child about 1.8 high with a big head, facing +z).
/// </summary>
public static class AvatarTemplates
{
    public const string Prefix = "tpl/avatar/";
    public const string Figure = Prefix + "figure";

    /// <summary>Heights of the figure's parts, shared by the looks that sit on them.</summary>
    public const float HeadY = 1.47f, HeadSize = 0.62f, TorsoY = 0.9f;

    private static Color Hex(string rgb) => Color.TryParseHex(rgb, out var c) ? c : Color.White;

    // A one-part look: the mesh sits off its object's centre, so a slot that wears it draws it in place.
    private static readonly (string Name, Func<Mesh> Mesh, string Colour)[] s_Meshes =
    {
        ("skin_round", () => Sphere(HeadSize, new Vector3(0, HeadY, 0)), "#F1C9A5"),
        ("hair_bob", () => Sphere(0.68f, new Vector3(0, 1.56f, -0.06f)), "#6B3E26"),
        ("hair_spikes", () => Cone(0.6f, 0.42f, new Vector3(0, 1.8f, -0.02f)), "#2B2B2B"),
        ("hair_long", () => Mesh.Box(new Vector3(0.66f, 0.78f, 0.34f), new Vector3(0, 1.42f, -0.2f)), "#C8A24A"),
        ("brows_straight", () => Mesh.Box(new Vector3(0.36f, 0.04f, 0.04f), new Vector3(0, 1.57f, 0.29f)), "#3A2A1E"),
        ("brows_thick", () => Mesh.Box(new Vector3(0.38f, 0.07f, 0.05f), new Vector3(0, 1.58f, 0.29f)), "#3A2A1E"),
        ("top_tee", () => Cylinder(0.64f, 0.56f, new Vector3(0, TorsoY, 0)), "#56B4E9"),
        ("top_hoodie", () => Mesh.Box(new Vector3(0.7f, 0.6f, 0.52f), new Vector3(0, TorsoY, 0)), "#0072B2"),
        ("hood", () => Sphere(0.7f, new Vector3(0, 1.52f, -0.12f)), "#0072B2"),
        ("trousers_long", () => Cylinder(0.52f, 0.5f, new Vector3(0, 0.39f, 0)), "#33415C"),
        ("trousers_skirt", () => Cone(0.74f, 0.46f, new Vector3(0, 0.42f, 0)), "#CC79A7"),
        ("trousers_shorts", () => Cylinder(0.56f, 0.3f, new Vector3(0, 0.49f, 0)), "#E69F00"),
        ("shoes_sneakers", () => Mesh.Box(new Vector3(0.58f, 0.14f, 0.44f), new Vector3(0, 0.07f, 0.05f)), "#FFFFFF"),
        ("shoes_boots", () => Mesh.Box(new Vector3(0.6f, 0.26f, 0.42f), new Vector3(0, 0.13f, 0.03f)), "#6B3E26"),
        ("hat_helmet", () => Cylinder(0.74f, 0.32f, new Vector3(0, 1.72f, -0.02f)), "#D55E00"),
        ("hat_frog", () => Sphere(0.74f, new Vector3(0, 1.6f, -0.08f)), "#4CAF50"),
        ("glasses_clear", () => Mesh.Box(new Vector3(0.46f, 0.12f, 0.03f), new Vector3(0, 1.49f, 0.33f)), "#56B4E9"),
        ("glasses_sun", () => Mesh.Box(new Vector3(0.46f, 0.11f, 0.03f), new Vector3(0, 1.49f, 0.33f)), "#22252E"),
        ("backpack_box", () => Mesh.Box(new Vector3(0.5f, 0.5f, 0.22f), new Vector3(0, 0.94f, -0.4f)), "#F0E442"),
        ("badge_star", () => Mesh.Box(new Vector3(0.2f, 0.2f, 0.02f), new Vector3(0, 0.98f, 0.33f)), "#F0E442"),
    };

    public static IEnumerable<KeyValuePair<string, Func<GameObject>>> Builders()
    {
        yield return new(Figure, BuildFigure);
        foreach (var (name, mesh, colour) in s_Meshes) yield return new(Prefix + name, () => Look(name, mesh(), Hex(colour)));
        yield return new(Prefix + "top_stripes", () => Textured("top_stripes", Cylinder(0.64f, 0.56f, new Vector3(0, TorsoY, 0)), Hex("#FFFFFF"), AvatarTextures.Stripes));
        yield return new(Prefix + "eyes_round", () => Eyes("eyes_round", Mesh.Sphere(0.1f)));
        yield return new(Prefix + "eyes_wide", () => Eyes("eyes_wide", Mesh.Sphere(0.13f)));
        yield return new(Prefix + "eyes_happy", () => Eyes("eyes_happy", Mesh.Box(new Vector3(0.11f, 0.035f, 0.03f))));
        yield return new(Prefix + "hat_cap", BuildCap);
    }

    /// <summary>A look with one part; its material names the authored colour as "m_DiffuseColor".</summary>
    private static GameObject Look(string name, Mesh mesh, Color colour)
    {
        var go = GameObject.CreateTemplate(name);
        OwnPart(go, mesh, colour).SharedMaterial!.SetColor(AvatarAttributeSlot.AttributeColorProperty, colour);
        return go;
    }

    private static GameObject Textured(string name, Mesh mesh, Color colour, Engine.Platform.Image texture)
    {
        var go = Look(name, mesh, colour);
        go.GetComponent<MeshRenderer>()!.SharedMaterial!.SetTexture(AvatarAttributeSlot.TextureProperty, texture);
        return go;
    }

    // Two eyes on the face: a scene object of its own, so both parts follow the slot's colour.
    private static GameObject Eyes(string name, Mesh eye)
    {
        var go = GameObject.CreateTemplate(name);
        foreach (float x in new[] { -0.11f, 0.11f }) Part(go, x < 0 ? "Left" : "Right", eye, new Vector3(x, 1.49f, 0.29f), Hex("#22252E"));
        return go;
    }

    private static GameObject BuildCap()
    {
        var go = GameObject.CreateTemplate("hat_cap");
        Part(go, "Crown", Mesh.Cylinder(0.68f, 0.2f), new Vector3(0, 1.74f, -0.02f), Hex("#D55E00"));
        Part(go, "Brim", Mesh.Box(new Vector3(0.44f, 0.04f, 0.3f)), new Vector3(0, 1.66f, 0.4f), Hex("#D55E00"));
        return go;
    }

    /// <summary>
    /// The figure: one object per slot of the body, each with a renderer and its slot component. The top's own mesh
    /// is the torso, which texture attributes paint on. The avatar instance is added by whoever places a figure.
    /// </summary>
    private static GameObject BuildFigure()
    {
        var model = FigureModel();
        model.AddComponent<Animator>().Controller = Nimbrel.Core.PlayerFigure.AnimatorController();
        return model;
    }

    /// <summary>The figure's template without animator: one object per slot, and an empty "Head" at the head's centre.</summary>
    public static GameObject FigureModel()
    {
        var body = AvatarBody.Current;
        var model = GameObject.CreateTemplate("Model");
        new GameObject("Head", model.Transform).Transform.LocalPosition = new Vector3(0, HeadY, 0);
        foreach (var slot in body?.AllSlots.SlotsList ?? Array.Empty<AvatarAttributeSlotDefinition?>())
        {
            if (slot is null) continue;
            var go = new GameObject(slot.Name, model.Transform);
            var renderer = go.AddComponent<MeshRenderer>();
            var material = new Material(Color.White) { Name = slot.Name };
            if (slot.Name == AvatarBodyDefinition.TextureSlotName)
            {
                renderer.Mesh = Cylinder(0.64f, 0.56f, new Vector3(0, TorsoY, 0));
                renderer.SharedMaterial = material;
            }
            var component = go.AddComponent<AvatarAttributeSlot>();
            component.m_AttributeSlotTypeDefinition = slot;
            component.m_DefaultMaterial = material;
            component.m_SceneObjectParent = go.Transform;
        }
        return model;
    }

    /// <summary>The creator preview's moves: idle variations, a dance and a dizzy spell, each back to idle.</summary>
    public static AnimatorController PreviewAnimatorController()
    {
        var triggers = new[] { "IdleVariation", "Dance", "Dizzy", "Affirmative" };
        var parameters = triggers.Select(t => new AnimatorParameter(t, AnimatorParameterType.Trigger)).ToList();
        var states = new List<AnimatorState> { new("Idle", "Idle") };
        states.AddRange(triggers.Select(t => new AnimatorState(t, t, duration: 1.2f, nextState: "Idle")));
        return new AnimatorController("AvatarPreview", parameters, states, "Idle");
    }

    /// <summary>
    /// A figure under the parent with the avatar instance of the type; built from the set once it starts (an NPC
    /// builds itself, the others from the avatar record when the manager has one).
    /// </summary>
    public static AvatarInstance MakeFigure(Transform parent, AvatarTypeEnum type, AvatarAttributeSetDefinition? set, string seed = "")
    {
        var template = Nimbrel.Core.Templates.Get(Figure)!;
        var model = GameObject.Instantiate(template, parent);
        model.Name = "Model";
        model.SetActive(false);
        var avatar = model.AddComponent<AvatarInstance>();
        avatar.m_AvatarType = type;
        var body = AvatarBody.Current;
        // A copy at once: a figure placed by a scene builder is dressed before its components are created.
        avatar.m_AvatarAttributeSetDefinition = (set ?? body?.DefaultSet ?? new AvatarAttributeSetDefinition()).Copy();
        if (seed.Length > 0)
        {
            avatar.m_RandomizeNPC = true;
            avatar.m_Seed = seed;
            avatar.m_SlotsToRandomize = body?.NpcMenu;
        }
        model.SetActive(true);
        // What the model carries until the manager builds it: the set's look, or the seeded one.
        if (avatar.m_RandomizeNPC) avatar.BuildNPC();
        else avatar.BuildFromAvatarAttributeSetDefinition(avatar.AvatarAttributeSetDefinition, false);
        return avatar;
    }
}
