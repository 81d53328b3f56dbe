/*
 * Ties a placed object to its link colour and keeps three things in step when that colour changes:
 * the session's registry, the object's material and its badge. SetColor is the central path, which
 * Deserialize also uses, so a loaded colour is registered and linked like a chosen one. The badge
 * is made when the object is created during editing, or later when editing begins. Colours double
 * as indexes into the theme's interactable materials.
 */
using System.Text;
using Engine.Mathematics;
using Engine.Rendering;
using Nimbrel.LevelObjects;
using Protocol.Json;
using Quillon.Utilities;

namespace Nimbrel.LevelEditor;

/// <summary>The object info of objects that take part in links: it holds the link colour and keeps the session's registry in step.</summary>
public class LinkableObjectInfo : ObjectInfo
{
    public const string ColorKey = "colorI";

    public LevelObjectColor m_Color = LevelObjectColor.None;
    /// <summary>The object gets a link badge once the editor is editing.</summary>
    public bool m_HasLinkBadge;
    protected ObjectLinkVisuals? m_ObjectLinkVisuals;

    public LevelObjectColor Color => m_Color;
    public ObjectLinkVisuals? LinkVisuals => m_ObjectLinkVisuals;

    protected override void OnCreated()
    {
        // The badge must join m_AllVisuals before the base call, whose loop initializes the
        // overlays in that list.
        if (m_HasLinkBadge && LevelMakerManager.Instance is { IsEditing: true }) m_AllVisuals.Add(ObjectLinkVisuals.AddBadge(GameObject));
        base.OnCreated();
        m_ObjectLinkVisuals = m_AllVisuals.OfType<ObjectLinkVisuals>().LastOrDefault();
        LevelMakerManager.Instance?.RegisterLinkableObject(m_Color, this);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        LevelMakerManager.Instance?.DeRegisterLinkableObject(this);
    }

    protected override void OnEditorStateChange(bool editing)
    {
        // Catches objects created while the editor was not editing. The base class's initializing
        // loop has already run for them, so the new badge is initialized by hand; the null check
        // prevents a second badge.
        if (editing && m_HasLinkBadge && m_ObjectLinkVisuals == null && m_LevelObject != null)
        {
            m_ObjectLinkVisuals = ObjectLinkVisuals.AddBadge(GameObject);
            m_AllVisuals.Add(m_ObjectLinkVisuals);
            m_ObjectLinkVisuals.Initialize(m_LevelObject, this);
        }
        base.OnEditorStateChange(editing);
    }

    public bool IsSwitch() => m_LevelObject is Switch;

    /// <summary>Leaves the links of the old colour, takes the new one's material and links, and shows the badge when asked.</summary>
    public void SetColor(LevelObjectColor color, bool showVisuals)
    {
        var session = LevelMakerManager.Instance;
        // Old links are dropped while m_Color still holds the old colour: a switch clears its own
        // list, while other objects are taken out through the session.
        if (m_LevelObject is Switch s) s.ClearLinkedLevelObjects();
        else session?.UnLinkObjectInColor(this);
        // Must come before m_Color changes: hiding a badge broadcasts the object's current colour
        // to the other badges, so hiding it later would hide those of the new colour.
        if (m_ObjectLinkVisuals != null) m_ObjectLinkVisuals.Show(false);
        m_Color = color;
        var material = GetLinkedMaterial((int)color);
        if (material != null && m_LevelObject != null) m_LevelObject.SetMaterials(null, material);
        if (session != null)
        {
            // Registration under the new colour comes first, so the object is known there when
            // that colour's links are repaired.
            session.RegisterLinkableObject(m_Color, this);
            session.FixLinkedObjectsInColor(color);
        }
        if (showVisuals && m_ObjectLinkVisuals != null) m_ObjectLinkVisuals.Show(true);
    }

    public Material? GetLinkedMaterial(int index)
    {
        if (index < 0 || m_LevelBuilder == null) return null;
        var materials = m_LevelBuilder.LevelTheme?.InteractableMaterials;
        // The index is the colour's number, so None reads entry 0 and Interactive3 entry 3; an
        // index past the end gives null.
        return materials != null && index < materials.Count ? materials[index] : null;
    }

    public Color GetLinkColor() => GetLinkColor((int)m_Color);

    /// <summary>The theme's display colour of a link colour; opaque white without one.</summary>
    public Color GetLinkColor(int index)
    {
        var material = GetLinkedMaterial(index);
        return material != null && material.HasProperty(LevelThemeDefinition.DiffuseColorProperty)
            ? material.GetColor(LevelThemeDefinition.DiffuseColorProperty)
            : new Color(1, 1, 1, 1);
    }

    public override JsonNode Serialize()
    {
        var data = base.Serialize();
        data.Set(ColorKey, (int)m_Color);
        return data;
    }

    public override void Deserialize(JsonNode data)
    {
        // A record without the key leaves the present colour and links untouched.
        if (!data[ColorKey].Exists) return;
        // Out-of-range numbers move to the nearest colour: 25 becomes Interactive20 and -3 becomes
        // None.
        int value = Math.Clamp(data[ColorKey].AsInt, (int)LevelObjectColor.None, (int)LevelObjectColor.Interactive20);
        SetColor((LevelObjectColor)value, false);
    }

    /// <summary>
    /// The bounds passed here, 0 and 99, are wider than the enum; Deserialize brings larger numbers
    /// down to 20.
    /// </summary>
    public override bool CheckJSON(JsonNode data, string errorPrefix, string errorSuffix, StringBuilder errorStringBuilder)
        => UtilityMethods.CheckIntInJSONObject(data, ColorKey, 0, 99, null, errorPrefix, errorSuffix, errorStringBuilder);
}
