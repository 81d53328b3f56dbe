/*
 * Runs the components that swap or recolour what a renderer shows, each on a headless host with
 * simulated time. A typical test builds game objects, sets component fields, steps the host once
 * so the component starts with those values, then advances a known time and reads the renderer's
 * material. Where a component picks at random, the test either sets equal minimum and maximum
 * times or passes a seeded source, so the outcome repeats. The times are chosen to land just
 * before or after an expected change, so altering a duration means recomputing the checks after
 * it.
 */
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.Effects;

public class SwitcherTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so simulated time starts
    /// afresh in each one.
    /// </summary>
    private readonly HeadlessHost m_Host = new();

    /// <summary>
    /// Puts the renderer on a game object of its own; tests reach that object through r.GameObject
    /// to add the component under test. A null material leaves the renderer with nothing to show.
    /// </summary>
    private static MeshRenderer Renderer(Material? material, string name = "screen")
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    private static Material M(string name) => new(Color.White) { Name = name };

    [Fact]
    public void A_material_swap_alternates_within_its_bounds_and_never_switches_after_a_reset()
    {
        Material a = M("a"), b = M("b");
        var r = Renderer(a);
        var swap = r.GameObject.AddComponent<MaterialSwap>();
        // The fields are set after AddComponent, so the component must not depend on them before
        // the first Step below. Equal minimum and maximum times fix the waits: 1 s on a, 2 s on b.
        swap.UseRandom(new RandomSource(3));
        (swap.m_DefaultMaterial, swap.m_SecondaryMaterial, swap.m_MeshRenderer) = (a, b, r);
        (swap.m_MinTimeDefault, swap.m_MaxTimeDefault, swap.m_MinTimeSecondary, swap.m_MaxTimeSecondary) = (1f, 1f, 2f, 2f);
        m_Host.Step();
        m_Host.StepSeconds(0.9f);
        Assert.Same(a, r.SharedMaterial);
        // About 1.1 s have now passed, just beyond the 1 s default wait. The next 2 s pass the
        // secondary wait as well, which ends at about 3 s.
        m_Host.StepSeconds(0.2f);
        Assert.Same(b, r.SharedMaterial);
        m_Host.StepSeconds(2f);
        Assert.Same(a, r.SharedMaterial);
        // Without the reset the cycle would turn to b at about 4 s, a at 6 s and b at 7 s. The
        // check falls at about 8.1 s, where a cycle still running would show b.
        swap.Reset();
        m_Host.StepSeconds(5f);
        Assert.Same(a, r.SharedMaterial);
        Assert.False(swap.IsSwapping);
    }

    [Fact]
    public void A_material_swap_without_a_renderer_does_nothing()
    {
        var swap = new GameObject("swap").AddComponent<MaterialSwap>();
        m_Host.Step();
        Assert.False(swap.IsSwapping);
    }

    [Fact]
    public void A_render_texture_swap_showing_neither_waits_a_secondary_time_then_shows_the_default()
    {
        using var def = new RenderTexture(4, 4);
        using var sec = new RenderTexture(4, 4);
        var r = Renderer(M("tv"));
        // The "tv" material carries neither texture, which the swap treats like showing the
        // secondary one: it waits 1 s, shows def for 3 s, then sec. The checks at about 1.05 s and
        // 4.05 s sit just behind those two changes.
        var swap = r.GameObject.AddComponent<RenderTextureSwap>();
        (swap.m_DefaultTexture, swap.m_SecondaryTexture, swap.m_MeshRenderer) = (def, sec, r);
        (swap.m_MinTimeDefault, swap.m_MaxTimeDefault, swap.m_MinTimeSecondary, swap.m_MaxTimeSecondary) = (3f, 3f, 1f, 1f);
        m_Host.Step();
        m_Host.StepSeconds(1.05f);
        // Reads the material the renderer draws with, not the shared one that was passed in.
        Assert.Same(def, r.GetDrawMaterial(0)!.MainTexture);
        m_Host.StepSeconds(3f);
        Assert.Same(sec, r.GetDrawMaterial(0)!.MainTexture);
    }

    [Fact]
    public void A_material_list_swap_moves_every_entry_to_the_same_index_of_the_first_list()
    {
        var first = new[] { M("a0"), M("a1"), M("a2") };
        var second = new[] { M("b0"), M("b1"), M("b2") };
        // Both renderers start without a material, so IndexOf below gives -1 until the swap has
        // assigned one. The range check therefore also requires a first choice within the first
        // second.
        var r1 = Renderer(null, "r1");
        var r2 = Renderer(null, "r2");
        var swap = new GameObject("list").AddComponent<MaterialListSwap>();
        swap.UseRandom(new RandomSource(11));
        swap.m_Meshes.Add(new MaterialListSwap.MaterialEntry { Materials = first.ToList<Material?>(), MeshRenderer = r1 });
        swap.m_Meshes.Add(new MaterialListSwap.MaterialEntry { Materials = second.ToList<Material?>(), MeshRenderer = r2 });
        // Collects the indices chosen over 40 s. With the fixed seed the run repeats, and all
        // three indices have to turn up, so a swap stuck on one or two entries fails.
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            m_Host.StepSeconds(1f);
            int index = Array.IndexOf(first, r1.SharedMaterial);
            Assert.InRange(index, 0, 2);
            // One index is drawn for the whole component, not one per entry: if r1 shows a2, r2
            // must show b2.
            Assert.Same(second[index], r2.SharedMaterial);
            seen.Add(index);
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void An_empty_material_list_swap_logs_its_error_once()
    {
        // Capturing starts before the component exists, so an error logged while it is being added
        // or started is counted too. Three seconds then give it time to repeat the message, which
        // it must not do.
        using var log = Log.Capture();
        new GameObject("list").AddComponent<MaterialListSwap>();
        m_Host.StepSeconds(3f);
        Assert.Single(log.OfLevel(LogLevel.Error), e => e.Text == "No Meshes found");
    }

    [Fact]
    public void A_random_switch_picks_a_different_material_of_three_each_time()
    {
        var materials = new[] { M("a"), M("b"), M("c") };
        var r = Renderer(materials[0]);
        var switcher = new GameObject("switcher").AddComponent<RandomMaterialSwitcher>();
        switcher.UseRandom(new RandomSource(5));
        switcher.m_objects.Add(r);
        switcher.m_materials.AddRange(materials);
        switcher.m_switchTime = 1f;
        // The starting material is read only after this step, so a switch made at start-up is
        // already included in it.
        m_Host.Step();
        var previous = r.SharedMaterial;
        for (int i = 0; i < 10; i++)
        {
            // Each pass lasts one switch time, so every pass must end on a material other than the
            // one before.
            m_Host.StepSeconds(1f);
            Assert.NotSame(previous, r.SharedMaterial);
            Assert.Contains(r.SharedMaterial!, materials);
            previous = r.SharedMaterial;
        }
        switcher.StopSwitching();
        // Three switch times pass; a timer that survived StopSwitching would have changed the
        // material.
        m_Host.StepSeconds(3f);
        Assert.Same(previous, r.SharedMaterial);
    }

    /// <summary>
    /// Each case leaves no candidate that differs from the shown material, so a search that keeps
    /// drawing until it finds another would not end. The call has to return, warn once and leave
    /// the renderer alone.
    /// </summary>
    [Theory]
    [InlineData(0)] // empty list
    [InlineData(1)] // only the material already shown
    [InlineData(2)] // the same material twice
    public void A_random_switch_that_can_never_differ_warns_and_keeps_the_material(int listKind)
    {
        using var log = Log.Capture();
        var shown = M("shown");
        var r = Renderer(shown);
        var switcher = new GameObject("switcher").AddComponent<RandomMaterialSwitcher>();
        // Keeps the component from switching by itself, so the one warning comes from the explicit
        // call.
        switcher.m_switchOnStart = false;
        switcher.m_objects.Add(r);
        if (listKind >= 1) switcher.m_materials.Add(shown);
        // Case 2 passes both conditions and so adds the same instance twice: two entries, but
        // still only one distinct material.
        if (listKind == 2) switcher.m_materials.Add(shown);
        switcher.SwitchMaterials();
        Assert.Same(shown, r.SharedMaterial);
        Assert.Single(log.OfLevel(LogLevel.Warning));
    }

    [Fact]
    public void A_glitch_master_drives_its_followers_and_a_follower_alone_stays_still()
    {
        // This follower is made first and runs 3 s with no master, so its strength of 0 shows that
        // syncing alone starts no glitch. The master added later must then pick it up.
        var lonely = Renderer(new Material(Color.White, ShaderLooks.Glitch), "lonely");
        var loneFollower = lonely.GameObject.AddComponent<GlitchShaderController>();
        loneFollower.m_Sync = true;
        m_Host.StepSeconds(3f);
        Assert.Equal(0f, lonely.GetDrawMaterial(0)!.GetFloat(GlitchShaderController.StrengthProperty));

        var masterRenderer = Renderer(new Material(Engine.UI.Palette.Sky, ShaderLooks.Glitch), "master");
        var master = masterRenderer.GameObject.AddComponent<GlitchShaderController>();
        // The seed fixes the random draws, and the equal times set just below fix the glitch
        // length at 0.4 s.
        master.UseRandom(new RandomSource(1));
        (master.m_Sync, master.m_SyncMaster) = (true, true);
        (master.m_GlitchTimeMin, master.m_GlitchTimeMax) = (0.4f, 0.4f); // g = 0.1 s
        m_Host.Step();
        m_Host.StepSeconds(0.1f);
        Assert.Equal(1f, masterRenderer.GetDrawMaterial(0)!.GetFloat(GlitchShaderController.StrengthProperty), 2);
        // Read from the follower's material, although only the master runs a glitch: the master
        // writes the values to its followers.
        Assert.Equal(1f, lonely.GetDrawMaterial(0)!.GetFloat(GlitchShaderController.AltLerpProperty), 2);
        Assert.NotEqual(Engine.UI.Palette.Sky, ShaderLooks.DrawColor(masterRenderer, 0.3)); // jitter while strong
        // Brings the glitch to about 0.41 s, just past its 0.4 s, so strength and lerp must both
        // be back at 0.
        m_Host.StepSeconds(0.31f);
        Assert.Equal(0f, lonely.GetDrawMaterial(0)!.GetFloat(GlitchShaderController.StrengthProperty), 2);
        Assert.Equal(0f, lonely.GetDrawMaterial(0)!.GetFloat(GlitchShaderController.AltLerpProperty), 2);

        // The follower list is static and outlives a single component, so a destroyed follower has
        // to take itself out. The list is empty while the master still exists, so it does not hold
        // the master.
        GameObject.DestroyNow(lonely.GameObject);
        Assert.Empty(GlitchShaderController.m_GlitchShaderSlaves);
    }

    [Fact]
    public void A_click_during_the_hover_pulse_ends_on_the_start_colour_after_about_035_s()
    {
        var start = Engine.UI.Palette.Stone;
        var r = Renderer(M("body"));
        var outlineMaterial = new Material(start, ShaderLooks.Outline);
        var outline = r.GameObject.AddComponent<OutlineShaderComponent>();
        outline.m_OutlineShader = outlineMaterial;
        (outline.m_HighlightColor, outline.m_ClickColor) = (Engine.UI.Palette.Sun, Engine.UI.Palette.Sky);
        // The component appends its outline material during this step, which gives slot 1 behind
        // the body material in slot 0. The start colour is taken from that material and is what
        // the click must return to.
        m_Host.Step();
        Assert.Equal(2, r.MaterialCount);
        Assert.Equal(1, outline.m_MaterialSlot);
        Assert.Equal(start, outline.m_StartColor);

        outline.OnCursorOverObject();
        m_Host.StepSeconds(0.5f);
        Assert.NotEqual(start, r.GetDrawMaterial(1)!.BaseColor);
        outline.OnObjectClicked();
        // The click effect lasts about 0.35 s, so 0.4 s is enough for it to end. The further
        // second shows that the interrupted hover pulse does not resume.
        m_Host.StepSeconds(0.4f);
        Assert.Equal(start, r.GetDrawMaterial(1)!.BaseColor);
        m_Host.StepSeconds(1f);
        Assert.Equal(start, r.GetDrawMaterial(1)!.BaseColor); // no pulse left
    }

    /// <summary>
    /// No speed is set here, so the figures rest on the component's default.
    /// </summary>
    [Fact]
    public void A_texture_offset_at_speed_2_moves_by_minus_04_a_second_and_wraps_above_minus_1()
    {
        var r = Renderer(M("belt"));
        var offset = r.GameObject.AddComponent<AnimatedTextureOffset>();
        m_Host.Step();
        var material = r.GetDrawMaterial(0)!;
        float before = material.GetTextureOffset("_MainTex").Y;
        // The plain subtraction holds only if no wrap falls within this second, so the offset
        // before it must lie above -0.6.
        m_Host.StepSeconds(1f);
        Assert.Equal(before - 0.4f, material.GetTextureOffset("_MainTex").Y, 3);
        for (int i = 0; i < 200; i++)
        {
            // Checked after every single step, because a value at or below -1 might last for just
            // one frame.
            m_Host.Step();
            float y = material.GetTextureOffset("_MainTex").Y;
            Assert.True(y > -1f && y <= 0f, y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(material.GetTextureOffset(Material.MainTextureProperty), material.TextureOffset);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Tile_particles_read_the_themes_diffuse_colour_or_else_its_base_colour(bool diffuse)
    {
        var theme = new Nimbrel.Core.NodeThemeDefinition { m_DirectionMeshMaterial = new Material(Engine.UI.Palette.Berry) };
        // The base colour stays Berry in both cases; when the diffuse property exists as well, it
        // wins.
        if (diffuse) theme.m_DirectionMeshMaterial.SetColor("m_DiffuseColor", Engine.UI.Palette.Leaf);
        var tile = new GameObject("tile");
        var visuals = tile.AddComponent<Nimbrel.Core.NodeVisuals>();
        visuals.m_NodeTheme = theme;
        var particles = new GameObject("sparks", tile.Transform).AddComponent<ParticleSystem>();
        // A single key gives one colour over the whole lifetime, so sampling at 0.5 returns the
        // applied colour itself.
        particles.ColorOverLifetime.ColorKeys.Add(new GradientColorKey(Color.White, 0f));
        var apply = particles.GameObject.AddComponent<ApplyColorOverLifetime>();
        (apply.m_ParticleSystem, apply.m_NodeVisuals) = (particles, visuals);
        m_Host.Step();
        var expected = diffuse ? Engine.UI.Palette.Leaf : Engine.UI.Palette.Berry;
        Assert.Equal(expected, apply.m_InputColor);
        Assert.Equal(expected.R, particles.ColorAt(0.5f).R);
    }

    [Fact]
    public void Tile_particles_take_the_tiles_colour_and_keep_their_fading()
    {
        var particles = new GameObject("sparks").AddComponent<ParticleSystem>();
        particles.ColorOverLifetime.ColorKeys.Add(new GradientColorKey(Color.White, 0f));
        particles.ColorOverLifetime.ColorKeys.Add(new GradientColorKey(Color.White, 1f));
        particles.ColorOverLifetime.AlphaKeys.Add(new GradientAlphaKey(1f, 0f));
        particles.ColorOverLifetime.AlphaKeys.Add(new GradientAlphaKey(0f, 1f));
        var apply = particles.GameObject.AddComponent<ApplyColorOverLifetime>();
        apply.m_ParticleSystem = particles;
        // Called directly without stepping the host, so the change must take effect at once.
        apply.SetColorOverLifetime(Engine.UI.Palette.Sky);
        Assert.True(particles.ColorOverLifetimeEnabled);
        Assert.Equal(2, particles.ColorOverLifetime.ColorKeys.Count);
        // The alpha keys run from 1 to 0, so halfway the alpha is 0.5. Getting that along with the
        // new red shows that only the colour keys were changed.
        var mid = particles.ColorAt(0.5f);
        Assert.Equal((Engine.UI.Palette.Sky.R, 0.5f), (mid.R, mid.A));
    }
}
