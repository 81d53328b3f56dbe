/*
 * Both activation methods walk the whole list, showing the matching figure and hiding the others,
 * then play that pair's trigger. Story events can name the character by enum value or by text; all
 * figures start hidden.
 */
using Engine.Animation;

namespace Nimbrel.LevelObjects;

/// <summary>Shows one calling character of a video call at a time.</summary>
public class ActivateVideoCallingCharacter : Component
{
    public List<CallCharacterPair> m_AllCallingCharacters = new();
    /// <summary>
    /// The last pair that matched; hiding all figures or asking for an unlisted character does not
    /// reset it.
    /// </summary>
    public CallCharacterPair? m_CurrentActiveCharacterPair;

    public CallCharacterPair? CurrentPair => m_CurrentActiveCharacterPair;

    protected override void OnStarted() => OnEventDeactivateCharacter();

    public void OnEventActivateCharacter(CallingCharacter character)
    {
        foreach (var pair in m_AllCallingCharacters)
        {
            if (pair.Character == character)
            {
                // The figure is activated before its trigger is set, so the animator is already on
                // an active object when it receives it.
                pair.Object?.SetActive(true);
                m_CurrentActiveCharacterPair = pair;
                pair.Object?.GetComponent<Animator>()?.SetTrigger(pair.Animation);
            }
            else pair.Object?.SetActive(false);
        }
    }

    /// <summary>By the character's name as written ("Rud", "Raziz", "RuzoRerovo", "None"); another spelling matches nobody.</summary>
    public void OnEventActivateCharacter(string character)
    {
        foreach (var pair in m_AllCallingCharacters)
        {
            if (string.Equals(pair.Character.ToString(), character, StringComparison.Ordinal))
            {
                pair.Object?.SetActive(true);
                m_CurrentActiveCharacterPair = pair;
                pair.Object?.GetComponent<Animator>()?.SetTrigger(pair.Animation);
            }
            else pair.Object?.SetActive(false);
        }
    }

    public void OnEventDeactivateCharacter()
    {
        foreach (var pair in m_AllCallingCharacters) pair.Object?.SetActive(false);
    }
}
