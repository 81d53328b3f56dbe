/*
 * Carries the values of one overlay request from RaiseTextOverlay to the handlers of the text
 * overlay event, with read-only fields so that no handler can reassign them.
 */
using Image = Engine.Platform.Image;

namespace Nimbrel;

/// <summary>One text-overlay request.</summary>
public readonly struct TextOverlaySettings
{
    public readonly string m_localisationID;
    public readonly float m_duration;
    public readonly float m_backgroundImageAlpha;
    public readonly Image? m_backgroundImage;
    public readonly object?[]? m_customTokens;

    public TextOverlaySettings(string localisationID, float duration, float backgroundImageAlpha, Image? backgroundImage, object?[]? customTokens)
    {
        m_localisationID = localisationID;
        m_duration = duration;
        m_backgroundImageAlpha = backgroundImageAlpha;
        m_backgroundImage = backgroundImage;
        // Keeps the caller's array itself, not a copy, so later changes to its elements show here
        // too.
        m_customTokens = customTokens;
    }

    public string LocalizationID => m_localisationID;
    public float Duration => m_duration;
    public Image? BackgroundImage => m_backgroundImage;
    public object?[]? CustomTokens => m_customTokens;
}
