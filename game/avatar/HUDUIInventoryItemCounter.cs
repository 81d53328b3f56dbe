/*
 * Shows an item's amount on a label by chasing a target value. Initialize picks the inventory,
 * reads the starting amount and starts the routine. From then on change events move
 * m_TargetAmount, while the routine walks m_CurrentAmount towards it and writes the text.
 */
using System.Collections;
using System.Globalization;
using Nimbrel.Avatar;
using Nimbrel.UI;

namespace Nimbrel;

/// <summary>A HUD label with how many of one item an inventory holds, counting smoothly towards a new amount.</summary>
public class HUDUIInventoryItemCounter : UILabel
{
    public InventoryReference? m_InventoryReference;
    public ItemTypeDefinition? m_ItemType;
    public bool m_SmoothCounterOn = true;
    public int m_TargetAmount;
    public float m_CurrentAmount;
    private Inventory? m_WatchedInventory;
    /// <summary>
    /// Kept apart from the public m_InventoryReference, so that OnDestroyed unhooks from the object
    /// that was hooked even if that field is reassigned.
    /// </summary>
    private InventoryReference? m_SubscribedReference;

    public int TargetAmount => m_TargetAmount;
    public float CurrentAmount => m_CurrentAmount;

    public override void Initialize(UIController parent)
    {
        base.Initialize(parent);
        ShowAmount();
        var manager = AvatarManager.Instance;
        if (manager == null) return;
        if (m_InventoryReference == null) m_InventoryReference = manager.PlayerInventoryReference;
        if (m_InventoryReference == null) return;
        m_InventoryReference.ReferenceFoundEvent += OnInventoryReferenceFound;
        m_SubscribedReference = m_InventoryReference;
        OnInventoryReferenceFound(m_InventoryReference.Reference);
        StartRoutineWhenActive(UpdateCounterRoutine());
    }

    public void OnInventoryReferenceFound(Inventory? inventory)
    {
        if (m_InventoryReference == null) return;
        var current = m_InventoryReference.Reference;
        // The previous inventory is unhooked first, so a repeated call leaves one handler on it.
        if (m_WatchedInventory != null) m_WatchedInventory.ItemChangedEvent -= OnItemChanged;
        m_WatchedInventory = current;
        if (current != null)
        {
            current.ItemChangedEvent += OnItemChanged;
            m_TargetAmount = current.GetItemAmount(m_ItemType);
        }
        m_InventoryReference.ReferenceFoundEvent -= OnInventoryReferenceFound;
    }

    public void OnItemChanged(int slot, ItemAmountPair pair, int changedAmount)
    {
        if (pair != null && pair.m_ItemType != null && pair.m_ItemType == m_ItemType) m_TargetAmount = pair.m_Amount;
    }

    public IEnumerator UpdateCounterRoutine()
    {
        while (true)
        {
            if (m_CurrentAmount != m_TargetAmount)
            {
                if (m_SmoothCounterOn)
                {
                    float difference = m_TargetAmount - m_CurrentAmount;
                    // The speed is twice the gap per second: a gap of 10 at 0.02 s moves 0.4.
                    // Rounding the gap up keeps at least 2 units per second near the end, so the
                    // count arrives instead of creeping, and the snap below makes both fields
                    // exactly equal.
                    float step = MathF.Ceiling(MathF.Abs(difference)) * Time.DeltaTime * 2f;
                    if (MathF.Abs(difference) <= step) m_CurrentAmount = m_TargetAmount;
                    else m_CurrentAmount += MathF.Sign(difference) * step;
                }
                else m_CurrentAmount = m_TargetAmount;
                ShowAmount();
                yield return null;
            }
            else
            {
                ShowAmount();
                // With nothing to count it looks twice a second, so a change can take about half a
                // second to start showing.
                yield return new WaitForSeconds(0.5f);
            }
        }
    }

    private void ShowAmount()
    {
        // Rounded down, so 9.6 on the way up to 10 still reads 9.
        if (m_Label != null) m_Label.Text = ((int)MathF.Floor(m_CurrentAmount)).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroyed()
    {
        if (m_SubscribedReference != null) m_SubscribedReference.ReferenceFoundEvent -= OnInventoryReferenceFound;
        if (m_WatchedInventory != null) m_WatchedInventory.ItemChangedEvent -= OnItemChanged;
        base.OnDestroyed();
    }
}
