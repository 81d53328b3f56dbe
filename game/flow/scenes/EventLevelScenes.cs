/*
 * Builds a promotional event level from its document and adds what the document does not hold:
 * pickups, an exit, a victory panel and decorations. Register ties the scene key to
 * BuildPasswordWeek, which looks up the level's maker, director and player and then places the
 * parts on numbered tiles. Entering the last tile opens the panel, and the exit is handed to that
 * panel instead of being put among the tile's objects. The director's LevelResetEvent puts the
 * coins and the panel back to their starting state. The decorations and the music follow a tag
 * component that reacts to the running event.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Nimbrel.Progression;
using Nimbrel.UI;

namespace Nimbrel.Flow;

/// <summary>
/// The scene builders of the promotional event levels. Password week is a story level of one sector: databits on
/// five tiles, the tip posts of its document, decorations and event music that its event's tag switches on, and at
/// the end the community panel, whose Continue lets the exit end the level.
/// </summary>
public static class EventLevelScenes
{
    public static readonly CampaignScenes.StoryLevel PasswordWeek = new("SCN_EVPWWEEK", "ev_pwweek", "levels/events/ev_pwweek.json", new[] { 0 });

    public const string EventTag = "PWWEEK";
    public const string EventMusic = "music_event";

    /// <summary>The tiles of the five money blocks, in the order they are met.</summary>
    public static readonly IReadOnlyList<int> MoneyBlockTiles = new[] { 2, 5, 8, 11, 15 };

    /// <summary>
    /// Paid by each block, so the five blocks together give 25.
    /// </summary>
    public const int MoneyBlockAmount = 5;

    /// <summary>The last tile: the exit stands on it, and stepping on it shows the community panel.</summary>
    public const int ExitTile = 17;

    public static void Register() => SceneManager.RegisterBuilder(PasswordWeek.SceneKey, BuildPasswordWeek);

    /// <summary>"ev_pwweek_mb_1": the money block's id in the level's removed pickups.</summary>
    public static string MoneyBlockID(int index) => PasswordWeek.LevelID + "_mb_" + (index + 1);

    public static void BuildPasswordWeek(Scene scene)
    {
        var level = PasswordWeek;
        CampaignScenes.Build(level);
        // Searches inactive objects as well and returns null when there is none, which the check
        // below depends on.
        T? Made<T>() where T : Component => scene.AllObjects(true).Select(o => o.GetComponent<T>()).FirstOrDefault(c => c != null);
        var builder = Made<LevelMaker>();
        var director = Made<LevelDirector>();
        var player = Made<Player>();
        if (builder == null || director == null || player == null) return; // the import failed and was logged
        var nodes = builder.NodeInstances;
        // Tile 17 needs at least 18 tiles. The money blocks are covered too, as their highest tile
        // is 15.
        if (nodes.Count <= ExitTile)
        {
            Log.Error(level.Document + " has " + nodes.Count + " tiles; the exit needs tile " + ExitTile + ".");
            return;
        }
        var faction = CampaignScenes.StoryPlayerFaction;
        // A tile of another node type is skipped without shifting the rest, because the id follows
        // the loop index: index 0 is tile 2 with the id "ev_pwweek_mb_1". Reordering the tiles
        // would therefore tie saved pickups to other places.
        for (int i = 0; i < MoneyBlockTiles.Count; i++)
            if (nodes[MoneyBlockTiles[i]] is LevelMakerNode node) PlaceMoneyBlock(i, node, faction, director);

        // The exit must exist before the panel, which is given it, and the panel before the
        // trigger and the bot that act on it.
        var exitNode = nodes[ExitTile];
        var exit = PlaceExit(builder, exitNode, faction);
        var panel = LevelEndPanels.BuildCommunityLevelVictory(director.Transform, exit, player);
        ShowPanelOnEnter(exitNode, panel, faction, director);
        AddPanelBot(panel);
        BuildDecorations(director.Transform, builder);
    }

    /// <summary>A stack of databit coins that pays once per account; taken in an earlier play it stands grey and pays nothing.</summary>
    public static MoneyblockPickup PlaceMoneyBlock(int index, LevelMakerNode node, FactionTypeDefinition faction, LevelDirector director)
    {
        var go = new GameObject("Money Block " + (index + 1), node.Transform);
        // Inactive until the save variable, item, amount and faction are set, so that the pickup
        // does not wake without them.
        go.SetActive(false);
        go.Transform.Position = node.GetPosition();
        var regular = Stack(go, "Model", Palette.Sun);
        var grey = Stack(go, "Grey Model", Palette.Stone);
        var block = go.AddComponent<MoneyblockPickup>();
        block.m_SaveGameVariable = MoneyBlockID(index);
        block.m_ItemType = ItemTypes.Get(Inventory.c_MoneyReferenceID);
        block.m_Amount = MoneyBlockAmount;
        block.m_AllowedFactions.Add(faction);
        block.m_PickupSoundEffect = Definitions.Get<SoundEffectTypeDefinition>("definitions/sound_effects/coin");
        // Shows one of the two stacks, chosen by whether the save already counts this block as
        // taken. It runs once at the end of the build and again on each level reset.
        void Show()
        {
            // The director's event keeps this handler even after the block is destroyed, so the
            // object is checked before it is touched.
            if (!EngineObject.IsAlive(go)) return;
            regular.SetActive(!block.HasPickupPreviouslyBeenRemoved);
            grey.SetActive(block.HasPickupPreviouslyBeenRemoved);
        }
        // Taking the block hides both stacks, so nothing is left on the tile for the rest of this
        // play. The next reset calls Show, which chooses a stack again.
        block.PickupEvent += (_, _) =>
        {
            regular.SetActive(false);
            grey.SetActive(false);
        };
        director.LevelResetEvent += Show;
        go.SetActive(true);
        Show();
        // Registered in two places: with the sector, if the tile lies in one, and with the tile
        // itself.
        node.GetComponentInParent<LevelSector>(includeInactive: true)?.AddLevelMakerObject(block);
        node.AddLevelObject(new LevelMakerObjectDirectionPair(block, Direction.Center));
        return block;
    }

    private static GameObject Stack(GameObject parent, string name, Color colour)
    {
        var model = new GameObject(name, parent.Transform);
        // Three coins that get narrower upwards (1.2, 1.05, 0.9). Each is 0.3 high and they are
        // 0.34 apart, so a gap of 0.04 keeps them apart to the eye.
        for (int i = 0; i < 3; i++)
            ModelParts.Part(model, "Coin " + (i + 1), Mesh.Cylinder(1.2f - i * 0.15f, 0.3f), new Vector3(0, 0.2f + i * 0.34f, 0), colour);
        model.AddComponent<Spin>();
        return model;
    }

    /// <summary>
    /// The catalogue's exit on the last tile, kept off the tile's objects: reaching it shows the panel, and only the
    /// panel's Continue uses it.
    /// </summary>
    private static Exit PlaceExit(LevelMaker builder, Node node, FactionTypeDefinition faction)
    {
        // Null when there are no settings or when the template is not an Exit. The fallback below
        // is then a bare Exit component without a model, which the panel can still use.
        var template = builder.m_LevelMakerSettings?.GetLevelObjectTemplate("0001") as Exit;
        Exit exit;
        if (template != null)
        {
            exit = GameObject.Instantiate(template.GameObject, node.GetPosition(), Quaternion.Identity, node.Transform).GetComponent<Exit>()!;
            exit.GameObject.Name = "Exit";
        }
        else exit = new GameObject("Exit", node.Transform).AddComponent<Exit>();
        exit.m_AllowedFaction = faction;
        return exit;
    }

    private static void ShowPanelOnEnter(Node node, CommunityLevelVictoryUI panel, FactionTypeDefinition faction, LevelDirector director)
    {
        var go = new GameObject("Community Panel Trigger", node.Transform);
        var trigger = go.AddComponent<LevelObject>();
        // Captured by the trigger and kept across level resets, so it tells the panel's first
        // showing in this scene from later ones.
        bool shown = false;
        trigger.AddTriggerAction(new LevelObjectTriggerData(LevelObjectInteractionType.OnEnterNode, _ =>
        {
            panel.GameObject.SetActive(true); // the first time the panel reads its event as it wakes
            // Waking fills the panel only the first time, so later showings have to refresh it by
            // hand.
            if (shown) panel.UpdateVisuals();
            shown = true;
        })
        { m_Conditions = LevelObjectTriggerData.ConditionBitmask.FACTION, m_Faction = faction });
        node.AddLevelObject(trigger);
        // Hides the panel when the level starts over; the player can then walk to the last tile
        // and open it again.
        director.LevelResetEvent += () => { if (EngineObject.IsAlive(panel)) panel.GameObject.SetActive(false); };
        // While the panel shows, the player waits for Continue.
        var blocker = panel.GameObject.AddComponent<LevelObjectInputBlocker>();
        blocker.m_BlockerName = "CommunityLevelVictory";
        // The blocker sits on the panel's own object, so it starts to block when the panel is
        // switched on.
        blocker.m_BlockOnEnable = true;
    }

    /// <summary>During a developer test this bot presses Continue once the panel shows.</summary>
    private static void AddPanelBot(CommunityLevelVictoryUI panel)
    {
        // Placed beside the panel and not below it: as a child it would be inactive while the
        // panel is hidden and could not wait for it.
        var go = new GameObject("Community Panel Bot", panel.Transform.Parent);
        var bot = go.AddComponent<UIControllerTesterbot>();
        bot.m_SubTestType = TesterBotBase.SubTest.levelTest;
        bot.m_IsScreenShown = () => EngineObject.IsAlive(panel) && panel.GameObject.ActiveInHierarchy;
        var press = new SceneEvent();
        press.AddPersistentListener(panel, panel.OnButtonContinue);
        bot.m_Actions.Add(new UIControllerTesterbot.UIControllerTestAction { ActionDescription = "Continue", Function = press, Delay = 1f });
    }

    // ---- the event's decorations ----

    /// <summary>
    /// Bunting, balloons, a banner and a big padlock, with the event music: hidden until a running event carries the
    /// tag, and hidden again (the village music back) when none does.
    /// </summary>
    public static PromoEventTagObject BuildDecorations(Transform parent, LevelMaker builder)
    {
        // The root stays active and only its child is hidden. The tag component and the music
        // starters sit outside the hidden part, so they can still react when the event begins.
        var root = new GameObject("PWWEEK Decorations", parent);
        var decorations = new GameObject("Decorations", root.Transform);
        // Kept off the walk and inside the camera's frame, clear of the HUD along the top.
        Bunting(decorations, "Bunting", new Vector3(2.5f, 0, 18.6f), new Vector3(17.5f, 0, 18.6f));
        Balloons(decorations, "Balloons West", new Vector3(3.6f, 0, 4f));
        Balloons(decorations, "Balloons East", new Vector3(12.4f, 0, 4f));
        Balloons(decorations, "Balloons Exit", new Vector3(19.6f, 0, 9.6f));
        Banner(decorations, new Vector3(10f, 0, 12f));
        Padlock(decorations, new Vector3(8f, 0, 4f));
        decorations.SetActive(false);

        var eventMusic = Music(root, "Event Music", Definitions.Get<AudioLoopTypeDefinition>(EventMusic));
        // The level theme's own music, kept ready for when the event ends. Without a theme the
        // starter gets no track.
        var themeMusic = Music(root, "Theme Music", builder.LevelTheme?.Music);
        var tag = root.AddComponent<PromoEventTagObject>();
        tag.m_ActivationTags.Add(EventTag);
        // The decorations and music may be gone by the time the tag changes, so both handlers
        // check each object first.
        tag.m_ActivationEvents.Add(() =>
        {
            if (EngineObject.IsAlive(decorations)) decorations.SetActive(true);
            if (EngineObject.IsAlive(eventMusic)) eventMusic.ApplyAudioSettings();
        });
        tag.m_DeactivationEvents.Add(() =>
        {
            if (EngineObject.IsAlive(decorations)) decorations.SetActive(false);
            if (EngineObject.IsAlive(themeMusic)) themeMusic.ApplyAudioSettings();
        });
        return tag;
    }

    private static AudioLoopStarter Music(GameObject parent, string name, AudioLoopTypeDefinition? loop)
    {
        var starter = new GameObject(name, parent.Transform).AddComponent<AudioLoopStarter>();
        // Without a loop the starter is still returned, with its tracks left as they were, so
        // callers need no null check.
        if (loop != null)
            starter.m_AudioTracks = new[] { AudioTrackSettings.Play(AudioTrackSettings.TrackID.DEFAULT, loop, AudioLoopManager.FadeInMode.CROSSFADE, 1f) };
        return starter;
    }

    /// <summary>
    /// Shared by the bunting and the balloons, which wrap around with a modulo, so colours can be
    /// added or removed freely as long as one remains.
    /// </summary>
    private static readonly string[] s_FlagColours = { "sun", "berry", "sky", "orange", "leaf" };

    private static void Bunting(GameObject parent, string name, Vector3 from, Vector3 to)
    {
        var go = new GameObject(name, parent.Transform);
        var line = to - from;
        // The two ends must lie apart, because the direction is found by dividing by this length.
        float length = line.Length();
        var along = line / length;
        const float height = 3.2f;
        ModelParts.Part(go, "Pole A", Mesh.Cylinder(0.2f, height + 0.3f), from + new Vector3(0, (height + 0.3f) / 2, 0), Palette.Stone);
        ModelParts.Part(go, "Pole B", Mesh.Cylinder(0.2f, height + 0.3f), to + new Vector3(0, (height + 0.3f) / 2, 0), Palette.Stone);
        var cord = ModelParts.Part(go, "Cord", Mesh.Box(new Vector3(length, 0.06f, 0.06f)), (from + to) / 2 + new Vector3(0, height, 0), Palette.Cloud);
        // The cord is built along X and turned about Y to follow the line. The angle is negated to
        // match the turning direction: a line along +Z gives -90 degrees, and one along +X, as
        // here, gives 0.
        cord.Transform.LocalRotation = Rotation.Euler(0, -MathF.Atan2(along.Z, along.X) * 180f / MathF.PI, 0);
        // About one flag per 1.4 units, and at least two. A line of 15 gives 10.7, cut to 10
        // flags.
        int flags = Math.Max(2, (int)(length / 1.4f));
        for (int i = 0; i < flags; i++)
        {
            // The half step centres each flag in its share of the line: with 10 flags on 15 units
            // they stand at 0.75, 2.25 and so on to 14.25. Lowering a flag of 0.9 by 0.45 brings
            // its upper edge to the cord.
            var at = from + along * ((i + 0.5f) * length / flags) + new Vector3(0, height - 0.45f, 0);
            var flag = ModelParts.Part(go, "Flag " + (i + 1), Mesh.Cone(0.8f, 0.9f), at, Palette.Get(s_FlagColours[i % s_FlagColours.Length]));
            flag.Transform.LocalRotation = Rotation.Euler(180f, 0, 0); // the point hangs down
        }
    }

    private static void Balloons(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = at;
        var offsets = new[] { new Vector3(0, 0, 0), new Vector3(0.6f, 0.4f, 0.2f), new Vector3(-0.5f, 0.7f, -0.3f) };
        for (int i = 0; i < offsets.Length; i++)
        {
            var top = new Vector3(offsets[i].X, 2.6f + offsets[i].Y, offsets[i].Z);
            // The string reaches from the ground to 0.6 below the balloon's centre, so the first
            // one is 2.6 - 0.6 = 2 high with its middle at 1. It stands upright, halfway between
            // the group's centre and the balloon.
            ModelParts.Part(go, "String " + (i + 1), Mesh.Box(new Vector3(0.04f, top.Y - 0.6f, 0.04f)), new Vector3(offsets[i].X / 2, (top.Y - 0.6f) / 2, offsets[i].Z / 2), Palette.Cloud);
            ModelParts.Part(go, "Balloon " + (i + 1), Mesh.Sphere(1f), top, Palette.Get(s_FlagColours[(i + 1) % s_FlagColours.Length]));
        }
        // On the group's root, so that strings and balloons move as one.
        go.AddComponent<BobObject>();
    }

    private static void Banner(GameObject parent, Vector3 at)
    {
        var go = new GameObject("Banner", parent.Transform);
        go.Transform.LocalPosition = at;
        // Low between the rows, so that it hides none of the tiles behind it.
        ModelParts.Part(go, "Pole West", Mesh.Cylinder(0.3f, 3f), new Vector3(-5f, 1.5f, 0), Palette.Stone);
        ModelParts.Part(go, "Pole East", Mesh.Cylinder(0.3f, 3f), new Vector3(5f, 1.5f, 0), Palette.Stone);
        ModelParts.Part(go, "Cloth", Mesh.Box(new Vector3(9.6f, 1.8f, 0.15f)), new Vector3(0, 1.9f, 0), Palette.Berry);
        // Centred on the cloth's lower edge, 1.9 - 0.9 = 1.0, and slightly deeper than the cloth,
        // so that it shows in front of it.
        ModelParts.Part(go, "Hem", Mesh.Box(new Vector3(9.6f, 0.2f, 0.2f)), new Vector3(0, 1.0f, 0), Palette.Sun);
        // The cloth's front is at Z -0.075 and the hem's at -0.1, so at -0.12 both lines of text
        // stand clear of them.
        var title = WorldLabel(go, "Banner Title", new Vector3(0, 2.3f, -0.12f), Palette.Cloud, 42);
        CanvasBuilder.Localized(title, "LEVEL_EVPWWEEK_NAME");
        var motto = WorldLabel(go, "Banner Motto", new Vector3(0, 1.5f, -0.12f), Palette.Sun, 34);
        CanvasBuilder.Localized(motto, "LEVEL_EVPWWEEK_BANNER");
    }

    private static void Padlock(GameObject parent, Vector3 at)
    {
        var go = new GameObject("Padlock", parent.Transform);
        go.Transform.LocalPosition = at;
        ModelParts.Part(go, "Padlock Body", Mesh.Box(new Vector3(2.4f, 2f, 1f)), new Vector3(0, 1.1f, 0), Palette.Sun);
        // The sides reach from 2.0 to 3.4 while the body ends at 2.1, so they sink 0.1 into it and
        // no gap shows.
        ModelParts.Part(go, "Shackle West", Mesh.Box(new Vector3(0.35f, 1.4f, 0.35f)), new Vector3(-0.8f, 2.7f, 0), Palette.Cloud);
        ModelParts.Part(go, "Shackle East", Mesh.Box(new Vector3(0.35f, 1.4f, 0.35f)), new Vector3(0.8f, 2.7f, 0), Palette.Cloud);
        // 1.95 is the 1.6 between the sides plus one thickness of 0.35, so the bar ends flush with
        // their outer faces.
        ModelParts.Part(go, "Shackle Top", Mesh.Box(new Vector3(1.95f, 0.35f, 0.35f)), new Vector3(0, 3.4f, 0), Palette.Cloud);
        var hole = ModelParts.Part(go, "Keyhole", Mesh.Cylinder(0.4f, 0.1f), new Vector3(0, 1.3f, -0.52f), Palette.Graphite);
        // Lays the upright cylinder on its side, so that its round end faces out of the body.
        hole.Transform.LocalRotation = Rotation.Euler(90f, 0, 0);
    }

    /// <summary>A line of text standing in the level (a world-space canvas), facing south towards the camera.</summary>
    private static CanvasText WorldLabel(GameObject parent, string name, Vector3 local, Color colour, float size)
    {
        var label = new GameObject(name, parent.Transform);
        label.Transform.LocalPosition = local;
        // At this scale the 470 x 60 canvas is 9.4 x 1.2 in the level, which keeps a line within
        // the banner's 9.6 wide cloth.
        label.Transform.LocalScale = new Vector3(0.02f);
        var canvas = label.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(470, 60);
        var text = label.AddComponent<CanvasText>();
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = colour;
        return text;
    }
}
