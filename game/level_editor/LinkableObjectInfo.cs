/*
 * Gives a placed object a link colour, kept in its record as an integer and shown through the
 * theme material at the same index. Loading goes through SetColor, so a colour read from a record
 * reaches the object's materials just as a newly chosen one does.
 */
using System.Text;
using Engine.Json;
using Engine.Runtime;
using Nimbrel.LevelObjects;
using Quillon.Utilities;

namespace Nimbrel.LevelEditor;

/// <summary>The object info of objects that take part in links: it holds the link colour.</summary>
public class LinkableObjectInfo : ObjectInfo
{
    public const string ColorKey = "colorI";

    public LevelObjectColor m_Color = LevelObjectColor.None;

    public LevelObjectColor Color => m_Color;

    /// <summary>Changes the colour and takes the theme's material of that colour.</summary>
    public void SetColor(LevelObjectColor color, bool showVisuals)
    {
        m_Color = color;
        var material = GetLinkedMaterial((int)color);
        if (material != null && m_LevelObject != null) m_LevelObject.SetMaterials(null, material);
    }

    /// <summary>
    /// The colour's number is the index into the theme's list. A negative number, no builder, no
    /// theme or an index past the end gives null, and SetColor then leaves the object's materials
    /// alone.
    /// </summary>
    public Engine.Rendering.Material? GetLinkedMaterial(int index)
    {
        if (index < 0 || m_LevelBuilder == null) return null;
        var materials = m_LevelBuilder.LevelTheme?.InteractableMaterials;
        return materials != null && index < materials.Count ? materials[index] : null;
    }

    public override JsonNode Serialize()
    {
        var data = base.Serialize();
        data.Set(ColorKey, (int)m_Color);
        return data;
    }

    public override void Deserialize(JsonNode data)
    {
        if (!data[ColorKey].Exists) return;
        // A number outside the enum's range becomes the nearest end of it.
        int value = Math.Clamp(data[ColorKey].AsInt, (int)LevelObjectColor.None, (int)LevelObjectColor.Interactive20);
        SetColor((LevelObjectColor)value, false);
    }

    public override bool CheckJSON(JsonNode data, string errorPrefix, string errorSuffix, StringBuilder errorStringBuilder)
        => UtilityMethods.CheckIntInJSONObject(data, ColorKey, 0, 99, null, errorPrefix, errorSuffix, errorStringBuilder);
}
