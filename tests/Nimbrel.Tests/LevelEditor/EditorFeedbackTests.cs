/*
 * Checks what the editor gives back to the player: placement notes, replacement of the player
 * start, unlock popups, the compendium's info bars and the layout of the radial menu. The tests
 * work through EditorFixture, which records sounds and popup titles, answers popups with OK only
 * while PressOk is set, and loads each text as its own id. Many effects appear only after frames
 * have run, so actions are followed by steps before the checks.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Nimbrel.Progression;
using Nimbrel.UI;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>The editor's sounds, the single player start, the unlock announcement, the compendium and the radial layout.</summary>
public sealed class EditorFeedbackTests : IDisposable
{
    private readonly EditorFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Placing_climbs_the_scale_from_note_2_to_14_and_wraps_to_0()
    {
        f.OpenNew();
        var sfx = LevelMakerSfxPlayer.Instance!;
        var pitches = new List<float>();
        // Nine placements cover the climb and the wrap. A note n sounds at 2^((n - 4) / 12), so
        // note 2 gives -2/12, the eighth placement reaches note 14 at 10/12, and the ninth falls
        // to note 0 at -4/12.
        for (int i = 0; i < 9; i++)
        {
            sfx.PlaceTile();
            pitches.Add(sfx.LastPitch);
        }
        Assert.Equal(MathF.Pow(2f, -2f / 12f), pitches[0], 5);
        Assert.Equal(MathF.Pow(2f, 10f / 12f), pitches[7], 5);
        Assert.Equal(MathF.Pow(2f, -4f / 12f), pitches[8], 5);
        sfx.EraseTile();
        f.Host.Step();
        Assert.Contains(f.Sounds, s => s.Contains("note_minor", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_player_start_removes_the_first_from_its_tile_and_the_sector()
    {
        f.OpenNew();
        var a = f.PlaceTile(0, 0);
        var b = f.PlaceTile(1, 0);
        var sector = f.Builder.GetSector!;
        var template = f.Builder.LevelMakerSettings!.GetLevelObjectTemplate("0001")!;
        // Puts a player start on a tile much as a tool would. The object is listed with both the
        // tile and the sector before it gets its LevelMakerPlayerStart, so a replacement has two
        // lists to clean up.
        LevelMakerObject Put(LevelMakerNode tile)
        {
            var o = GameObject.Instantiate(template.GameObject, tile.Transform).GetComponent<LevelMakerObject>()!;
            tile.AddLevelObject(new LevelMakerObjectDirectionPair(o, Nimbrel.Core.Direction.Center));
            sector.AddLevelMakerObject(o);
            o.GameObject.AddComponent<LevelMakerPlayerStart>();
            return o;
        }
        var first = Put(a);
        // The first start needs frames to take effect before the second arrives to replace it.
        f.Host.Step(2);
        var second = Put(b);
        f.Host.Step(2);
        Assert.False(EngineObject.IsAlive(first));
        Assert.Empty(a.LevelMakerObjects);
        Assert.DoesNotContain(first, sector.LevelMakerObjects!);
        // The static reference must move to the new start, not keep pointing at the destroyed one.
        Assert.Same(second.GetComponent<LevelMakerPlayerStart>(), LevelMakerPlayerStart.m_PlayerStart);
    }

    [Fact]
    public void An_unlocked_item_is_announced_once_after_Ok_and_again_when_left_without_Ok()
    {
        f.OpenNew();
        var items = ToolItemListDefinition.LoadList();
        var menu = new GameObject("Menus").AddComponent<MenuController>();
        var main = new GameObject("Main Menu").AddComponent<UIController>();
        menu.OpenMenu(main);
        // Each call makes a new checker, as a fresh visit to the main menu would, so only stored
        // values carry over between them.
        MainMenuItemUnlockedChecker Checker()
        {
            var checker = new GameObject("Unlocks").AddComponent<MainMenuItemUnlockedChecker>();
            checker.m_ToolItemList = items;
            checker.m_MenuController = menu;
            checker.m_MainMenuUIController = main;
            checker.m_AllChallenges = ChallengeListTypeDefinition.All;
            return checker;
        }
        // Popups are recorded but left unanswered, as when the player leaves without pressing OK.
        f.PressOk = false;
        var first = Checker();
        f.Host.Step(3);
        // Nothing is unlocked yet, so the checker stays silent.
        Assert.Empty(f.Popups);
        Nimbrel.Tests.Progression.Shields.Complete("shield_c1_l3_victory");
        f.Host.Step(3);
        // Bug, tile mover and lift need the same shield: each has its own popup.
        Assert.Equal(new[] { "TOOL_LO_0104_NAME", "TOOL_LO_0106_NAME", "TOOL_CHAR_0001_NAME" }.Order(), f.Popups.Order());
        // Showing a popup stores nothing by itself; with no OK given, the value is still 0.
        Assert.Equal(0, KeyValues.GetInt("shield_c1_l3_victory"));

        // The first checker goes away and the list is emptied, so the three popups counted below
        // come from the second one.
        GameObject.Destroy(first.GameObject);
        f.Popups.Clear();
        f.PressOk = true;
        Checker();
        f.Host.Step(3);
        Assert.Equal(3, f.Popups.Count);
        // The value counts confirmed announcements for the shield, one for each of the three items
        // that share it.
        Assert.Equal(3, KeyValues.GetInt("shield_c1_l3_victory"));

        f.Popups.Clear();
        Nimbrel.Tests.Progression.Shields.Complete("shield_c1_l4_victory");
        f.Host.Step(3);
        // The list holds just the new item, so the three confirmed ones are not announced again.
        Assert.Equal(new[] { "TOOL_LO_0103_NAME" }, f.Popups);
    }

    [Fact]
    public void The_compendium_lists_every_item_and_toggles_each_bar_on_its_own()
    {
        f.OpenNew();
        f.Host.Step(2);
        // The argument includes inactive objects, as the compendium is looked up before its button
        // opens it.
        var compendium = GameObject.FindObjectOfType<LevelMakerCompendium>(true)!;
        GameObject.Find("BU_Compendium")!.GetComponent<CanvasButton>()!.Press();
        f.Host.Step(30);
        Assert.Equal(f.Session.m_ToolItemList!.GetList().Count, compendium.Buttons.Count);
        var floor = compendium.Buttons.First(b => b.Item!.Name == "tile_floor");
        var jump = compendium.Buttons.First(b => b.Item!.Name == "tile_jump");
        var guard = compendium.Buttons.First(b => b.Item!.Name == "char_guard");
        var tiles = compendium.m_SpecificToolItemInfo_TILES!;
        var chars = compendium.m_SpecificToolItemInfo_CHARS!;
        // The guard opens the character bar and the floor the tile bar; each bar keeps its own
        // item and visibility.
        guard.m_Button!.Press();
        floor.m_Button!.Press();
        Assert.True(tiles.Showing);
        Assert.Equal("TOOL_TILE_0000_LONGDESC", tiles.m_Description!.Text);
        // Another item of the same kind swaps the content and leaves the bar open. Pressing the
        // item already shown closes it, and the character bar is untouched by either.
        jump.m_Button!.Press();
        Assert.True(tiles.Showing);
        Assert.Same(jump.Item, tiles.CurrentToolItem);
        jump.m_Button!.Press();
        Assert.False(tiles.Showing);
        Assert.True(chars.Showing);
    }

    [Fact]
    public void Four_of_five_radial_buttons_sit_90_degrees_apart_and_glide_the_short_way()
    {
        f.OpenNew();
        var go = new GameObject("Radial");
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 200);
        var menu = go.AddComponent<SmoothRadialMenu>();
        for (int i = 0; i < 5; i++) new GameObject("Child " + i, go.Transform).AddComponent<RectTransform>();
        // A hidden child takes no place in the circle, so the four others are 360 / 4 = 90 degrees
        // apart.
        go.Transform.GetChild(2).GameObject.SetActive(false);
        menu.CalculateNow();
        // One second of steps lets the buttons finish gliding to their places.
        for (int i = 0; i < 60; i++) f.Host.Step();
        var angles = new[] { 0, 1, 3, 4 }.Select(i => (menu.AngleOf(i) + 360f) % 360f).ToList();
        // Angles fall by 90 for each shown child. The second remainder turns a value that rounds
        // up to 360 back into 0.
        Assert.Equal(new[] { 0f, 270f, 180f, 90f }, angles.Select(a => MathF.Round(a) % 360f));

        var radial = new GameObject("Glide").AddComponent<GlideProbe>();
        // From 350 to 10 is 20 degrees through 0 but 340 the other way round.
        Assert.True(radial.Glides(350f, 10f));
    }

    /// <summary>
    /// Derives from the menu to place a single child at a chosen angle and make one smooth move
    /// with it.
    /// </summary>
    private sealed class GlideProbe : SmoothRadialMenu
    {
        public bool Glides(float from, float to)
        {
            GameObject.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 200);
            new GameObject("Child", Transform).AddComponent<RectTransform>();
            m_CircleRadius = 100f;
            Place(0, from);
            SetChildPosSmooth(0, to);
            float after = (AngleOf(0) + 360f) % 360f;
            // The short way passes through the 20 degrees around 0, so an angle strictly between
            // 350 and 10 there proves it. The long way would give something from 10 to 350, and a
            // child that never moved would still be at 350.
            return after > 350f || after < 10f;
        }
    }
}
