/*
 * Builds a scene of nine tiles with a walker, a bobber and some lines of text, once the scene
 * manager runs the builder registered under Key. The moving objects carry their own components, so
 * Build only places and connects them. The walker's component is also handed to DemoProgress,
 * which counts its steps, shows the total and saves it.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Nimbrel.Core;

namespace Nimbrel.Demo;

/// <summary>
/// The small scene the window shows until the start-up scene exists: a few tiles, an object moved by a routine,
/// one moved by a tween, and a line of text.
/// </summary>
public static class DemoScene
{
    public const string Key = "demo";

    public static Color Night => Engine.UI.Palette.Night;
    public static Color Slate => Engine.UI.Palette.Slate;
    public static Color Sky => Engine.UI.Palette.Sky;
    public static Color Sun => Engine.UI.Palette.Sun;

    public static void Register() => SceneManager.RegisterBuilder(Key, Build);

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 15f, -17f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 1f));
        var cam = camera.AddComponent<Camera>();
        cam.ClearColor = Night;

        // One mesh and one material serve all nine tiles, so a change to either shows on every
        // tile.
        var tileMesh = Mesh.Box(ModelParts.TileSlabSize);
        var tileMaterial = new Material(Slate);
        for (int x = -1; x <= 1; x++)
        {
            for (int z = -1; z <= 1; z++)
            {
                var tile = new GameObject($"Tile {x},{z}");
                // The grid is centred on the origin with 4 units between tiles: x = -1 lies at -4
                // and x = 1 at 4.
                tile.Transform.Position = new Vector3(x * 4f, -0.25f, z * 4f);
                var r = tile.AddComponent<MeshRenderer>();
                r.Mesh = tileMesh;
                r.Material = tileMaterial;
            }
        }

        var walker = new GameObject("Walker");
        // Above the corner tile (-1, -1). Half the cylinder's height of 1.8 is 0.9, so its base is
        // at y = 0.
        walker.Transform.Position = new Vector3(-4f, 0.9f, -4f);
        var wr = walker.AddComponent<MeshRenderer>();
        wr.Mesh = Mesh.Cylinder(1.2f, 1.8f);
        wr.Material = new Material(Sky);
        var walking = walker.AddComponent<DemoWalker>();

        var bobber = new GameObject("Bobber");
        bobber.Transform.Position = new Vector3(4f, 1f, 4f);
        var br = bobber.AddComponent<MeshRenderer>();
        br.Mesh = Mesh.Sphere(1.2f);
        br.Material = new Material(Sun);
        bobber.AddComponent<DemoBobber>();

        DemoAudio.Build();
        // The returned switch is not needed here, since it runs as a component in the scene.
        DemoLanguage.Build();

        var text = new GameObject("Caption").AddComponent<ScreenText>();
        text.Text = "Nimbrel";

        var stepsText = new GameObject("Steps").AddComponent<ScreenText>();
        stepsText.PixelPosition = new Vector2(24, 104);
        stepsText.FontSize = 20;
        var progress = stepsText.GameObject.AddComponent<DemoProgress>();
        // DemoProgress counts nothing while Walker is null and shows nothing while Label is null,
        // so both are set as soon as it is added.
        progress.Walker = walking;
        progress.Label = stepsText;

        var actionText = new GameObject("Last Action").AddComponent<ScreenText>();
        // Screen text counts pixels from the top, so this line sits 40 pixels above the step
        // count.
        actionText.PixelPosition = new Vector2(24, 64);
        actionText.FontSize = 20;
        actionText.GameObject.AddComponent<Nimbrel.Input.LastActionLabel>().Label = actionText;
    }
}
