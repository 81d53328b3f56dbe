/*
 * Shows an attribute as a model under its first child and dresses the player in it. Reset clears
 * old models through PreReset, then InitializeAttribute builds, colours and places a new one.
 * OnEquipAvatarAttribute saves if asked to, raises the static event, changes the avatar and
 * removes the model. Each started instance listens to that event and to the slot reset of
 * LevelObjectResetAvatarAttribute, which is how a taken model returns. m_Active marks an attribute
 * that can be taken; while it is false, OnEquipAvatarAttribute does nothing.
 */
using Engine.Mathematics;
using Engine.Rendering;
using Nimbrel.Avatar;
using Quillon.Localization;
using Quillon.Popup;
using Quillon.SaveGame;

namespace Nimbrel.LevelObjects;

/// <summary>
/// An avatar attribute standing on a node as a small model; the player takes it to wear it. Taking another
/// attribute of the same slot, or resetting the slot, brings the model back.
/// </summary>
public class LevelObjectEquipAvatarAttribute : Component
{
    public const string c_UnlockedPopupText = "UI_ATTRIBUTE_UNLOCKED_POPUP";
    public const string c_DiffuseColor = "m_DiffuseColor";
    public const string c_DiffuseTexture = "m_DiffuseTexture";

    public delegate void AttributeEquipped(LevelObjectEquipAvatarAttribute equipped);

    private sealed class State
    {
        public AttributeEquipped? OnAttributeEquipped;
    }

    /// <summary>
    /// Holds the listeners of the static event below, whose add and remove forward to this state.
    /// </summary>
    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>Raised whenever any such object is taken.</summary>
    public static event AttributeEquipped? OnAttributeEquipped { add => s_State.Value.OnAttributeEquipped += value; remove => s_State.Value.OnAttributeEquipped -= value; }

    public AvatarAttributeDefinition? m_Attribute;
    public Color m_SelectedColor = Color.White;
    public bool m_AddAttributeToSaveFile;
    public bool m_ShowPopup;
    public float m_AttributeScaleOnNode = 1f;
    public SceneEvent m_OnActivate = new();
    public SceneEvent m_OnEquip = new();
    private Transform? m_ParentTransform;
    private GameObject? m_InstantiatedSceneObject;
    private bool m_Active;
    private readonly List<Material> m_LocallyInstantiatedMaterials = new();
    /// <summary>
    /// Set only once OnStarted has subscribed, so an object destroyed before its start has nothing
    /// to undo.
    /// </summary>
    private bool m_Subscribed;

    public AvatarAttributeDefinition? Attribute => m_Attribute;
    public Color SelectedColor => m_SelectedColor;
    public bool Active => m_Active;
    public GameObject? InstantiatedSceneObject => m_InstantiatedSceneObject;

    protected override void OnStarted()
    {
        LevelObjectResetAvatarAttribute.OnAttributeReset += OnAttributeResetHandler;
        OnAttributeEquipped += OnOtherAttributeEquipped;
        m_Subscribed = true;
        PreReset();
        Reset();
    }

    protected override void OnDestroyed()
    {
        if (!m_Subscribed) return;
        LevelObjectResetAvatarAttribute.OnAttributeReset -= OnAttributeResetHandler;
        OnAttributeEquipped -= OnOtherAttributeEquipped;
        m_Subscribed = false;
    }

    /// <summary>
    /// Finds the parent for the model and empties it; the other steps rely on m_ParentTransform
    /// from here. Without a child transform it stays null and no model is built. The children are
    /// copied first because destroying them may change the collection.
    /// </summary>
    public void PreReset()
    {
        m_ParentTransform = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (m_ParentTransform is null) return;
        foreach (var child in m_ParentTransform.Children.ToArray()) GameObject.Destroy(child.GameObject);
        m_InstantiatedSceneObject = null;
    }

    public void Reset()
    {
        // Fires only on the change from inactive to active, which includes the first Reset at
        // start; resetting an attribute that still stands is silent.
        if (!m_Active) m_OnActivate.Invoke();
        PreReset();
        m_Active = true;
        InitializeAttribute();
    }

    public void PostReset() { }

    /// <summary>
    /// Rebuilds the model after a change of attribute or colour. On an attribute already taken it
    /// also makes it available again, since Reset sets m_Active.
    /// </summary>
    public void UpdateVisuals()
    {
        PreReset();
        Reset();
    }

    public void InitializeAttribute()
    {
        var attribute = m_Attribute;
        // Without a template or parent nothing is shown, yet Reset has already set m_Active, so
        // the attribute can still be taken.
        if (attribute?.VisualTemplate is null || m_ParentTransform is null) return;
        var color = attribute.ColorType == AttributeColorType.Colorable ? m_SelectedColor : Color.White;
        var model = GameObject.Instantiate(attribute.VisualTemplate, m_ParentTransform);
        model.SetActive(true);
        SetColorOfInstantiatedAttribute(color, attribute, model);
        foreach (var sub in attribute.SubAttributes)
        {
            if (sub?.VisualTemplate is null) continue;
            var part = GameObject.Instantiate(sub.VisualTemplate, model.Transform);
            part.SetActive(true);
            // The main attribute decides whether the selected colour applies.
            SetColorOfInstantiatedAttribute(color, sub, part);
            if (sub.AttributeType == AttributeAssetType.Texture)
            {
                // A texture attribute puts its picture on the first mesh of its own part, not on
                // the main model.
                var mesh = part.GetComponentInChildren<MeshRenderer>(includeInactive: true);
                if (mesh?.Material is { } material) material.SetTexture(c_DiffuseTexture, sub.VisualTexture);
            }
        }
        m_InstantiatedSceneObject = model;
        PositionInstantiatedSkinnedMeshRenderer();
        m_Active = true;
    }

    public void SetColorOfInstantiatedAttribute(Color color, AvatarAttributeDefinition attribute, GameObject instance)
    {
        // Transparency replaces only the alpha of the colour; red, green and blue are kept.
        if (attribute.HasTransparency) color = new Color(color.R, color.G, color.B, attribute.ColorTransparency);
        if (attribute.ColorType == AttributeColorType.Colorable)
        {
            foreach (var renderer in instance.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                var materials = renderer.Materials;
                // An index outside the renderer's materials, or an empty entry, adds nothing for
                // that renderer.
                int index = attribute.ColorableMaterialIndex;
                if (index >= 0 && index < materials.Length && materials[index] is { } m) m_LocallyInstantiatedMaterials.Add(m);
            }
        }
        foreach (var material in m_LocallyInstantiatedMaterials) material.SetColor(c_DiffuseColor, color);
    }

    // The stand-in meshes play the part of the skinned mesh: the first mesh of the model.
    private void PositionInstantiatedSkinnedMeshRenderer()
    {
        var model = m_InstantiatedSceneObject;
        var mesh = model is null ? null : model.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (model is null || mesh?.Mesh is null) return;
        var t = model.Transform;
        t.LocalScale = new System.Numerics.Vector3(m_AttributeScaleOnNode);
        // Brings the mesh centre into model space and scales it to the parent's units. For an
        // unrotated model at height 0 with its centre at local y 0.5 and scale 2, centre.Y is 1
        // and the model moves to (0, -1, 0), which puts the mesh centre level with the parent. X
        // and Z are set to zero whatever the centre is.
        var centre = t.InverseTransformPoint(mesh.WorldBounds.Center) * m_AttributeScaleOnNode;
        var p = t.LocalPosition - centre;
        t.LocalPosition = new System.Numerics.Vector3(0, p.Y, 0);
    }

    public void OnEquipAvatarAttribute()
    {
        if (!m_Active || m_Attribute is null) return;
        var attribute = m_Attribute;
        var manager = AvatarManager.Instance;
        if (m_AddAttributeToSaveFile)
        {
            var inventory = manager is null ? null : manager.PlayerInventory;
            bool owned = inventory is not null && inventory.GetItemAmount(attribute.ReferenceID) > 0;
            // An attribute already owned is neither added nor announced again, unless cheats are
            // enabled. A missing manager or inventory counts as not owned.
            if (!owned || OptionsSaveData.CheatsEnabled)
            {
                attribute.AddToSaveFile();
                if (m_ShowPopup)
                {
                    string name = LocalizationManager.GetText(attribute.GetLocalizationID(1));
                    var icon = AttributeIconCameraManager.Instance?.GetOrRenderIconFromDefinition(attribute, m_SelectedColor, 1, 0)?.Texture as Engine.Platform.Texture2D;
                    PopupSystem.ShowSpritePopup(name, LocalizationManager.GetText(c_UnlockedPopupText, name), icon?.Image);
                }
            }
        }
        // Raised while m_Active is still true and before the avatar changes, so listeners can
        // still see the model and the attribute worn until now.
        s_State.Value.OnAttributeEquipped?.Invoke(this);
        var slot = attribute.SlotDefinition;
        var worn = manager is null ? null : manager.GetEquippedAttribute(slot);
        // Colour and attribute change only if the one worn in the slot may be taken off. The event
        // above and the removal of the model below happen either way.
        if (manager is not null && worn is not null && worn.AllowUnequipInLevel)
        {
            m_OnEquip.Invoke();
            manager.ColorAttribute(slot, attribute.ColorType == AttributeColorType.Colorable ? m_SelectedColor : Color.White, m_AddAttributeToSaveFile);
            manager.EquipAttribute(attribute, slot, m_AddAttributeToSaveFile);
            manager.SerializeAvatar();
        }
        if (m_InstantiatedSceneObject is not null) GameObject.Destroy(m_InstantiatedSceneObject);
        m_InstantiatedSceneObject = null;
        m_Active = false;
    }

    private void OnOtherAttributeEquipped(LevelObjectEquipAvatarAttribute other)
    {
        // An attribute still standing needs no restoring. Example: hat A was taken and is
        // inactive; when hat B of the same slot is taken, A's handler reaches Reset and A's model
        // returns.
        if (ReferenceEquals(other, this) || m_Active) return;
        var mine = m_Attribute?.m_SlotDefinition;
        if (mine is not null && ReferenceEquals(mine, other.m_Attribute?.m_SlotDefinition)) Reset();
    }

    public void OnAttributeResetHandler(AvatarAttributeSlotDefinition slot)
    {
        // Unlike the handler above this has no check of m_Active, so a standing model is rebuilt
        // too. Slots match by reference, and a null slot matches nothing.
        if (slot is not null && ReferenceEquals(slot, m_Attribute?.m_SlotDefinition)) Reset();
    }
}
