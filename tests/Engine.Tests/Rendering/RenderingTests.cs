/*
 * Checks the parts of rendering that need no graphics output: camera projection and choice,
 * material sharing, mesh bounds, and the playback state of particles and timelines. Objects are
 * built in code, and where time or scene changes matter, the host is stepped before the result is
 * read. Its step is 0.1 seconds, so the step counts below stand for tenths of a second.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Timeline;

namespace Engine.Tests.Rendering;

public class RenderingTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case steps another's host.
    /// </summary>
    private readonly HeadlessHost m_Host = new(0.1f);

    /// <summary>
    /// Stands 10 up and 10 back from the origin and looks at it, so the view direction is (0, -1,
    /// 1) normalised. The pixel size is set by hand, which puts the origin at the screen centre,
    /// (400, 300).
    /// </summary>
    private static Camera MakeCamera(bool orthographic)
    {
        var go = new GameObject("camera");
        go.Transform.Position = new Vector3(0, 10, -10);
        go.Transform.LookAt(Vector3.Zero);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.PixelWidth = 800;
        cam.PixelHeight = 600;
        return cam;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_points_and_rays_agree_and_the_screen_ray_hits_the_box_drawn_there(bool orthographic)
    {
        var cam = MakeCamera(orthographic);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -1, 1)), cam.Forward) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitX, cam.Right) < 1e-5f); // left-handed: east is right when looking north
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(400f, centre.X, 2);
        Assert.Equal(300f, centre.Y, 2);
        var east = cam.WorldToScreenPoint(new Vector3(2, 0, 0));
        Assert.True(east.X > 400f);

        var target = new GameObject("target");
        target.Transform.Position = new Vector3(3, 0, 2);
        target.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        // Goes from world to screen and back into the world by a ray. The ray must hit the very
        // box whose centre gave the pixel.
        var screen = cam.WorldToScreenPoint(target.Transform.Position);
        Assert.True(Engine.Physics.Physics.RaycastFromScreen(cam, new Vector2(screen.X, screen.Y), out var hit));
        Assert.Equal("target", hit.GameObject.Name);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Any point on a pixel's ray projects to that same pixel, so the distance 7 is arbitrary.
        // This holds for parallel rays as well as for perspective.
        var back = cam.WorldToScreenPoint(ray.GetPoint(7f));
        Assert.Equal(screen.X, back.X, 2);
        Assert.Equal(screen.Y, back.Y, 2);
    }

    [Fact]
    public void The_live_camera_is_the_latest_loaded_scenes_own_and_falls_back_when_it_unloads()
    {
        var world = m_Host.World;
        // Builders fill a scene when it is loaded by path. Further down, the level is unloaded by
        // the last part of its path alone.
        world.SceneManager.AddBuilder("cam/start", _ => new GameObject("start camera").AddComponent<Camera>());
        world.SceneManager.AddBuilder("cam/menu", _ => new GameObject("menu page"));
        world.SceneManager.AddBuilder("cam/level", _ =>
        {
            new GameObject("level plain").AddComponent<Camera>();
            var braced = new GameObject("level brain");
            braced.AddComponent<Camera>();
            braced.AddComponent<CameraBrain>();
        });
        var sm = world.SceneManager;
        sm.LoadScene("cam/start");
        Assert.Equal("start camera", Camera.Main!.GameObject.Name);
        // Additive loading keeps the start scene and its camera, which the fallback at the end
        // depends on.
        sm.LoadScene("cam/level", LoadSceneMode.Additive);
        sm.LoadScene("cam/menu", LoadSceneMode.Additive);
        // A later scene without a camera leaves the level's; of the level's two, the one its brain writes.
        Assert.Equal("level brain", Camera.Main!.GameObject.Name);
        sm.UnloadSceneAsync("level");
        // The unload is asynchronous, so frames must pass before the level's cameras are gone.
        m_Host.Step(2);
        Assert.Equal("start camera", Camera.Main!.GameObject.Name);
    }

    [Fact]
    public void Framing_fits_the_bounds_in_view()
    {
        var cam = MakeCamera(false);
        var bounds = new Bounds(new Vector3(10, 0, 10), new Vector3(24, 1, 16));
        cam.Frame(bounds, new Vector3(0, -1, 1));
        // The bounds' lowest and highest corners plus the two other ground corners, so all four
        // sides of the area are tried.
        foreach (var corner in new[] { bounds.Min, bounds.Max, new Vector3(bounds.Min.X, 0, bounds.Max.Z), new Vector3(bounds.Max.X, 0, bounds.Min.Z) })
        {
            var p = cam.WorldToScreenPoint(corner);
            Assert.InRange(p.X, 0, 800);
            Assert.InRange(p.Y, 0, 600);
            // A positive depth means in front of the camera. Without this check a point behind it
            // could still project to coordinates inside the screen.
            Assert.True(p.Z > 0);
        }
    }

    [Fact]
    public void Shared_materials_are_copied_on_a_renderers_first_own_access()
    {
        var shared = new Material(Color.White) { Name = "slate" };
        shared.SetFloat("_Glow", 0.5f);
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material makes the renderer's private copy, and reading it again returns that
        // copy. To look at a material without splitting it off, use SharedMaterial or
        // GetDrawMaterial.
        var own = a.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        own.SetColor(Material.BaseColorProperty, Color.Red);
        Assert.Equal(Color.Red, a.GetDrawColor());
        Assert.Equal(Color.White, b.GetDrawColor());
        // The copy brings along properties set earlier on the shared material, not just its
        // colour.
        Assert.Equal(0.5f, own.GetFloat("_Glow"));
        Assert.True(own.HasProperty("_Glow") && own.HasProperty("_BaseColor") && !own.HasProperty("m_DiffuseColor"));
        // An instance colour overrides the drawn colour without making a copy, so the renderer
        // still draws with the shared material.
        b.InstanceColor = Color.Blue;
        Assert.Equal(Color.Blue, b.GetDrawColor());
        Assert.Same(shared, b.GetDrawMaterial(0));
    }

    [Fact]
    public void Renderers_of_several_materials_keep_each_slot_and_clones_copy_none_back()
    {
        var slate = new Material(Color.White) { Name = "slate" };
        var sun = new Material(Color.Red) { Name = "sun" };
        var template = GameObject.CreateTemplate("tile");
        var r = template.AddComponent<MeshRenderer>();
        // The empty middle slot must keep its place, or sun would move from slot 2 to slot 1.
        r.SharedMaterials = new[] { slate, null, sun };
        Assert.Equal(3, r.MaterialCount);
        Assert.Equal(new[] { slate, null, sun }, r.SharedMaterials);
        var clone = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        // Copies each filled slot for this clone only: the template still draws with sun and
        // slate, and the empty slot stays null.
        var own = clone.Materials;
        Assert.Null(own[1]);
        Assert.NotSame(sun, own[2]);
        Assert.Same(own[2], clone.GetDrawMaterial(2));
        Assert.Same(sun, r.GetDrawMaterial(2));
        Assert.Same(slate, r.GetDrawMaterial(0));
        // A slot past the end gives null and doesn't throw.
        Assert.Null(r.GetDrawMaterial(3));
        var other = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        var templateOwn = r.Material; // the template's own instance, made after both clones
        // The other clone was made before the template got its own instance, so it must still draw
        // with the shared materials.
        Assert.Same(sun, other.GetDrawMaterial(2));
        Assert.Same(slate, other.GetDrawMaterial(0));
        Assert.Same(own[0], clone.GetDrawMaterial(0));
        Assert.NotSame(templateOwn, clone.GetDrawMaterial(0));
        clone.SharedMaterial = slate; // more than one slot: becomes a renderer of one
        Assert.Equal(1, clone.MaterialCount);
        Assert.Same(slate, clone.GetDrawMaterial(0));
        Assert.Equal(3, r.MaterialCount);
        // With no slots at all, both single-material properties give null, and reading Material
        // creates nothing.
        r.SharedMaterials = Array.Empty<Material?>();
        Assert.Null(r.SharedMaterial);
        Assert.Null(r.Material);
    }

    [Fact]
    public void Meshes_made_in_code_have_their_bounds()
    {
        var strips = Mesh.DirectionStrips(north: true, east: true, south: false, west: false);
        Assert.Equal(PrimitiveShape.Custom, strips.Shape);
        // Twelve indices are four triangles, two for each of the two directions asked for.
        Assert.Equal(12, strips.Triangles.Count);
        Assert.Equal(new Vector3(2f, 0.01f, 2f), strips.Bounds.Max);
        // The strips reach 2 to the north and east but only 0.4 the other way, which is half their
        // width.
        Assert.True(Vector3.Distance(new Vector3(-0.4f, 0.01f, -0.4f), strips.Bounds.Min) < 1e-5f);
        // Indices 1 and 2 point past the single vertex, so the mesh is refused when it is made.
        Assert.Throws<ArgumentException>(() => Mesh.FromTriangles("bad", new[] { Vector3.Zero }, new[] { 0, 1, 2 }));
        var r = new GameObject("tile").AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(new Vector3(4, 0.5f, 4));
        // World bounds are the mesh bounds moved by the object: x = 8 + 2 = 10, and y = -0.25 +
        // 0.25 = 0, so the top lies at ground level.
        r.Transform.Position = new Vector3(8, -0.25f, 0);
        Assert.Equal(new Vector3(10, 0, 2), r.WorldBounds.Max);
    }

    [Fact]
    public void A_box_made_with_a_centre_hangs_off_its_object()
    {
        var r = new GameObject("tile").AddComponent<MeshRenderer>();
        // The offset is now in the mesh, so the object itself can stand at height 0: y runs from
        // -0.25 - 0.25 = -0.5 up to 0.
        r.Mesh = Mesh.Box(new Vector3(4, 0.5f, 4), new Vector3(0, -0.25f, 0));
        r.Transform.Position = new Vector3(8, 0, 0);
        Assert.Equal(new Vector3(10, 0, 2), r.WorldBounds.Max);
        Assert.Equal(new Vector3(6, -0.5f, -2), r.WorldBounds.Min);
        Assert.Equal(Vector3.Zero, Mesh.Box(Vector3.One).Center);
    }

    [Fact]
    public void Particles_play_stop_and_restart_on_reactivation()
    {
        var go = new GameObject("sparks");
        var p = go.AddComponent<ParticleSystem>();
        p.Duration = 0.5f;
        Assert.True(p.IsPlaying);
        // Six steps are 0.6 seconds, just past the duration of 0.5.
        m_Host.Step(6);
        Assert.False(p.IsPlaying);
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(p.IsPlaying);
        // The play that began when the component was added counts as the first, the reactivation
        // as the second.
        Assert.Equal(2, p.PlayCount);
        p.Loop = true;
        // Twelve steps are 1.2 seconds, more than two full durations, so only looping can keep it
        // playing.
        m_Host.Step(12);
        Assert.True(p.IsPlaying);
        p.Stop();
        Assert.True(p.IsStopped);
    }

    [Fact]
    public void A_director_plays_from_its_initial_time_and_an_empty_timeline_stops_at_once()
    {
        var director = new GameObject("director").AddComponent<PlayableDirector>();
        int stopped = 0;
        director.Stopped += _ => stopped++;
        // Without an asset there is nothing to play, yet Stopped is still raised, so code waiting
        // for the end isn't left hanging.
        director.Play();
        Assert.Equal(1, stopped);
        Assert.Equal(PlayState.Stopped, director.State);

        director.Asset = new TimelineAsset("cut", 1.0);
        director.InitialTime = 0.5;
        director.Play();
        Assert.Equal(PlayState.Playing, director.State);
        Assert.Equal(0.5, director.Time);
        // From 0.5, four steps reach 0.9 of the 1.0 second timeline. The fifth reaches the end and
        // raises Stopped for the second time.
        m_Host.Step(4);
        Assert.Equal(1, stopped);
        m_Host.Step();
        Assert.Equal(2, stopped);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0f, 0.5f, 1f)]
    public void A_lines_colour_runs_from_start_to_end_tinted_by_its_material(float u, float r, float g, float b, float a)
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.StartColor = new Color(1f, 0f, 0f, 1f);
        line.EndColor = new Color(0f, 0f, 1f, 1f);
        Assert.Equal(new Color(r, g, b, a), line.GetDrawColor(u));
        line.Material = new Material(new Color(0.5f, 1f, 1f, 0.5f));
        // The tint multiplies each component, alpha too: halfway along, (0.5, 0, 0.5, 1) becomes
        // (0.25, 0, 0.5, 0.5).
        Assert.Equal(new Color(r * 0.5f, g, b, a * 0.5f), line.GetDrawColor(u));
    }
}
