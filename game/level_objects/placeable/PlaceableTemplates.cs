/*
 * Builds template GameObjects in code: a Build method makes a root, adds coloured parts, attaches
 * the gameplay component and fills in its fields, with faction, sound and item definitions looked
 * up by key. Builders pairs the keys with these methods as delegates, so a template is built when
 * its delegate is called and not when the table is listed. Kinds that change shape register parts
 * with a TwoStatePose, which is given just the second pose, the first being the one the part is
 * built in.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using static Engine.UI.Palette;
using static Nimbrel.Core.ModelParts;

namespace Nimbrel.LevelObjects;

/// <summary>
/// The stand-in templates of the catalogue's mechanisms, pickups and scenery (tpl/lo/...): primitives in the
/// palette's colours, and for every state a change of shape as well as of colour.
/// </summary>
public static class PlaceableTemplates
{
    /// <summary>
    /// These strings are the lookup keys handed out by Builders, so changing one also changes what
    /// a catalogue entry must ask for.
    /// </summary>
    public const string Exit = "tpl/lo/exit";
    public const string Lever = "tpl/lo/lever";
    public const string PressurePlate = "tpl/lo/pressure_plate";
    public const string Gate = "tpl/lo/gate";
    public const string Teleport = "tpl/lo/teleport";
    public const string TileMover = "tpl/lo/tile_mover";
    public const string ItemGate = "tpl/lo/item_gate";
    public const string Lift = "tpl/lo/lift";
    public const string FloorButton = "tpl/lo/floor_button";
    public const string Coin = "tpl/lo/coin";
    public const string ServerRack = "tpl/lo/server_rack";
    public const string Lamp = "tpl/lo/lamp";
    public const string Wall = "tpl/lo/wall";

    public const string CoinItem = "ITEM_LM_COIN";

    /// <summary>The builders of these templates by key, for the level maker's template table.</summary>
    public static IEnumerable<KeyValuePair<string, Func<GameObject>>> Builders()
    {
        yield return new(Exit, BuildExit);
        yield return new(Lever, BuildLever);
        yield return new(PressurePlate, BuildPressurePlate);
        yield return new(Gate, () => BuildGate(item: false));
        yield return new(ItemGate, () => BuildGate(item: true));
        yield return new(FloorButton, BuildFloorButton);
        yield return new(Teleport, BuildTeleport);
        yield return new(TileMover, () => BuildTileMover(lift: false));
        yield return new(Lift, () => BuildTileMover(lift: true));
        yield return new(Coin, BuildCoin);
        yield return new(ServerRack, BuildServerRack);
        yield return new(Lamp, BuildLamp);
        yield return new(Wall, BuildWall);
    }

    /// <summary>
    /// Expects an object that has a MeshRenderer; the ! only quiets the nullable check and tests
    /// nothing.
    /// </summary>
    internal static MeshRenderer Renderer(GameObject go) => go.GetComponent<MeshRenderer>()!;

    /// <summary>
    /// May be null, as its type says; BuildCoin tests for that before adding to its list.
    /// </summary>
    internal static FactionTypeDefinition? PlayerFaction() => Definitions.Get<FactionTypeDefinition>(FactionTypeDefinition.PlayerFactionKey);

    /// <summary>The object sound of that name (content/definitions/sound_effects), or none.</summary>
    internal static SoundEffectTypeDefinition? Sound(string name) => Definitions.Get<SoundEffectTypeDefinition>("definitions/sound_effects/" + name);

    private static GameObject BuildExit()
    {
        // The parts stand on the exit's own object: a level may hold many exits, each cloned object is engine work.
        var go = GameObject.CreateTemplate("Exit");
        // The outer edges of the posts lie at 1.2 + 0.15 = 1.35 either side, which matches the
        // lintel's width of 2.7. The posts reach a height of 2.2 and the lintel starts at 2.3 -
        // 0.15 = 2.15, so they overlap by 0.05 and leave no gap.
        OwnPart(go, Mesh.Box(new Vector3(2.7f, 0.3f, 0.3f), new Vector3(0, 2.3f, 0)), Cloud); // the lintel
        OwnPart(go, Mesh.Box(new Vector3(0.3f, 2.2f, 0.3f), new Vector3(-1.2f, 1.1f, 0)), Cloud); // the west post
        OwnPart(go, Mesh.Box(new Vector3(0.3f, 2.2f, 0.3f), new Vector3(1.2f, 1.1f, 0)), Cloud); // the east post
        // Fills the opening between the posts: 2 x 1.2 - 0.3 = 2.1 wide. Exit.SetEnabled recolours
        // this panel alone, so its renderer is kept.
        var inner = OwnPart(go, Mesh.Box(new Vector3(2.1f, 2.0f, 0.05f), new Vector3(0, 1.05f, 0)), Blue);
        var exit = go.AddComponent<Nimbrel.LevelObjects.Exit>();
        exit.m_AllowedFaction = PlayerFaction();
        exit.m_ExitColorModel = inner;
        exit.m_ExitEnabledMaterial = new Material(Blue) { Name = "exit open" };
        exit.m_ExitDisabledMaterial = new Material(Stone) { Name = "exit closed" };
        var burst = new GameObject("Victory Burst", go.Transform);
        burst.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        exit.m_ParticleEffect = burst.AddComponent<ParticleSystem>();
        // Exit.CheckForVictory plays the burst on a win; playing on awake would show it as soon as
        // the exit appears.
        exit.m_ParticleEffect.PlayOnAwake = false;
        exit.m_ParticleEffect.StartColor = Sun;
        exit.m_ParticleEffect.EndColor = Blue;
        ObjectLinkVisuals.AddLinkable(go);
        return go;
    }

    private static GameObject BuildLever()
    {
        var go = GameObject.CreateTemplate("Lever");
        var model = new GameObject("Model", go.Transform);
        var body = Part(model, "Base", Mesh.Box(new Vector3(1.4f, 0.4f, 0.9f)), new Vector3(0, 0.2f, 0), Cloud);
        // The pivot sits on top of the 0.4 high base and the stick's centre is half its 1.3 length
        // above the pivot, so turning the pivot swings the stick round its lower end.
        var pivot = new GameObject("Stick Pivot", model.Transform);
        pivot.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        pivot.Transform.LocalRotation = Rotation.Euler(0, 0, 35f);
        Part(pivot, "Stick", Mesh.Box(new Vector3(0.16f, 1.3f, 0.16f)), new Vector3(0, 0.65f, 0), Graphite);
        var knob = Part(pivot, "Knob", Mesh.Sphere(0.45f), new Vector3(0, 1.35f, 0), Cloud);
        var lever = go.AddComponent<Switch>();
        lever.m_UseDelay = 0.5f;
        lever.m_TriggerOnUse = true;
        lever.m_AllowedFaction = PlayerFaction();
        lever.m_ColorModel = Renderer(body);
        lever.m_EnabledMaterial = new Material(Cloud) { Name = "lever enabled" };
        lever.m_DisabledMaterial = new Material(Stone) { Name = "lever disabled" };
        lever.m_LinkedMaterialRenderers.Add(Renderer(knob));
        var pose = model.AddComponent<TwoStatePose>();
        // The position stays the same; just the tilt goes from 35 to -35 degrees, a swing of 70.
        pose.Add(pivot.Transform, pivot.Transform.LocalPosition, Rotation.Euler(0, 0, -35f));
        lever.m_OnPose = pose;
        lever.m_FireSoundEffect = Sound("lever");
        // At 35 degrees the knob's centre is 1.35 x 0.57 = 0.77 to the side and 0.4 + 1.35 x 0.82
        // = 1.51 up, inside the collider's half width of 0.8 and height of 1.8 in both lever
        // positions.
        AddUseCollider(go, lever, new Vector3(1.6f, 1.8f, 1.2f));
        ObjectLinkVisuals.AddLinkable(go);
        return go;
    }

    private static GameObject BuildPressurePlate()
    {
        var go = GameObject.CreateTemplate("Pressure Plate");
        var model = new GameObject("Model", go.Transform);
        var rim = Part(model, "Rim", Mesh.Box(new Vector3(3.0f, 0.08f, 3.0f)), new Vector3(0, 0.04f, 0), Cloud);
        var plate = Part(model, "Plate", Mesh.Box(new Vector3(2.5f, 0.2f, 2.5f)), new Vector3(0, 0.12f, 0), Cloud);
        var switchPlate = go.AddComponent<Nimbrel.LevelObjects.PressurePlate>();
        switchPlate.m_UseDelay = 0.5f;
        // The plate reacts to stepping on and off, not to use, and so gets no use collider.
        switchPlate.m_TriggerOnEnter = true;
        switchPlate.m_TriggerOnLeave = true;
        switchPlate.m_TriggerOnUse = false;
        switchPlate.m_AllowedFaction = PlayerFaction();
        switchPlate.m_ColorModel = Renderer(plate);
        switchPlate.m_EnabledMaterial = new Material(Cloud) { Name = "plate enabled" };
        switchPlate.m_DisabledMaterial = new Material(Stone) { Name = "plate disabled" };
        switchPlate.m_LinkedMaterialRenderers.Add(Renderer(rim));
        switchPlate.m_Animator = EnemyAnimations.AddTo(model, "pressure_plate");
        var pose = model.AddComponent<TwoStatePose>();
        // Pressed, the 0.2 thick plate's centre drops from 0.12 to 0, so its top goes from 0.22 to
        // 0.10, still 0.02 above the 0.08 high rim.
        pose.Add(plate.Transform, new Vector3(0, 0.0f, 0));
        switchPlate.m_PressPose = pose;
        switchPlate.m_PressSoundEffect = Sound("plate_press");
        switchPlate.m_ReleaseSoundEffect = Sound("plate_release");
        ObjectLinkVisuals.AddLinkable(go);
        return go;
    }

    private static GameObject BuildFloorButton()
    {
        var go = GameObject.CreateTemplate("Floor Button");
        var model = new GameObject("Model", go.Transform);
        var body = Part(model, "Button", Mesh.Cylinder(1.6f, 0.2f), new Vector3(0, 0.1f, 0), Cloud);
        var cap = Part(model, "Cap", Mesh.Cylinder(1.0f, 0.2f), new Vector3(0, 0.3f, 0), Cloud);
        // A plain Switch fired by stepping on; use is off, so like the plate it has no click
        // target.
        var button = go.AddComponent<Switch>();
        button.m_UseDelay = 0.5f;
        button.m_TriggerOnEnter = true;
        button.m_TriggerOnUse = false;
        button.m_AllowedFaction = PlayerFaction();
        button.m_ColorModel = Renderer(body);
        button.m_EnabledMaterial = new Material(Cloud) { Name = "button enabled" };
        button.m_DisabledMaterial = new Material(Stone) { Name = "button disabled" };
        button.m_LinkedMaterialRenderers.Add(Renderer(cap));
        var pose = model.AddComponent<TwoStatePose>();
        // The cap's top goes from 0.4 to 0.22, leaving 0.02 above the 0.2 high body.
        pose.Add(cap.Transform, new Vector3(0, 0.12f, 0));
        button.m_OnPose = pose;
        button.m_FireSoundEffect = Sound("plate_press");
        ObjectLinkVisuals.AddLinkable(go);
        return go;
    }

    /// <summary>A gate on the north side of its tile (turned to its slot): closed, orange bars upright; open, bars sunk and posts blue.</summary>
    private static GameObject BuildGate(bool item)
    {
        var go = GameObject.CreateTemplate(item ? "Item Gate" : "Gate");
        var model = new GameObject("Model", go.Transform);
        var pose = model.AddComponent<TwoStatePose>();
        var postOpen = new Material(Blue) { Name = "gate post open" };
        var postClosed = new Material(Stone) { Name = "gate post closed" };
        // Collects the post caps, whose colour comes from SetMaterials with the linked material
        // and not from the pose.
        var linked = new List<MeshRenderer>();
        for (int side = -1; side <= 1; side += 2)
        {
            var post = Part(model, side < 0 ? "Post West" : "Post East", Mesh.Box(new Vector3(0.4f, 2.2f, 0.4f)), new Vector3(side * 1.6f, 1.1f, 1.6f), Stone);
            // The post keeps its position and passes no rotation; only its material changes
            // between closed and open.
            pose.Add(post.Transform, post.Transform.LocalPosition, null, postClosed, postOpen);
            linked.Add(Renderer(Part(post, "Cap", Mesh.Box(new Vector3(0.5f, 0.2f, 0.5f)), new Vector3(0, 1.2f, 0), Cloud)));
        }
        for (int i = 0; i < 4; i++)
        {
            // Gives -0.9, -0.3, 0.3 and 0.9, evenly spaced about the middle.
            float x = -0.9f + i * 0.6f;
            var bar = Part(model, "Bar " + i, Mesh.Box(new Vector3(0.22f, 1.9f, 0.22f)), new Vector3(x, 0.95f, 1.6f), Orange);
            // A bar is 1.9 tall, so with its centre at -1.0 its top lies at -0.05, just below the
            // ground.
            pose.Add(bar.Transform, new Vector3(x, -1.0f, 1.6f));
        }
        Gate gate = item ? go.AddComponent<Nimbrel.LevelObjects.ItemGate>() : go.AddComponent<Nimbrel.LevelObjects.Gate>();
        // The inherited default is true, which for a gate means open. BuildJSON later sets the
        // state from a record, where a missing enabled key asks for an open gate.
        gate.m_IsEnabled = false;
        gate.m_Pose = pose;
        gate.m_LinkedMaterialRenderers.AddRange(linked);
        gate.m_OpenSoundEffect = Sound("gate_open");
        gate.m_CloseSoundEffect = Sound("gate_close");
        if (gate is ItemGate itemGate)
        {
            // An item gate needs two animators, one for the bars here and one for the key below,
            // since the key's clip ends before the gate's own clip starts.
            gate.m_Animator = EnemyAnimations.AddTo(model, "item_gate");
            var keyObject = new GameObject("Key", go.Transform);
            keyObject.Transform.LocalPosition = new Vector3(0, 2.7f, 1.6f);
            var ring = Part(keyObject, "Ring", Mesh.Cylinder(0.6f, 0.12f), Vector3.Zero, Sun);
            ring.Transform.LocalRotation = Rotation.Euler(90f, 0, 0);
            var blade = Part(keyObject, "Blade", Mesh.Box(new Vector3(0.7f, 0.16f, 0.12f)), new Vector3(0.6f, 0, 0), Sun);
            var glow = new Material(Cloud) { Name = "key glow" };
            var keyPose = keyObject.AddComponent<TwoStatePose>();
            // Ring and blade keep their places and just change to the glow; the whole key rises by
            // the last Add, from 2.7 to 3.1.
            keyPose.Add(ring.Transform, ring.Transform.LocalPosition, null, null, glow);
            keyPose.Add(blade.Transform, new Vector3(0.6f, 0, 0), null, null, glow);
            keyPose.Add(keyObject.Transform, new Vector3(0, 3.1f, 1.6f));
            itemGate.m_ItemPose = keyPose;
            itemGate.m_ItemAnimator = EnemyAnimations.AddTo(keyObject, "item_gate_key");
            itemGate.m_AppearSoundEffect = Sound("item_appear");
            // Both animated objects get a forwarder that points at the gate. ItemGate waits for
            // OnItemAppeared and then OnGateAnimationComplete, so without these end-of-clip calls
            // it would stay closed.
            keyObject.AddComponent<ItemGateAnimationEventForwarder>().m_ItemGate = itemGate;
            model.AddComponent<ItemGateAnimationEventForwarder>().m_ItemGate = itemGate;
        }
        else gate.m_Animator = EnemyAnimations.AddTo(model, "gate");
        ObjectLinkVisuals.AddLinkable(go);
        return go;
    }

    /// <summary>A click target over the object: a click makes the player walk there and use it.</summary>
    private static void AddUseCollider(GameObject go, LevelMakerObject levelObject, Vector3 size)
    {
        var target = new GameObject("Use Collider", go.Transform);
        var collider = target.AddComponent<Engine.Physics.BoxCollider>();
        collider.Size = size;
        // Half the height lifts the box onto the ground: a size of 1.8 gives a centre of 0.9 and a
        // span from 0 to 1.8.
        collider.Center = new Vector3(0, size.Y * 0.5f, 0);
        var use = target.AddComponent<LevelMakerPlayerClickToUseCollider>();
        use.m_LevelObject = levelObject;
        use.m_Collider = collider;
    }

    private static GameObject BuildTeleport()
    {
        var go = GameObject.CreateTemplate("Teleport");
        var model = new GameObject("Model", go.Transform);
        var disc = Part(model, "Disc", Mesh.Cylinder(2.8f, 0.12f), new Vector3(0, 0.06f, 0), Berry);
        var ring = Part(model, "Ring", Mesh.Cylinder(2.2f, 0.1f), new Vector3(0, 1.6f, 0), Berry);
        // No hole is cut: the dark disc is 0.12 thick in a ring of 0.1, so it shows 0.01 beyond
        // each face and hides the middle.
        Part(ring, "Hole", Mesh.Cylinder(1.7f, 0.12f), Vector3.Zero, Graphite);
        var teleport = go.AddComponent<Nimbrel.LevelObjects.Teleport>();
        teleport.m_AllowedFaction = PlayerFaction();
        teleport.m_TeleportingState = new PlayerAnimationState("TeleportUp");
        teleport.m_Animator = EnemyAnimations.AddTo(model, "teleport_pad");
        teleport.m_ColorModel = Renderer(disc);
        teleport.m_EnabledMaterial = new Material(Berry) { Name = "teleport enabled" };
        teleport.m_DisabledMaterial = new Material(Stone) { Name = "teleport disabled" };
        teleport.m_LinkedMaterialRenderers.Add(Renderer(ring));
        teleport.m_TeleportSoundEffect = Sound("teleport");
        ObjectTeleportVisuals.AddTo(go, ObjectLinkVisuals.AddLinkable(go), Berry);
        return go;
    }

    private static GameObject PathMarker(string name, float size)
    {
        // A template of its own and not a child of the mover, which holds just a reference to it
        // in m_PathVisualObjects.
        var marker = GameObject.CreateTemplate(name);
        var square = Part(marker, "Square", Mesh.Box(new Vector3(size, size, 0.05f)), new Vector3(0, 0, 0), Cloud);
        square.Transform.LocalPosition = Vector3.Zero;
        return marker;
    }

    /// <summary>A platform of its own over the hidden tile, sky chevrons; the lift adds corner bars that rise while it rides.</summary>
    private static GameObject BuildTileMover(bool lift)
    {
        var go = GameObject.CreateTemplate(lift ? "Lift" : "Tile Mover");
        var model = new GameObject("Model", go.Transform);
        Part(model, "Platform", Mesh.Box(TileSlabSize), TileSlabCenter, Hex("#B9C3D9"));
        var chevrons = new List<MeshRenderer>();
        for (int i = 0; i < 3; i++)
        {
            var chevron = Part(model, "Chevron " + i, Mesh.Cone(0.9f, 0.05f), new Vector3(0, 0.03f, -1.0f + i * 1.0f), Sky);
            chevrons.Add(Renderer(chevron));
        }
        var target = new GameObject("Target", go.Transform);
        Part(target, "Target Mark", Mesh.Cylinder(2.0f, 0.05f), Vector3.Zero, Sky);
        // Either kind is held in a TileMover variable, so the shared fields below are set once for
        // both.
        TileMover mover = lift ? go.AddComponent<TileMoverElevator>() : go.AddComponent<Nimbrel.LevelObjects.TileMover>();
        mover.m_IsEnabled = false;
        mover.m_Target = target.Transform;
        mover.m_ShowParentNode = false;
        mover.m_LinkedMaterialRenderers.AddRange(chevrons);
        mover.m_PathVisualObjects = new TileMoverPathVisualObjects { m_StartEndNode = PathMarker("Path End", 1.2f), m_InBetweenNode = PathMarker("Path Step", 0.7f) };
        mover.m_StartMoveSoundEffect = Sound("mover_start");
        mover.m_StopMoveSoundEffect = Sound("mover_stop");
        if (mover is TileMoverElevator elevator)
        {
            var bars = model.AddComponent<TwoStatePose>();
            for (int i = 0; i < 4; i++)
            {
                // i % 2 picks the X side and i < 2 the Z side: (-1.6, -1.6), (1.6, -1.6), (-1.6,
                // 1.6), (1.6, 1.6).
                var corner = new Vector3(i % 2 == 0 ? -1.6f : 1.6f, -0.9f, i < 2 ? -1.6f : 1.6f);
                var bar = Part(model, "Corner Bar " + i, Mesh.Box(new Vector3(0.25f, 1.6f, 0.25f)), corner, Cloud);
                // Lowered, a 1.6 tall bar spans -1.7 to -0.1 and is below the ground; raised by
                // 1.7 it spans 0 to 1.6.
                bars.Add(bar.Transform, corner + new Vector3(0, 1.7f, 0));
            }
            elevator.m_GatePose = bars;
            elevator.m_GateAnimator = EnemyAnimations.AddTo(model, "lift_gate");
        }
        ObjectTileMoverVisuals.AddTo(go, ObjectLinkVisuals.AddLinkable(go), Sky);
        return go;
    }

    /// <summary>
    /// Text that can't be parsed gives white and no error.
    /// </summary>
    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    private static GameObject BuildCoin()
    {
        var go = GameObject.CreateTemplate("Coin");
        var model = new GameObject("Model", go.Transform);
        var disc = Part(model, "Disc", Mesh.Cylinder(1.2f, 0.18f), new Vector3(0, 1.0f, 0), Sun);
        disc.Transform.LocalRotation = Rotation.Euler(90f, 0, 0);
        model.AddComponent<Spin>();
        var coin = go.AddComponent<Pickup>();
        coin.m_ItemType = ItemTypes.Get(CoinItem);
        coin.m_Amount = 1;
        // Pickup collects just for listed factions, so a coin built without the player faction
        // can't be picked up.
        if (PlayerFaction() is { } player) coin.m_AllowedFactions.Add(player);
        coin.m_PickupSoundEffect = Sound("coin");
        // LevelMakerObject.OnCreated looks for this component and uses it to read and write the
        // record's ObjectInfo.
        go.AddComponent<ObjectInfo>();
        return go;
    }

    private static GameObject BuildServerRack()
    {
        var go = GameObject.CreateTemplate("Server Rack");
        var model = new GameObject("Model", go.Transform);
        Part(model, "Rack", Mesh.Box(new Vector3(2.4f, 3.0f, 2.4f)), new Vector3(0, 1.5f, 0), Stone);
        // Strips at heights 0.8, 1.6 and 2.4. The rack's face is at 1.2, so a 0.05 thick strip
        // centred at 1.21 stands out by 0.035 and isn't buried in it.
        for (int i = 0; i < 3; i++) Part(model, "Light " + i, Mesh.Box(new Vector3(1.8f, 0.12f, 0.05f)), new Vector3(0, 0.8f + i * 0.8f, 1.21f), Sky);
        go.AddComponent<Prop>().m_BlockCharacters = true;
        go.AddComponent<ObjectInfo>();
        return go;
    }

    private static GameObject BuildLamp()
    {
        var go = GameObject.CreateTemplate("Lamp");
        var model = new GameObject("Model", go.Transform);
        // Set 1.4 off the centre on both axes, near a corner, so the middle of the tile stays
        // free, in keeping with a Prop that doesn't block characters.
        Part(model, "Pole", Mesh.Cylinder(0.2f, 2.6f), new Vector3(1.4f, 1.3f, 1.4f), Stone);
        Part(model, "Light", Mesh.Sphere(0.6f), new Vector3(1.4f, 2.8f, 1.4f), Sun);
        go.AddComponent<Prop>().m_BlockCharacters = false;
        go.AddComponent<ObjectInfo>();
        return go;
    }

    private static GameObject BuildWall()
    {
        var go = GameObject.CreateTemplate("Wall");
        var model = new GameObject("Model", go.Transform);
        // Covers 1.5 to 1.9 along Z, on the same side as the gate's posts, with the middle of the
        // tile clear.
        Part(model, "Wall", Mesh.Box(new Vector3(3.8f, 1.0f, 0.4f)), new Vector3(0, 0.5f, 1.7f), Stone);
        go.AddComponent<Prop>().m_BlockCharacters = true;
        go.AddComponent<ObjectInfo>();
        return go;
    }
}
