using System.Numerics;
using Engine.Assets;
using Engine.Dialogue;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Timeline;
using Engine.UI;
using Quillon.Localization;
using Nimbrel.Avatar;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Nimbrel.Narrative;
using Nimbrel.Quiz;
using Nimbrel.UI;

namespace Nimbrel.Flow;

/// <summary>
/// What a story level's builder attaches beside its document, by global tile index: figures, dialogue and quiz
/// posts, pickups with their save ids, and the scene behaviours of its lessons.
/// </summary>
public sealed class StoryProps(CampaignScenes.StoryLevel level, GameObject root, LevelDirector director, LevelMaker builder, Player player,
    FactionTypeDefinition faction, Camera camera)
{
    public StoryProps(StoryScene scene)
        : this(scene.Level, scene.Root, scene.Director, scene.Builder, scene.Player, scene.Faction, scene.Camera) { }

    public CampaignScenes.StoryLevel Level { get; } = level;
    public GameObject Root { get; } = root;
    public LevelDirector Director { get; } = director;
    public LevelMaker Builder { get; } = builder;
    public Player Player { get; } = player;
    public FactionTypeDefinition Faction { get; } = faction;
    public Camera Camera { get; } = camera;

    public IReadOnlyList<Node> Nodes => Builder.NodeInstances;

    /// <summary>The prefix of the level's own texts: LEVEL_ and the level id in upper case without underscores.</summary>
    public string Text => "LEVEL_" + Level.Upper;

    /// <summary>The tile, none (with an error naming the prop) when the document has no such tile.</summary>
    public LevelMakerNode? Tile(int index, string what)
    {
        if (index >= 0 && index < Nodes.Count && Nodes[index] is LevelMakerNode node) return node;
        Log.Error(what + " names tile " + index + ", which " + Level.Document + " does not have.");
        return null;
    }

    /// <summary>The placed catalogue object of the document's index, none (with an error) when there is none of that kind.</summary>
    public T? Placed<T>(int index) where T : LevelMakerObject
    {
        var placed = Builder.LevelObjectInstances;
        if (index >= 0 && index < placed.Count && placed[index] is T found) return found;
        Log.Error(Level.Document + " has no " + typeof(T).Name + " at level object " + index + ".");
        return null;
    }

    private static Quaternion Facing(Direction facing) => Rotation.Euler(0, facing switch
    {
        Direction.East => 90f,
        Direction.South => 180f,
        Direction.West => 270f,
        _ => 0f,
    }, 0);

    /// <summary>A story character's model (Rud, Raziz, Zevoro, Ruzu, Ruzo Rerovo) standing on the tile, turned to face one way.</summary>
    public GameObject? Figure(string template, int tile, Direction facing, Vector3 offset = default)
    {
        var node = Tile(tile, template);
        var model = Templates.Get(template);
        if (node == null || model == null) return null;
        var figure = GameObject.Instantiate(model, node.Transform);
        figure.Transform.LocalPosition = offset;
        figure.Transform.LocalRotation = Facing(facing);
        return figure;
    }

    /// <summary>A child of cloud city: an avatar dressed from its seed, the same on every device.</summary>
    public AvatarInstance? Child(string seed, int tile, Direction facing, Vector3 offset = default)
    {
        var node = Tile(tile, "Child " + seed);
        if (node == null) return null;
        var holder = new GameObject("Child " + seed, node.Transform);
        holder.Transform.LocalPosition = offset;
        holder.Transform.LocalRotation = Facing(facing);
        return AvatarTemplates.MakeFigure(holder.Transform, AvatarTypeEnum.NPC, null, seed);
    }

    /// <summary>A dialogue that starts when the player steps onto the tile; once it played it waits for the next run.</summary>
    public DialogueTrigger? Dialogue(int tile, string dialogue)
    {
        var node = Tile(tile, dialogue);
        if (node == null) return null;
        var go = new GameObject("Dialogue " + dialogue, node.Transform);
        var trigger = go.AddComponent<DialogueTrigger>();
        var tree = go.AddComponent<DialogueTreeController>();
        tree.m_TreeKey = "definitions/dialogue/" + dialogue;
        trigger.m_DialogueTree = tree;
        trigger.m_AllowedFaction = Faction;
        trigger.m_DisableAfterTrigger = true;
        var sign = ModelParts.Part(go, "Speech Bubble", Mesh.Sphere(0.8f), new Vector3(1.3f, 2.4f, 1.3f), Palette.Sky);
        ModelParts.Part(sign, "Dot", Mesh.Sphere(0.25f), new Vector3(0, 0, -0.38f), Palette.Cloud);
        trigger.m_MarkerVisual = sign;
        node.AddLevelObject(new LevelMakerObjectDirectionPair(trigger, Direction.Center));
        return trigger;
    }

    /// <summary>A quiz post on the tile: entering the tile starts its quiz, again until it is passed.</summary>
    public LevelObjectQuizTrigger? Quiz(int tile, string pool)
    {
        var node = Tile(tile, pool);
        if (node == null) return null;
        var post = new GameObject("Quiz Post " + pool, node.Transform);
        post.Transform.LocalPosition = new Vector3(0, 0, 1.4f);
        ModelParts.Part(post, "Pole", Mesh.Cylinder(0.15f, 1.8f), new Vector3(0, 0.9f, 0), Palette.Graphite);
        ModelParts.Part(post, "Sign", Mesh.Box(new Vector3(1.2f, 0.9f, 0.1f)), new Vector3(0, 1.9f, 0), Palette.Sun);
        var quiz = post.AddComponent<LevelObjectQuizTrigger>();
        quiz.m_QuestionPool = Definitions.Get<QuestionPoolDefinition>("definitions/question_pools/" + pool);
        if (quiz.m_QuestionPool == null) Log.Error("No question pool " + pool + " for " + Level.LevelID + ".");
        var start = new EventChannel(post.Name + " entered");
        start.Add(quiz.OnEventStartQuiz, quiz);
        var trigger = new GameObject(post.Name + " Trigger", node.Transform).AddComponent<GameEventTrigger>();
        trigger.m_AllowedFaction = Faction;
        trigger.m_TriggerEvents.Add(start);
        node.AddLevelObject(new LevelMakerObjectDirectionPair(trigger, Direction.Center));
        return quiz;
    }

    /// <summary>"c2_l1_card_1": a story pickup's id among the level's removed pickups.</summary>
    public string PickupID(string kind, int index) => Level.LevelID + "_" + kind + "_" + (index + 1);

    /// <summary>
    /// A card of personal data on the tile (a name, an address, a school...): taking it shows what to keep private,
    /// adds a personal-data card to the inventory and lists its id among the level's removed pickups.
    /// </summary>
    public DatablockPickup? Card(int index, int tile)
    {
        var node = Tile(tile, PickupID("card", index));
        if (node == null) return null;
        var go = new GameObject("Personal Card " + (index + 1), node.Transform);
        go.Transform.Position = node.GetPosition();
        var model = new GameObject("Model", go.Transform);
        ModelParts.Part(model, "Card", Mesh.Box(new Vector3(1.4f, 1f, 0.3f)), new Vector3(0, 1.4f, 0), Palette.Sun);
        ModelParts.Part(model, "Photo", Mesh.Box(new Vector3(0.45f, 0.55f, 0.34f)), new Vector3(-0.35f, 1.45f, 0), Palette.Berry);
        ModelParts.Part(model, "Line", Mesh.Box(new Vector3(0.5f, 0.12f, 0.34f)), new Vector3(0.3f, 1.6f, 0), Palette.Graphite);
        ModelParts.Part(model, "Line 2", Mesh.Box(new Vector3(0.5f, 0.12f, 0.34f)), new Vector3(0.3f, 1.3f, 0), Palette.Graphite);
        model.AddComponent<Spin>();
        var card = go.AddComponent<DatablockPickup>();
        card.m_ItemType = ItemTypes.Get("ITEM_PERSONAL_CARD");
        card.m_AllowedFactions.Add(Faction);
        card.m_TitleLocalizationID = Text + "_CARD" + (index + 1) + "_TITLE";
        card.m_TextLocalizationID = Text + "_CARD" + (index + 1) + "_TEXT";
        card.m_PickupSoundEffect = Definitions.Get<Audio.SoundEffectTypeDefinition>("definitions/sound_effects/coin");
        card.m_OnPickUpEvent.AddPersistentListener(Director, nameof(LevelDirector.RemovePickup), PickupID("card", index));
        var look = go.AddComponent<DataBlockLook>();
        look.m_Block = card;
        look.m_Model = model;
        node.GetComponentInParent<LevelSector>(includeInactive: true)?.AddLevelMakerObject(card);
        node.AddLevelObject(new LevelMakerObjectDirectionPair(card, Direction.Center));
        return card;
    }

    /// <summary>A money block: databits once per level (greyed and empty when an earlier run took it).</summary>
    public MoneyblockPickup? Money(int index, int tile, int amount)
    {
        var node = Tile(tile, PickupID("mb", index));
        if (node == null) return null;
        var go = new GameObject("Money Block " + (index + 1), node.Transform);
        go.Transform.Position = node.GetPosition();
        var block = go.AddComponent<MoneyblockPickup>();
        block.m_SaveGameVariable = PickupID("mb", index);
        block.m_ItemType = ItemTypes.Get("MONEY_DEBIT");
        block.m_Amount = amount;
        block.m_AllowedFactions.Add(Faction);
        block.m_PickupSoundEffect = Definitions.Get<Audio.SoundEffectTypeDefinition>("definitions/sound_effects/coin");
        var model = new GameObject("Model", go.Transform);
        for (int i = 0; i < 3; i++)
            ModelParts.Part(model, "Coin " + (i + 1), Mesh.Cylinder(0.8f, 0.14f), new Vector3(0, 0.9f + i * 0.18f, 0), block.HasPickupPreviouslyBeenRemoved ? Palette.Stone : Palette.Sun);
        model.AddComponent<Spin>();
        block.PickupEvent += (_, _) => model.SetActive(false);
        node.GetComponentInParent<LevelSector>(includeInactive: true)?.AddLevelMakerObject(block);
        node.AddLevelObject(new LevelMakerObjectDirectionPair(block, Direction.Center));
        return block;
    }

    /// <summary>The level's hidden challenge block: found once for good, it counts for the hidden shield.</summary>
    public ChallengeblockPickup? HiddenBlock(int tile)
    {
        var node = Tile(tile, PickupID("hidden", 0));
        if (node == null) return null;
        var go = new GameObject("Challenge Block", node.Transform);
        go.Transform.Position = node.GetPosition();
        var block = go.AddComponent<ChallengeblockPickup>();
        block.m_SaveGameVariable = PickupID("hidden", 0);
        block.m_AllowedFactions.Add(Faction);
        block.m_PickupSoundEffect = Definitions.Get<Audio.SoundEffectTypeDefinition>("definitions/sound_effects/reward");
        var model = new GameObject("Model", go.Transform);
        ModelParts.Part(model, "Block", Mesh.Box(new Vector3(0.9f, 0.9f, 0.9f)), new Vector3(0, 1.1f, 0), Palette.Berry);
        ModelParts.Part(model, "Star", Mesh.Sphere(0.5f), new Vector3(0, 1.8f, 0), Palette.Sun);
        model.AddComponent<Spin>();
        var found = new GameObject("Found", go.Transform);
        ModelParts.Part(found, "Base", Mesh.Box(new Vector3(0.9f, 0.2f, 0.9f)), new Vector3(0, 0.1f, 0), Palette.Stone);
        block.PickupEvent += (_, _) => { model.SetActive(false); found.SetActive(true); };
        bool taken = Director.HasPickupBeenRemoved(block.m_SaveGameVariable);
        model.SetActive(!taken);
        found.SetActive(taken);
        node.GetComponentInParent<LevelSector>(includeInactive: true)?.AddLevelMakerObject(block);
        node.AddLevelObject(new LevelMakerObjectDirectionPair(block, Direction.Center));
        return block;
    }

    /// <summary>
    /// A chat bubble above the tile with a "block" button: a click (or the tester bot's event click) raises the game
    /// event once and greys the bubble.
    /// </summary>
    public EventOnClick? BlockButton(int index, int tile, string eventKey)
    {
        var node = Tile(tile, "Block Button " + (index + 1));
        if (node == null) return null;
        var go = new GameObject("Block Button " + (index + 1), node.Transform);
        go.Transform.LocalPosition = new Vector3(0, 3.2f, 1.2f);
        var bubble = ModelParts.Part(go, "Bubble", Mesh.Box(new Vector3(2.2f, 1.2f, 0.2f)), Vector3.Zero, Palette.Berry);
        var cross = ModelParts.Part(go, "Block Sign", Mesh.Cylinder(0.7f, 0.22f), new Vector3(0.7f, 0, -0.1f), Palette.Orange);
        cross.Transform.LocalRotation = Rotation.Euler(90f, 0, 0);
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = new Vector3(2.4f, 1.4f, 0.6f);
        var click = go.AddComponent<EventOnClick>();
        var raised = Definitions.Get<EventAssetDefinition>(eventKey);
        if (raised == null) Log.Error("No game event " + eventKey + " for " + Level.LevelID + ".");
        bool blocked = false;
        click.m_OnMousePressedEvent!.AddListener(() =>
        {
            if (blocked) return;
            blocked = true;
            raised?.Raise();
            bubble.GetComponent<MeshRenderer>()!.Material = new Material(Palette.Stone);
            cross.GetComponent<MeshRenderer>()!.Material = new Material(Palette.Blue);
        });
        return click;
    }

    /// <summary>
    /// A story colour lock on the tile: stepping on it opens the puzzle, the right code opens the placed gate. A
    /// recorded route solves it by event clicks on the puzzle's buttons.
    /// </summary>
    public InputSequencePuzzleCanvas.Puzzle? ColourLock(int tile, IReadOnlyList<string> assignments, Gate? gate)
    {
        var node = Tile(tile, "Colour Lock");
        if (node == null || gate == null) return null;
        var contents = InputSequencePuzzleCanvas.Assignments(assignments);
        var puzzle = InputSequencePuzzleCanvas.Build(Root.Transform, contents, contents);
        var terminal = new GameObject("Colour Lock", node.Transform);
        ModelParts.Part(terminal, "Desk", Mesh.Box(new Vector3(1f, 1.2f, 0.6f)), new Vector3(0, 0.6f, 1.4f), Palette.Stone);
        ModelParts.Part(terminal, "Screen", Mesh.Box(new Vector3(0.8f, 0.5f, 0.05f)), new Vector3(0, 1.05f, 1.08f), Palette.Sky);
        puzzle.Controller.m_SuccessfulInputEvent.AddListener(() =>
        {
            gate.SetEnabled(true);
            puzzle.Controller.GameObject.SetActive(false);
        });
        OnEnter(node, terminal.Name, () =>
        {
            if (!gate.IsEnabled) puzzle.Controller.GameObject.SetActive(true);
        });
        return puzzle;
    }

    /// <summary>A vault on the tile whose panel asks for a practice passphrase (judged, never kept); the tester bot walks past it.</summary>
    public PasswordPanelCanvas.Panel? PassphraseVault(int tile)
    {
        var node = Tile(tile, "Passphrase Vault");
        if (node == null) return null;
        var (panelRoot, panel) = PasswordPanelCanvas.Build(Root.Transform);
        panelRoot.SetActive(true);
        var vault = Safe(node, "Passphrase Vault", new Vector3(0, 0, 1.2f));
        bool asked = false;
        OnEnter(node, vault.Name, () =>
        {
            if (asked || LevelTesterManager.IsTestRunning) return;
            asked = true;
            panel.Minigame.ShowCreatePasswordUI();
        });
        return panel;
    }

    /// <summary>The villain's health bar at the top of the screen, hidden until a trigger shows it.</summary>
    public Healthbar HealthBar(string labelID)
    {
        var canvasGo = new GameObject("Health Canvas", Root.Transform);
        canvasGo.AddComponent<Canvas>().SortingOrder = 5;
        canvasGo.AddComponent<CanvasScaler>();
        var visuals = CanvasBuilder.PlaceNamed(new GameObject("VE_HealthBar", canvasGo.Transform), new Vector2(0.5f, 1f), new Vector2(-320, -150), new Vector2(640, 104));
        // Night stands out on cloud city's ink.
        var back = visuals.AddComponent<CanvasImage>();
        back.Color = Palette.Night;
        back.RaycastTarget = false;
        back.Element.Style.SetBorderRadius(24);
        var label = CanvasBuilder.PlaceNamed(new GameObject("LA_HealthBar", visuals.Transform), new Vector2(0, 1), new Vector2(24, -8), new Vector2(592, 44));
        NamedText(label, 30, TextAnchor.MiddleLeft, labelID);
        var frame = CanvasBuilder.PlaceNamed(new GameObject("VE_HealthFrame", visuals.Transform), new Vector2(0, 1), new Vector2(24, -58), new Vector2(592, 32));
        var frameImage = frame.AddComponent<CanvasImage>();
        frameImage.Color = Palette.Stone;
        frameImage.RaycastTarget = false;
        // The fill slides left as the health drops: the frame hides what leaves it.
        frame.GetComponent<RectTransform>()!.Element.Style.Overflow = Overflow.Hidden;
        var fill = new GameObject("VE_HealthFill", frame.Transform);
        CanvasBuilder.Place(fill, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(592, 0));
        var fillImage = fill.AddComponent<CanvasImage>();
        fillImage.Color = Palette.Vermillion;
        fillImage.RaycastTarget = false;
        var bar = canvasGo.AddComponent<Healthbar>();
        (bar.m_Visuals, bar.m_Healthbar, bar.m_MinPosition, bar.m_MaxPosition, bar.m_MaxHealth) = (visuals, fill.GetComponent<RectTransform>(), -592f, 0f, 100);
        visuals.SetActive(false);
        return bar;
    }

    /// <summary>Stepping onto the tile shows the bar (or hides it) and sets its value.</summary>
    public HealthbarTrigger? SetHealth(int tile, Healthbar bar, int health, bool show = true)
    {
        var node = Tile(tile, "Health Trigger");
        if (node == null) return null;
        var trigger = new GameObject("Health Trigger " + health, node.Transform).AddComponent<HealthbarTrigger>();
        (trigger.m_Healthbar, trigger.m_AllowedFaction, trigger.m_Health, trigger.m_Show) = (bar, Faction, health, show);
        node.AddLevelObject(new LevelMakerObjectDirectionPair(trigger, Direction.Center));
        return trigger;
    }

    /// <summary>
    /// A cut-scene played once when the player steps onto the tile; its tracks bind to the named scene objects and
    /// the tiles whose material the update switches.
    /// </summary>
    public PlayableDirector? Cutscene(int tile, string timeline, string dialogue, string bannerID, IReadOnlyList<int> switchedTiles)
    {
        var node = Tile(tile, timeline);
        if (node == null) return null;
        var director = new GameObject(timeline, Root.Transform).AddComponent<PlayableDirector>();
        director.Asset = Definitions.Get<TimelineDefinition>("definitions/timelines/" + timeline)?.Asset;
        if (director.Asset == null) Log.Error("No timeline " + timeline + " for " + Level.LevelID + ".");
        director.SetGenericBinding("chime", Engine.Audio.AudioClips.Load("audio/sfx/trigger_chime"));
        director.SetGenericBinding("banner", Banner(bannerID));
        var speaker = new GameObject(dialogue, Root.Transform).AddComponent<DialogueTreeController>();
        speaker.m_TreeKey = "definitions/dialogue/" + dialogue;
        director.SetGenericBinding("raziz", speaker);
        // The old tiles are orange until the update has run; then they stay blue.
        var old = new Material(Palette.Orange) { Name = "outdated" };
        var updated = new Material(Palette.Blue) { Name = "updated" };
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < switchedTiles.Count; i++)
        {
            if (Tile(switchedTiles[i], timeline)?.NodeVisuals?.NodeMeshRenderer is not { } renderer) continue;
            renderer.Material = old;
            renderers.Add(renderer);
            director.SetGenericBinding("tile_" + (i + 1), renderer);
        }
        director.Stopped += _ => { foreach (var r in renderers) r.Material = updated; };
        PlayOnEnter(node, timeline + " Trigger", director);
        return director;
    }

    /// <summary>Plays the cut-scene once as the player steps onto the tile; a sky sign stands beside it.</summary>
    public TimelineTrigger PlayOnEnter(LevelMakerNode node, string name, PlayableDirector director)
    {
        var trigger = new GameObject(name, node.Transform).AddComponent<TimelineTrigger>();
        trigger.m_AllowedFaction = Faction;
        trigger.m_TriggerOnEnter = true;
        trigger.m_DisableAfterTrigger = true;
        trigger.m_TimelineDirectors.Add(director);
        ModelParts.Part(trigger.GameObject, "Update Sign", Mesh.Box(new Vector3(1.4f, 1f, 0.1f)), new Vector3(1.3f, 1.6f, 1.8f), Palette.Sky);
        node.AddLevelObject(new LevelMakerObjectDirectionPair(trigger, Direction.Center));
        return trigger;
    }

    private CanvasGroup Banner(string textID) => Banner(Root.Transform, textID, "Banner");

    /// <summary>A banner at the top of the screen ("VE_" and "LA_" + <paramref name="name"/>), hidden until a cut-scene shows it.</summary>
    public static CanvasGroup Banner(Transform? parent, string textID, string name)
    {
        var canvasGo = new GameObject(name + " Canvas", parent);
        canvasGo.AddComponent<Canvas>().SortingOrder = 40;
        canvasGo.AddComponent<CanvasScaler>();
        var go = CanvasBuilder.PlaceNamed(new GameObject("VE_" + name, canvasGo.Transform), new Vector2(0.5f, 1f), new Vector2(-360, -150), new Vector2(720, 110));
        var back = go.AddComponent<CanvasImage>();
        back.Color = Palette.Ink;
        back.RaycastTarget = false;
        back.Element.Style.SetBorderRadius(28);
        var label = CanvasBuilder.PlaceNamed(new GameObject("LA_" + name, go.Transform), new Vector2(0, 1), Vector2.Zero, new Vector2(720, 110));
        NamedText(label, 40, TextAnchor.MiddleCenter, textID);
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        return group;
    }

    /// <summary>A localized cloud label that carries its holder's name, so a window check reads its text.</summary>
    private static void NamedText(GameObject holder, float size, TextAnchor anchor, string id)
    {
        holder.GetComponent<RectTransform>()!.Element.Name = "";
        var text = CanvasBuilder.AddText(holder, "", size, Palette.Cloud, anchor);
        text.Label.Name = holder.Name;
        CanvasBuilder.Localized(text, id);
    }

    public const string PhishingSignEvent = "ev_phishing_sign_found";
    public const string PanelBlockerKey = "Story Panel";

    /// <summary>
    /// A text-puzzle sign: its clue is written backwards on a board beside the tile. Clicking the board (once) counts
    /// a found phishing sign and turns it blue.
    /// </summary>
    public EventOnClick? PhishingSign(int number, int tile, string clue)
    {
        var node = Tile(tile, clue);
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
    public PasswordPanelCanvas.Panel? PasswordVault(int tile)
    {
        var node = Tile(tile, "Vault");
        if (node == null) return null;
        var vault = Safe(node, "Vault", new Vector3(1.2f, 0, 1.4f));
        var (panelRoot, panel) = PasswordPanelCanvas.Build(Root.Transform);
        UseHandle(node, vault, "Vault", () =>
        {
            Block(true, panel.Minigame);
            panel.Minigame.ShowCreatePasswordUI();
        });
        panel.Minigame.PasswordSubmitted += _ => Block(false, panel.Minigame);
        panelRoot.SetActive(true);
        return panel;
    }

    // A stone safe with a sun dial, beside the tile.
    private static GameObject Safe(LevelMakerNode node, string name, Vector3 offset)
    {
        var vault = new GameObject(name, node.Transform);
        vault.Transform.LocalPosition = offset;
        ModelParts.Part(vault, "Safe", Mesh.Box(new Vector3(1.8f, 1.8f, 1.8f)), new Vector3(0, 0.9f, 0), Palette.Stone);
        ModelParts.Part(vault, "Dial", Mesh.Cylinder(0.6f, 0.12f), new Vector3(0, 1f, -0.95f), Palette.Sun).Transform.LocalRotation = Rotation.Euler(90f, 0, 0);
        return vault;
    }

    /// <summary>
    /// A colour lock beside the tile: a use opens the colour puzzle (the prioritized assignment first); the right
    /// code opens the <paramref name="gates"/> and closes the puzzle. Close leaves it for later. While it is open the
    /// player stays on the tile but can still click, so a recorded route presses its buttons.
    /// </summary>
    public InputSequencePuzzleCanvas.Puzzle? ColourLock(int tile, IReadOnlyList<string> assignments, string prioritized, params LevelMakerObject?[] gates)
    {
        var node = Tile(tile, "Colour Lock");
        if (node == null) return null;
        var lockGo = new GameObject("Colour Lock", node.Transform);
        lockGo.Transform.LocalPosition = new Vector3(1.3f, 0, 1.3f);
        ModelParts.Part(lockGo, "Post", Mesh.Box(new Vector3(0.9f, 2f, 0.9f)), new Vector3(0, 1f, 0), Palette.Graphite);
        var colours = InputSequencePuzzleCanvas.ColourTable();
        for (int i = 0; i < 4; i++)
            ModelParts.Part(lockGo, "Light " + (i + 1), Mesh.Sphere(0.3f), new Vector3(-0.45f + i * 0.3f, 2.2f, 0), colours[i].LevelObjectInputColor);
        var all = InputSequencePuzzleCanvas.Assignments(assignments);
        var puzzle = InputSequencePuzzleCanvas.Build(Root.Transform, all, all.Where(a => a.Key == prioritized).ToList());
        var screen = puzzle.Panel.Transform.Parent!.GameObject;
        var close = InputSequencePuzzleCanvas.Button(puzzle.Panel.Transform, "BU_ClosePuzzle", "UI_PUZZLE_CLOSE",
            InputSequencePuzzleCanvas.ThirdButton, InputSequencePuzzleCanvas.ButtonWidth, Palette.Cloud);
        void Show(bool show)
        {
            screen.SetActive(show);
            var turns = LevelTurnManager.Instance;
            if (turns == null) return;
            if (show) turns.PlayerMovementInputBlocker.Add(PanelBlockerKey, puzzle.Controller);
            else turns.PlayerMovementInputBlocker.Remove(PanelBlockerKey, puzzle.Controller);
        }
        close.OnClick.AddListener(() => Show(false));
        puzzle.Controller.m_SuccessfulInputEvent.AddListener(() =>
        {
            foreach (var gate in gates) gate?.SetEnabled(true);
            Show(false);
        });
        UseHandle(node, lockGo, "Colour Lock", () =>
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
    /// dialogue (once); leaving the tile hangs up.
    /// </summary>
    public ActivateVideoCallingCharacter? VideoCall(int tile, CallingCharacter caller, string template, string dialogue)
    {
        var node = Tile(tile, dialogue);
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
        var tree = go.AddComponent<DialogueTreeController>();
        tree.m_TreeKey = "definitions/dialogue/" + dialogue;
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

    /// <summary>A use on the tile, and a click on the prop that walks there and uses it.</summary>
    public LevelObject UseHandle(LevelMakerNode node, GameObject prop, string name, Action use)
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

    // The vault's panel keeps the player still while it is open: typing moves no one.
    private static void Block(bool block, EngineObject owner)
    {
        var turns = LevelTurnManager.Instance;
        if (turns == null) return;
        if (block) turns.PlayerInputBlocker.Add(PanelBlockerKey, owner);
        else turns.PlayerInputBlocker.Remove(PanelBlockerKey, owner);
    }

    /// <summary>
    /// A placed hacker gets its pawn and its watch: the tiles it sees in the direction it faces, each marked by berry
    /// chevrons pointing away from it. The player seen there is handed to the pawn, which chases after its alert.
    /// </summary>
    public Hacker? Watch(Hacker? hacker, HackPawn? pawn, Direction facing, params int[] tiles)
    {
        if (hacker == null || pawn == null)
        {
            Log.Error(Level.Document + " has no hacker and pawn for a watch.");
            return null;
        }
        Arm(hacker, pawn, facing, tiles.Select(t => Tile(t, "Watched tile")).OfType<Node>());
        return hacker;
    }

    // The hacker sends its pawn after the player seen on one of the tiles, each marked the way it looks.
    private void Arm(Hacker hacker, HackPawn pawn, Direction facing, IEnumerable<Node> watched)
    {
        hacker.m_HackPawn = pawn;
        pawn.m_HasHacker = true;
        hacker.m_TargetFaction = Faction;
        hacker.m_Direction = facing;
        hacker.m_VisionRange.Clear();
        foreach (var node in watched)
        {
            hacker.m_VisionRange.Add(node);
            Chevrons(node, facing);
        }
    }

    /// <summary>A second pawn of the same hacker: it takes up whomever the first pawn was sent after, and chases on its own turns.</summary>
    public static void Follow(HackPawn? leader, HackPawn? follower)
    {
        if (leader == null || follower == null) return;
        follower.m_HasHacker = false;
        leader.SetTargetEvent += () =>
        {
            if (!follower.IsChasing() && leader.Target != null) follower.SetTarget(leader.Target);
        };
    }

    /// <summary>Runs the action when the player steps onto the tile.</summary>
    public GameEventTrigger OnEnter(LevelMakerNode node, string name, Action action)
    {
        var channel = new EventChannel(name + " entered");
        channel.Add(action, Root);
        var trigger = new GameObject(name + " Trigger", node.Transform).AddComponent<GameEventTrigger>();
        trigger.m_AllowedFaction = Faction;
        trigger.m_TriggerEvents.Add(channel);
        node.AddLevelObject(new LevelMakerObjectDirectionPair(trigger, Direction.Center));
        return trigger;
    }

    /// <summary>
    /// A toll booth on the tile before the placed gate: entering with enough databits pays the cost once per level
    /// record and opens the gate; short of them the gate stays shut and the booth blinks. Paid in an earlier run, the
    /// gate stands open.
    /// </summary>
    public LevelObjectTransactorGate? Toll(int tile, Gate? gate, int cost)
    {
        var node = Tile(tile, PickupID("toll", 0));
        if (node == null || gate == null) return null;
        var money = ItemTypes.Get("MONEY_DEBIT");
        var booth = new GameObject("Toll", node.Transform);
        // In the corner before the gate, where the camera sees its sign from the south.
        booth.Transform.LocalPosition = new Vector3(1.2f, 0, -1.3f);
        var post = ModelParts.Part(booth, "Post", Mesh.Cylinder(0.3f, 1.8f), new Vector3(0, 0.9f, 0), Palette.Stone);
        var sign = ModelParts.Part(booth, "Sign", Mesh.Box(new Vector3(1.8f, 1.1f, 0.1f)), new Vector3(0, 2.4f, 0), Palette.Sun);
        ModelParts.Part(booth, "Coin", Mesh.Cylinder(0.32f, 0.06f), new Vector3(-0.45f, 2.4f, -0.08f), Palette.Graphite)
            .Transform.LocalRotation = Rotation.Euler(90f, 0, 0);
        var label = new GameObject("Cost Label", booth.Transform);
        label.Transform.LocalPosition = new Vector3(0.3f, 2.4f, -0.1f);
        label.Transform.LocalRotation = Rotation.Euler(0, 180f, 0);
        label.Transform.LocalScale = new Vector3(0.018f);
        var canvas = label.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(70, 60);
        var text = label.AddComponent<CanvasText>();
        (text.FontSize, text.Alignment, text.Color) = (48, TextAnchor.MiddleCenter, Palette.Graphite);
        var modifier = booth.AddComponent<LevelObjectInventoryModifier>();
        modifier.m_SaveDataString = PickupID("toll", 0);
        modifier.m_ItemAmountPairsToRemove.Add(new ItemAmountPair(money, cost));
        var transactor = booth.AddComponent<LevelObjectTransactorGate>();
        transactor.m_FeedbackObjects.AddRange(new[] { post, sign });
        transactor.m_DisabledObjectMaterial = new Material(Palette.Orange);
        transactor.OnAuthoredValuesChanged();
        bool Paid() => Director.GetLevelSaveData()?.IsPickupCollected(modifier.m_SaveDataString) == true;
        if (Paid()) gate.SetEnabled(true);
        OnEnter(node, booth.Name, () =>
        {
            if (gate.IsEnabled) return;
            // Paid before a reset closed the gate again: it opens without a second charge.
            if (Paid()) gate.SetEnabled(true);
            else if (Player.Inventory?.HasItem(money, cost) == true)
            {
                modifier.OnEventModifyItems();
                gate.SetEnabled(true);
            }
            else transactor.GiveNegativeFeedback();
        });
        return transactor;
    }

    /// <summary>
    /// Sends a placed miner after a card: it walks to the card's tile, takes the card onto its back and carries it
    /// home. Defeated on the way, it hands the card over; a player who takes the card first sends it home empty.
    /// </summary>
    public LevelObjectCollectablePickup? MinerAfter(Miner? miner, DatablockPickup? card, int index, int tile)
    {
        var node = Tile(tile, PickupID("card", index));
        if (miner == null || card == null || node == null) return null;
        miner.m_Inventory ??= miner.GameObject.AddComponent<Inventory>();
        var go = new GameObject(card.GameObject.Name + " For " + miner.GameObject.Name, node.Transform);
        var target = go.AddComponent<LevelObjectCollectablePickup>();
        (target.m_ItemType, target.m_Amount, target.m_Node) = (card.m_ItemType, card.m_Amount, node);
        // Its own id: a card the player took in an earlier run can still be won back from the miner.
        target.SetSaveGameString(PickupID("carried", index));
        // Only the miner takes it this way: the player takes the card itself.
        target.m_AllTriggerActions.Clear();
        target.AddTriggerAction(new LevelObjectTriggerData(LevelObjectInteractionType.OnEnterNode, _ =>
        {
            if (card.IsEnabled && ReferenceEquals(node.Characters.FirstOrDefault(EngineObject.IsAlive), miner)) target.OnEventPickup();
        }));
        node.AddLevelObject(target);
        miner.m_TargetPickup = target;
        target.PickupEvent += collector =>
        {
            if (!ReferenceEquals(collector, miner)) return;
            card.SetEnabled(false);
            card.GameObject.SetActive(false);
        };
        card.PickupEvent += (_, collector) => { if (collector is Player) miner.GoToExit(collector); };
        Director.LevelResetEvent += () => { if (EngineObject.IsAlive(go)) go.SetActive(true); };
        return target;
    }

    /// <summary>
    /// Gives a placed hacker its pawn and its watch: the tiles straight ahead in the way it faces, up to the range,
    /// each marked with berry chevrons. The player seen there is chased by the pawn.
    /// </summary>
    public IReadOnlyList<Node> Watch(Hacker? hacker, HackPawn? pawn, int range)
    {
        if (hacker == null || pawn == null || hacker.StartNode is not { } from) return Array.Empty<Node>();
        // The view test reads the hacker's direction: set it before the tiles are chosen.
        hacker.m_Direction = hacker.StartDirection;
        var origin = from.GetPosition();
        var seen = Nodes.Where(n => !ReferenceEquals(n, from) && Vector3.Distance(n.GetPosition(), origin) <= range * 4f + 0.5f)
            .OrderBy(n => Vector3.Distance(n.GetPosition(), origin)).Where(hacker.IsNodeWithinView).ToList();
        Arm(hacker, pawn, hacker.StartDirection, seen);
        return hacker.m_VisionRange;
    }

    // Two berry strips on the tile, pointing the way the hacker looks.
    private static void Chevrons(Node node, Direction look)
    {
        var marks = new GameObject("Watched", node.Transform);
        marks.Transform.LocalRotation = Facing(look);
        for (int i = 0; i < 2; i++)
        {
            var holder = new GameObject("Chevron " + (i + 1), marks.Transform);
            holder.Transform.LocalPosition = new Vector3(0, 0.04f, i * 1.1f - 0.5f);
            foreach (int side in new[] { -1, 1 })
                ModelParts.Part(holder, side < 0 ? "Left" : "Right", Mesh.Box(new Vector3(1.2f, 0.06f, 0.3f)), new Vector3(side * 0.45f, 0, -0.25f), Palette.Berry)
                    .Transform.LocalRotation = Rotation.Euler(0, side * 35f, 0);
        }
    }

    /// <summary>
    /// The level's first view for its camera triggers: the whole level as the builder framed it, live from the start.
    /// Close views join it (<see cref="CloseView"/>); triggers placed with <see cref="CameraOnEnter"/> switch between them.
    /// </summary>
    public VirtualCamera LevelView()
    {
        if (m_Views?.m_VirtualCameras.FirstOrDefault() is { } made) return made;
        var system = new GameObject("Virtual Cameras");
        system.SetActive(false); // the registry hands out its cameras when it is created, with its list set
        var overview = new GameObject("Overview", system.Transform).AddComponent<VirtualCamera>();
        overview.Transform.Position = Camera.Transform.Position;
        overview.Transform.Rotation = Camera.Transform.Rotation;
        overview.Lens = new CameraLens { FieldOfView = Camera.FieldOfView, OrthographicSize = Camera.OrthographicSize, NearClip = Camera.NearClip, FarClip = Camera.FarClip };
        m_Views = system.AddComponent<VirtualCameraSystem>();
        m_Views.m_VirtualCameras.Add(overview);
        system.SetActive(true);
        if (Camera.GetComponent<CameraBrain>() == null) Camera.GameObject.AddComponent<CameraBrain>();
        return overview;
    }

    private VirtualCameraSystem? m_Views;

    /// <summary>A close view of the tiles, seen from the south and above, among the level's views.</summary>
    public VirtualCamera CloseView(string name, IReadOnlyList<int> tiles, float distance = 22f)
    {
        LevelView();
        var system = m_Views!;
        var centre = Vector3.Zero;
        int count = 0;
        foreach (int t in tiles)
        {
            if (Tile(t, name) is not { } node) continue;
            centre += node.GetPosition();
            count++;
        }
        if (count > 0) centre /= count;
        var go = new GameObject(name, system.Transform);
        go.SetActive(false);
        var view = go.AddComponent<VirtualCamera>();
        go.Transform.Position = centre + Vector3.Normalize(new Vector3(0, 1.3f, -1f)) * distance;
        go.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(centre + new Vector3(0, 1f, 0) - go.Transform.Position));
        view.Lens = new CameraLens { FieldOfView = Camera.FieldOfView, OrthographicSize = Camera.OrthographicSize, NearClip = Camera.NearClip, FarClip = Camera.FarClip };
        system.m_VirtualCameras.Add(view);
        return view;
    }

    /// <summary>A camera trigger on the tile: the player stepping onto it switches the level to the view.</summary>
    public VirtualCameraTrigger? CameraOnEnter(int tile, VirtualCamera view)
    {
        var node = Tile(tile, "Camera Trigger " + view.GameObject.Name);
        if (node == null) return null;
        var trigger = new GameObject("Camera Trigger " + view.GameObject.Name, node.Transform).AddComponent<VirtualCameraTrigger>();
        (trigger.m_VirtualCamera, trigger.m_AllowedFaction, trigger.m_IsPerspective) = (view, Faction, !Camera.Orthographic);
        node.AddLevelObject(new LevelMakerObjectDirectionPair(trigger, Direction.Center));
        return trigger;
    }

    /// <summary>The placed enemy of the document's index, none (with an error) when there is none of that kind.</summary>
    public T? PlacedEnemy<T>(int index) where T : Enemy
    {
        var placed = Builder.EnemyInstances;
        if (index >= 0 && index < placed.Count && placed[index] is T found) return found;
        Log.Error(Level.Document + " has no " + typeof(T).Name + " at enemy " + index + ".");
        return null;
    }
}
