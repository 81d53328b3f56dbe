using System.Numerics;
using Engine.Rendering;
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
    // c1_l1: north of the start Rud welcomes the player, and Raziz asks the quiz one tile further.
    public const int C1L1RudTile = 9, C1L1RazizTile = 10;

    public static void C1L1(StoryScene s)
    {
        CampaignStory.Character(s, C1L1RudTile, DialogueModelTemplates.Rud, "Rud", new Vector3(-1.4f, 0, 1.2f), 180f);
        CampaignStory.DialogueOnEnter(s, C1L1RudTile, "dlg_c1_l1_welcome");
        CampaignStory.Character(s, C1L1RazizTile, DialogueModelTemplates.Raziz, "Raziz", new Vector3(1.4f, 0, 1.2f), 180f);
        CampaignStory.QuizOnEnter(s, C1L1RazizTile, "quiz_c1l1");
    }

    // c1_l2: the vault beside the last room, where Rud waits; a use there opens the practice-password panel.
    public const int C1L2VaultTile = 14;

    public static void C1L2(StoryScene s)
    {
        CampaignStory.Character(s, C1L2VaultTile, DialogueModelTemplates.Rud, "Rud", new Vector3(-1.4f, 0, 1.2f), 180f);
        CampaignStory.PasswordVault(s, C1L2VaultTile);
    }

    // c1_l3: Raziz warns of the bugs; the update cut-scene plays on tile 2 and carries the player over the
    // infected tiles 3 to 5 to tile 6; a money block west of tile 10; the quiz before the exit.
    public const int C1L3RazizTile = 1, C1L3CutsceneTile = 2, C1L3TeleportTile = 6, C1L3MoneyTile = 15, C1L3QuizTile = 11;
    public static readonly int[] C1L3InfectedTiles = [3, 4, 5];
    public const string UpdateView = "Update View";

    public static void C1L3(StoryScene s)
    {
        var follow = LevelCameras.FollowPlayer(s.Camera, s.Player.Transform);
        var cameras = follow.Transform.Parent!.GetComponent<VirtualCameraSystem>()!;
        CampaignStory.Character(s, C1L3RazizTile, DialogueModelTemplates.Raziz, "Raziz", new Vector3(-1.4f, 0, 1.4f), 180f);
        CampaignStory.DialogueOnEnter(s, C1L3RazizTile, "dlg_c1_l3_1");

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
            var cutscene = CampaignStory.UpdateCutscene(s.Root, to, infected, s.Player);
            var trigger = new GameObject("Update Trigger", at.Transform).AddComponent<TimelineTrigger>();
            at.AddLevelObject(new LevelEditor.LevelMakerObjectDirectionPair(trigger, Direction.Center));
            trigger.m_AllowedFaction = s.Faction;
            trigger.m_TriggerOnEnter = true;
            trigger.m_DisableAfterTrigger = true;
            trigger.m_TimelineDirectors.Add(cutscene);
            Core.ModelParts.Part(trigger.GameObject, "Update Sign", Mesh.Box(new Vector3(1.4f, 1f, 0.1f)), new Vector3(1.3f, 1.6f, 1.8f), Engine.UI.Palette.Sky);
        }
        CampaignStory.MoneyBlock(s, C1L3MoneyTile, 1);
        CampaignStory.QuizOnEnter(s, C1L3QuizTile, "quiz_c1l3");
    }

    // c1_l4: the fake message arrives on tile 1, where Rud stands; the three signs on tiles 2, 4 and 7 (the
    // real teleport's end); the ordered quiz before the exit.
    public const int C1L4MessageTile = 1, C1L4QuizTile = 8;
    public static readonly int[] C1L4SignTiles = [2, 4, 7];

    public static void C1L4(StoryScene s)
    {
        CampaignStory.Character(s, C1L4MessageTile, DialogueModelTemplates.Rud, "Rud", new Vector3(-1.4f, 0, 1.4f), 180f);
        CampaignStory.DialogueOnEnter(s, C1L4MessageTile, "dlg_c1_l4_1");
        for (int i = 0; i < C1L4SignTiles.Length; i++)
            CampaignStory.PhishingSign(s, C1L4SignTiles[i], i + 1, s.Level.Text("SIGN" + (i + 1)));
        CampaignStory.QuizOnEnter(s, C1L4QuizTile, "quiz_c1l4");
    }

    // c1_l5: Ruzo calls on tile 1; the colour lock on tile 9 opens the gate (object 4) to the hidden block on
    // tile 11; Rud sums up on tile 10; the final quiz before the exit.
    public const int C1L5CallTile = 1, C1L5LockTile = 9, C1L5LockGate = 4, C1L5HiddenTile = 11, C1L5RudTile = 10, C1L5QuizTile = 13;

    public static void C1L5(StoryScene s)
    {
        CampaignStory.VideoCall(s, C1L5CallTile, CallingCharacter.RuzoRerovo, DialogueModelTemplates.RuzoRerovo, "dlg_c1_l5_1");
        CampaignStory.ColourLock(s, C1L5LockTile, InputSequencePuzzles.C1L5, InputSequencePuzzles.C1L5Prioritized,
            s.Placed<LevelMakerObject>(C1L5LockGate, "The colour lock's gate"));
        CampaignStory.ChallengeBlock(s, C1L5HiddenTile, 1);
        CampaignStory.Character(s, C1L5RudTile, DialogueModelTemplates.Rud, "Rud", new Vector3(-1.4f, 0, 1.2f), 180f);
        CampaignStory.DialogueOnEnter(s, C1L5RudTile, "dlg_c1_l5_2");
        CampaignStory.QuizOnEnter(s, C1L5QuizTile, "quiz_c1l5");
    }
}
