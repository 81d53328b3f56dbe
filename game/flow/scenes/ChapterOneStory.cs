using System.Numerics;
using Engine.Assets;
using Engine.Dialogue;
using Engine.Rendering;
using Engine.Timeline;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Nimbrel.Narrative;
using Quillon.DialogueGraph;

namespace Nimbrel.Flow;

/// <summary>
/// The story props of chapter 1, the data village, by the global tile indices of each level's document.
/// </summary>
public static class ChapterOneStory
{
    // c1_l1: at the road's first corner Rud welcomes the player; where the first walk arrow ends Raziz asks the quiz.
    public const int C1L1RudTile = 2, C1L1RazizTile = 4;

    public static void C1L1(StoryProps s)
    {
        Character(s, DialogueModelTemplates.Rud, "Rud", C1L1RudTile, new Vector3(-1.4f, 0, 1.2f));
        s.Dialogue(C1L1RudTile, "dlg_c1_l1_welcome");
        Character(s, DialogueModelTemplates.Raziz, "Raziz", C1L1RazizTile, new Vector3(1.4f, 0, 1.2f));
        s.Quiz(C1L1RazizTile, "quiz_c1l1");
    }

    // c1_l2: the vault beside the last room, where Rud waits; a use there opens the practice-password panel.
    public const int C1L2VaultTile = 14;

    public static void C1L2(StoryProps s)
    {
        Character(s, DialogueModelTemplates.Rud, "Rud", C1L2VaultTile, new Vector3(-1.4f, 0, 1.2f));
        s.PasswordVault(C1L2VaultTile);
    }

    // c1_l3: Raziz warns of the bugs; the update cut-scene plays on tile 2 and carries the player over the
    // infected tiles 3 to 5 to tile 6; a money block west of tile 10; the quiz before the exit.
    public const int C1L3RazizTile = 1, C1L3CutsceneTile = 2, C1L3TeleportTile = 6, C1L3MoneyTile = 15, C1L3QuizTile = 11;
    public static readonly int[] C1L3InfectedTiles = [3, 4, 5];
    public const string UpdateView = "Update View";

    public static void C1L3(StoryProps s)
    {
        // The yard is seen whole, as the other levels are (a view that follows the player showed little of the way
        // ahead); the cut-scene's view blends in over the infected tiles and back.
        var whole = LevelCameras.FollowPlayer(s.Camera, s.Player.Transform);
        whole.Follow = null;
        whole.LookAt = null;
        whole.Transform.Position = s.Camera.Transform.Position;
        whole.Transform.Rotation = s.Camera.Transform.Rotation;
        var cameras = whole.Transform.Parent!.GetComponent<VirtualCameraSystem>()!;
        Character(s, DialogueModelTemplates.Raziz, "Raziz", C1L3RazizTile, new Vector3(-1.4f, 0, 1.4f));
        s.Dialogue(C1L3RazizTile, "dlg_c1_l3_1");

        var infected = new List<Node>();
        var orange = new Material(Engine.UI.Palette.Orange) { Name = "infected" };
        foreach (int i in C1L3InfectedTiles)
        {
            if (s.Tile(i, "Infected tile") is not { } tile) continue;
            infected.Add(tile);
            if (tile.NodeVisuals?.NodeMeshRenderer is { } renderer) renderer.SharedMaterial = orange;
        }
        var at = s.Tile(C1L3CutsceneTile, "Update cut-scene");
        var to = s.Tile(C1L3TeleportTile, "Update cut-scene");
        if (at != null && to != null)
        {
            // Raziz speaks from a view over the infected tiles.
            var view = new GameObject(UpdateView, cameras.Transform);
            view.SetActive(false);
            var middle = infected.Count > 0 ? infected[infected.Count / 2].GetPosition() : at.GetPosition();
            view.Transform.Position = middle + new Vector3(0, 9f, -14f);
            view.Transform.Rotation = Engine.Mathematics.Rotation.LookRotation(Vector3.Normalize(middle - view.Transform.Position));
            cameras.m_VirtualCameras.Add(view.AddComponent<VirtualCamera>());
            s.PlayOnEnter(at, "Update Trigger", UpdateCutscene(s.Root, to, infected, s.Player));
        }
        s.Money(0, C1L3MoneyTile, 3);
        s.Quiz(C1L3QuizTile, "quiz_c1l3");
    }

    // c1_l4: the fake message arrives on tile 1, where Rud stands; the three signs on tiles 2, 4 and 7 (the
    // real teleport's end). From tile 18 the hacker watches tile 8, the straight way to the exit, with his pawn on 17
    // between; the detour south of it (the ordered quiz on its first tile) leads round to the exit.
    public const int C1L4MessageTile = 1, C1L4QuizTile = 14, C1L4PawnTile = 17, C1L4WatchedTile = 8;
    public static readonly int[] C1L4SignTiles = [2, 4, 7];

    public static void C1L4(StoryProps s)
    {
        Character(s, DialogueModelTemplates.Rud, "Rud", C1L4MessageTile, new Vector3(-1.4f, 0, 1.4f));
        s.Dialogue(C1L4MessageTile, "dlg_c1_l4_1");
        for (int i = 0; i < C1L4SignTiles.Length; i++)
            s.PhishingSign(i + 1, C1L4SignTiles[i], s.Level.Text("SIGN" + (i + 1)));
        s.Quiz(C1L4QuizTile, "quiz_c1l4");
        s.Watch(s.Builder.EnemyInstances.OfType<Hacker>().FirstOrDefault(), s.Builder.EnemyInstances.OfType<HackPawn>().FirstOrDefault(),
            Direction.South, C1L4PawnTile, C1L4WatchedTile);
    }

    // c1_l5: Ruzo calls on tile 1; the colour lock on tile 9 opens both its gates: north (object 5) the way on, where
    // Rud sums up on tile 10 and the final quiz waits on 17, and east (object 4) to the hidden block on tile 11. Ruzo
    // himself stands further east on tile 15 and watches tile 12 and the hidden block; his pawns wait on 13 and 14.
    public const int C1L5CallTile = 1, C1L5LockTile = 9, C1L5LockGate = 4, C1L5NorthGate = 5, C1L5HiddenTile = 11, C1L5RudTile = 10, C1L5QuizTile = 17;
    public const int C1L5WatchedTile = 12;

    public static void C1L5(StoryProps s)
    {
        s.VideoCall(C1L5CallTile, CallingCharacter.RuzoRerovo, DialogueModelTemplates.RuzoRerovo, "dlg_c1_l5_1");
        s.ColourLock(C1L5LockTile, InputSequencePuzzles.C1L5, InputSequencePuzzles.C1L5Prioritized,
            s.Placed<LevelMakerObject>(C1L5LockGate), s.Placed<LevelMakerObject>(C1L5NorthGate));
        s.HiddenBlock(C1L5HiddenTile);
        var pawns = s.Builder.EnemyInstances.OfType<HackPawn>().ToList();
        var ruzo = s.Watch(s.Builder.EnemyInstances.OfType<Hacker>().FirstOrDefault(), pawns.ElementAtOrDefault(0), Direction.West, C1L5WatchedTile, C1L5HiddenTile);
        StoryProps.Follow(pawns.ElementAtOrDefault(0), pawns.ElementAtOrDefault(1));
        if (ruzo != null) RuzoLook(ruzo);
        Character(s, DialogueModelTemplates.Rud, "Rud", C1L5RudTile, new Vector3(-1.4f, 0, 1.2f));
        s.Dialogue(C1L5RudTile, "dlg_c1_l5_2");
        s.Quiz(C1L5QuizTile, "quiz_c1l5");
    }

    // Ruzo Rerovo: the placed hacker, larger, under a graphite hood with a vermillion trim.
    private static void RuzoLook(Hacker hacker)
    {
        hacker.GameObject.Name = "Ruzo Rerovo";
        var model = hacker.Transform.Find("Model") ?? hacker.Transform;
        model.LocalScale = new Vector3(1.3f);
        ModelParts.Part(model.GameObject, "Hood", Mesh.Cone(1.25f, 1.9f), new Vector3(0, 0.95f, 0), Engine.UI.Palette.Graphite);
        ModelParts.Part(model.GameObject, "Trim", Mesh.Cylinder(1.2f, 0.18f), new Vector3(0, 0.35f, 0), Engine.UI.Palette.Vermillion);
    }

    // The village's figures face the camera and carry their names, so a recorded path ("Tile (4 / 0)/Rud") finds them.
    private static void Character(StoryProps s, string template, string name, int tile, Vector3 offset)
    {
        if (s.Figure(template, tile, Direction.South, offset) is not { } figure) return;
        figure.Name = name;
        figure.SetActive(true);
    }

    public const string UpdateTimeline = "definitions/timelines/tl_c1_l3_update";
    public const string UpdateDialogue = "definitions/dialogue/dlg_c1_l3_update";
    public const string UpdateBannerText = "LEVEL_C1L3_UPDATE_BANNER";
    public const string UpdateTeleportReference = "teleport_node";

    /// <summary>
    /// The update cut-scene's director with its bindings: the input blocker, the tension music and chime, the
    /// banner, Raziz's lines, the player (teleported to <paramref name="teleport"/>) and the infected tiles that turn blue.
    /// </summary>
    public static PlayableDirector UpdateCutscene(GameObject parent, Node teleport, IReadOnlyList<Node> infected, Player player)
    {
        var director = new GameObject("tl_c1_l3_update", parent.Transform).AddComponent<PlayableDirector>();
        director.Asset = Definitions.Get<TimelineDefinition>(UpdateTimeline)?.Asset;
        director.SetGenericBinding("music", Engine.Audio.AudioClips.Load("audio/music/music_tension"));
        director.SetGenericBinding("chime", Engine.Audio.AudioClips.Load("audio/sfx/trigger_chime"));
        director.SetGenericBinding("banner", StoryProps.Banner(parent.Transform, UpdateBannerText, "UpdateBanner"));
        var raziz = new GameObject("Raziz Update", parent.Transform).AddComponent<DialogueTreeController>();
        raziz.m_TreeKey = UpdateDialogue;
        director.SetGenericBinding("raziz", raziz);
        director.SetGenericBinding("player", player);
        director.SetReferenceValue(UpdateTeleportReference, teleport);
        for (int i = 0; i < infected.Count; i++) director.SetGenericBinding("infected_" + (i + 1), infected[i].NodeVisuals?.NodeMeshRenderer);
        return director;
    }
}
