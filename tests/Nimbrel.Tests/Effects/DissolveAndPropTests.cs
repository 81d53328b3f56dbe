/*
 * Checks two effects that change a scene object over time and must come back cleanly on a level
 * reset: a dissolve that drives a shader value on copied materials, and a prop that plays a list
 * of moves. Small helpers build the renderers, effects and props; the tests then start an effect,
 * advance the shared host by a known time and read the draw material or the transform. Resets
 * mostly go through the level director, which shows that the components react to it and not just
 * to direct calls.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.Effects;

public class DissolveAndPropTests
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so neither the host
    /// nor the director is shared between tests. Initialisers run in textual order, which puts the
    /// host before the first game object.
    /// </summary>
    private readonly HeadlessHost m_Host = new();
    private readonly LevelDirector m_Director = new GameObject("Level").AddComponent<LevelDirector>();

    private static Material DissolveMaterial() => new(Color.White, ShaderLooks.Dissolve) { Name = "dissolve" };

    /// <summary>
    /// Material and renderers are set before the step, because the effect makes its material copies
    /// when it starts.
    /// </summary>
    private DissolveEffect MakeEffect(params MeshRenderer[] renderers)
    {
        var go = new GameObject("guard");
        var effect = go.AddComponent<DissolveEffect>();
        effect.m_MaterialToApply = DissolveMaterial();
        effect.m_DissolveRenderers.AddRange(renderers);
        m_Host.Step();
        return effect;
    }

    /// <summary>
    /// A null material gives a renderer with no material slots at all, not one with an empty slot.
    /// </summary>
    private static MeshRenderer Renderer(Material? material)
    {
        var r = new GameObject("part").AddComponent<MeshRenderer>();
        r.SharedMaterials = material is null ? Array.Empty<Material?>() : new Material?[] { material };
        return r;
    }

    /// <summary>
    /// Three renderers cover the three cases: texture and colour are carried over, magenta stands
    /// for "no colour" and is left out, and a renderer without materials stays that way. Property
    /// writes must go to the copies, since the source material could serve other objects.
    /// </summary>
    [Fact]
    public void Start_copies_the_dissolve_material_with_the_models_texture_and_colour_except_magenta()
    {
        var texture = new Texture2D(2, 2);
        var coloured = new Material(Color.White);
        coloured.SetTexture(DissolveEffect.DiffuseTextureProperty, texture);
        coloured.SetColor(DissolveEffect.DiffuseColorProperty, Engine.UI.Palette.Vermillion);
        var magenta = new Material(Color.White);
        magenta.SetColor(DissolveEffect.DiffuseColorProperty, DissolveEffect.NoColor);
        var a = Renderer(coloured);
        var b = Renderer(magenta);
        var empty = Renderer(null);
        var effect = MakeEffect(a, b, empty);

        var copyA = a.GetDrawMaterial(0)!;
        Assert.Equal(ShaderLooks.Dissolve, copyA.ShaderName);
        Assert.NotSame(effect.m_MaterialToApply, copyA);
        Assert.Same(texture, copyA.GetTexture("_Texture"));
        Assert.Equal(Engine.UI.Palette.Vermillion, copyA.GetColor(DissolveEffect.TargetColorProperty));
        Assert.False(b.GetDrawMaterial(0)!.HasProperty(DissolveEffect.TargetColorProperty)); // magenta: no colour
        Assert.Equal(0, empty.MaterialCount);
        Assert.False(effect.m_MaterialToApply!.HasProperty("_TeleportTime")); // the source stays untouched
    }

    [Fact]
    public void A_textured_material_never_gets_below_001_while_a_reset_writes_exactly_0_or_1()
    {
        var textured = new Material(Color.White);
        textured.SetTexture(DissolveEffect.DiffuseTextureProperty, new Texture2D(1, 1));
        var r = Renderer(textured);
        var effect = MakeEffect(r);
        // The amount at the start is 0, but on a textured material it is written as 0.01; the
        // reset below goes round that lower limit.
        Assert.Equal(0.01f, r.GetDrawMaterial(0)!.GetFloat("_TeleportTime"));

        effect.OnLevelReset();
        Assert.Equal(0f, r.GetDrawMaterial(0)!.GetFloat("_TeleportTime"));
        // The flag picks the end state of a reset: 0 leaves the object visible, 1 leaves it
        // dissolved.
        effect.m_DissolveOnReset = true;
        m_Director.ResetLevel(true);
        Assert.Equal(1f, r.GetDrawMaterial(0)!.GetFloat("_TeleportTime"));
        Assert.Equal(1f, effect.TeleportTime);
    }

    [Fact]
    public void Dissolving_out_runs_to_exactly_1_and_an_out_request_continues_from_the_current_amount()
    {
        var r = Renderer(new Material(Color.White));
        var effect = MakeEffect(r);
        // The argument is a speed in amount per second, so at 2 the run from 0 to 1 takes about
        // half a second and is over well before the check.
        effect.OnDissolveOut(2f);
        m_Host.StepSeconds(1f);
        Assert.Equal(1f, r.GetDrawMaterial(0)!.GetFloat("_TeleportTime"));
        Assert.False(effect.IsDissolving);
        Assert.Null(ShaderLooks.DrawColor(r, 0)); // the window cuts it away

        effect.OnDissolveIn(1f);
        m_Host.StepSeconds(0.5f);
        // Dissolving in at speed 1 for half a second leaves about 0.5, a value from which a
        // restart at 0 would be easy to tell.
        float mid = effect.TeleportTime;
        Assert.InRange(mid, 0.4f, 0.6f);
        effect.OnDissolveOut(1f);
        m_Host.Step();
        Assert.InRange(effect.TeleportTime, mid, mid + 0.05f); // no jump back to 0

        // Force drops the current amount and writes the starting value during the call, with no
        // step in between.
        effect.OnDissolveOut(1f, force: true);
        Assert.Equal(0f, r.GetDrawMaterial(0)!.GetFloat("_TeleportTime"));
    }

    /// <summary>
    /// A forced dissolve-in begins at 1, and with speed 0 it never gets nearer to its goal. It
    /// therefore still counts as running after two seconds, and here the reset is what ends it.
    /// </summary>
    [Fact]
    public void Speed_0_holds_the_amount_until_a_reset_stops_it()
    {
        var r = Renderer(new Material(Color.White));
        var effect = MakeEffect(r);
        effect.OnDissolveIn(0f, force: true);
        m_Host.StepSeconds(2f);
        Assert.True(effect.IsDissolving);
        Assert.Equal(1f, effect.TeleportTime);
        m_Director.ResetLevel(true);
        Assert.False(effect.IsDissolving);
        Assert.Equal(0f, r.GetDrawMaterial(0)!.GetFloat("_TeleportTime"));
    }

    /// <summary>
    /// Setting the field alone does not touch the material; the equip event makes the effect write
    /// its amount. The second equip comes after the object is destroyed, so the value staying at
    /// 0.4 instead of 0.9 shows that the effect has unsubscribed.
    /// </summary>
    [Fact]
    public void An_equipped_avatar_part_takes_the_current_amount_at_once()
    {
        var go = new GameObject("avatar");
        var slot = new Nimbrel.Avatar.AvatarAttributeSlotDefinition { m_Name = "Hat" };
        var empty = new Nimbrel.Avatar.AvatarAttributeDefinition { m_AttributeType = Nimbrel.Avatar.AttributeAssetType.EMPTY };
        new GameObject("hat slot", go.Transform).AddComponent<Nimbrel.Avatar.AvatarAttributeSlot>().m_AttributeSlotTypeDefinition = slot;
        var avatar = go.AddComponent<Nimbrel.Avatar.AvatarInstance>();
        var effect = go.AddComponent<DissolveEffect>();
        effect.m_MaterialToApply = DissolveMaterial();
        var hat = Renderer(new Material(Color.White));
        effect.m_DissolveRenderers.Add(hat);
        m_Host.Step();
        effect.m_TeleportTime = 0.4f;
        avatar.OnEquip(empty, slot, false);
        Assert.Equal(0.4f, hat.GetDrawMaterial(0)!.GetFloat("_TeleportTime"));
        GameObject.DestroyNow(go);
        effect.m_TeleportTime = 0.9f;
        avatar.OnEquip(empty, slot, false); // gone: no longer listening
        Assert.Equal(0.4f, hat.GetDrawMaterial(0)!.GetFloat("_TeleportTime"));
    }

    [Fact]
    public void Without_a_dissolve_material_nothing_is_written()
    {
        // Built by hand because the shared helper assigns a dissolve material.
        var r = Renderer(new Material(Color.White));
        var effect = new GameObject("guard").AddComponent<DissolveEffect>();
        effect.m_DissolveRenderers.Add(r);
        m_Host.Step();
        effect.OnDissolveOut(5f);
        m_Host.StepSeconds(1f);
        Assert.False(r.GetDrawMaterial(0)!.HasProperty("_TeleportTime"));
    }

    private AnimateProp MakeProp(out Transform target, params AnimateProp.MoveInstruction[] moves)
    {
        target = new GameObject("crate").Transform;
        // The pose (1, 0, 1) at scale 1 is set before the prop gets its target; it is what the
        // tests expect a restore to bring back.
        target.Position = new Vector3(1, 0, 1);
        var prop = new GameObject("prop").AddComponent<AnimateProp>();
        prop.SetTarget(target);
        prop.m_MoveInstructions = moves;
        return prop;
    }

    /// <summary>
    /// The goal is a separate transform that only supplies a position, while the scale is the same
    /// on all three axes.
    /// </summary>
    private static AnimateProp.MoveInstruction Move(Vector3 to, float scale, float duration)
    {
        var goal = new GameObject("goal").Transform;
        goal.Position = to;
        return new AnimateProp.MoveInstruction { m_TargetPosition = goal, m_TargetLocalScale = new Vector3(scale), Duration = duration };
    }

    /// <summary>
    /// The moves last 1 s and 0.5 s. At 0.5 s the first is half done, so X and scale lie between
    /// their ends and Y is still 0; at 1.7 s both are over. The ranges are wide, so they do not tie
    /// the test to one easing curve.
    /// </summary>
    [Fact]
    public void A_prop_plays_its_moves_in_order_and_animate_with_none_only_restores_the_transform()
    {
        var prop = MakeProp(out var target, Move(new Vector3(5, 0, 1), 2f, 1f), Move(new Vector3(5, 3, 1), 1f, 0.5f));
        prop.Animate();
        m_Host.StepSeconds(0.5f);
        Assert.Equal(0f, target.Position.Y); // the second step has not begun
        Assert.InRange(target.Position.X, 1.5f, 4.9f);
        Assert.InRange(target.LocalScale.X, 1.1f, 1.99f);
        m_Host.StepSeconds(1.2f);
        Assert.Equal(new Vector3(5, 3, 1), target.Position);
        Assert.Equal(Vector3.One, target.LocalScale);

        prop.m_MoveInstructions = Array.Empty<AnimateProp.MoveInstruction>();
        prop.Animate();
        m_Host.StepSeconds(0.5f);
        Assert.Equal(new Vector3(1, 0, 1), target.Position);
        Assert.Equal(Vector3.One, target.LocalScale);
    }

    [Fact]
    public void A_level_reset_mid_sequence_snaps_the_prop_back_and_stops_it()
    {
        var prop = MakeProp(out var target, Move(new Vector3(5, 0, 1), 2f, 1f), Move(new Vector3(9, 0, 1), 1f, 1f));
        prop.Animate();
        m_Host.StepSeconds(0.5f);
        m_Director.ResetLevel(true);
        Assert.Equal(new Vector3(1, 0, 1), target.Position);
        // The sequence had 1.5 s left when it was reset, so two more seconds would reveal a move
        // that was still running.
        m_Host.StepSeconds(2f);
        Assert.Equal(new Vector3(1, 0, 1), target.Position);
        Assert.Equal(Vector3.One, target.LocalScale);
    }
}
