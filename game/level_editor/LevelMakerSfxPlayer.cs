/*
 * Plays the undo, redo and not-possible sounds on request. Creation fills each empty slot from the
 * definitions, and a slot that is still null makes its method do nothing.
 */
using Engine.Assets;
using Nimbrel.Audio;
using Quillon.General;

namespace Nimbrel.LevelEditor;

/// <summary>The editor's sound feedback. The history's three sounds are here; the placing scale comes with the editor's feedback.</summary>
public class LevelMakerSfxPlayer : Singleton<LevelMakerSfxPlayer>
{
    public SoundEffectTypeDefinition? m_UndoSound;
    public SoundEffectTypeDefinition? m_RedoSound;
    public SoundEffectTypeDefinition? m_NotPossibleSound;

    protected override void OnCreated()
    {
        base.OnCreated();
        // A sound assigned before creation is kept; only null slots are looked up.
        m_UndoSound ??= Sound("undo");
        m_RedoSound ??= Sound("redo");
        m_NotPossibleSound ??= Sound("not_possible");
    }

    /// <summary>
    /// Prefixes the short name with the sound folder: "undo" becomes
    /// definitions/sound_effects/undo.
    /// </summary>
    private static SoundEffectTypeDefinition? Sound(string name) => Definitions.Get<SoundEffectTypeDefinition>("definitions/sound_effects/" + name);

    public void UndoSound() => m_UndoSound?.Play();

    public void RedoSound() => m_RedoSound?.Play();

    public void NotPossibleSound() => m_NotPossibleSound?.Play();
}
