using System.Numerics;
using Engine.Assets;
using Engine.Dialogue;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Nimbrel.Narrative;
using Nimbrel.Quiz;
using Nimbrel.UI;
using Quillon.Localization;

namespace Nimbrel.Flow;

/// <summary>
/// The story props the campaign's builders place by tile: characters, talks, dialogue and quiz posts, story
/// pickups, text-puzzle signs, the vault, the colour lock and the video call. Each is named after its tile, so a
/// tester bot's recorded path ("Tile (4 / 0)/Rud") finds it.
/// </summary>
public static class CampaignStory
{
    public const string PhishingSignEvent = "ev_phishing_sign_found";
    public const string PanelBlockerKey = "Story Panel";

    private static Color Sun => Palette.Sun;

    /// <summary>A story character (its dialogue model, an avatar) standing on the tile at <paramref name="local"/>, turned by <paramref name="yaw"/> degrees.</summary>
    public static GameObject? Character(StoryScene s, int tile, string template, string name, Vector3 local, float yaw = 0f)
    {
        var node = s.Tile(tile, name);
        var source = Templates.Get(template);
        if (node == null || source == null) return null;
        var go = GameObject.Instantiate(source, node.Transform);
        go.Name = name;
        go.Transform.LocalPosition = local;
        // Speaker models face -z; the level's camera looks north.
        go.Transform.LocalRotation = Rotation.Euler(0, yaw, 0);
        go.SetActive(true);
        return go;
    }

    private static DialogueTreeController Tree(GameObject go, string dialogue)
    {
        var tree = go.AddComponent<DialogueTreeController>();
        tree.m_TreeKey = "definitions/dialogue/" + dialogue;
        return tree;
    }

    /// <summary>
    /// A talk by use: standing on the tile, a key press (or a click on the character) starts the dialogue. A sun
    /// bubble bobs over the character until the first talk.
    /// </summary>
    public static LevelObject? TalkOnUse(StoryScene s, int tile, GameObject? character, string dialogue)
    {
        var node = s.Tile(tile, dialogue);
        if (node == null || character == null) return null;
        var tree = Tree(character, dialogue);
        var bubble = ModelParts.Part(character, "Talk Bubble", Mesh.Sphere(0.45f), new Vector3(0, 3.1f, 0), Sun);
        bubble.AddComponent<BobObject>().m_Strength = 0.3f;
        var handle = new GameObject(character.Name + " Talk", node.Transform).AddComponent<LevelObject>();
        handle.m_AllTriggerActions.Add(new LevelObjectTriggerData(LevelObjectInteractionType.OnUse, _ =>
        {
            bubble.SetActive(false);
            tree.StartBehaviour();
        }));
        node.AddLevelObject(handle);
        var collider = character.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1.6f, 3f, 1.6f);
        collider.Center = new Vector3(0, 1.5f, 0);
        var click = character.AddComponent<PlayerClickToUseCollider>();
        click.m_LevelObject = handle;
        click.m_Collider = collider;
        return handle;
    }

    /// <summary>A dialogue that starts once as the player steps onto the tile, with a round sky sign beside it.</summary>
    public static DialogueTrigger? DialogueOnEnter(StoryScene s, int tile, string dialogue)
    {
        var node = s.Tile(tile, dialogue);
        if (node == null) return null;
        var go = new GameObject("Dialogue " + dialogue, node.Transform);
        var trigger = go.AddComponent<DialogueTrigger>();
        node.AddLevelObject(new LevelMakerObjectDirectionPair(trigger, Direction.Center));
        ModelParts.Part(go, "Post", Mesh.Cylinder(0.18f, 1.8f), new Vector3(1.3f, 0.9f, 1.3f), Palette.Sky);
        var sign = ModelParts.Part(go, "Sign", Mesh.Cylinder(0.5f, 0.1f), new Vector3(1.3f, 2.0f, 1.3f), Palette.Sky);
        sign.Transform.LocalRotation = Rotation.Euler(90f, 0, 0);
        trigger.m_DialogueTree = Tree(go, dialogue);
        trigger.m_MarkerVisual = sign;
        trigger.m_AllowedFaction = s.Faction;
        trigger.m_DisableAfterTrigger = true;
        return trigger;
    }

    /// <summary>A quiz post: stepping onto the tile opens the pool's quiz, again until it is passed.</summary>
    public static LevelObjectQuizTrigger? QuizOnEnter(StoryScene s, int tile, string pool)
    {
        var node = s.Tile(tile, pool);
        if (node == null) return null;
        var post = new GameObject("Quiz " + pool, node.Transform);
        post.Transform.LocalPosition = new Vector3(-1.3f, 0, 1.3f);
        ModelParts.Part(post, "Pole", Mesh.Cylinder(0.15f, 1.8f), new Vector3(0, 0.9f, 0), Palette.Graphite);
        ModelParts.Part(post, "Sign", Mesh.Box(new Vector3(1.2f, 0.9f, 0.1f)), new Vector3(0, 1.9f, 0), Palette.Berry);
        var quiz = post.AddComponent<LevelObjectQuizTrigger>();
        quiz.m_QuestionPool = Definitions.Get<QuestionPoolDefinition>("definitions/question_pools/" + pool);
        if (quiz.m_QuestionPool == null) Log.Error("No question pool " + pool + ".");
        var start = new EventChannel(pool + " entered");
        start.Add(quiz.OnEventStartQuiz, quiz);
        var trigger = new GameObject("Quiz Trigger", node.Transform).AddComponent<GameEventTrigger>();
        trigger.m_AllowedFaction = s.Faction;
        trigger.m_TriggerEvents.Add(start);
        node.AddLevelObject(new LevelMakerObjectDirectionPair(trigger, Direction.Center));
        return quiz;
    }

    /// <summary>A money block the player takes by stepping on it: databits, kept as taken by its save id.</summary>
    public static MoneyblockPickup? MoneyBlock(StoryScene s, int tile, int number)
    {
        string id = s.Level.PickupID("money", number);
        var node = s.Tile(tile, id);
        if (node == null) return null;
        var go = new GameObject("Money Block " + number, node.Transform);
        go.SetActive(false);
        go.Transform.Position = node.GetPosition();
        var block = go.AddComponent<MoneyblockPickup>();
        block.m_SaveGameVariable = id;
        block.m_ItemType = ItemTypes.Get("MONEY_DEBIT");
        block.m_Amount = 3;
        PickupLook(block, go, Palette.Sun);
        return Finish(s, node, block, go);
    }

    /// <summary>The hidden challenge block: counts once per account for the level's hidden shield.</summary>
    public static ChallengeblockPickup? ChallengeBlock(StoryScene s, int tile, int number)
    {
        string id = s.Level.PickupID("challenge", number);
        var node = s.Tile(tile, id);
        if (node == null) return null;
        var go = new GameObject("Challenge Block " + number, node.Transform);
        go.SetActive(false);
        go.Transform.Position = node.GetPosition();
        var block = go.AddComponent<ChallengeblockPickup>();
        block.m_SaveGameVariable = id;
        PickupLook(block, go, Palette.Berry);
        return Finish(s, node, block, go);
    }

    private static T Finish<T>(StoryScene s, LevelMakerNode node, T pickup, GameObject go) where T : Pickup
    {
        pickup.m_AllowedFactions.Add(s.Faction);
        pickup.m_PickupSoundEffect = Definitions.Get<Audio.SoundEffectTypeDefinition>("definitions/sound_effects/coin");
        node.GetComponentInParent<LevelSector>(includeInactive: true)?.AddLevelMakerObject(pickup);
        node.AddLevelObject(new LevelMakerObjectDirectionPair(pickup, Direction.Center));
        go.SetActive(true);
        return pickup;
    }

    // A turning cube with a graphite band, shown while the pickup can be taken.
    private static void PickupLook(Pickup pickup, GameObject parent, Color colour)
    {
        var model = new GameObject("Model", parent.Transform);
        var cube = ModelParts.Part(model, "Block", Mesh.Box(new Vector3(1.1f, 1.1f, 1.1f)), new Vector3(0, 1.3f, 0), colour);
        cube.Transform.LocalRotation = Rotation.Euler(35f, 0, 45f);
        ModelParts.Part(model, "Band", Mesh.Box(new Vector3(1.2f, 0.16f, 1.2f)), new Vector3(0, 1.3f, 0), Palette.Graphite)
            .Transform.LocalRotation = cube.Transform.LocalRotation;
        model.AddComponent<Spin>();
        var look = parent.AddComponent<DataBlockLook>();
        look.m_Block = pickup;
        look.m_Model = model;
    }

    /// <summary>
    /// A text-puzzle sign: its clue is written backwards on a board beside the tile. Clicking the board (once) counts
    /// a found phishing sign and turns it blue.
    /// </summary>
    public static EventOnClick? PhishingSign(StoryScene s, int tile, int number, string clue)
    {
        var node = s.Tile(tile, clue);
        if (node == null) return null;
        var go = new GameObject("Sign " + number, node.Transform);
        go.Transform.LocalPosition = new Vector3(0, 0, 1.6f);
        ModelParts.Part(go, "Pole", Mesh.Cylinder(0.15f, 1.6f), new Vector3(0, 0.8f, 0), Palette.Graphite);
        var board = ModelParts.Part(go, "Board", Mesh.Box(new Vector3(3.2f, 1.2f, 0.12f)), new Vector3(0, 2.1f, 0), Palette.Orange);
        var source = new GameObject("Clue", go.Transform).AddComponent<LocalizedLabelUI>();
        source.m_LocalizationID = clue;
        var label = new GameObject("Reversed Clue", go.Transform);
        label.Transform.LocalPosition = new Vector3(0, 2.1f, -0.1f);
        label.Transform.LocalScale = new Vector3(0.01f);
        var canvas = label.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(300, 110);
        var text = label.AddComponent<CanvasText>();
        text.FontSize = 36;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Palette.Graphite;
        var reversed = label.AddComponent<ReverseText>();
        reversed.m_LocalizedLabel = source;
        reversed.m_WorldTextLabel = label.AddComponent<WorldTextLabel>();
        ((WorldTextLabel)reversed.m_WorldTextLabel).m_Text = text;
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = new Vector3(3.2f, 2.8f, 0.6f);
        collider.Center = new Vector3(0, 1.4f, 0);
        var click = go.AddComponent<EventOnClick>();
        var found = Definitions.Get<EventAssetDefinition>(PhishingSignEvent);
        bool counted = false;
        click.m_OnMousePressedEvent!.AddListener(() =>
        {
            if (counted) return;
            counted = true;
            board.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Palette.Blue) { Name = "found" };
            found?.Raise();
        });
        return click;
    }

    /// <summary>
    /// The vault: standing on its tile, a use opens the practice-password panel; Rud judges what was typed. The
    /// player stands still while the panel is open.
    /// </summary>
    public static PasswordPanelCanvas.Panel? PasswordVault(StoryScene s, int tile)
    {
        var node = s.Tile(tile, "Vault");
        if (node == null) return null;
        var vault = new GameObject("Vault", node.Transform);
        vault.Transform.LocalPosition = new Vector3(1.2f, 0, 1.4f);
        ModelParts.Part(vault, "Safe", Mesh.Box(new Vector3(1.8f, 1.8f, 1.8f)), new Vector3(0, 0.9f, 0), Palette.Stone);
        ModelParts.Part(vault, "Dial", Mesh.Cylinder(0.6f, 0.12f), new Vector3(0, 1f, -0.95f), Sun).Transform.LocalRotation = Rotation.Euler(90f, 0, 0);
        var (root, panel) = PasswordPanelCanvas.Build(s.Root.Transform);
        var handle = UseHandle(s, node, vault, "Vault", () =>
        {
            Block(true, panel.Minigame);
            panel.Minigame.ShowCreatePasswordUI();
        });
        panel.Minigame.PasswordSubmitted += _ => Block(false, panel.Minigame);
        root.SetActive(true);
        return handle == null ? null : panel;
    }

    /// <summary>
    /// The colour lock: a use opens the colour puzzle; the right code opens <paramref name="gate"/> and closes the
    /// puzzle. Close leaves it for later.
    /// </summary>
    public static InputSequencePuzzleCanvas.Puzzle? ColourLock(StoryScene s, int tile, IReadOnlyList<string> assignments, string prioritized, LevelMakerObject? gate)
    {
        var node = s.Tile(tile, "Colour Lock");
        if (node == null) return null;
        var lockGo = new GameObject("Colour Lock", node.Transform);
        lockGo.Transform.LocalPosition = new Vector3(1.3f, 0, 1.3f);
        ModelParts.Part(lockGo, "Post", Mesh.Box(new Vector3(0.9f, 2f, 0.9f)), new Vector3(0, 1f, 0), Palette.Graphite);
        var colours = InputSequencePuzzleCanvas.ColourTable();
        for (int i = 0; i < 4; i++)
            ModelParts.Part(lockGo, "Light " + (i + 1), Mesh.Sphere(0.3f), new Vector3(-0.45f + i * 0.3f, 2.2f, 0), colours[i].LevelObjectInputColor);
        var all = InputSequencePuzzleCanvas.Assignments(assignments);
        var puzzle = InputSequencePuzzleCanvas.Build(s.Root.Transform, all, all.Where(a => a.Key == prioritized).ToList());
        var screen = puzzle.Panel.Transform.Parent!.GameObject;
        var close = InputSequencePuzzleCanvas.Button(puzzle.Panel.Transform, "BU_ClosePuzzle", "UI_PUZZLE_CLOSE",
            new Vector2(InputSequencePuzzleCanvas.Inner + InputSequencePuzzleCanvas.Padding - 240, -712), 240, Palette.Cloud);
        void Show(bool show)
        {
            screen.SetActive(show);
            Block(show, puzzle.Controller);
        }
        close.OnClick.AddListener(() => Show(false));
        puzzle.Controller.m_SuccessfulInputEvent.AddListener(() =>
        {
            if (gate != null) gate.SetEnabled(true);
            Show(false);
        });
        UseHandle(s, node, lockGo, "Colour Lock", () =>
        {
            Show(true);
            puzzle.Flow.WriteAssignment();
        });
        puzzle.Controller.GameObject.SetActive(true);
        screen.SetActive(false);
        return puzzle;
    }

    /// <summary>
    /// A video call: stepping onto the tile shows the caller on a screen beside the tile and starts the call's
    /// dialogue; leaving the tile hangs up.
    /// </summary>
    public static ActivateVideoCallingCharacter? VideoCall(StoryScene s, int tile, CallingCharacter caller, string template, string dialogue)
    {
        var node = s.Tile(tile, dialogue);
        if (node == null) return null;
        var go = new GameObject("Video Call", node.Transform);
        go.Transform.LocalPosition = new Vector3(0, 0, 2.2f);
        ModelParts.Part(go, "Screen", Mesh.Box(new Vector3(3.4f, 2.4f, 0.15f)), new Vector3(0, 2.6f, 0.3f), Palette.Ink);
        ModelParts.Part(go, "Stand", Mesh.Cylinder(0.15f, 1.4f), new Vector3(0, 0.7f, 0.3f), Palette.Graphite);
        var call = go.AddComponent<ActivateVideoCallingCharacter>();
        if (Templates.Get(template) is { } model)
        {
            var figure = GameObject.Instantiate(model, go.Transform);
            figure.Name = caller.ToString();
            figure.Transform.LocalPosition = new Vector3(0, 1.3f, 0.1f);
            figure.Transform.LocalScale = new Vector3(0.6f);
            figure.SetActive(true);
            call.m_AllCallingCharacters.Add(new CallCharacterPair { m_Character = caller, m_Object = figure });
        }
        var tree = Tree(go, dialogue);
        var lo = go.AddComponent<LevelObject>();
        bool called = false;
        lo.AddTriggerAction(new LevelObjectTriggerData(LevelObjectInteractionType.OnEnterNode, _ =>
        {
            call.OnEventActivateCharacter(caller);
            if (called) return;
            called = true;
            tree.StartBehaviour();
        }));
        lo.AddTriggerAction(new LevelObjectTriggerData(LevelObjectInteractionType.OnLeaveNode, _ => call.OnEventDeactivateCharacter()));
        node.AddLevelObject(lo);
        return call;
    }

    public const string UpdateTimeline = "definitions/timelines/tl_c1_l3_update";
    public const string UpdateDialogue = "definitions/dialogue/dlg_c1_l3_update";
    public const string UpdateBannerText = "LEVEL_C1L3_UPDATE_BANNER";
    public const string UpdateTeleportReference = "teleport_node";

    /// <summary>
    /// The update cut-scene's director with its bindings: the input blocker, the tension music and chime, the
    /// banner, Raziz's lines, the player (teleported to <paramref name="teleport"/>) and the infected tiles that turn blue.
    /// </summary>
    public static Engine.Timeline.PlayableDirector UpdateCutscene(GameObject parent, Node teleport, IReadOnlyList<Node> infected, Player player)
    {
        var director = new GameObject("tl_c1_l3_update", parent.Transform).AddComponent<Engine.Timeline.PlayableDirector>();
        director.Asset = Definitions.Get<TimelineDefinition>(UpdateTimeline)?.Asset;
        director.SetGenericBinding("music", Engine.Audio.AudioClips.Load("audio/music/music_tension"));
        director.SetGenericBinding("chime", Engine.Audio.AudioClips.Load("audio/sfx/trigger_chime"));
        director.SetGenericBinding("banner", UpdateBanner());
        var raziz = new GameObject("Raziz Update", parent.Transform).AddComponent<DialogueTreeController>();
        raziz.m_TreeKey = UpdateDialogue;
        director.SetGenericBinding("raziz", raziz);
        director.SetGenericBinding("player", player);
        director.SetReferenceValue(UpdateTeleportReference, teleport);
        for (int i = 0; i < infected.Count; i++) director.SetGenericBinding("infected_" + (i + 1), infected[i].NodeVisuals?.NodeMeshRenderer);
        return director;
    }

    /// <summary>The update banner at the top of the screen, hidden until the cut-scene shows it.</summary>
    private static CanvasGroup UpdateBanner()
    {
        var canvasGo = new GameObject("UpdateCanvas");
        canvasGo.AddComponent<Canvas>().SortingOrder = 40;
        canvasGo.AddComponent<CanvasScaler>();
        var go = CanvasBuilder.PlaceNamed(new GameObject("VE_UpdateBanner", canvasGo.Transform), new Vector2(0.5f, 1f), new Vector2(-360, -150), new Vector2(720, 110));
        var back = go.AddComponent<CanvasImage>();
        back.Color = Palette.Ink;
        back.RaycastTarget = false;
        back.Element.Style.SetBorderRadius(28);
        var label = CanvasBuilder.PlaceNamed(new GameObject("LA_UpdateBanner", go.Transform), new Vector2(0, 1), Vector2.Zero, new Vector2(720, 110));
        // The label itself carries the name, so a window check reads its text.
        label.GetComponent<RectTransform>()!.Element.Name = "";
        var text = CanvasBuilder.AddText(label, "", 40, Palette.Cloud, TextAnchor.MiddleCenter);
        text.Label.Name = label.Name;
        CanvasBuilder.Localized(text, UpdateBannerText);
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        return group;
    }

    /// <summary>A use on the tile, and a click on the prop that walks there and uses it.</summary>
    private static LevelObject? UseHandle(StoryScene s, LevelMakerNode node, GameObject prop, string name, Action use)
    {
        var handle = new GameObject(name + " Use", node.Transform).AddComponent<LevelObject>();
        handle.m_AllTriggerActions.Add(new LevelObjectTriggerData(LevelObjectInteractionType.OnUse, _ => use()));
        node.AddLevelObject(handle);
        var collider = prop.AddComponent<BoxCollider>();
        collider.Size = new Vector3(2f, 2.6f, 2f);
        collider.Center = new Vector3(0, 1.3f, 0);
        var click = prop.AddComponent<PlayerClickToUseCollider>();
        click.m_LevelObject = handle;
        click.m_Collider = collider;
        return handle;
    }

    // A story panel keeps the player still while it is open (typing or picking colours moves no one).
    private static void Block(bool block, EngineObject owner)
    {
        var turns = LevelTurnManager.Instance;
        if (turns == null) return;
        if (block) turns.PlayerInputBlocker.Add(PanelBlockerKey, owner);
        else turns.PlayerInputBlocker.Remove(PanelBlockerKey, owner);
    }
}
