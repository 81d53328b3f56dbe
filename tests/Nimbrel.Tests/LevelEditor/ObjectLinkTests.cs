/*
 * Checks that editor objects of the same colour are linked, and that badges and lines show those
 * links. Tests place objects from templates or open a demo level, change colours through
 * LinkableObjectInfo, and read the result from the switches, the session's colour registry or the
 * visuals. Links are not stored per pair: they follow from the colours at the time of reading, so
 * a recolour or deletion changes what a switch reports. Deletions and visuals are checked after
 * the host has been stepped.
 */
using System.Numerics;
using System.Text;
using Engine.Runtime;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Protocol.Json;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>Links by colour in the editor: the registry, the record's colour, the badges and the link lines.</summary>
public sealed class ObjectLinkTests : IDisposable
{
    private readonly EditorFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Creates an object from its type's template under the builder's current sector. The x
    /// argument counts tiles of four units, so different values keep the objects apart.
    /// </summary>
    private LinkableObjectInfo Place(string typeId, int x)
    {
        var template = f.Builder.LevelMakerSettings!.GetLevelObjectTemplate(typeId)!;
        var go = GameObject.Instantiate(template.GameObject, new Vector3(x * 4, 0, 0), Quaternion.Identity, f.Builder.GetSector!.Transform);
        return go.GetComponent<LinkableObjectInfo>()!;
    }

    /// <summary>
    /// Works for switches only, since the cast throws for another kind of object. It reduces each
    /// link to a pair that can be compared by value.
    /// </summary>
    private static IEnumerable<(LevelMakerObject?, SwitchTypeWithUse)> Links(LinkableObjectInfo s) =>
        ((Switch)s.LevelObject!).GetLinkedLevelObjects().Select(l => (l.LevelObject, l.SwitchType));

    [Fact]
    public void Every_switch_of_a_colour_toggles_its_other_objects_and_follows_recolours_and_deletions()
    {
        f.OpenNew();
        var levers = new[] { Place("0100", 0), Place("0100", 1) };
        var gates = new[] { Place("0102", 2), Place("0102", 3) };
        foreach (var o in levers.Concat(gates)) o.SetColor(LevelObjectColor.Interactive3, true);
        var both = gates.Select(g => (g.LevelObject, SwitchTypeWithUse.Toggle)).ToList();
        foreach (var lever in levers) Assert.Equal(both, Links(lever));

        // Colour 3 now holds both levers and the second gate, so each lever is left with that
        // gate. Once the first lever moves to colour 5 as well, it links to the first gate alone.
        gates[0].SetColor(LevelObjectColor.Interactive5, false);
        foreach (var lever in levers) Assert.Equal(new[] { (gates[1].LevelObject, SwitchTypeWithUse.Toggle) }, Links(lever));
        levers[0].SetColor(LevelObjectColor.Interactive5, false);
        Assert.Equal(new[] { (gates[0].LevelObject, SwitchTypeWithUse.Toggle) }, Links(levers[0]));

        gates[1].SetColor(LevelObjectColor.None, false);
        Assert.Empty(Links(levers[1]));
        // An object without a colour stays in the registry under None but is linked to nothing, so
        // the lever still on colour 3 has no links.
        Assert.Contains(gates[1], f.Session.GetAllLinkableObjectsInColor(LevelObjectColor.None));

        gates[1].SetColor(LevelObjectColor.Interactive5, false);
        // Colour 5 holds the first lever and both gates at this point. Destroying the lever leaves
        // two objects, counted after a frame so that the deletion has taken effect.
        GameObject.Destroy(levers[0].GameObject);
        f.Host.Step();
        Assert.Equal(2, f.Session.GetAllLinkableObjectsInColor(LevelObjectColor.Interactive5).Count);
        levers[1].SetColor(LevelObjectColor.Interactive5, false);
        GameObject.Destroy(gates[0].GameObject);
        f.Host.Step();
        Assert.Equal(new[] { (gates[1].LevelObject, SwitchTypeWithUse.Toggle) }, Links(levers[1]));
    }

    /// <summary>
    /// The check and the reading have different limits: 99 passes the check but is read as 20,
    /// while 100 or a missing colour is refused. A refused record is not deserialised, so the gate
    /// keeps None and writes 0.
    /// </summary>
    [Theory]
    [InlineData("""{"colorI":7}""", true, LevelObjectColor.Interactive7)]
    [InlineData("""{"colorI":99}""", true, LevelObjectColor.Interactive20)]
    [InlineData("""{"colorI":100}""", false, LevelObjectColor.None)]
    [InlineData("""{}""", false, LevelObjectColor.None)]
    public void The_records_colour_is_checked_to_99_and_read_up_to_20(string record, bool passes, LevelObjectColor read)
    {
        f.OpenNew();
        var gate = Place("0102", 0);
        var data = JsonNode.Parse(record)!;
        var errors = new StringBuilder();
        Assert.Equal(passes, gate.CheckJSON(data, "LevelObject (0)", "", errors));
        // The check has to write an error exactly when it fails.
        Assert.Equal(passes, errors.Length == 0);
        if (passes) gate.Deserialize(data);
        Assert.Equal(read, gate.Color);
        Assert.Equal(passes ? (int)read : 0, gate.Serialize()["colorI"].AsInt);
    }

    /// <summary>
    /// The way from (0, 0) to (8, 4) takes four steps of 2 along X and two along Z, one axis at a
    /// time, which makes seven points. The Z steps lie between the X steps, so the line climbs in
    /// stairs and does not turn just once.
    /// </summary>
    [Fact]
    public void A_link_line_is_a_staircase_on_half_tile_steps()
    {
        var points = LevelMakerLinkVisuals.Path(Vector3.Zero, new Vector3(8, 0, 4));
        Assert.Equal(new[] { (0f, 0f), (2f, 0f), (4f, 0f), (4f, 2f), (6f, 2f), (6f, 4f), (8f, 4f) }, points.Select(p => (p.X, p.Z)));
        Assert.All(points, p => Assert.Equal(LevelMakerLinkVisuals.LineHeight, p.Y));
    }

    [Fact]
    public void Opening_demo_switches_shows_a_numbered_badge_per_linkable_object_and_the_plates_line()
    {
        f.OpenFile(EditorFixture.Demo("demo_switches"));
        f.Host.Step(2);
        // Objects without link information yield null here, and OfType drops them.
        var infos = f.Builder.LevelObjectInstances.Select(o => o.GetComponent<LinkableObjectInfo>()).OfType<LinkableObjectInfo>().ToList();
        Assert.Equal(6, infos.Count);
        foreach (var info in infos)
        {
            var badge = info.LinkVisuals!;
            Assert.True(badge.IsShown);
            Assert.Equal(((int)info.Color).ToString(System.Globalization.CultureInfo.InvariantCulture), badge.m_Letter!.Text);
            Assert.Equal(Nimbrel.LevelEditor.LevelThemeDefinition.LinkColor((int)info.Color), badge.m_Color!.Color);
        }
        // One line per switch of each colour, to the other object of its colour, in the colour's display colour.
        var lines = LevelMakerLinkVisuals.Instance!.LineRenderers.Where(l => l.GameObject.ActiveSelf).ToList();
        Assert.Equal(3, lines.Count);
        foreach (var s in infos.Where(i => i.IsSwitch()))
        {
            // Single fails unless the colour has exactly one other object, so the six objects form
            // three pairs with one switch and one line each.
            var target = infos.Single(i => i.Color == s.Color && i != s);
            var path = LevelMakerLinkVisuals.Path(s.LevelObject!.Transform.Position, target.LevelObject!.Transform.Position);
            var line = Assert.Single(lines, l => l.GetWorldPositions().SequenceEqual(path));
            Assert.Equal(s.GetLinkColor(), line.StartColorValue());
            Assert.Equal(s.GetLinkColor(), line.GetDrawColor(0.5f));
        }
    }

    [Fact]
    public void A_badge_of_no_colour_shows_the_broken_link_on_the_clear_colour()
    {
        f.OpenNew();
        var gate = Place("0102", 0);
        f.Host.Step();
        var badge = gate.LinkVisuals!;
        // The badge is refreshed by hand so that the checks below read its current state.
        badge.OnObjectChange();
        Assert.Equal("\uF127", badge.m_Letter!.Text);
        Assert.True(badge.m_Letter.FontSize < ObjectLinkVisuals.NumberSize);
        Assert.Equal(new Engine.Mathematics.Color(1, 1, 1, 0), badge.m_Color!.Color);

        // On the screen the badge stays over its object's centre, also after the view pans.
        var camera = Engine.Rendering.Camera.Main!;
        // Both positions are compared on the screen and must lie less than one pixel apart, so a
        // difference in depth between badge and object does not count.
        void OverItsObject()
        {
            var at = camera.WorldToScreenPoint(badge.m_Canvas!.Transform.Position);
            var own = camera.WorldToScreenPoint(gate.Transform.Position);
            Assert.True(System.Numerics.Vector2.Distance(new(at.X, at.Y), new(own.X, own.Y)) < 1f, $"the badge at {at} is off its object at {own}");
        }
        OverItsObject();
        CustomLevelCameraManager.Instance!.MovingTransform.Position += new System.Numerics.Vector3(12f, 0f, 8f);
        // The badge gets three frames to follow the camera before it is measured again.
        f.Host.Step(3);
        OverItsObject();
    }
}

internal static class LineExtensions
{
    public static Engine.Mathematics.Color StartColorValue(this Engine.Rendering.LineRenderer line) => line.StartColor;
}
