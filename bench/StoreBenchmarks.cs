using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Runtime;
using Nimbrel.Avatar;
using Nimbrel.UI;

namespace Nimbrel.Bench;

/// <summary>
/// The store page built with 60 tiles in stock (six slots of ten attributes): blocks, tiles, prices and owned marks.
/// The icons are drawn one a frame afterwards and are left out here: the icon renderer is absent.
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private HeadlessHost m_Host = null!;
    private StoreUIController m_Store = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        Engine.Assets.DefinitionRegistry.RegisterAssembly(typeof(AvatarBody).Assembly);
        var go = new GameObject("Avatar Manager");
        var manager = go.AddComponent<AvatarManager>();
        var player = go.AddComponent<Inventory>();
        manager.m_PlayerInventoryReference = PlayerInventoryReference.Create(go.Transform, player);
        var money = ItemTypes.Get("MONEY_DEBIT")!;
        var slots = new AttributeSlotList();
        for (int s = 0; s < 6; s++)
        {
            var slot = new AvatarAttributeSlotDefinition { m_Name = "Slot" + s };
            for (int a = 0; a < 10; a++)
                slot.m_AvatarAttributeDefinitions.Add(new AvatarAttributeDefinition { m_ReferenceID = $"A{s}_{a}", m_SlotDefinition = slot, m_Price = { new ItemAmountPair(money, 10 + a) } });
            slots.m_SlotList.Add(slot);
        }
        m_Store = StorePage.Create(new GameObject("Menu").Transform);
        m_Store.m_AttrbuteSlotList = slots;
        var stock = m_Store.GetComponent<Inventory>()!;
        foreach (var slot in slots.SlotsList)
            foreach (var a in slot!.AvatarAttributes) stock.AddItemInternal(a, 1);
        // A third of them owned already.
        foreach (var slot in slots.SlotsList) player.AddItemInternal(slot!.AvatarAttributes[0], 1);
        m_Host.Step(2);
        m_Store.Show(true);
        m_Host.Step();
        if (m_Store.Buttons.Count != 60) throw new InvalidOperationException("the store shows " + m_Store.Buttons.Count + " tiles");
    }

    [Benchmark]
    public void BuildSixtyTiles()
    {
        m_Store.Show(false);
        m_Store.Show(true);
    }
}
