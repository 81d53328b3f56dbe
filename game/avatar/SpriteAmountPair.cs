using Engine.UI;

namespace Nimbrel;

/// <summary>An inventory icon and the amount from which it is shown.</summary>
public sealed class SpriteAmountPair
{
    public Sprite? m_Sprite;
    public int m_Amount;

    public SpriteAmountPair(Sprite? sprite, int amount)
    {
        m_Sprite = sprite;
        m_Amount = amount;
    }

    public Sprite? Sprite => m_Sprite;
    public int Amount => m_Amount;
}
