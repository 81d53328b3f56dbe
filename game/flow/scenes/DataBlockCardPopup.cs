using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Quillon.Popup;

namespace Nimbrel.Flow;

/// <summary>Shows a data block's card as a popup when it is taken, until the data-block card screen exists.</summary>
public sealed class DataBlockCardPopup : Component
{
    private readonly List<DatablockPickup> m_DataBlocks = new();
    private LevelDirector? m_Director;

    // A director made later (a level restarted in place) brings new blocks.
    protected override void OnUpdate()
    {
        var director = LevelDirector.Instance;
        if (director == null || ReferenceEquals(director, m_Director)) return;
        m_Director = director;
        Unsubscribe();
        foreach (var block in GameObject.FindObjectsOfType<DatablockPickup>(includeInactive: true))
        {
            block.DatablockPopupEvent += ShowDataBlockCard;
            m_DataBlocks.Add(block);
        }
    }

    protected override void OnDestroyed() => Unsubscribe();

    private void Unsubscribe()
    {
        foreach (var block in m_DataBlocks) if (EngineObject.IsAlive(block)) block.DatablockPopupEvent -= ShowDataBlockCard;
        m_DataBlocks.Clear();
    }

    public static void ShowDataBlockCard(DatablockPickup pickup, string title, string text, Engine.UI.Sprite? sprite)
        => PopupSystem.ShowPopup(title, text);
}
