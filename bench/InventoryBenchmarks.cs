using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Runtime;

namespace Nimbrel.Bench;

/// <summary>
/// The player's saved inventory with 200 slots and its record mirror: removing slot 0 moves every later slot up,
/// re-announces each and writes each into the record. The removed item goes back at the end, so every run starts
/// from 200 slots.
/// </summary>
[MemoryDiagnoser]
public class InventoryBenchmarks
{
    private const int Slots = 200;
    private HeadlessHost m_Host = null!;
    private PersistentInventory m_Inventory = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        var items = Enumerable.Range(0, Slots).Select(i => new ItemTypeDefinition { m_ReferenceID = "ITEM_" + i }).ToList();
        m_Inventory = new GameObject("PersistentInventory").AddComponent<PersistentInventory>();
        m_Inventory.m_AllowedItems = new ItemTypeListDefinition { m_ItemTypeList = items };
        m_Host.Step();
        foreach (var item in items) m_Inventory.AddItem(item, 3);
        if (PersistentInventory.InventorySaveData!.Items.Count != Slots) throw new InvalidOperationException("the record does not mirror the slots");
    }

    [Benchmark]
    public void RemoveFirstSlotAndPutItBack()
    {
        var first = m_Inventory.GetItem(0)!.ItemType;
        m_Inventory.RemoveItem(0, 3);
        m_Inventory.AddItem(first, 3);
    }
}
