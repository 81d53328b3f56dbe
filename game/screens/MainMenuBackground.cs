using System.Numerics;
using Nimbrel.Audio;

namespace Nimbrel.UI;

/// <summary>The root of a main-menu background: its music loop and the spot where the avatar stands.</summary>
public class MainMenuBackground : Component
{
    public AudioLoopTypeDefinition? m_AudioLoop;
    public Transform? m_PlayerPreviewLocation;

    public AudioLoopTypeDefinition? AudioLoop => m_AudioLoop;
    public Quaternion PlayerRotation => m_PlayerPreviewLocation?.Rotation ?? Quaternion.Identity;

    public void Initialize(Vector3 playerPosition)
    {
        MoveToCorrectPosition(playerPosition);
        m_PlayerPreviewLocation?.GameObject.SetActive(false);
    }

    /// <summary>Moves the background so that its avatar spot lands on the player position.</summary>
    public void MoveToCorrectPosition(Vector3 playerPosition)
    {
        if (m_PlayerPreviewLocation == null) return;
        Transform.Position += playerPosition - m_PlayerPreviewLocation.Position;
    }
}

/// <summary>An event's menu music: played when a running promotional event carries its tag.</summary>
public sealed class MainMenuPromoEventBackgroundMusic
{
    public string m_ActivationTag = "";
    public AudioLoopTypeDefinition? m_AudioLoop;

    public string ActivationTag => m_ActivationTag;
    public AudioLoopTypeDefinition? AudioLoop => m_AudioLoop;
}
