using System.Numerics;
using Engine.Mathematics;
using Engine.UI;
using Quillon.Localization;

namespace Nimbrel.UI;

/// <summary>The pieces of screens made in code: a canvas object placed in its parent's rect, a text, a button, a text that follows the language.</summary>
public static class CanvasBuilder
{
    /// <summary>Gives the object a rect (when it has none) with these anchors, pivot, anchored position and size delta.</summary>
    public static RectTransform Place(GameObject go, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>Places the object by its top left corner from one anchor, its element named like the object so tools and window checks find it.</summary>
    public static GameObject PlaceNamed(GameObject go, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Place(go, anchor, anchor, new Vector2(0, 1), position, size);
        rt.Element.Name = go.Name;
        return go;
    }

    /// <summary>A text on the placed object; it takes no pointer input, so what lies under it is clicked.</summary>
    public static CanvasText AddText(GameObject go, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var label = go.AddComponent<CanvasText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A button of one colour on the placed object.</summary>
    public static CanvasButton AddButton(GameObject go, Color color)
    {
        go.AddComponent<CanvasImage>().Color = color;
        return go.AddComponent<CanvasButton>();
    }

    /// <summary>The text follows the loaded texts and the language (they may still be loading when the screen is built).</summary>
    public static CanvasText Localized(CanvasText label, string id)
    {
        var localized = label.GameObject.AddComponent<LocalizedLabelUI>();
        localized.m_CanvasLabel = label;
        localized.SetLocalizationID(id);
        return label;
    }
}
