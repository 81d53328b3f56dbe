/*
 * Gives shield tests a running host with a save document, loaded texts and, by default, a
 * persistent player inventory. The constructor builds these in order and waits for the texts, so a
 * test can make shields and complete them straight away. Popups raised meanwhile are recorded and
 * answered at once. Disposing the rig detaches it from the static popup event and releases the
 * save document.
 */
using Engine.Runtime;
using Engine.Assets;
using Nimbrel.Avatar;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.Progression;
using Nimbrel.Tests.Flow;
using Quillon.Localization;
using Quillon.Popup;

namespace Nimbrel.Tests.Progression;

/// <summary>A save document, the player's persistent inventory (unless asked otherwise) and the popups shown.</summary>
internal sealed class ShieldRig : IDisposable
{
    static ShieldRig() => DefinitionRegistry.RegisterAssembly(typeof(LevelDirector).Assembly);

    /// <summary>
    /// Field initializers run before the constructor body, so the save document and its host exist
    /// before the key values and texts are set up.
    /// </summary>
    private readonly SaveDocumentFixture m_Save = new();
    private readonly PopupSystem.PopupDelegate m_Listener;

    public ShieldRig(bool persistentInventory = true)
    {
        m_Listener = data =>
        {
            Popups.Add(data.Title);
            foreach (var extra in data.CustomData) if (extra is PopupSystem.SpritePopupData sprite) Pictures.Add(sprite.Sprite);
            // Pressing OK here answers each popup within the event itself, after its title and
            // pictures are noted, so no test has to do it.
            data.PressOk();
        };
        PopupSystem.ShowPopupEvent += m_Listener;
        KeyValues.Initialize();
        LocalizationManager.Initialize(LocalizationData.FromSettings());
        new GameObject("Texts").AddComponent<TextLoader>().StartRoutine(LocalizationManager.LoadFromCacheOrBakedJSON());
        Assert.True(Host.StepUntil(LocalizationManager.IsCurrentLanguageLoaded, 600), "the texts never loaded");
        Money = Definitions.Get<ItemTypeDefinition>("money_debit")!;
        if (persistentInventory) AddPersistentInventory();
    }

    public HeadlessHost Host => m_Save.Host;
    public ItemTypeDefinition Money { get; }
    public List<string> Popups { get; } = new();
    public List<Engine.Platform.Image?> Pictures { get; } = new();

    /// <summary>
    /// Reads as 0, not as an error, when there is no avatar manager or player inventory.
    /// </summary>
    public int MoneyHeld => AvatarManager.Instance?.PlayerInventory?.GetItemAmount(Money) ?? 0;

    public void AddPersistentInventory()
    {
        PlayerInventorySetup.Create(new GameObject("Global").Transform);
        Host.Step(2);
    }

    /// <summary>
    /// The challenge is not initialized here; callers do that. A reward of 0 or less leaves the
    /// reward list empty.
    /// </summary>
    public ChallengeTypeDefinition Make(string token, bool stackable = false, int reward = 10)
    {
        var challenge = new ChallengeTypeDefinition { m_DatabaseToken = token, m_IsStackable = stackable, m_NameLocalizationID = "SHIELD_TEST_NAME" };
        if (reward > 0) challenge.m_Rewards.Add(new ChallengeTypeDefinition.Reward { Item = Money, RewardAmount = reward });
        return challenge;
    }

    public static int Paid(string token) => KeyValues.GetInt(ChallengeTypeDefinition.RewardKeyPrefix + token);

    /// <summary>
    /// An empty component, needed only as something to start the text loading routine on.
    /// </summary>
    private sealed class TextLoader : Component { }

    public void Dispose()
    {
        // The event is static and would otherwise keep calling this rig's listener in later tests.
        PopupSystem.ShowPopupEvent -= m_Listener;
        m_Save.Dispose();
    }
}
