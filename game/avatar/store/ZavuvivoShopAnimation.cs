using Engine.Animation;

namespace Nimbrel.UI;

/// <summary>The shop keeper nods yes when something is bought or sold.</summary>
public class ZavuvivoShopAnimation : Component
{
    public const string AffirmativeTrigger = "Affirmative";

    public Animator? m_Animator;

    public void OnItemBought(ItemTypeDefinition? itemType) => m_Animator?.SetTrigger(AffirmativeTrigger);

    public void OnItemSold(ItemAmountPair? itemType, int amountLeft, float priceRatio) => m_Animator?.SetTrigger(AffirmativeTrigger);
}
