using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.LevelEditor;

/// <summary>
/// What every level scene is built on, whichever its kind (campaign, story, community, editor): the level's
/// director with its level-object settings (the generated direction meshes, so tiles show their link strips, and
/// the catalogue's themes), its turn manager, the checkpoint keeper and the level builder with the catalogue.
/// </summary>
public static class LevelSceneBuilder
{
    /// <summary>The director and turn manager on <paramref name="root"/>.</summary>
    public static LevelDirector Director(GameObject root, LevelMakerSettings settings)
    {
        var director = root.AddComponent<LevelDirector>();
        root.AddComponent<LevelTurnManager>();
        var objectSettings = LevelObjectSystemSettings.WithGeneratedDirectionMeshes();
        objectSettings.m_LevelThemes.AddRange(settings.m_LevelThemes);
        director.m_LevelObjectSystemSettings = objectSettings;
        return director;
    }

    /// <summary>
    /// The level builder with the catalogue, the checkpoint keeper and the camera whose background follows the
    /// theme; left inactive when asked (the editor switches it on), else active.
    /// </summary>
    public static LevelMaker Builder(LevelMakerSettings settings, CheckpointSystem checkpoints, Engine.Rendering.Camera? camera = null, bool active = true)
    {
        var builderObject = new GameObject("Level Builder");
        builderObject.SetActive(false);
        var builder = builderObject.AddComponent<LevelMaker>();
        builder.m_LevelMakerSettings = settings;
        builder.m_CheckpointSystem = checkpoints;
        builder.m_Camera = camera;
        if (active) builderObject.SetActive(true);
        return builder;
    }
}
