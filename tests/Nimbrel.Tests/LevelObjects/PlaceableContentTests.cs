/*
 * Checks level data rather than play: the templates found by catalogue id, and the animator tables
 * found by name. The template tests read class, slot and settings through the shared document
 * fixture, while the table tests ask EnemyAnimations for a controller and search its states by
 * enter trigger. A renamed trigger or event, or a changed time, fails here before any object waits
 * for it in a level.
 */
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Nimbrel.Tests.LevelEditor;

namespace Nimbrel.Tests.LevelObjects;

/// <summary>The catalogue's mechanism, pickup and scenery templates and the animator tables their events come from.</summary>
public class PlaceableContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every row loads its own
    /// fixture and disposes of it.
    /// </summary>
    private readonly LevelDocumentFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData("0100", typeof(Switch), 4)]
    [InlineData("0101", typeof(PressurePlate), 4)]
    [InlineData("0102", typeof(Gate), 0)]
    [InlineData("0105", typeof(ItemGate), 0)]
    [InlineData("0107", typeof(Switch), 4)]
    [InlineData("0200", typeof(Pickup), 4)]
    [InlineData("0400", typeof(Prop), 4)]
    [InlineData("0401", typeof(Prop), 4)]
    [InlineData("0402", typeof(Prop), 0)]
    public void Catalogue_items_have_their_class_and_slot(string id, Type kind, int slot)
    {
        var pair = f.Settings.GetLevelObjectPair(id)!;
        Assert.IsType(kind, pair.LevelObject);
        // The slot is cast to Direction, so the rows depend on that enum's numeric values.
        Assert.Equal((Direction)slot, pair.Direction);
    }

    [Fact]
    public void Switches_fire_half_a_second_after_their_trigger_and_name_the_player_faction()
    {
        var lever = (Switch)f.Settings.GetLevelObjectTemplate("0100")!;
        var plate = (PressurePlate)f.Settings.GetLevelObjectTemplate("0101")!;
        var button = (Switch)f.Settings.GetLevelObjectTemplate("0107")!;
        Assert.All(new[] { lever, plate, button }, s => Assert.Equal(0.5f, s.m_UseDelay));
        Assert.All(new[] { lever, plate, button }, s => Assert.Equal("Player", s.m_AllowedFaction!.FactionName));
        // Lever and button share the class Switch; only these two flags set them apart, one
        // reacting to use and the other to being entered.
        Assert.True(lever.TriggerOnUse && !lever.TriggerOnEnter);
        Assert.True(button.TriggerOnEnter && !button.TriggerOnUse);
        Assert.True(((Prop)f.Settings.GetLevelObjectTemplate("0400")!).BlocksCharacters());
        Assert.False(((Prop)f.Settings.GetLevelObjectTemplate("0401")!).BlocksCharacters());
    }

    [Theory]
    [InlineData("item_gate_key", "Appear", "OnItemAppeared", 0.6f)]
    [InlineData("item_gate", "Open", "OnGateAnimationComplete", 0.4f)]
    public void The_item_gate_tables_fire_the_events_it_waits_on(string table, string trigger, string function, float time)
    {
        var controller = EnemyAnimations.Controller(table)!;
        // Single also fails when two states share the trigger, which would leave it unclear which
        // of them plays.
        var state = Assert.Single(controller.States, s => s.EnterTrigger == trigger);
        Assert.Equal(time, Assert.Single(state.Events, e => e.FunctionName == function).Time);
    }

    [Theory]
    [InlineData("pressure_plate", new[] { "Press", "Release" })]
    [InlineData("gate", new[] { "Open", "Close" })]
    [InlineData("item_gate_key", new[] { "Idle", "Appear" })]
    [InlineData("teleport_pad", new[] { "Teleport" })]
    [InlineData("lift_gate", new[] { "Open", "Close" })]
    [InlineData("pickup", new[] { "Idle", "Disappear" })]
    public void The_tables_have_a_state_for_every_trigger_the_objects_set(string table, string[] triggers)
    {
        var controller = EnemyAnimations.Controller(table)!;
        // Idle alone may have no duration; a state entered by another trigger must last longer
        // than zero.
        foreach (var t in triggers) Assert.Contains(controller.States, s => s.EnterTrigger == t && (s.Duration > 0 || t == "Idle"));
    }
}
