/*
 * Swaps two attribute panels in turn and passes the player's picks on to whoever listens.
 * Initialize looks up the panel elements and builds a tab for each; ActivateTab then closes the
 * current panel and opens the next one for the chosen slot. The Invoke methods raise the static
 * events, whose listeners are kept per world in s_Events rather than on the instance. The button
 * layouts and panel sounds must be assigned before Initialize, because each tab receives them when
 * it is built.
 */
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Avatar;
using Quillon.General;

namespace Nimbrel.UI.AvatarCreator;

/// <summary>The creator's two attribute panels, used in turn; reports the player's choices by static events.</summary>
public class AttributeTabManager : Singleton<AttributeTabManager>
{
    public delegate void AttributeSelected(AvatarAttributeDefinition attribute, AvatarAttributeSlotDefinition slot);
    public delegate void AttributeColorSelected(AvatarAttributeSlotDefinition slot, Engine.Mathematics.Color color);
    public delegate void AttributeScaleSelected(ItemTypeDefinition itemType, int scale);

    // The listeners of this class's events, per world: two worlds' pages never hear each other.
    private sealed class Events
    {
        public AttributeSelected? Selected;
        public AttributeColorSelected? Colour;
        public AttributeScaleSelected? Scale;
    }

    private static readonly WorldLocal<Events> s_Events = StaticManagers.Register(() => new Events());

    public static event AttributeSelected? OnAttributeSelected { add => s_Events.Value.Selected += value; remove => s_Events.Value.Selected -= value; }
    public static event AttributeColorSelected? OnAttributeColorSelected { add => s_Events.Value.Colour += value; remove => s_Events.Value.Colour -= value; }
    public static event AttributeScaleSelected? OnAttributeScaleSelected { add => s_Events.Value.Scale += value; remove => s_Events.Value.Scale -= value; }

    /// <summary>
    /// An event with no listeners is a null delegate and counts as 0; a handler added twice counts
    /// as 2.
    /// </summary>
    private static int Listeners(Delegate? d) => d?.GetInvocationList().Length ?? 0;

    internal static int ListenerCount => Listeners(s_Events.Value.Selected) + Listeners(s_Events.Value.Colour) + Listeners(s_Events.Value.Scale);

    public VisualElement? m_MainContainer;
    public List<AttributeTab> m_Tabs = new();
    public LayoutAsset? m_AttributeButton, m_ColorButton, m_ScaleButton;
    public SoundEffectTypeDefinition? m_OnInternalTabSoundEffect, m_OnTabActivateSoundEffect, m_OnClickAttributeSoundEffect, m_OnClickColorSoundEffect;
    public string m_ColorLID = "", m_SizeLID = "";
    public int m_ActiveTab = -1;

    /// <summary>
    /// Null before the first activation, when m_ActiveTab is -1, and also when the index lies
    /// outside the list.
    /// </summary>
    public AttributeTab? ActiveTab => m_ActiveTab >= 0 && m_ActiveTab < m_Tabs.Count ? m_Tabs[m_ActiveTab] : null;

    public void Initialize(VisualElement container)
    {
        m_MainContainer = container;
        m_Tabs.Clear();
        for (int i = 0; i < 2; i++)
            if (InitializeAttributeTab(i) is { } tab) m_Tabs.Add(tab);
    }

    /// <summary>
    /// Returns null when the container has no element named VE_AttributeTab_ plus the index, so
    /// m_Tabs may hold fewer than two panels.
    /// </summary>
    public AttributeTab? InitializeAttributeTab(int index)
    {
        var element = m_MainContainer?.Q("VE_AttributeTab_" + index);
        if (element == null) return null;
        var tab = new AttributeTab(Tab.Position.Right, element)
        {
            m_EquipmentButton = m_AttributeButton, m_ColorButton = m_ColorButton, m_ScaleButton = m_ScaleButton,
            m_OnClickInternalTabSoundEffect = m_OnInternalTabSoundEffect, m_OnTabActivateSoundEffect = m_OnTabActivateSoundEffect,
        };
        tab.InitializeTab();
        return tab;
    }

    /// <summary>
    /// With two panels the index runs 0, 1, 0, 1; with one panel the remainder keeps it at 0.
    /// Disable leaves the index alone, so the panel after the last one used comes next even if
    /// nothing is open.
    /// </summary>
    public void ActivateTab(AvatarAttributeSlotDefinition slot)
    {
        if (m_Tabs.Count == 0) return;
        if (m_ActiveTab >= 0)
        {
            m_Tabs[m_ActiveTab].Disable();
            m_ActiveTab = (m_ActiveTab + 1) % m_Tabs.Count;
        }
        else m_ActiveTab = 0;
        var tab = m_Tabs[m_ActiveTab];
        tab.Activate(slot);
        StartRoutine(tab.WaitToEndOfFrameToFixScrollView(tab.ScrollViewContainer as ScrollView));
    }

    public void Disable() => ActiveTab?.Disable();

    public void InvokeAttributeSelected(AvatarAttributeDefinition attribute, AvatarAttributeSlotDefinition slot)
    {
        // Listeners run before the sound, so the choice has been handled by the time it plays.
        s_Events.Value.Selected?.Invoke(attribute, slot);
        UIAudio.Play(m_OnClickAttributeSoundEffect);
    }

    public void InvokeAttributeColorSelected(AvatarAttributeSlotDefinition slot, Engine.Mathematics.Color color)
    {
        s_Events.Value.Colour?.Invoke(slot, color);
        UIAudio.Play(m_OnClickColorSoundEffect);
    }

    public void InvokeAttributeScaleSelected(ItemTypeDefinition attribute, int scale) => s_Events.Value.Scale?.Invoke(attribute, scale);
}
