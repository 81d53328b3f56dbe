/*
 * Bold is 1 and Italic 2, so BoldAndItalic (3) equals both combined.
 */
namespace Engine.UI;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
