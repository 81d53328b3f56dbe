using Engine.Rendering;

namespace Quillon.DialogueGraph;

/// <summary>
/// Shows one speaker model at a time under the character camera, whose picture goes into <see cref="m_RenderTexture"/>
/// (the speech panels' model image shows it). One instance per template is kept for the manager's lifetime.
/// </summary>
public sealed class DialogueModelManager : Component
{
    public Dictionary<DialogueModel, DialogueModel>? m_CachedDialogueModels;
    public DialogueModel? m_CurrentVisualModel;
    /// <summary>Its component stays disabled, so it never becomes the scene's main camera; it films only into the target.</summary>
    public Camera? m_CharacterCamera;
    public RenderTexture? m_RenderTexture;
    public bool m_IsInitialized;

    public void Initialize()
    {
        if (m_IsInitialized) return;
        m_CachedDialogueModels = new Dictionary<DialogueModel, DialogueModel>();
        m_IsInitialized = true;
        m_CharacterCamera?.GameObject.SetActive(false);
    }

    public void ShowModel(DialogueModel? template)
    {
        if (template == null) return;
        if (!m_IsInitialized) Initialize();
        if (!m_CachedDialogueModels!.TryGetValue(template, out var instance))
        {
            instance = GameObject.Instantiate(template.GameObject, Transform).GetComponent<DialogueModel>()!;
            m_CachedDialogueModels[template] = instance;
        }
        if (instance == m_CurrentVisualModel)
        {
            if (!instance.GameObject.ActiveSelf) instance.GameObject.SetActive(true);
        }
        else
        {
            HideModel();
            if (!IsAlive(instance)) return;
            instance.GameObject.SetActive(true);
            m_CurrentVisualModel = instance;
        }
        if (m_CharacterCamera != null && !m_CharacterCamera.GameObject.ActiveSelf) m_CharacterCamera.GameObject.SetActive(true);
    }

    public void HideModel()
    {
        if (!IsAlive(m_CurrentVisualModel)) return;
        m_CurrentVisualModel!.m_CurrentlyPlaying = -1;
        m_CurrentVisualModel.GameObject.SetActive(false);
        m_CharacterCamera?.GameObject.SetActive(false);
    }

    public void PlayAnimation(int animationID)
    {
        if (IsAlive(m_CurrentVisualModel)) m_CurrentVisualModel!.PlayAnimation(animationID);
    }

    protected override void OnLateUpdate()
    {
        if (m_RenderTexture != null && !m_RenderTexture.IsReleased && m_CharacterCamera != null && m_CharacterCamera.GameObject.ActiveInHierarchy)
            m_RenderTexture.Render(m_CharacterCamera);
    }

    protected override void OnDestroyed() => m_RenderTexture?.Dispose();
}
