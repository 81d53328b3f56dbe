namespace Nimbrel.Progression;

/// <summary>A mission about the player's account (such as verifying the e-mail address).</summary>
public class AccountMissionTypeDefinition
{
    public string m_ReferenceID = "";

    /// <summary>Whether the mission is on offer now; none is until the account missions are built.</summary>
    public virtual bool IsValid() => false;
}
