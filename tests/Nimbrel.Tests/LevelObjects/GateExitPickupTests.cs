/*
 * Plays short scenes on the row of tiles shared with the switch tests, where gate 3 is on tile 3,
 * gate 4 on tile 4 and the exit on tile 5. Some tests put another object into the row by replacing
 * its record in the document text. Gate 4 has to be opened before the player can walk from tile 4
 * to tile 5, and a sector reset shuts it again, which is why that call keeps coming back. Wins are
 * read from the director, not from the exit alone.
 */
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Nimbrel.Tests.Core;

namespace Nimbrel.Tests.LevelObjects;

/// <summary>Gates block and open, exits report a win once the turn is over, pickups go to allowed factions only.</summary>
public class GateExitPickupTests
{
    private const string Row = SwitchTests.Row;

    [Fact]
    public void A_closed_gate_blocks_its_side_an_open_one_nothing_and_from_the_centre_every_side()
    {
        using var rig = new PlaceableRig(Row, start: 3);
        var gate = rig.O<Gate>(3);
        var tile = rig.N(3);
        Assert.False(tile.CanEnter(Direction.East));
        Assert.True(tile.CanEnter(Direction.West));
        gate.SetEnabled(true);
        Assert.True(tile.CanEnter(Direction.East));
        gate.SetEnabled(false);
        // Moves the gate from its side to the centre of the tile. The old pair is taken off first,
        // so the gate is not listed under two directions.
        var pair = ((Nimbrel.LevelEditor.LevelMakerNode)tile).GetLevelObjectDirectionPair(gate)!;
        ((Nimbrel.LevelEditor.LevelMakerNode)tile).RemoveLevelObject(pair);
        ((Nimbrel.LevelEditor.LevelMakerNode)tile).AddLevelObject(new(gate, Direction.Center));
        // West was free while the gate stood on its side; from the centre it is blocked too.
        Assert.False(tile.CanEnter(Direction.West));
        gate.GameObject.SetActive(false); // switched off: blocks nothing and ignores its switch
        Assert.True(tile.CanEnter(Direction.West));
        gate.SetEnabled(true);
        Assert.False(gate.IsEnabled);
    }

    [Fact]
    public void The_open_gate_shows_sunk_bars_and_blue_posts()
    {
        using var rig = new PlaceableRig(Row, start: 3);
        var gate = rig.O<Gate>(3);
        // The sign of the bar's height tells the two poses apart. It is read straight after the
        // call, with no frames stepped in between.
        var bar = gate.Transform.Find("Model")!.Find("Bar 0")!;
        var post = gate.Transform.Find("Model")!.Find("Post West")!.GetComponent<Engine.Rendering.MeshRenderer>()!;
        Assert.True(bar.LocalPosition.Y > 0);
        gate.SetEnabled(true);
        Assert.True(bar.LocalPosition.Y < 0);
        Assert.Equal(Engine.UI.Palette.Blue, post.SharedMaterial!.BaseColor);
    }

    [Fact]
    public void A_pass_through_gate_closes_behind_a_character_and_opens_for_the_next()
    {
        using var rig = new PlaceableRig(Row, start: 0);
        var gate = rig.O<Gate>(3);
        // With this flag the gate flips when a character passes it. The first pass shuts it. The
        // way back and the second pass together flip it once more, as two flips would leave it
        // shut.
        gate.m_InverseAfterPassTrough = true;
        gate.SetEnabled(true);
        var c = new GameObject("Walker").AddComponent<Character>();
        c.SnapToNode(rig.N(3));
        c.MoveToNode(rig.N(4), Direction.East, true);
        Assert.False(gate.IsEnabled);
        c.MoveToNode(rig.N(3), Direction.West, true);
        c.MoveToNode(rig.N(4), Direction.East, true);
        Assert.True(gate.IsEnabled);
    }

    [Fact]
    public void An_item_gate_blocks_until_its_opening_clip_ends_and_closes_at_once()
    {
        // Turns gate 3 into an item gate by replacing its record. The text must match the row
        // exactly; otherwise the plain gate stays and the lookup below fails.
        var doc = Row.Replace("""{"type_id":"0102","rotation":[0,90,0],"enabled":0,"ObjectInfo":{"colorI":1}}""",
            """{"type_id":"0105","rotation":[0,90,0],"enabled":0,"ObjectInfo":{"colorI":1}}""");
        using var rig = new PlaceableRig(doc, start: 3);
        var gate = rig.O<ItemGate>(3);
        gate.SetEnabled(true);
        Assert.True(gate.m_ItemPose!.IsOn); // the key glows first
        // Half a second falls within the key's own 0.6 seconds, so the gate has been told to open
        // but still blocks.
        rig.Seconds(0.5f);
        Assert.False(gate.IsEnabled);
        Assert.False(rig.N(3).CanEnter(Direction.East));
        rig.Seconds(0.7f); // 0.6 s key, 0.4 s gate
        Assert.True(gate.IsEnabled);
        Assert.True(rig.N(3).CanEnter(Direction.East));
        // Closing waits for no clip: the gate blocks and the key goes dark within the same call.
        gate.SetEnabled(false);
        Assert.False(gate.IsEnabled);
        Assert.False(gate.m_ItemPose.IsOn);
    }

    [Fact]
    public void A_win_while_enemies_move_is_reported_once_after_their_turn()
    {
        using var rig = new PlaceableRig(Row, start: 4);
        rig.O<Gate>(4).SetEnabled(true);
        var exit = rig.O<Exit>(5);
        var particles = exit.m_ParticleEffect!;
        int wins = 0;
        rig.Director.LevelEndVictoryEvent += () => wins++;
        var sector = rig.Builder.GetComponentInChildren<LevelSector>()!;
        var enemy = new GameObject("Walker", sector.Transform).AddComponent<WalkingEnemy>();
        // A long walk keeps the enemy's turn open for many frames, leaving time to see the win
        // waiting.
        enemy.WalkFrames = 30;
        enemy.m_Faction = new FactionTypeDefinition("Enemies");
        enemy.SnapToNode(rig.N(0));
        // The enemy was added after the sector was built, so the sector has to look for its
        // members again before it starts.
        sector.DetectAll();
        sector.StartSector(); // resets the sector too
        // Opened a second time because starting the sector has just shut the gate.
        rig.O<Gate>(4).SetEnabled(true);
        rig.Host.Step();
        // Read after the set-up, because the effect may have played by then; only the increase
        // counts.
        int plays = particles.PlayCount;
        Assert.True(rig.Player.Move(Direction.East));
        // The win is held in a queue at first: the player has arrived, but the director has not
        // been told.
        rig.Host.StepUntil(() => exit.VictoryInQueue, 200);
        Assert.Equal(0, wins);
        rig.Host.StepUntil(() => enemy.Turns > 0, 200);
        Assert.Equal(0, wins); // the enemy still walks
        rig.Host.StepUntil(() => wins > 0, 200);
        // At the moment of the win no enemy movement is holding up the turn any more.
        Assert.Equal(0, rig.Turns.EnemyMovementInputBlocker.Count);
        // Waits on after the win, to catch a second report or a second play of the effect.
        rig.Seconds(1f);
        Assert.Equal(1, wins);
        Assert.Equal(plays + 1, particles.PlayCount);
    }

    [Fact]
    public void A_character_on_an_exit_that_is_switched_on_later_does_not_win()
    {
        using var rig = new PlaceableRig(Row, start: 4);
        rig.O<Gate>(4).SetEnabled(true);
        var exit = rig.O<Exit>(5);
        // Switched off before the player arrives, so the arrival itself cannot queue a win.
        exit.SetEnabled(false);
        rig.Walk(Direction.East);
        Assert.False(exit.VictoryInQueue);
        Assert.False(exit.OnCharacterUse(rig.Player)); // disabled: refused
        // Switching the exit on under a standing character is not an arrival, so nothing happens
        // until the exit is used explicitly.
        exit.SetEnabled(true);
        rig.Seconds(0.5f);
        Assert.False(rig.Director.HasLevelEnded);
        Assert.True(exit.OnCharacterUse(rig.Player));
        rig.Seconds(0.1f);
        Assert.True(rig.Director.HasLevelEnded);
    }

    [Fact]
    public void A_coin_goes_to_its_factions_only_and_comes_back_with_every_reset()
    {
        // Puts a pickup where the exit was, switched off from the start.
        var doc = Row.Replace("""{"type_id":"0001","ObjectInfo":{"colorI":0}}""", """{"type_id":"0200","enabled":0,"ObjectInfo":{}}""");
        using var rig = new PlaceableRig(doc, start: 4);
        var coin = rig.O<Pickup>(5);
        rig.O<Gate>(4).SetEnabled(true);
        var stranger = new GameObject("Stranger").AddComponent<Character>();
        stranger.m_Faction = new FactionTypeDefinition("Enemies");
        stranger.m_Inventory = stranger.GameObject.AddComponent<Inventory>();
        // Switched on for the stranger, so that the refusal can only come from its faction.
        coin.SetEnabled(true);
        stranger.SnapToNode(rig.N(5));
        Assert.True(coin.GameObject.ActiveSelf);
        Assert.Equal(0, stranger.Inventory!.GetItemAmount(PlaceableTemplates.CoinItem));
        coin.SetEnabled(false); // as the record built it: not collected
        rig.Walk(Direction.East);
        Assert.Equal(0, rig.Player.Inventory!.GetItemAmount(PlaceableTemplates.CoinItem));
        rig.ResetSectors(); // every reset makes it collectable
        Assert.True(coin.IsEnabled);
        rig.O<Gate>(4).SetEnabled(true);
        // The player already stands on the coin's tile, and a pickup needs an entry, so it has to
        // step off and come back.
        rig.Walk(Direction.West);
        rig.Walk(Direction.East);
        Assert.Equal(1, rig.Player.Inventory.GetItemAmount(PlaceableTemplates.CoinItem));
        Assert.False(coin.GameObject.ActiveSelf);
        coin.m_AllowedFactions.Clear(); // an empty list admits nobody
        rig.ResetSectors();
        rig.O<Gate>(4).SetEnabled(true);
        rig.Walk(Direction.West);
        rig.Walk(Direction.East);
        // Still the one coin from before: the reset brought the pickup back, but with no faction
        // allowed it was not collected again.
        Assert.Equal(1, rig.Player.Inventory.GetItemAmount(PlaceableTemplates.CoinItem));
    }
}
