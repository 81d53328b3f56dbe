/*
 * Renders the world with raylib: Draw clears the target, hands the main camera to DrawScene and
 * then puts the screen texts on top. DrawScene draws opaque meshes as it finds them, holds
 * transparent ones back for sorting, and adds lines and particles last. Positions stay in engine
 * coordinates until Mirror converts them at the drawing call, while DrawRenderer converts
 * rotations itself. Picture textures are uploaded on first use and shared through a static cache,
 * so drawing needs an open window with its graphics context.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws the 3D scene of the main camera (opaque meshes, then transparent ones far to near, lines and particle
/// bursts), then the screen texts. Our world is left-handed; every point is mirrored in z on its way to Raylib.
/// </summary>
internal sealed class SceneRenderer
{
    private static readonly Color s_Edge = new(0x22, 0x25, 0x2E, 255);

    public void Draw()
    {
        var cam = Camera.Main;
        // With no main camera the screen is still cleared, to a fallback colour, and the texts are
        // still drawn.
        var clear = cam?.ClearColor ?? Engine.UI.Palette.Night;
        ClearBackground(RaylibHost.ToRaylib(clear));
        if (cam != null) DrawScene(cam);
        foreach (var t in GameObject.FindObjectsOfType<ScreenText>())
        {
            if (!string.IsNullOrEmpty(t.Text)) DrawText(t.Text, (int)t.PixelPosition.X, (int)t.PixelPosition.Y, t.FontSize, RaylibHost.ToRaylib(t.Color));
        }
    }

    /// <summary>The 3D scene as one camera sees it, without clearing (the window and render targets).</summary>
    internal static void DrawScene(Camera cam)
    {
        // For an orthographic camera raylib takes FovY as the full height of the view in world
        // units, so a size of 5 is passed as 10.
        var camera = new Camera3D
        {
            Position = Mirror(cam.Transform.Position),
            Target = Mirror(cam.LookTarget),
            Up = Mirror(cam.Transform.Up),
            FovY = cam.Orthographic ? cam.OrthographicSize * 2f : cam.FieldOfView,
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        BeginMode3D(camera);
        // Kept unmirrored, because it is compared with engine positions below and in DrawLine.
        var camPos = cam.Transform.Position;
        var transparent = new List<MeshRenderer>();
        foreach (var r in GameObject.FindObjectsOfType<MeshRenderer>())
        {
            if (!r.Visible || r.Mesh == null) continue;
            var m = r.GetDrawMaterial(0);
            // Any one of the three signs is enough: the material's flag, its queue, or a draw
            // colour with alpha below 1.
            if (m != null && (m.Transparent || m.RenderQueue >= Engine.Rendering.Material.TransparentQueue || r.GetDrawColor().A < 1f)) transparent.Add(r);
            else DrawRenderer(r);
        }
        // Blending needs the farther mesh drawn first. Comparing b with a sorts downwards, so a
        // squared distance of 25 comes before 4. The distance is taken to the object's position,
        // not to its nearest surface.
        transparent.Sort((a, b) => Vector3.DistanceSquared(b.Transform.Position, camPos).CompareTo(Vector3.DistanceSquared(a.Transform.Position, camPos)));
        Rlgl.DisableDepthMask();
        foreach (var r in transparent) DrawRenderer(r);
        Rlgl.EnableDepthMask();
        foreach (var line in GameObject.FindObjectsOfType<LineRenderer>())
        {
            if (line.Visible && line.PositionCount >= 2) DrawLine(line, camPos);
        }
        foreach (var p in GameObject.FindObjectsOfType<ParticleSystem>())
        {
            if (p.IsPlaying) DrawParticles(p);
        }
        EndMode3D();
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static void DrawRenderer(MeshRenderer r)
    {
        if (ShaderLooks.DrawColor(r, Engine.Runtime.Time.UnscaledTime) is not { } drawColor) return; // dissolved away
        var color = RaylibHost.ToRaylib(drawColor);
        // Edge lines are part of the quality level: the lowest draws flat faces only.
        bool outline = (r.GetDrawMaterial(0)?.Outline ?? true) && QualitySettings.EdgeLines;
        // Custom meshes leave here without outline or pictures. DrawCustom transforms the vertices
        // itself, so it must run before the matrix is pushed.
        if (r.Mesh!.Shape == PrimitiveShape.Custom)
        {
            DrawCustom(r, color);
            return;
        }
        var tr = r.Transform;
        var pos = Mirror(tr.Position);
        // Reflecting z turns a rotation (x, y, z, w) into (-x, -y, z, w).
        var q = tr.Rotation;
        // Rotatef wants an angle and an axis, which come from w = cos(angle / 2) and s = sin(angle
        // / 2). A quarter turn about y, (0, 0.707, 0, 0.707), is mirrored to (0, -0.707, 0, 0.707)
        // and yields 90 degrees about (0, -1, 0).
        var mq = Quaternion.Normalize(new Quaternion(-q.X, -q.Y, q.Z, q.W));
        // Rounding can push W slightly past 1, where Acos would return NaN.
        float angle = 2f * MathF.Acos(Math.Clamp(mq.W, -1f, 1f));
        float s = MathF.Sqrt(MathF.Max(0f, 1f - mq.W * mq.W));
        // With almost no rotation s is near 0 and the division would blow up; any axis will do
        // then.
        var axis = s < 1e-5f ? Vector3.UnitY : new Vector3(mq.X / s, mq.Y / s, mq.Z / s);
        var scale = tr.LossyScale;
        var size = r.Mesh.Size;
        var c = r.Mesh.Center;

        Rlgl.PushMatrix();
        // The order matters: points are scaled first, then rotated, then moved, the reverse of the
        // order of the calls.
        Rlgl.Translatef(pos.X, pos.Y, pos.Z);
        Rlgl.Rotatef(angle * 180f / MathF.PI, axis.X, axis.Y, axis.Z);
        Rlgl.Scalef(scale.X, scale.Y, scale.Z);
        // Shapes are drawn in the mesh's local space. Sphere, cylinder and cone take their
        // diameter from size.X alone.
        switch (r.Mesh.Shape)
        {
            case PrimitiveShape.Box:
                DrawCube(Mirror(c), size.X, size.Y, size.Z, color);
                if (outline) DrawCubeWires(Mirror(c), size.X, size.Y, size.Z, s_Edge);
                break;
            case PrimitiveShape.Sphere:
                DrawSphere(Mirror(c), size.X * 0.5f, color);
                break;
            case PrimitiveShape.Cylinder:
                // DrawCylinder grows upwards from its base, so the centre is lowered by half the
                // height: a height of 2 centred on 0 starts at -1.
                DrawCylinder(Mirror(c) - new Vector3(0, size.Y * 0.5f, 0), size.X * 0.5f, size.X * 0.5f, size.Y, 24, color);
                if (outline) DrawCylinderWires(Mirror(c) - new Vector3(0, size.Y * 0.5f, 0), size.X * 0.5f, size.X * 0.5f, size.Y, 24, s_Edge);
                break;
            case PrimitiveShape.Cone:
                // A cone is a cylinder whose top radius is 0.
                DrawCylinder(Mirror(c) - new Vector3(0, size.Y * 0.5f, 0), 0f, size.X * 0.5f, size.Y, 24, color);
                break;
            case PrimitiveShape.Quad:
                DrawPlane(Mirror(c), new Vector2(size.X, size.Z), color);
                break;
        }
        var material = r.GetDrawMaterial(0);
        // Drawn before PopMatrix so that the pictures follow the part's transform, in array order.
        foreach (var name in s_TextureProperties)
        {
            if (material?.GetTexture(name) is Engine.Platform.Image picture) DrawPicture(r.Mesh, TextureOf(picture));
        }
        Rlgl.PopMatrix();
    }

    // The avatar's texture attributes: a picture of their own, and one put on them by another slot.
    private static readonly string[] s_TextureProperties = { "_Texture", "_Texture2" };
    /// <summary>
    /// Keyed by object identity: two images with equal pixels get separate textures, and changing
    /// the pixels of an image already cached does not change its texture.
    /// </summary>
    private static readonly Dictionary<Engine.Platform.Image, Texture2D> s_Pictures = new(ReferenceEqualityComparer.Instance);

    private static unsafe Texture2D TextureOf(Engine.Platform.Image img)
    {
        if (s_Pictures.TryGetValue(img, out var t)) return t;
        // Pixels must hold four bytes per pixel for the format given below. The upload copies
        // them, so the pin can end with the block.
        fixed (byte* p = img.Pixels)
        {
            var rimg = new Image { Data = p, Width = img.Width, Height = img.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = LoadTextureFromImage(rimg);
        }
        s_Pictures[img] = t;
        return t;
    }

    /// <summary>
    /// A picture wrapped round the sides of a cylinder or a box, just outside its surface, over its colour: what the
    /// picture leaves transparent shows the part's tint.
    /// </summary>
    private static void DrawPicture(Engine.Rendering.Mesh mesh, Texture2D texture)
    {
        var c = Mirror(mesh.Center);
        // The extra 2 percent keeps the picture from flickering against the surface it covers.
        var size = mesh.Size * 1.02f;
        float y0 = c.Y - size.Y * 0.5f, y1 = c.Y + size.Y * 0.5f;
        // Holds the x and z of the wall's corners in order, with the first repeated to close the
        // loop: 25 points for a cylinder's 24 quads, 5 for a box's 4. Other shapes return without
        // a picture.
        var ring = new List<Vector2>();
        if (mesh.Shape == PrimitiveShape.Cylinder)
        {
            for (int i = 0; i <= 24; i++)
            {
                float a = i * MathF.PI * 2f / 24f;
                ring.Add(new Vector2(c.X + MathF.Sin(a) * size.X * 0.5f, c.Z + MathF.Cos(a) * size.Z * 0.5f));
            }
        }
        else if (mesh.Shape == PrimitiveShape.Box)
        {
            float hx = size.X * 0.5f, hz = size.Z * 0.5f;
            ring.AddRange(new[] { new Vector2(c.X - hx, c.Z + hz), new Vector2(c.X + hx, c.Z + hz), new Vector2(c.X + hx, c.Z - hz), new Vector2(c.X - hx, c.Z - hz), new Vector2(c.X - hx, c.Z + hz) });
        }
        else return;
        // Draws what is already batched, so that the culling and texture changes below apply to
        // the picture alone.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        // White leaves the texture's own colours untinted.
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int i = 0; i + 1 < ring.Count; i++)
        {
            // The picture goes round once, shared out by corner index and not by length: on a box,
            // side 1 takes 0.25 to 0.5 however wide it is. The image's first row is its top, so v
            // is 0 at y1.
            float u0 = (float)i / (ring.Count - 1), u1 = (float)(i + 1) / (ring.Count - 1);
            Rlgl.TexCoord2f(u0, 1); Rlgl.Vertex3f(ring[i].X, y0, ring[i].Y);
            Rlgl.TexCoord2f(u1, 1); Rlgl.Vertex3f(ring[i + 1].X, y0, ring[i + 1].Y);
            Rlgl.TexCoord2f(u1, 0); Rlgl.Vertex3f(ring[i + 1].X, y1, ring[i + 1].Y);
            Rlgl.TexCoord2f(u0, 0); Rlgl.Vertex3f(ring[i].X, y1, ring[i].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The quads must be drawn while culling is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // Triangles are transformed on the CPU; culling is off because the mirror flips their winding.
    private static void DrawCustom(MeshRenderer r, Color color)
    {
        var tr = r.Transform;
        var v = r.Mesh!.Vertices;
        var t = r.Mesh.Triangles;
        Rlgl.DisableBackfaceCulling();
        // Indices left over after the last full triple are ignored, so 7 indices draw two
        // triangles.
        for (int i = 0; i + 2 < t.Count; i += 3)
        {
            DrawTriangle3D(Mirror(tr.TransformPoint(v[t[i]])), Mirror(tr.TransformPoint(v[t[i + 1]])), Mirror(tr.TransformPoint(v[t[i + 2]])), color);
        }
        // Triangles are only batched until now; without this flush they could be drawn after
        // culling is back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // Each segment is a strip turned towards the camera.
    private static void DrawLine(LineRenderer line, Vector3 camPos)
    {
        var points = line.GetWorldPositions();
        int segments = points.Length - 1;
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < segments; i++)
        {
            Vector3 a = points[i], b = points[i + 1];
            var dir = b - a;
            if (dir.LengthSquared() < 1e-10f) continue;
            // The strip's width runs at right angles to both the segment and the view to its
            // middle. Seen end on, that cross product vanishes and the vertical axis is used in
            // its place; a segment that is vertical as well is skipped.
            var side = Vector3.Cross(dir, camPos - (a + b) * 0.5f);
            if (side.LengthSquared() < 1e-10f) side = Vector3.Cross(dir, Vector3.UnitY);
            if (side.LengthSquared() < 1e-10f) continue;
            side = Vector3.Normalize(side);
            // Progress counts points, not length. With widths 0.2 to 0.1 over two segments, the
            // half width at the middle point is 0.075. Each segment has a single colour, taken at
            // its middle.
            float u0 = (float)i / segments, u1 = (float)(i + 1) / segments;
            float w0 = (line.StartWidth + (line.EndWidth - line.StartWidth) * u0) * 0.5f;
            float w1 = (line.StartWidth + (line.EndWidth - line.StartWidth) * u1) * 0.5f;
            var color = RaylibHost.ToRaylib(line.GetDrawColor((u0 + u1) * 0.5f));
            Vector3 p0 = Mirror(a - side * w0), p1 = Mirror(a + side * w0), p2 = Mirror(b + side * w1), p3 = Mirror(b - side * w1);
            DrawTriangle3D(p0, p1, p2, color);
            DrawTriangle3D(p0, p2, p3, color);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // A ring of small cubes that widens and fades to the end colour over the play.
    private static void DrawParticles(ParticleSystem p)
    {
        // Progress through the play from 0 to 1; a duration of 0 stays at the start.
        float k = p.Duration > 0 ? Math.Clamp(p.Time / p.Duration, 0f, 1f) : 0f;
        var centre = p.Transform.Position;
        var color = RaylibHost.ToRaylib(p.ColorAt(k));
        float radius = p.Size * (0.3f + k);
        float cube = p.Size * 0.25f;
        for (int i = 0; i < 8; i++)
        {
            // Places the cubes 45 degrees apart and turns the ring by 2 radians over the play
            // while it rises. With Size 2 at half time, the radius is 1.6 and the height above the
            // centre 1.3.
            float a = i * MathF.PI / 4f + k * 2f;
            var at = centre + new Vector3(MathF.Cos(a) * radius, 0.3f + k * p.Size, MathF.Sin(a) * radius);
            DrawCube(Mirror(at), cube, cube, cube, color);
        }
    }
}
