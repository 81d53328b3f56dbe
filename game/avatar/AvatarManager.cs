/*
 * Fans avatar edits out to a list of registered avatars and tracks whether an edit waits to be
 * saved. Avatars enter through RegisterAvatarInstance, except NPCs, which are built on the spot
 * and not kept; the others are built once the save game has loaded, or at registration if it
 * already has. Equipping and colouring loop over the living avatars and can raise m_AvatarChanged,
 * which SerializeAvatar later clears as it starts the AvatarSerializer's routine. The preference
 * methods keep whole outfits as text under numbered keys, going through
 * AvatarManagerEditorUtilities.
 */
using Engine.Mathematics;
using Nimbrel.Flow;
using Quillon.General;
using Quillon.SaveGame;

namespace Nimbrel.Avatar;

/// <summary>
/// Applies every avatar change to all registered avatars at once, holds the colour palettes and the player's
/// inventory reference, and decides when the avatar must be saved again.
/// </summary>
public class AvatarManager : Singleton<AvatarManager>
{
    /// <summary>A named list of colours, addressed by its index: 0 is skin, 3 the shared colour of random avatars.</summary>
    public sealed class ColorPalette
    {
        public string Name = "";
        public Color[] Colors = Array.Empty<Color>();

        public Color GetRandomColor(RandomSource? random = null)
            => Colors.Length == 0 ? Color.White : Colors[(random ?? RandomSource.Shared).Range(0, Colors.Length)];
    }

    public const string SelectedAttributeSetKey = "SelectedAttributeSet";
    public const string EmptyOutfit = "Empty";

    public PlayerInventoryReference? m_PlayerInventoryReference;
    public List<ColorPalette> m_ColorPalettes = new();
    public AvatarSerializer? m_AvatarSerializer;
    public Engine.Rendering.VirtualCamera? m_ShopCamera;
    public Engine.Rendering.Camera? m_StoreCamera;
    /// <summary>
    /// Holds no NPCs and no duplicates. A destroyed avatar stays here until DeregisterAvatar, so
    /// loops go through Avatars, which filters it out.
    /// </summary>
    private readonly List<AvatarInstance> m_SerializedAvatars = new();
    private AvatarInstance? m_AvatarCreatorInstance;
    private bool m_SaveFileWasLoaded;
    private bool m_AvatarChanged;
    private int m_SerializeCount;

    public PlayerInventoryReference? PlayerInventoryReference => m_PlayerInventoryReference;

    /// <summary>The player's inventory: the persistent one, or the fallback made from a template.</summary>
    public Inventory? PlayerInventory => m_PlayerInventoryReference == null ? null : m_PlayerInventoryReference.Reference;

    public AvatarInstance? AvatarCreatorInstance => m_AvatarCreatorInstance;
    public IReadOnlyList<AvatarInstance> SerializedAvatars => m_SerializedAvatars;
    public bool AvatarChanged => m_AvatarChanged;
    public bool SaveFileWasLoaded => m_SaveFileWasLoaded;
    public Engine.Rendering.VirtualCamera? ShopCamera => m_ShopCamera;
    public Engine.Rendering.Camera? StoreCamera => m_StoreCamera;

    /// <summary>How many times a waiting change was handed on to be saved.</summary>
    public int SerializeCount => m_SerializeCount;

    /// <summary>Raised when a waiting change is handed on to be saved.</summary>
    public event Action? AvatarSerializedEvent;

    protected override void OnCreated()
    {
        // A second instance must leave before base.OnCreated and the subscription, or it would
        // also react to the load event.
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            Log.Error("There are multiple AvatarManager singletons alive, this should never ever happen. Deleting one of them.");
            GameObject.Destroy(GameObject);
            return;
        }
        base.OnCreated();
        SaveGameManager.LoadEvent += OnSavegameLoadEvent;
    }

    protected override void OnStarted()
    {
        if (m_PlayerInventoryReference != null) m_PlayerInventoryReference.ReferenceDestroyedEvent += OnInventoryReferenceDestroyed;
    }

    private void OnInventoryReferenceDestroyed(Inventory? inventory)
    {
        if (inventory != null && m_PlayerInventoryReference != null) m_PlayerInventoryReference.ReferenceDestroyedEvent -= OnInventoryReferenceDestroyed;
    }

    protected override void OnDestroyed()
    {
        SaveGameManager.LoadEvent -= OnSavegameLoadEvent;
        base.OnDestroyed();
    }

    /// <summary>
    /// The array is a snapshot, so an avatar may register or deregister while a loop runs without
    /// breaking the enumeration.
    /// </summary>
    private IEnumerable<AvatarInstance> Avatars => m_SerializedAvatars.Where(a => EngineObject.IsAlive(a)).ToArray();

    public void RegisterAvatarInstance(AvatarInstance avatar)
    {
        if (avatar is null) return;
        if (avatar.AvatarType == AvatarTypeEnum.NPC)
        {
            avatar.BuildNPC();
            return;
        }
        if (!m_SerializedAvatars.Contains(avatar)) m_SerializedAvatars.Add(avatar);
        // Before the load the build is left to OnSavegameLoadEvent; a latecomer has missed that
        // event and must be built here.
        if (m_SaveFileWasLoaded) avatar.BuildSerializedAvatar();
        if (avatar.AvatarType == AvatarTypeEnum.AvatarCreator) m_AvatarCreatorInstance = avatar;
        if (NimbrelPlayerSaveData.s_IsFirstPlaySession)
        {
            // SerializeAvatar returns at once unless the flag is up, so it is raised first; during
            // the first session each registration that gets here thereby hands on a change.
            m_AvatarChanged = true;
            SerializeAvatar();
        }
    }

    public void DeregisterAvatar(AvatarInstance avatar)
    {
        m_SerializedAvatars.Remove(avatar);
        if (ReferenceEquals(m_AvatarCreatorInstance, avatar)) m_AvatarCreatorInstance = null;
    }

    private void OnSavegameLoadEvent()
    {
        // Set before building, so an avatar that registers during the build, and is missing from
        // the snapshot, is built by RegisterAvatarInstance.
        m_SaveFileWasLoaded = true;
        BuildAllRegisteredAvatars();
    }

    public void EquipAttribute(AvatarAttributeDefinition? attribute, AvatarAttributeSlotDefinition? slot, bool serializeChange)
    {
        foreach (var avatar in Avatars) avatar.OnEquip(attribute, slot, serializeChange);
        m_AvatarChanged = serializeChange;
        if (serializeChange) MarkRecordChanged();
    }

    /// <summary>What the last registered avatar with the slot shows there.</summary>
    public AvatarAttributeDefinition? GetEquippedAttribute(AvatarAttributeSlotDefinition? slot)
    {
        // An avatar without the slot leaves the result alone, while a later one whose slot is
        // empty overwrites it with null.
        AvatarAttributeDefinition? found = null;
        foreach (var avatar in Avatars)
            if (avatar.GetAttributeSlot(slot) is { } component) found = component.EquippedAttribute;
        return found;
    }

    public void ColorAttribute(AvatarAttributeSlotDefinition? slot, Color color, bool setInAttributeSetDefinition)
    {
        foreach (var avatar in Avatars) avatar.OnColor(slot, color, setInAttributeSetDefinition);
        m_AvatarChanged = true;
        if (setInAttributeSetDefinition) MarkRecordChanged();
    }

    /// <summary>
    /// Draws among attributes unlocked by default or held in the inventory at least once; a null
    /// inventory leaves the default ones, and with no candidate the slot keeps what it wears. A
    /// colour is drawn after equipping, and just for a colourable pick whose palette index exists.
    /// </summary>
    public void RandomizeAttributeSlot(AvatarAttributeSlotDefinition slot, bool randomizeColor)
    {
        var inventory = PlayerInventory;
        var candidates = slot.AvatarAttributes.Where(a => a.IsUnlockedByDefault || (inventory != null && inventory.HasItem(a, 1))).ToList();
        if (candidates.Count == 0) return;
        var pick = candidates[RandomSource.Shared.Range(0, candidates.Count)];
        EquipAttribute(pick, slot, true);
        if (randomizeColor && pick.ColorType == AttributeColorType.Colorable && GetColorPalette(pick.ColorPalette) is { } palette)
            ColorAttribute(slot, palette.GetRandomColor(), true);
    }

    /// <summary>
    /// Reaches the menu's own slots and those one submenu down, no deeper.
    /// </summary>
    public void UniformColor(AvatarAttributeMenuDefinition menu, Color color)
    {
        foreach (var slot in menu.AttributeSlotList) ColorAttribute(slot, color, true);
        foreach (var sub in menu.AttributeSubMenus)
            foreach (var slot in sub.AttributeSlotList) ColorAttribute(slot, color, true);
    }

    public void SetSkinComplexion(Color color)
    {
        foreach (var avatar in Avatars) avatar.OnSkinComplexion(color);
        m_AvatarChanged = true;
        MarkRecordChanged();
    }

    public void SetRandomSkinComplexion()
    {
        if (GetColorPalette(0) is { } skin) SetSkinComplexion(skin.GetRandomColor());
    }

    /// <summary>
    /// Leaves the pending flag and the record as they are, so loading a set this way does not by
    /// itself cause a save.
    /// </summary>
    public void LoadAttributeSet(AvatarAttributeSetDefinition set)
    {
        foreach (var avatar in Avatars) avatar.BuildFromAvatarAttributeSetDefinition(set, true);
    }

    public void BuildAllRegisteredAvatars()
    {
        foreach (var avatar in Avatars) avatar.BuildSerializedAvatar();
    }

    /// <summary>Hands a waiting change on to be saved; without one nothing happens.</summary>
    public void SerializeAvatar()
    {
        if (!m_AvatarChanged) return;
        // Cleared before the event, so a listener calling SerializeAvatar again finds nothing
        // waiting, and a change it makes stays pending for the next call.
        m_AvatarChanged = false;
        m_SerializeCount++;
        AvatarSerializedEvent?.Invoke();
        // The count and the event happen even if neither the field nor the singleton supplies a
        // serializer; then no save routine starts.
        var serializer = m_AvatarSerializer ?? AvatarSerializer.Instance;
        if (serializer != null) serializer.StartRoutine(serializer.SerializeRoutine());
    }

    // Colour-only changes and changes back keep no new portrait: the record itself must still be written.
    private static void MarkRecordChanged() => AvatarAttributeSetDefinition.s_PlayerAttributeSetSaveData?.MarkChanged();

    public ColorPalette? GetColorPalette(int index) => index >= 0 && index < m_ColorPalettes.Count ? m_ColorPalettes[index] : null;

    public void SaveCurrentAttributeSetToPreferences()
    {
        // The selected slot number, 0 if none was chosen, serves as the key in culture-free form:
        // with slot 2 selected the outfit goes under "2".
        string key = Engine.Platform.Preferences.GetInt(SelectedAttributeSetKey, 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Engine.Platform.Preferences.SetString(key, AvatarManagerEditorUtilities.WriteCurrentAttributeSet());
    }

    public void LoadAttributeSetFromPreferences(int slotNumber)
    {
        // Must run before the selection moves, or the current look would land in the new slot.
        // Going from 0 to 2 writes "0", selects 2, then reads "2"; ReadAttributeSet also takes its
        // copy's name from the new selection.
        SaveCurrentAttributeSetToPreferences();
        Engine.Platform.Preferences.SetInt(SelectedAttributeSetKey, slotNumber);
        string key = slotNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string text = Engine.Platform.Preferences.HasKey(key) ? Engine.Platform.Preferences.GetString(key, EmptyOutfit) : EmptyOutfit;
        // A slot never used keeps the current look, which the next switch writes into it.
        if (text == EmptyOutfit) return;
        var set = AvatarManagerEditorUtilities.ReadAttributeSet(text);
        if (set is null) return;
        foreach (var avatar in Avatars) avatar.BuildFromAvatarAttributeSetDefinition(set, true);
        m_AvatarChanged = true;
        MarkRecordChanged();
    }
}
