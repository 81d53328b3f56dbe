/*
 * Builds the menu islands from simple meshes, as inactive template objects. Builders pairs each
 * template key with a function; calling it runs Build, which lays the shared ground and pedestal,
 * lets one props method add its parts, and then places the avatar spot. The avatar stands at x and
 * z zero with the props at negative z behind it. MainMenuBackgroundLoader copies such a template,
 * shifts the copy by its spot and takes the music from it.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Nimbrel.Audio;
using static Nimbrel.Core.ModelParts;

namespace Nimbrel.UI;

/// <summary>
/// The main menu's backgrounds, one per level theme and one for the level maker: a small island with the theme's
/// props behind the avatar's spot ("PlayerSpot", facing the menu camera) and the theme's music.
/// </summary>
public static class MainMenuBackgroundTemplates
{
    /// <summary>
    /// The keys Builders yields. The loader does not use these constants: it reads the template
    /// name from the "template" field of the loaded catalog entry.
    /// </summary>
    public const string Village = "tpl/menu/background_village", Cloud = "tpl/menu/background_cloud",
        Hacker = "tpl/menu/background_hacker", Workshop = "tpl/menu/background_workshop";

    /// <summary>The catalog keys the menu loads them by.</summary>
    public const string VillageRef = "menu/backgrounds/village", CloudRef = "menu/backgrounds/cloud",
        HackerRef = "menu/backgrounds/hacker", WorkshopRef = "menu/backgrounds/workshop";

    public const string PlayerSpotName = "PlayerSpot";

    /// <summary>
    /// Enumerating creates no objects; each call of a yielded function builds a new one.
    /// </summary>
    public static IEnumerable<KeyValuePair<string, Func<GameObject>>> Builders()
    {
        yield return new(Village, () => Build("MainMenuBackgroundVillage", "music_village", Palette.Slate, Palette.Leaf, Village_Props));
        yield return new(Cloud, () => Build("MainMenuBackgroundCloud", "music_cloud", Palette.Cloud, Palette.SkyLight, Cloud_Props));
        yield return new(Hacker, () => Build("MainMenuBackgroundHacker", "music_hacker", Palette.Graphite, Palette.Stone, Hacker_Props));
        yield return new(Workshop, () => Build("MainMenuBackgroundWorkshop", "music_editor", Palette.Stone, Palette.Sun, Workshop_Props));
    }

    private static GameObject Build(string name, string music, Color ground, Color rim, Action<GameObject> props)
    {
        var go = new GameObject(name);
        // Keeps the template itself out of view; the loader activates only its copy.
        go.SetActive(false);
        var background = go.AddComponent<MainMenuBackground>();
        background.m_AudioLoop = Definitions.Get<AudioLoopTypeDefinition>(music);
        // Parts are placed by their centre, so a height of 0.6 at y -0.3 puts the island's top at
        // 0, the ground level the props build on. The rim spans -0.85 to -0.55 and overlaps the
        // island's underside by 0.05, leaving no gap.
        Part(go, "Island", Mesh.Cylinder(9f, 0.6f), new Vector3(0, -0.3f, -1.5f), ground);
        Part(go, "IslandRim", Mesh.Cylinder(9.6f, 0.3f), new Vector3(0, -0.7f, -1.5f), rim);
        Part(go, "Pedestal", Mesh.Cylinder(1.6f, 0.12f), new Vector3(0, 0.06f, 0), Palette.Sun);
        props(go);
        var spot = new GameObject(PlayerSpotName, go.Transform);
        // The pedestal is 0.12 high and centred at 0.06, so its top is at 0.12, where the avatar's
        // spot belongs. Change both together. As a child of the root, the spot moves with it,
        // which MoveToCorrectPosition relies on.
        spot.Transform.LocalPosition = new Vector3(0, 0.12f, 0);
        background.m_PlayerPreviewLocation = spot.Transform;
        return go;
    }

    // Data village: little houses with sun windows and a tree.
    private static void Village_Props(GameObject go)
    {
        foreach (var (x, z, c) in new[] { (-2.6f, -3.2f, Palette.Orange), (2.4f, -3.6f, Palette.Berry), (0.2f, -4.6f, Palette.Blue) })
        {
            Part(go, "House", Mesh.Box(new Vector3(1.6f, 1.4f, 1.4f)), new Vector3(x, 0.7f, z), c);
            // The walls end at 1.4 and the 0.9 high roof is centred at 1.85, so it starts exactly
            // there.
            Part(go, "Roof", Mesh.Cone(1.9f, 0.9f), new Vector3(x, 1.85f, z), Palette.Vermillion);
            // The front wall lies 0.7 ahead of the house's centre; 0.72 lets the thin window stick
            // out instead of vanishing into the wall.
            Part(go, "Window", Mesh.Box(new Vector3(0.4f, 0.4f, 0.05f)), new Vector3(x, 0.8f, z + 0.72f), Palette.Sun);
        }
        Part(go, "Trunk", Mesh.Cylinder(0.3f, 1.2f), new Vector3(3.4f, 0.6f, -1.4f), Palette.Graphite);
        Part(go, "Crown", Mesh.Sphere(1.5f), new Vector3(3.4f, 1.7f, -1.4f), Palette.Leaf);
    }

    // Cloud city: towers of cloud with sky bridges.
    private static void Cloud_Props(GameObject go)
    {
        foreach (var (x, z, h) in new[] { (-2.8f, -3.4f, 3.2f), (2.6f, -3.8f, 2.6f), (0.3f, -5f, 4f) })
        {
            // Half the height as centre stands the tower on the ground: 3.2 high gives a centre of
            // 1.6 and a puff at 3.5.
            Part(go, "Tower", Mesh.Cylinder(1.2f, h), new Vector3(x, h / 2f, z), Palette.SkyLight);
            Part(go, "Puff", Mesh.Sphere(1.6f), new Vector3(x, h + 0.3f, z), Palette.Cloud);
        }
        // Reaches from x -2.8 to 2.6, the centres of the two outer towers, and at 2.2 stays below
        // the lower one's top of 2.6. Moving those towers means resizing the bridge.
        Part(go, "Bridge", Mesh.Box(new Vector3(5.4f, 0.15f, 0.5f)), new Vector3(-0.1f, 2.2f, -3.6f), Palette.Sky);
    }

    // Hacker den: server racks with blinking lights.
    private static void Hacker_Props(GameObject go)
    {
        for (int i = 0; i < 4; i++)
        {
            // Gives -3, -1, 1 and 3; racks 1.1 wide leave gaps of 0.9.
            float x = -3f + i * 2f;
            Part(go, "Rack", Mesh.Box(new Vector3(1.1f, 2.6f, 0.9f)), new Vector3(x, 1.3f, -3.6f), Palette.Night);
            // Lights sit at heights 0.7, 1.4 and 2.1, just proud of the rack's front at z -3.15,
            // coloured leaf, vermillion, leaf.
            for (int l = 0; l < 3; l++)
                Part(go, "Light", Mesh.Box(new Vector3(0.7f, 0.1f, 0.05f)), new Vector3(x, 0.7f + l * 0.7f, -3.13f), l % 2 == 0 ? Palette.Leaf : Palette.Vermillion);
        }
    }

    // The level maker's workshop: stacked blocks and a crane arm.
    private static void Workshop_Props(GameObject go)
    {
        var colours = new[] { Palette.Blue, Palette.Orange, Palette.Leaf, Palette.Berry };
        // The remainder picks the column and the whole-number division the row: block 3 lands at x
        // -1.9, y 1.5 in Berry. The loop count must not exceed the number of colours.
        for (int i = 0; i < 4; i++)
            Part(go, "Block", Mesh.Box(new Vector3(1f, 1f, 1f)), new Vector3(-3f + (i % 2) * 1.1f, 0.5f + (i / 2) * 1f, -3.2f), colours[i]);
        Part(go, "Mast", Mesh.Box(new Vector3(0.3f, 3.6f, 0.3f)), new Vector3(2.8f, 1.8f, -3.6f), Palette.Sun);
        // Spans x 0.4 to 3.0, so it crosses the mast at 2.8 and reaches inwards over the island.
        Part(go, "Arm", Mesh.Box(new Vector3(2.6f, 0.25f, 0.25f)), new Vector3(1.7f, 3.5f, -3.6f), Palette.Sun);
    }
}
