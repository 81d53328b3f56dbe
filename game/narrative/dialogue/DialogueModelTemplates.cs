using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Timeline;
using Nimbrel.LevelObjects;
using Protocol.Json;
using static Engine.UI.Palette;
using static Nimbrel.Core.ModelParts;

namespace Quillon.DialogueGraph;

/// <summary>
/// The speaker models of the dialogues, each with two animations: 0 "idle", a slow sway that loops, and 1 "talk",
/// a nod played once.
/// </summary>
public static class DialogueModelTemplates
{
    public const string Rud = "tpl/dlg/rud";
    public const string Raziz = "tpl/dlg/raziz";
    public const string Zevoro = "tpl/dlg/zevoro";
    public const string Ruzu = "tpl/dlg/ruzu";
    public const string RuzoRerovo = "tpl/dlg/ruzo_rerovo";
    public const string Player = "tpl/dlg/player";
    public const string Zavuvivo = "tpl/dlg/zavuvivo";
    public const string Stranger = "tpl/dlg/stranger";

    public const int IdleAnimation = 0;
    public const int TalkAnimation = 1;

    public static IEnumerable<KeyValuePair<string, Func<GameObject>>> Builders()
    {
        yield return new(Rud, BuildRud);
        yield return new(Raziz, BuildRaziz);
        yield return new(Zevoro, () => BuildPerson("Zevoro", Berry, Sun, 1.7f));
        yield return new(Ruzu, () => BuildPerson("Ruzu", Orange, Cloud, 1.5f));
        yield return new(RuzoRerovo, BuildRuzoRerovo);
        yield return new(Player, () => BuildPerson("Player", Sky, Graphite, 1.6f));
        yield return new(Zavuvivo, BuildZavuvivo);
        // Someone known only from a chat: a plain grey figure, nobody in particular.
        yield return new(Stranger, () => BuildPerson("Stranger", Stone, Berry, 1.6f));
    }

    // Rud, the adult to ask: an avatar of his own set, taller, in a cloud top with a blue scarf.
    private static GameObject BuildRud()
    {
        var (go, body, head) = Figure("Rud");
        Dressed(body, "rud", 1.15f);
        Part(body, "Scarf", Mesh.Cylinder(0.82f, 0.12f), new Vector3(0, 1.38f, 0), Blue);
        return Finish(go, body, head);
    }

    // Raziz: an avatar of its own set, all sun, with a robot's antenna.
    private static GameObject BuildRaziz()
    {
        var (go, body, head) = Figure("Raziz");
        Dressed(body, "raziz", 1f);
        Part(head, "Antenna", Mesh.Cylinder(0.05f, 0.4f), new Vector3(0, 2.05f, 0), Graphite);
        Part(head, "Antenna Tip", Mesh.Sphere(0.14f), new Vector3(0, 2.27f, 0), Vermillion);
        return Finish(go, body, head);
    }

    // A story character's avatar dresses itself from its authored set when it starts.
    private static void Dressed(GameObject body, string set, float scale)
    {
        var model = Nimbrel.Avatar.AvatarTemplates.FigureModel();
        model.Transform.SetParent(body.Transform, false);
        model.Transform.LocalScale = new Vector3(scale);
        // Avatars face +z, speaker models -z.
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var avatar = model.AddComponent<Nimbrel.Avatar.AvatarInstance>();
        avatar.m_AvatarType = Nimbrel.Avatar.AvatarTypeEnum.NPC;
        avatar.m_AvatarAttributeSetDefinition = Nimbrel.Avatar.AvatarBody.Current?.Sets.GetValueOrDefault(set) ?? new Nimbrel.Avatar.AvatarAttributeSetDefinition();
    }

    // Zavuvivo, the shop keeper: a tall sun coat, a cloud head with a graphite visor and an orange cap.
    private static GameObject BuildZavuvivo()
    {
        var (go, body, head) = Figure("Zavuvivo");
        Part(body, "Coat", Mesh.Cone(1.1f, 1.5f), new Vector3(0, 0.75f, 0), Sun);
        Head(head, new Vector3(0, 1.8f, 0), 0.7f, Cloud);
        Part(head, "Cap", Mesh.Cylinder(0.6f, 0.22f), new Vector3(0, 2.2f, 0), Orange);
        return Finish(go, body, head);
    }

    // The villain: graphite hood with vermillion trim, a size larger.
    private static GameObject BuildRuzoRerovo()
    {
        var (go, body, head) = Figure("Ruzo Rerovo");
        Part(body, "Cloak", Mesh.Cone(1.0f, 1.6f), new Vector3(0, 0.8f, 0), Graphite);
        Part(body, "Trim", Mesh.Cylinder(1.02f, 0.1f), new Vector3(0, 0.08f, 0), Vermillion);
        Part(head, "Hood", Mesh.Sphere(0.6f), new Vector3(0, 1.75f, 0), Graphite);
        Part(head, "Eyes", Mesh.Box(new Vector3(0.34f, 0.08f, 0.05f)), new Vector3(0, 1.78f, -0.29f), Vermillion);
        go.Transform.LocalScale = new Vector3(1.3f);
        return Finish(go, body, head);
    }

    private static GameObject BuildPerson(string name, Color body, Color accent, float height)
    {
        var (go, bodyGo, head) = Figure(name);
        Part(bodyGo, "Body", Mesh.Cylinder(0.7f, height - 0.5f), new Vector3(0, (height - 0.5f) / 2f, 0), body);
        Part(bodyGo, "Belt", Mesh.Cylinder(0.72f, 0.12f), new Vector3(0, (height - 0.5f) * 0.45f, 0), accent);
        Head(head, new Vector3(0, height - 0.2f, 0), 0.5f, Cloud);
        return Finish(go, bodyGo, head);
    }

    private static (GameObject Root, GameObject Body, GameObject Head) Figure(string name)
    {
        var go = GameObject.CreateTemplate("Speaker: " + name);
        var body = new GameObject("Body", go.Transform);
        var head = new GameObject("Head", body.Transform);
        return (go, body, head);
    }

    private static void Head(GameObject head, Vector3 at, float size, Color skin)
    {
        Part(head, "Face", Mesh.Sphere(size), at, skin);
        Part(head, "Visor", Mesh.Box(new Vector3(size * 0.6f, size * 0.16f, 0.05f)), at + new Vector3(0, size * 0.08f, -size * 0.48f), Graphite);
    }

    /// <summary>Adds the model component and its two animations to a built figure.</summary>
    private static GameObject Finish(GameObject go, GameObject body, GameObject head)
    {
        ObjectRotatorTrack.Register();
        var model = go.AddComponent<DialogueModel>();
        model.m_PokeAnimationID = TalkAnimation;
        model.m_DialogueAnimations.Add(Animation(go, "idle", body, loop: true, 2.4, (0.6, new Vector3(0, 12, 0)), (1.2, new Vector3(0, -12, 0)), (0.6, Vector3.Zero)));
        model.m_DialogueAnimations.Add(Animation(go, "talk", head, loop: false, 0.6, (0.3, new Vector3(14, 0, 0)), (0.3, Vector3.Zero)));
        return go;
    }

    private static DialogueModel.DialogueAnimation Animation(GameObject go, string name, GameObject target, bool loop, double duration, params (double Duration, Vector3 To)[] steps)
    {
        var track = new TrackAsset(ObjectRotatorTrack.Kind, "target");
        double start = 0;
        foreach (var (d, to) in steps)
        {
            var settings = JsonNode.NewObject();
            settings["target_rotation"] = JsonNode.ArrayOf(to.X, to.Y, to.Z);
            track.Clips.Add(new TimelineClip(start, d, settings));
            start += d;
        }
        var director = new GameObject(name, go.Transform).AddComponent<PlayableDirector>();
        director.Asset = new TimelineAsset(name, duration, new[] { track });
        director.SetGenericBinding("target", target);
        var animation = new DialogueModel.DialogueAnimation { m_Loop = loop };
        animation.SetAnimationFromTimeline(director);
        return animation;
    }
}
