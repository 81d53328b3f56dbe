/*
 * Keeps the state of a placement preview and tears it down. The StartToolPreview overloads have
 * empty bodies, so calling them creates no instance and changes no field; StopToolPreview destroys
 * an instance if one is set.
 */
using System.Numerics;
using Engine.Rendering;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Quillon.General;

namespace Nimbrel.LevelEditor;

/// <summary>The placement preview's keeper. The editor shows no hologram preview, so starting one has no effect.</summary>
public class ToolPreviewManager : Singleton<ToolPreviewManager>
{
    public LevelMakerSettings? m_LevelEditorSettings;
    public Material? m_MaterialToUse;
    protected GameObject? m_PreviewInstance;
    protected bool m_IsCharacter;
    protected bool m_IsLevelObject;
    protected bool m_PreviewOnTiles;
    protected bool m_PreviewOffTiles;
    protected LevelMakerObjectDirectionPair? m_PreviewInstanceDirectionPair;
    protected Direction m_PreferredDirection = Direction.None;
    protected Plane m_Plane;
    protected readonly Vector3 m_VeryFarAway = new(100000000f, 0f, 0f);

    /// <summary>
    /// A horizontal plane through the world origin: the normal points up and the distance is 0, so
    /// it holds the points with Y = 0.
    /// </summary>
    protected override void OnStarted() => m_Plane = new Plane(Vector3.UnitY, 0f);

    public void StartToolPreview(ToolItem? item, Direction preferredDirection) { }

    public void StartToolPreview(GameObject? previewTemplate, LevelMakerObject? levelObject, Character? character, Direction preferredDirection,
        bool previewOnTiles, bool previewOffTiles, bool useHologramMaterial) { }

    public void StartToolPreview(GameObject? previewTemplate, bool previewOnTiles, bool previewOffTiles, bool useHologramMaterial) { }

    public void StopToolPreview()
    {
        // Destroy needs the reference, so it runs before the field is cleared. A repeated stop
        // finds null and destroys nothing.
        if (m_PreviewInstance != null) GameObject.Destroy(m_PreviewInstance);
        m_PreviewInstance = null;
        m_PreviewInstanceDirectionPair = null;
        m_IsCharacter = false;
    }
}
