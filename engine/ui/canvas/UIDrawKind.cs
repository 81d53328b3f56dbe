/*
 * Tags a UIDrawCommand so its reader knows which fields apply.
 */
namespace Engine.UI;

public enum UIDrawKind : byte { Rect, Border, Image, Text, Glyph, PushClip, PopClip }
