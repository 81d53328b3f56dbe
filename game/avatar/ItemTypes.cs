using Engine.Assets;

namespace Nimbrel;

/// <summary>The authored item lists, and item types by key for scenes built in code.</summary>
public static class ItemTypes
{
    public const string AllItemsKey = "definitions/item_lists/items_all";
    public const string AllowedItemsKey = "definitions/item_lists/items_allowed";
    public const string StarterItemsKey = "definitions/item_lists/items_starter";

    public static ItemTypeListDefinition? AllItems => Definitions.Get<ItemTypeListDefinition>(AllItemsKey);
    public static ItemTypeListDefinition? AllowedItems => Definitions.Get<ItemTypeListDefinition>(AllowedItemsKey);
    public static ItemTypeListDefinition? StarterItems => Definitions.Get<ItemTypeListDefinition>(StarterItemsKey);

    /// <summary>The item of every item list with that reference id (or legacy id); none when unknown.</summary>
    public static ItemTypeDefinition? Get(string referenceID) => AllItems?.GetItem(referenceID);
}
