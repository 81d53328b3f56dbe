/*
 * Builds the placeable hint items in code and offers them as pairs of a template key and a build
 * function. A builder creates a template, puts simple meshes under it, adds the trigger component
 * that gives the item its behaviour, wires that component's fields to the parts, and finishes with
 * ObjectInfo. The tips share one builder and so do the two costumes, differing only in the
 * arguments bound in Builders. Some triggers depend on the structure made here, such as the order
 * of children or which part is handed over as marker or icon.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Dialogue;
using Engine.Mathematics;
using Engine.Rendering;
using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using static Engine.UI.Palette;
using static Nimbrel.Core.ModelParts;
using static Nimbrel.LevelObjects.PlaceableTemplates;

namespace Nimbrel.LevelObjects;

/// <summary>The level maker's hint items: walk arrows, use and mouse hints, tip posts, confetti, costumes and music.</summary>
public static class TriggerTemplates
{
    public const string WalkArrow = "tpl/lo/walk_arrow";
    public const string HintUse = "tpl/lo/hint_use";
    public const string HintMouse = "tpl/lo/hint_mouse";
    public const string TipPasswords = "tpl/lo/tip_passwords";
    public const string TipPhishing = "tpl/lo/tip_phishing";
    public const string TipPrivacy = "tpl/lo/tip_privacy";
    public const string Confetti = "tpl/lo/confetti";
    public const string CostumeRobot = "tpl/lo/costume_robot";
    public const string CostumeOff = "tpl/lo/costume_off";
    public const string MusicTension = "tpl/lo/music_tension";

    public const string TensionLoop = "definitions/audio_loops/music_tension";

    /// <summary>
    /// Enumerating the pairs builds nothing; an object is made only when its function is called,
    /// and each call makes a new one. A new item needs a key above and a line here.
    /// </summary>
    public static IEnumerable<KeyValuePair<string, Func<GameObject>>> Builders()
    {
        yield return new(WalkArrow, BuildWalkArrow);
        yield return new(HintUse, BuildHintUse);
        yield return new(HintMouse, BuildHintMouse);
        yield return new(TipPasswords, () => BuildTip("Tip: Passwords", "dlg_lm_tip_password"));
        yield return new(TipPhishing, () => BuildTip("Tip: Phishing", "dlg_lm_tip_phishing"));
        yield return new(TipPrivacy, () => BuildTip("Tip: Personal Data", "dlg_lm_tip_privacy"));
        yield return new(Confetti, BuildConfetti);
        yield return new(CostumeRobot, () => BuildCostume(reset: false));
        yield return new(CostumeOff, () => BuildCostume(reset: true));
        yield return new(MusicTension, BuildMusicTension);
    }

    private static GameObject BuildWalkArrow()
    {
        var go = GameObject.CreateTemplate("Walk Arrow");
        var model = new GameObject("Model", go.Transform);
        for (int i = 0; i < 3; i++)
        {
            // Puts the three chevrons at -0.9, 0 and 0.9, evenly spaced around the middle of the
            // item.
            float z = -0.9f + i * 0.9f;
            var left = Part(model, "Chevron " + i + " L", Mesh.Box(new Vector3(0.9f, 0.06f, 0.22f)), new Vector3(-0.3f, 0.03f, z), Cloud);
            // The two bars turn 45 degrees in opposite ways and sit 0.3 either side of the middle,
            // which makes them one chevron. Their height of 0.03 is half their thickness, so they
            // lie on the ground.
            left.Transform.LocalRotation = Rotation.Euler(0, 45f, 0);
            var right = Part(model, "Chevron " + i + " R", Mesh.Box(new Vector3(0.9f, 0.06f, 0.22f)), new Vector3(0.3f, 0.03f, z), Cloud);
            right.Transform.LocalRotation = Rotation.Euler(0, -45f, 0);
        }
        var walk = go.AddComponent<AutowalkTrigger>();
        walk.m_AllowedFaction = PlayerFaction();
        walk.m_Delay = 0f;
        go.AddComponent<ObjectInfo>();
        return go;
    }

    private static GameObject BuildHintUse()
    {
        var go = GameObject.CreateTemplate("Hint: Use");
        // The first child is the icon that bobs, rises and vanishes.
        var icon = Part(go, "Icon", Mesh.Box(new Vector3(1.2f, 1.2f, 0.1f)), new Vector3(0, 2.6f, 0), Cloud);
        // InteractIconTrigger takes the first child as its icon, so a part added before the icon
        // would bob and vanish in its place.
        var trigger = go.AddComponent<InteractIconTrigger>();
        trigger.m_IconClick = new Material(Sky) { Name = "icon click" };
        trigger.m_IconTap = new Material(Sun) { Name = "icon tap" };
        trigger.m_IconKeyboard = new Material(Orange) { Name = "icon keyboard" };
        // Only the look before the trigger starts; OnStarted then chooses between tap and click by
        // platform.
        Renderer(icon).SharedMaterial = trigger.m_IconClick;
        go.AddComponent<ObjectInfo>();
        return go;
    }

    private static GameObject BuildHintMouse()
    {
        var go = GameObject.CreateTemplate("Hint: Mouse");
        // An empty parent carries both parts, so scaling this one transform shrinks the whole
        // mouse, as MouseIconTrigger does.
        var icon = new GameObject("Mouse Icon", go.Transform);
        icon.Transform.LocalPosition = new Vector3(0, 2.4f, 0);
        Part(icon, "Body", Mesh.Box(new Vector3(0.7f, 1.0f, 0.3f)), Vector3.Zero, Cloud);
        // The body's front is at 0.15 and the button reaches from 0.145 to 0.195, so it stands out
        // instead of flickering in the same plane.
        Part(icon, "Button", Mesh.Box(new Vector3(0.3f, 0.3f, 0.05f)), new Vector3(-0.17f, 0.3f, 0.17f), Sky);
        var trigger = go.AddComponent<MouseIconTrigger>();
        trigger.m_MouseIcon = icon.Transform;
        go.AddComponent<ObjectInfo>();
        return go;
    }

    private static GameObject BuildTip(string name, string dialogue)
    {
        var go = GameObject.CreateTemplate(name);
        var model = new GameObject("Model", go.Transform);
        // Post and sign stand 1.2 off the middle on both axes, which leaves the middle free for
        // the character.
        Part(model, "Post", Mesh.Cylinder(0.18f, 1.8f), new Vector3(1.2f, 0.9f, 1.2f), Berry);
        var sign = Part(model, "Sign", Mesh.Cylinder(0.5f, 0.1f), new Vector3(1.2f, 2.0f, 1.2f), Berry);
        // Tips the flat disc upright. Children turn with it, so the letter's long Z side becomes
        // its height, and its Y offset of 0.06 pushes it out through the face of the disc.
        sign.Transform.LocalRotation = Rotation.Euler(90f, 0, 0);
        Part(sign, "Letter i", Mesh.Box(new Vector3(0.12f, 0.12f, 0.5f)), new Vector3(0, 0.06f, 0), Cloud);
        var trigger = go.AddComponent<DialogueTrigger>();
        var tree = go.AddComponent<DialogueTreeController>();
        // The key is the folder plus the name passed in, such as
        // definitions/dialogue/dlg_lm_tip_password, so a dialogue of that name has to exist.
        tree.m_TreeKey = "definitions/dialogue/" + dialogue;
        trigger.m_DialogueTree = tree;
        // Only the sign is the marker: switching the trigger off hides it together with its
        // letter, while the post stays.
        trigger.m_MarkerVisual = sign;
        trigger.m_DisableAfterTrigger = true;
        var sfx = go.AddComponent<PlaySFX>();
        sfx.m_SoundEffect = Sound("trigger_chime");
        // Wired here, so the component lookup in DialogueTrigger finds the field already filled.
        trigger.m_PlaySFX = sfx;
        go.AddComponent<ObjectInfo>();
        return go;
    }

    private static GameObject BuildConfetti()
    {
        var go = GameObject.CreateTemplate("Confetti");
        var model = new GameObject("Model", go.Transform);
        // Five rays at 72 degrees each make a full circle.
        for (int i = 0; i < 5; i++)
        {
            var ray = Part(model, "Ray " + i, Mesh.Box(new Vector3(0.35f, 0.06f, 1.4f)), Vector3.Zero, Sun);
            ray.Transform.LocalRotation = Rotation.Euler(0, i * 72f, 0);
            // The offset is turned by the same angle as the ray, so each points outward along its
            // own length. With its centre at 0.6 and a length of 1.4 it runs from -0.1 to 1.3, and
            // the rays overlap in the middle.
            ray.Transform.LocalPosition = Rotation.Euler(0, i * 72f, 0).Rotate(new Vector3(0, 0.03f, 0.6f));
        }
        var trigger = go.AddComponent<GameEventTrigger>();
        // At least one plain event is needed here, or GameEventTrigger logs a warning when it
        // starts.
        trigger.m_TriggerEvents.Add(LevelMakerEvents.Celebrate);
        go.AddComponent<ObjectInfo>();
        return go;
    }

    /// <summary>
    /// Both costumes are the same booth; the one that gives the player's own model back is plain in
    /// colour and has no curtain.
    /// </summary>
    private static GameObject BuildCostume(bool reset)
    {
        var go = GameObject.CreateTemplate(reset ? "Costume Off" : "Costume: Robot");
        var model = new GameObject("Model", go.Transform);
        var color = reset ? Cloud : Berry;
        Part(model, "Back", Mesh.Box(new Vector3(2.6f, 2.8f, 0.2f)), new Vector3(0, 1.4f, 1.6f), color);
        Part(model, "Side West", Mesh.Box(new Vector3(0.2f, 2.8f, 1.4f)), new Vector3(-1.3f, 1.4f, 1.0f), color);
        Part(model, "Side East", Mesh.Box(new Vector3(0.2f, 2.8f, 1.4f)), new Vector3(1.3f, 1.4f, 1.0f), color);
        if (!reset) Part(model, "Curtain", Mesh.Box(new Vector3(1.2f, 2.4f, 0.05f)), new Vector3(-0.6f, 1.5f, 0.4f), Vermillion);
        var trigger = go.AddComponent<PlayAsTrigger>();
        trigger.m_ResetCharacterModel = reset;
        // The reset booth needs no model, because PlayAsTrigger checks the reset flag first.
        // Neither booth sets a held object, so both also leave the player with empty hands.
        if (!reset) trigger.m_CharacterModelToPlayAs = RazizModel();
        go.AddComponent<ObjectInfo>();
        return go;
    }

    /// <summary>Raziz the robot, standing in for its authored model: a box body, a round head and an antenna.</summary>
    public static Animator? RazizModel()
    {
        // A template of its own, not a child of the booth, so the robot does not appear there. The
        // body is 1.3 high and centred at 0.65, which puts its underside at height 0, where the
        // player's feet belong.
        var model = GameObject.CreateTemplate("Raziz");
        Part(model, "Body", Mesh.Box(new Vector3(1.4f, 1.3f, 1.0f)), new Vector3(0, 0.65f, 0), Stone);
        Part(model, "Head", Mesh.Sphere(0.65f), new Vector3(0, 1.65f, 0), Sky);
        Part(model, "Eye", Mesh.Box(new Vector3(0.55f, 0.14f, 0.12f)), new Vector3(0, 1.7f, 0.3f), Sun);
        Part(model, "Antenna", Mesh.Cylinder(0.05f, 0.5f), new Vector3(0, 2.2f, 0), Graphite);
        // PlayAsTrigger reaches the model through this animator's object. If it is null, the
        // trigger leaves the player's model as it is.
        var animator = EnemyAnimations.AddTo(model, "player");
        model.AddComponent<PlayerAnimationEventForwarder>();
        return animator;
    }

    private static GameObject BuildMusicTension()
    {
        var go = GameObject.CreateTemplate("Music: Tension");
        var model = new GameObject("Model", go.Transform);
        Part(model, "Box", Mesh.Box(new Vector3(1.2f, 1.4f, 1.0f)), new Vector3(1.2f, 0.7f, 1.2f), Graphite);
        // The box's front is at 0.7 and the disc, once tipped upright, reaches from 0.63 to 0.73,
        // so a rim of 0.03 shows.
        var cone = Part(model, "Cone", Mesh.Cylinder(0.4f, 0.1f), new Vector3(1.2f, 0.8f, 0.68f), Stone);
        cone.Transform.LocalRotation = Rotation.Euler(90f, 0, 0);
        var starter = go.AddComponent<AudioLoopStarter>();
        var loop = Definitions.Get<AudioLoopTypeDefinition>(TensionLoop);
        // If the loop's definition is not found, the item is still built, but no track is assigned
        // to its starter.
        if (loop != null)
            starter.m_AudioTracks = new[] { AudioTrackSettings.Play(AudioTrackSettings.TrackID.TRACK_1, loop, AudioLoopManager.FadeInMode.CROSSFADE, 1f) };
        go.AddComponent<AudioStartTrigger>();
        go.AddComponent<ObjectInfo>();
        return go;
    }
}
