/*
 * Switches two hat objects to opposite states when equipping, and turns both off on unequipping or
 * reset.
 */
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Ruzu wears the black hat, the white hat or none.</summary>
public class RuzuHatController : Component, IResetable
{
    public GameObject? m_BlackHat;
    public GameObject? m_WhiteHat;

    /// <summary>
    /// Passing false puts on the white hat; going bareheaded takes OnEventUnequipHats.
    /// </summary>
    public void OnEventEquipBlackHat(bool black)
    {
        m_BlackHat?.SetActive(black);
        m_WhiteHat?.SetActive(!black);
    }

    public void OnEventUnequipHats()
    {
        m_BlackHat?.SetActive(false);
        m_WhiteHat?.SetActive(false);
    }

    public void PreReset() { }

    public void Reset() => OnEventUnequipHats();

    public void PostReset() { }
}
