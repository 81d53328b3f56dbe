/*
 * Builds a small scene for trying out avatar parts and drives it from the keyboard. Register ties
 * the scene key to Build, which creates the manager with its inventory, the figure on a turntable,
 * the camera and the two texts, and then hands the figure and caption to AvatarDemoDriver. From
 * there the driver's OnUpdate does the work each frame: it turns the figure, passes key presses to
 * AvatarManager and rewrites the caption from what is worn.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Nimbrel.Avatar;
using Quillon.Localization;

namespace Nimbrel.Demo;

/// <summary>
/// The avatar on a turntable: arrows choose a slot (left, right) and its attribute (up, down), C the next colour,
/// K the next skin colour, and 1, 2, 3 switch outfit slots. Every attribute is in the demo's inventory.
/// </summary>
public static class AvatarDemo
{
    public const string Key = "avatar-demo";
    public const string KeysText = "UI_DEMO_AVATAR_KEYS";

    public static void Register() => SceneManager.RegisterBuilder(Key, Build);

    /// <summary>
    /// Works without a loaded body too: the inventory and palettes then stay empty and the figure
    /// is made with a null set.
    /// </summary>
    public static void Build(Scene scene)
    {
        var body = AvatarBody.Current;
        var managerGo = new GameObject("Avatar Manager");
        var manager = managerGo.AddComponent<AvatarManager>();
        var inventory = managerGo.AddComponent<Inventory>();
        foreach (var attribute in body?.Attributes ?? Enumerable.Empty<AvatarAttributeDefinition>())
            if (attribute.AttributeType != AttributeAssetType.EMPTY) inventory.AddItemInternal(attribute, 1);
        manager.m_PlayerInventoryReference = PlayerInventoryReference.Create(managerGo.Transform, inventory);
        if (body != null) manager.m_ColorPalettes.AddRange(body.Palettes);

        var turntable = new GameObject("Turntable");
        var avatar = AvatarTemplates.MakeFigure(turntable.Transform, AvatarTypeEnum.AvatarCreator, body?.MasculineSet);

        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.ClearColor = Palette.Night;
        camera.FieldOfView = 30f;
        camera.Transform.Position = new Vector3(0, 1.0f, 5.4f);
        camera.Transform.LookAt(new Vector3(0, 0.85f, 0));

        var caption = new GameObject("Caption").AddComponent<ScreenText>();
        caption.PixelPosition = new Vector2(24, 24);
        caption.FontSize = 24;
        var help = new GameObject("Keys").AddComponent<ScreenText>();
        help.PixelPosition = new Vector2(24, 60);
        help.FontSize = 20;
        var label = help.GameObject.AddComponent<LocalizedLabelUI>();
        label.m_LocalizationID = KeysText;
        label.m_CanvasTextLabel = help;
        var languages = new GameObject("Language Switch").AddComponent<DemoLanguageSwitch>();
        // Only the help text is registered with the language switch; the caption is looked up anew
        // each frame by the driver.
        languages.Labels.Add(label);

        // Sits on the turntable because the driver rotates its own Transform, and the figure is a
        // child of it.
        var driver = turntable.AddComponent<AvatarDemoDriver>();
        driver.Avatar = avatar;
        driver.Caption = caption;
    }
}

/// <summary>Turns the avatar and maps the demo's keys to the avatar manager.</summary>
public sealed class AvatarDemoDriver : Component
{
    public const float TurnSpeed = 30f;

    public AvatarInstance? Avatar;
    public ScreenText? Caption;
    /// <summary>
    /// Running counters, not indexes: they may pass the end of a list, and m_Slot may go below
    /// zero. Each is reduced to the list's length where it is used.
    /// </summary>
    private int m_Slot = 3, m_Colour, m_Skin;

    /// <summary>
    /// Built anew on each read, from the slots meant for the avatar creator; an empty list when no
    /// body is loaded.
    /// </summary>
    private static List<AvatarAttributeSlotDefinition> Slots
        => AvatarBody.Current?.AllSlots.SlotsList.OfType<AvatarAttributeSlotDefinition>().Where(s => s.ShowInAvatarCreator).ToList() ?? new();

    /// <summary>
    /// The second modulo is for negative counters, as % keeps the sign in C#: with 6 slots, -1
    /// gives -1, then 5, the last slot.
    /// </summary>
    public AvatarAttributeSlotDefinition? CurrentSlot => Slots.Count == 0 ? null : Slots[((m_Slot % Slots.Count) + Slots.Count) % Slots.Count];

    protected override void OnUpdate()
    {
        // 30 degrees a second, so half a degree in a frame of 1/60 s and a full turn in 12
        // seconds. It comes before the null check, so the table turns even without a manager.
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, TurnSpeed * Engine.Runtime.Time.DeltaTime * MathF.PI / 180f) * Transform.Rotation;
        var keys = Keyboard.Current;
        var manager = AvatarManager.Instance;
        if (manager == null || Avatar == null) return;
        if (keys[Key.RightArrow].WasPressedThisFrame) m_Slot++;
        if (keys[Key.LeftArrow].WasPressedThisFrame) m_Slot--;
        if (keys[Key.UpArrow].WasPressedThisFrame) NextAttribute(manager, 1);
        if (keys[Key.DownArrow].WasPressedThisFrame) NextAttribute(manager, -1);
        if (keys[Key.C].WasPressedThisFrame) NextColour(manager);
        // The pattern demands at least one colour, which also keeps the modulo below from dividing
        // by zero. The counter is raised first, so the first press picks colour 1 of a longer
        // palette, not colour 0.
        if (keys[Key.K].WasPressedThisFrame && manager.GetColorPalette(0) is { Colors.Length: > 0 } skin)
            manager.SetSkinComplexion(skin.Colors[++m_Skin % skin.Colors.Length]);
        if (keys[Key.Digit1].WasPressedThisFrame) manager.LoadAttributeSetFromPreferences(0);
        if (keys[Key.Digit2].WasPressedThisFrame) manager.LoadAttributeSetFromPreferences(1);
        if (keys[Key.Digit3].WasPressedThisFrame) manager.LoadAttributeSetFromPreferences(2);
        if (Caption != null && CurrentSlot is { } slot)
        {
            var worn = Avatar.GetEquippedAttribute(slot);
            // Stored from 0 and shown from 1, to match the keys 1 to 3.
            int outfit = Engine.Platform.Preferences.GetInt(AvatarManager.SelectedAttributeSetKey, 0) + 1;
            Caption.Text = LocalizationManager.GetText(slot.LocalizationID) + ": " + (worn == null ? "-" : LocalizationManager.GetText(worn.m_LocalizationID)) + "   (" + outfit + ")";
        }
    }

    /// <summary>
    /// Moves the current slot one step through its attributes, wrapping at both ends, and equips
    /// the result.
    /// </summary>
    private void NextAttribute(AvatarManager manager, int step)
    {
        if (CurrentSlot is not { } slot || slot.AvatarAttributes.Count == 0) return;
        // Only attributes that are unlocked by default or have a price can be reached with the
        // arrows.
        var choices = slot.AvatarAttributes.Where(a => a.IsUnlockedByDefault || a.m_Price.Count > 0).ToList();
        // Gives -1 when nothing is worn or the worn attribute isn't among the choices; a step up
        // then lands on index 0.
        int at = choices.IndexOf(Avatar!.GetEquippedAttribute(slot)!);
        // With 5 choices, stepping down from index 0 gives -1, then 4, the last one.
        var next = choices[((at + step) % choices.Count + choices.Count) % choices.Count];
        manager.EquipAttribute(next, slot, true);
        // Applies the colour number already chosen to the new attribute, taken from that
        // attribute's own palette, so stepping through parts doesn't advance the colour.
        if (next.ColorType == AttributeColorType.Colorable && manager.GetColorPalette(next.ColorPalette) is { Colors.Length: > 0 } palette)
            manager.ColorAttribute(slot, palette.Colors[m_Colour % palette.Colors.Length], true);
    }

    private void NextColour(AvatarManager manager)
    {
        // Leaves before m_Colour is raised, so pressing C on a part that can't be coloured doesn't
        // skip a colour for the next one.
        if (CurrentSlot is not { } slot || Avatar!.GetEquippedAttribute(slot) is not { ColorType: AttributeColorType.Colorable } worn) return;
        if (manager.GetColorPalette(worn.ColorPalette) is not { Colors.Length: > 0 } palette) return;
        manager.ColorAttribute(slot, palette.Colors[++m_Colour % palette.Colors.Length], true);
    }
}
