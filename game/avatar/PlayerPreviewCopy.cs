namespace Nimbrel.Avatar;

/// <summary>Places a copy of the player preview model under its object when created (menus, story scenes).</summary>
public class PlayerPreviewCopy : Component
{
    public Transform? m_PreviewParent;
    public GameObject? m_PlayerPreviewTemplate;
    public GameObject? m_Copy;

    protected override void OnCreated()
    {
        if (m_PlayerPreviewTemplate is not null && m_Copy is null) m_Copy = GameObject.Instantiate(m_PlayerPreviewTemplate, m_PreviewParent ?? Transform);
    }
}
