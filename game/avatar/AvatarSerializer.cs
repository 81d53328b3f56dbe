/*
 * Picks the player's avatar set at login and writes it out after edits. OnLoginSuccess has
 * GenerateFirstAttributeSet choose a random default, a converted legacy look or the instance's own
 * set and build the avatar from it, then reads the stored record. SerializeRoutine first lets
 * UpdateAvatarMugShot frame the head and, if needed, render a portrait, then serializes the set
 * and saves to file and database. m_CurrentAttributeSetDefinition links the two halves: it is
 * compared with what the avatar wears, and while it is null SerializeRoutine saves nothing.
 */
using System.Collections;
using Engine.Mathematics;
using Engine.Platform;
using Engine.Rendering;
using Nimbrel.Flow;
using Nimbrel.UI;
using Quillon.General;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.Avatar;

/// <summary>
/// Owns the player's avatar as stored data: chooses its first look at every login, binds the avatar record to it,
/// and on a change frames the head for a portrait and saves.
/// </summary>
public class AvatarSerializer : Singleton<AvatarSerializer>
{
    public const string BrowsSlotName = "Brows";

    public AvatarInstance? m_AvatarInstance;
    public AvatarAttributeSetDefinition? m_DefaultMasculineSetDefinition;
    public AvatarAttributeSetDefinition? m_DefaultFeminineSetDefinition;
    /// <summary>
    /// Order matters: entry i receives the legacy equipment's attribute i.
    /// </summary>
    public List<AvatarAttributeSlotDefinition> m_SlotsToBeEquippedLegacy = new();
    public List<AvatarAttributeSlotDefinition> m_SlotsToBeColoredLegacy = new();
    public List<MeshRenderer> m_HeadRenderers = new();
    public float m_ScreenshotZoomOffset = 0.25f;
    public Camera? m_AvatarScreenshotCamera;
    /// <summary>
    /// One-shot: raised for a first session and lowered by the next portrait run, whether or not a
    /// picture results.
    /// </summary>
    public bool m_ForceTakeScreenshot;
    private AvatarAttributeSetDefinition? m_CurrentAttributeSetDefinition;
    private DatabaseManager? m_Database;

    public AvatarAttributeSetDefinition? CurrentAttributeSetDefinition => m_CurrentAttributeSetDefinition;

    /// <summary>Where random draws come from; tests seed it.</summary>
    public RandomSource Random { get; set; } = RandomSource.Shared;

    protected override void OnStarted()
    {
        m_Database = DatabaseManager.Instance;
        if (m_Database != null) m_Database.LoginSuccessEvent += OnLoginSuccess;
    }

    protected override void OnDestroyed()
    {
        if (m_Database != null) m_Database.LoginSuccessEvent -= OnLoginSuccess;
        base.OnDestroyed();
    }

    public void OnLoginSuccess(bool isNewAccount)
    {
        GenerateFirstAttributeSet(NimbrelPlayerSaveData.s_IsFirstPlaySession);
        m_AvatarInstance?.AvatarAttributeSetDefinition.DeserializeAttributeSet();
    }

    public void GenerateFirstAttributeSet(bool first)
    {
        var set = first ? GetRandomAttributeSet() : LoadLegacySaveFile();
        // A missing default set or legacy save falls back to the instance's own definition;
        // without an instance the result is null and nothing is built.
        set ??= m_AvatarInstance?.AvatarAttributeSetDefinition;
        m_ForceTakeScreenshot = first;
        m_CurrentAttributeSetDefinition = set;
        if (set != null) m_AvatarInstance?.BuildFromAvatarAttributeSetDefinition(set, true);
    }

    public AvatarAttributeSetDefinition? GetRandomAttributeSet()
    {
        var pick = Random.Range(1, 3) == 1 ? m_DefaultMasculineSetDefinition : m_DefaultFeminineSetDefinition;
        if (pick == null) return null;
        var set = pick.Copy();
        SetRandomAttributeColors(set);
        return set;
    }

    public void SetRandomAttributeColors(AvatarAttributeSetDefinition set)
    {
        var manager = AvatarManager.Instance;
        // Drawn once ahead of the loop so that skin parts match each other, and likewise the parts
        // sharing the uniform colour. With a seeded Random this order of draws decides the
        // outcome.
        var skin = manager?.GetColorPalette(0)?.GetRandomColor(Random) ?? Color.White;
        var shared = manager?.GetColorPalette(3)?.GetRandomColor(Random) ?? Color.White;
        foreach (var assignment in set.AttributeSlotAssignments)
        {
            var slot = assignment.SlotDefinition;
            switch (assignment.Attribute?.ColorType)
            {
                case AttributeColorType.Colorable:
                    // Brows take the shared colour even without the UniformColor flag; parts with
                    // neither draw from their own palette, or get white if it is missing.
                    bool uniform = assignment.Attribute.UniformColor || slot?.Name == BrowsSlotName;
                    set.SetAttributeColorData(slot, uniform ? shared : manager?.GetColorPalette(assignment.Attribute.ColorPalette)?.GetRandomColor(Random) ?? Color.White);
                    break;
                case AttributeColorType.SkinComplexion: set.SetSkinComplexionData(slot, skin); break;
                case AttributeColorType.None: set.SetAttributeColorData(slot, Color.White); break;
            }
        }
    }

    public AvatarAttributeSetDefinition? LoadLegacySaveFile()
    {
        using var appearance = new LegacyAppearanceSaveData("appearance");
        using var equipment = new LegacyEquipmentSaveData("equipment");
        appearance.Deserialize();
        equipment.Deserialize();
        // An empty gender means there is no legacy look to convert; "1" takes the masculine set
        // and any other text the feminine.
        if (string.IsNullOrEmpty(appearance.Gender)) return null;
        var source = appearance.Gender == "1" ? m_DefaultMasculineSetDefinition : m_DefaultFeminineSetDefinition;
        if (source == null) return null;
        var set = source.Copy();
        for (int i = 0; i < equipment.Attributes.Count; i++)
        {
            // A null entry is skipped but still uses up its index: for A, null, C the first slot
            // gets A, the second keeps the default and the third gets C. Entries beyond the slot
            // list are ignored.
            if (equipment.Attributes[i] is not { } attribute) continue;
            if (i >= m_SlotsToBeEquippedLegacy.Count) break;
            set.GetSlotAssignment(m_SlotsToBeEquippedLegacy[i])?.SetAttribute(attribute);
        }
        // Runs after equipping because the attribute now worn decides which legacy colour applies;
        // text that does not parse leaves the slot's colour alone.
        foreach (var slot in m_SlotsToBeColoredLegacy)
        {
            var assignment = set.GetSlotAssignment(slot);
            if (assignment?.Attribute == null) continue;
            if (assignment.Attribute.ColorType == AttributeColorType.Colorable && Color.TryParseHex(appearance.ExtraColor, out var extra)) set.SetAttributeColorData(slot, extra);
            else if (assignment.Attribute.ColorType == AttributeColorType.SkinComplexion && Color.TryParseHex(appearance.SkinColor, out var skin)) set.SetSkinComplexionData(slot, skin);
        }
        return set;
    }

    public void Serialize() => StartRoutine(SerializeRoutine());

    public IEnumerator SerializeRoutine()
    {
        // The portrait goes first so that the save below includes it.
        yield return UpdateAvatarMugShot();
        if (m_CurrentAttributeSetDefinition == null) yield break;
        m_AvatarInstance?.AvatarAttributeSetDefinition.SerializeAttributeSet();
        SaveGameManager.SaveToFileAndDatabase();
    }

    public IEnumerator UpdateAvatarMugShot()
    {
        while (MainMenuDirector.Instance == null) yield return null;
        yield return new WaitForEndOfFrame();
        bool takeShot = CheckIfAttributeSetChanged() || m_ForceTakeScreenshot;
        m_ForceTakeScreenshot = false;
        // The camera draws into the portrait's target only: switched on it would become the window's camera.
        if (m_AvatarScreenshotCamera != null) m_AvatarScreenshotCamera.NearClip = 0f;
        yield return new WaitForEndOfFrame();
        if (m_AvatarScreenshotCamera != null) m_AvatarScreenshotCamera.NearClip = 0.3f;
        yield return new WaitForEndOfFrame();
        // A head part that wears nothing has no bounds to frame.
        var head = m_HeadRenderers.Where(r => r != null && r.Mesh != null).ToList();
        if (m_AvatarScreenshotCamera != null && head.Count > 0)
        {
            // Orthographic size is half the visible height. With the head from 1.5 to 1.8 and an
            // offset of 0.25, bottom is 1.25, size (1.8 + 0.25 - 1.25) x 0.5 = 0.4 and the
            // camera's Y 1.65, showing 1.25 to 2.05: the offset is left free at both ends.
            float top = head.Max(r => r.WorldBounds.Max.Y);
            float bottom = head.Min(r => r.WorldBounds.Min.Y) - m_ScreenshotZoomOffset;
            float size = (top + m_ScreenshotZoomOffset - bottom) * 0.5f;
            m_AvatarScreenshotCamera.OrthographicSize = size;
            var p = m_AvatarScreenshotCamera.Transform.Position;
            m_AvatarScreenshotCamera.Transform.Position = new System.Numerics.Vector3(p.X, bottom + size, p.Z);
        }
        // The framing above happens on every run with a camera and a head, the rendering just when
        // a change or the flag asks for it; a null record drops the portrait.
        if (takeShot && m_CurrentAttributeSetDefinition != null && m_AvatarScreenshotCamera != null
            && CaptureTransparentScreenshot(m_AvatarScreenshotCamera, 256, 256) is { } portrait)
            AvatarAttributeSetDefinition.s_PlayerAttributeSetSaveData?.SetRender(portrait);
    }

    /// <summary>The camera's view on a transparent background (headless: the clear image).</summary>
    public static Image CaptureTransparentScreenshot(Camera camera, int width, int height)
    {
        using var target = new RenderTexture(width, height) { ClearColor = new Color(0, 0, 0, 0) };
        target.Render(camera);
        return target.ReadPixels();
    }

    public bool CheckIfAttributeSetChanged()
    {
        if (m_CurrentAttributeSetDefinition == null || m_AvatarInstance == null) return false;
        // Compares by reference and ignores colours, so a recolouring alone gives false. A slot
        // the avatar lacks counts as wearing nothing, which matches an assignment without an
        // attribute; slots absent from the current set are not looked at.
        foreach (var assignment in m_CurrentAttributeSetDefinition.AttributeSlotAssignments)
        {
            var shown = m_AvatarInstance.GetAttributeSlot(assignment.SlotDefinition)?.EquippedAttribute;
            if (!ReferenceEquals(shown, assignment.Attribute)) return true;
        }
        return false;
    }
}
