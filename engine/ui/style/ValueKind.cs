/*
 * Tells which StyleValue fields hold data; a default StyleValue has None.
 */
namespace Engine.UI;

internal enum ValueKind : byte { None, Length, Number, Color, Keyword, Image, Vec2, Angle, Times, Names, Easings, Text }
