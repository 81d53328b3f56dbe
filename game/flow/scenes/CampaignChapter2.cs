using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Nimbrel.Narrative;
using Quillon.DialogueGraph;
using static Nimbrel.Flow.CampaignScenes;

namespace Nimbrel.Flow;

/// <summary>
/// Chapter 2, cloud city: the five levels after chapter 1, each with the story props of its lesson on the tiles of
/// its document (indices in the document's order, sector after sector).
/// </summary>
public static class CampaignChapter2
{
    public const int CloudCity = 1;
    public const string BlockedEvent = "ev_chat_contact_blocked";

    public static readonly StoryLevel C2L1 = new("SCN_C2L1", "c2_l1", "levels/campaign/c2_l1.json", new[] { 0 }, Theme: CloudCity) { Story = s => WhatDoYouShare(new StoryProps(s)) };
    public static readonly StoryLevel C2L2 = new("SCN_C2L2", "c2_l2", "levels/campaign/c2_l2.json", new[] { 0, 12 }, Theme: CloudCity) { Story = s => FreeIsNotFree(new StoryProps(s)) };
    public static readonly StoryLevel C2L3 = new("SCN_C2L3", "c2_l3", "levels/campaign/c2_l3.json", new[] { 0, 14 }, Theme: CloudCity) { Story = s => UpdateFactory(new StoryProps(s)) };
    public static readonly StoryLevel C2L4 = new("SCN_C2L4", "c2_l4", "levels/campaign/c2_l4.json", new[] { 0, 12 }, Theme: CloudCity) { Story = s => StrangerInTheChat(new StoryProps(s)) };
    public static readonly StoryLevel C2L5 = new("SCN_C2L5", "c2_l5", "levels/campaign/c2_l5.json", new[] { 0, 9, 18 }, Theme: CloudCity) { Story = s => TheBigLeak(new StoryProps(s)) };

    /// <summary>The old hall's tiles the update turns blue.</summary>
    public static readonly int[] UpdatedTiles = { 3, 4, 5 };

    public static readonly IReadOnlyList<StoryLevel> Levels = new[] { C2L1, C2L2, C2L3, C2L4, C2L5 };

    /// <summary>The children of cloud city: seeded avatars, dressed alike on every device.</summary>
    public static string ChildSeed(string level, int index) => level + "_child_" + index;

    /// <summary>c2_l1's cards by tile; the first two have a miner after them.</summary>
    public static readonly int[] C2L1CardTiles = { 8, 9, 10 };

    // Zevoro shows his profile; three cards of personal data lie about, and two miners come out of side corners for
    // the first two. Stepping onto a miner defeats it; one that took a card hands it over.
    private static void WhatDoYouShare(StoryProps s)
    {
        s.Figure(DialogueModelTemplates.Zevoro, 11, Direction.South);
        s.Dialogue(2, "dlg_c2_l1_profile");
        for (int i = 0; i < C2L1CardTiles.Length; i++)
        {
            var card = s.Card(i, C2L1CardTiles[i]);
            if (i < 2) s.MinerAfter(s.PlacedEnemy<Miner>(i), card, i, C2L1CardTiles[i]);
        }
        s.Figure(DialogueModelTemplates.Rud, 12, Direction.South);
        s.Quiz(6, "quiz_c2l1");
        s.Child(ChildSeed("c2_l1", 1), 4, Direction.West, new Vector3(1.2f, 0, -1.3f));
        s.Child(ChildSeed("c2_l1", 2), 5, Direction.East, new Vector3(-1.2f, 0, -1.3f));
    }

    public const int TollTile = 16, TollCost = 5;

    // Ruzu's "free hat", money blocks on the side lanes, a free prize that only sends you back, and a toll before the
    // exit.
    private static void FreeIsNotFree(StoryProps s)
    {
        s.Figure(DialogueModelTemplates.Ruzu, 8, Direction.South);
        s.Dialogue(2, "dlg_c2_l2_free_hat");
        s.Money(0, 6, 2);
        s.Money(1, 7, 2);
        s.Money(2, 14, 2);
        // The way to the exit costs databits: the toll takes what the money blocks gave.
        s.Toll(TollTile, s.Placed<Gate>(2), TollCost);
        if (s.Tile(19, "Free Prize") is { } prize)
        {
            var gift = new GameObject("Free Prize", prize.Transform);
            ModelParts.Part(gift, "Box", Mesh.Box(new Vector3(1.2f, 1f, 1.2f)), new Vector3(1.2f, 0.5f, 1.2f), Palette.Berry);
            ModelParts.Part(gift, "Bow", Mesh.Box(new Vector3(1.3f, 0.2f, 0.3f)), new Vector3(1.2f, 1.05f, 1.2f), Palette.Sun);
        }
        s.Figure(DialogueModelTemplates.Rud, 20, Direction.South);
        s.Quiz(17, "quiz_c2l2");
        s.Child(ChildSeed("c2_l2", 1), 3, Direction.North, new Vector3(1.3f, 0, 1.3f));
    }

    // Raziz's update cut-scene turns the old hall's orange tiles blue; bugs patrol side lanes; the update line is a
    // plate, a mover and a lift.
    private static void UpdateFactory(StoryProps s)
    {
        s.Figure(DialogueModelTemplates.Raziz, 6, Direction.North);
        s.Cutscene(2, "tl_c2_l3_update", "dlg_c2_l3_update", "LEVEL_C2L3_UPDATE_BANNER", UpdatedTiles);
        s.Figure(DialogueModelTemplates.Rud, 22, Direction.South);
        s.Quiz(20, "quiz_c2l3");
        s.Child(ChildSeed("c2_l3", 1), 15, Direction.West, new Vector3(1.3f, 0, 0));
    }

    /// <summary>c2_l4's close views: the chat with its bubbles, and the colour lock with its gate and the hacker watching it.</summary>
    public static readonly int[] ChatViewTiles = { 1, 2, 3, 11 }, LockViewTiles = { 13, 14, 15, 19 };

    // A stranger writes in the chat: three chat bubbles to block, the harder colour lock, and Rud at the end. Two
    // hackers watch the way, each with its pawn; the view closes in on the chat and on the lock.
    private static void StrangerInTheChat(StoryProps s)
    {
        var overview = s.LevelView();
        var chatView = s.CloseView("Chat View", ChatViewTiles);
        var lockView = s.CloseView("Lock View", LockViewTiles);
        s.CameraOnEnter(1, chatView);
        s.CameraOnEnter(4, overview);
        s.CameraOnEnter(13, lockView);
        s.CameraOnEnter(16, overview);
        s.Watch(s.PlacedEnemy<Hacker>(0), s.PlacedEnemy<HackPawn>(1), 3);
        s.Watch(s.PlacedEnemy<Hacker>(3), s.PlacedEnemy<HackPawn>(4), 3);
        if (s.Tile(11, "Chat Screen") is { } screen)
        {
            var chat = new GameObject("Chat Screen", screen.Transform);
            ModelParts.Part(chat, "Frame", Mesh.Box(new Vector3(3f, 2f, 0.2f)), new Vector3(0, 1.6f, 0), Palette.Graphite);
            ModelParts.Part(chat, "Screen", Mesh.Box(new Vector3(2.7f, 1.7f, 0.22f)), new Vector3(0, 1.6f, 0), Palette.Sky);
        }
        s.Dialogue(1, "dlg_c2_l4_stranger");
        s.BlockButton(0, 1, BlockedEvent);
        s.BlockButton(1, 2, BlockedEvent);
        s.BlockButton(2, 3, BlockedEvent);
        s.ColourLock(14, InputSequencePuzzles.C2L4, s.Placed<Gate>(1));
        s.Figure(DialogueModelTemplates.Rud, 18, Direction.South);
        s.Dialogue(16, "dlg_c2_l4_rud");
        s.Child(ChildSeed("c2_l4", 1), 13, Direction.South, new Vector3(1.3f, 0, 1.3f));
    }

    // Every lesson once more: the hidden block, the passphrase vault, and Ruzo Rerovo's leak with its health bar.
    private static void TheBigLeak(StoryProps s)
    {
        s.Figure(DialogueModelTemplates.Raziz, 3, Direction.West, new Vector3(1.2f, 0, 1.3f));
        s.Dialogue(3, "dlg_c2_l5_leak");
        s.HiddenBlock(5);
        s.PassphraseVault(12);
        s.Figure(DialogueModelTemplates.RuzoRerovo, 23, Direction.South);
        s.Figure(DialogueModelTemplates.Rud, 24, Direction.South);
        var bar = s.HealthBar("LEVEL_C2L5_HEALTH");
        s.SetHealth(19, bar, 100);
        s.Dialogue(19, "dlg_c2_l5_ruzo");
        s.Quiz(20, "quiz_c2l5");
        s.SetHealth(21, bar, 0);
        s.Child(ChildSeed("c2_l5", 1), 9, Direction.East, new Vector3(-1.3f, 0, 1.3f));
    }
}
