/*
 * Turns editor actions into sounds. Each action method either plays a fixed clip or goes through
 * OnFX, which uses the action's PlayType to choose between the next note of a scale and a specific
 * clip. Both ways end in Play, which looks up missing clips before handing the sound to
 * AudioPlayer. The two scales share one note index, which returns to zero when the left button is
 * released.
 */
using Engine.Assets;
using Engine.Audio;
using Nimbrel.Audio;
using Nimbrel.Input;
using Quillon.General;

namespace Nimbrel.LevelEditor;

/// <summary>
/// The editor's sound feedback: placing climbs a musical scale note by note while a press lasts (each release
/// starts it again), removals use the minor list, and selections, history and refusals have their own clips.
/// </summary>
public class LevelMakerSfxPlayer : Singleton<LevelMakerSfxPlayer>
{
    public enum PlayType { NextNoteMajor = 0, NextNoteMinor = 1, SpecificSound = 2 }

    public float m_Volume = 0.1f;
    public AudioClip? m_NoteMajorAudioClip;
    public AudioClip? m_NoteMinorAudioClip;
    /// <summary>
    /// Semitones added to each note before the pitch is computed; at -4 the note 4 plays at the
    /// clip's own pitch.
    /// </summary>
    public float m_Transpose = -4f;
    /// <summary>
    /// Semitone offsets, in the order they are played. Both lists hold the same steps by default,
    /// so the two scales then differ only in their clip.
    /// </summary>
    public List<int> m_NotesMajor = new() { 0, 2, 4, 5, 7, 9, 11, 12, 14 };
    public List<int> m_NotesMinor = new() { 0, 2, 4, 5, 7, 9, 11, 12, 14 };
    /// <summary>
    /// Left unset, a PlayType is 0, NextNoteMajor, so such actions climb the major list and their
    /// specific clip goes unused until the type is changed.
    /// </summary>
    public PlayType m_TilePlaceFX;
    public AudioClip? m_TilePlaceSpecificSound;
    public PlayType m_TileRemoveFX = PlayType.NextNoteMinor;
    public AudioClip? m_TileRemoveSpecificSound;
    public PlayType m_ObjectPlaceFX;
    public AudioClip? m_ObjectPlaceSpecificSound;
    public PlayType m_ObjectMoveFX;
    public AudioClip? m_ObjectMoveSpecificSound;
    public PlayType m_ObjectRotateFX;
    public AudioClip? m_ObjectRotateSpecificSound;
    public PlayType m_ObjectToggleFX;
    public AudioClip? m_ObjectToggleSpecificSound;
    public PlayType m_ObjectLinkFX;
    public AudioClip? m_ObjectLinkSpecificSound;
    public PlayType m_ObjectRemoveFX = PlayType.NextNoteMinor;
    public AudioClip? m_ObjectRemoveSpecificSound;
    public PlayType m_EnemyPlaceFX;
    public AudioClip? m_EnemyPlaceSpecificSound;
    public PlayType m_EnemyRemoveFX = PlayType.NextNoteMinor;
    public AudioClip? m_EnemyRemoveSpecificSound;
    public AudioClip? m_ObjectSelectFX;
    public AudioClip? m_ObjectDeSelectFX;
    public AudioClip? m_NodeSelectFX;
    public AudioClip? m_NodeDeSelectFX;
    public AudioClip? m_UndoSound;
    public AudioClip? m_RedoSound;
    public AudioClip? m_NotPossibleSound;
    /// <summary>
    /// Position of the last note played, shared by both lists: a removal during the same press
    /// carries on from where placing stopped.
    /// </summary>
    protected int m_CurrentNoteIndex;

    public int CurrentNoteIndex => m_CurrentNoteIndex;

    /// <summary>The pitch of the last clip played (for the notes: 2 ^ ((transpose + n) / 12)).</summary>
    public float LastPitch { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        ResolveAll();
    }

    // Clips left unset take the game's level-maker sounds; a sound not found yet is looked up again when it plays.
    private void ResolveAll()
    {
        Resolve(ref m_NoteMajorAudioClip, "note_major");
        Resolve(ref m_NoteMinorAudioClip, "note_minor");
        Resolve(ref m_TilePlaceSpecificSound, "tile_place");
        Resolve(ref m_TileRemoveSpecificSound, "tile_erase");
        Resolve(ref m_ObjectPlaceSpecificSound, "object_place");
        Resolve(ref m_ObjectMoveSpecificSound, "object_move");
        Resolve(ref m_ObjectRotateSpecificSound, "object_rotate");
        Resolve(ref m_ObjectToggleSpecificSound, "object_toggle");
        Resolve(ref m_ObjectLinkSpecificSound, "object_link");
        Resolve(ref m_ObjectRemoveSpecificSound, "object_remove");
        Resolve(ref m_EnemyPlaceSpecificSound, "enemy_place");
        Resolve(ref m_EnemyRemoveSpecificSound, "enemy_remove");
        Resolve(ref m_ObjectSelectFX, "select");
        Resolve(ref m_ObjectDeSelectFX, "deselect");
        Resolve(ref m_NodeSelectFX, "select");
        Resolve(ref m_NodeDeSelectFX, "deselect");
        Resolve(ref m_UndoSound, "undo");
        Resolve(ref m_RedoSound, "redo");
        Resolve(ref m_NotPossibleSound, "not_possible");
    }

    /// <summary>
    /// Fills only a null field, so a clip that is already set is kept and repeated calls are
    /// harmless. The ref parameter makes the result land in the field itself.
    /// </summary>
    private static void Resolve(ref AudioClip? clip, string name) => clip ??= Clip(name);

    private static AudioClip? Clip(string name)
    {
        var definition = Definitions.Get<SoundEffectTypeDefinition>("definitions/sound_effects/" + name);
        // A missing definition makes the comparison false, so it gives null just as an empty list
        // does. Only the first clip of a list is used.
        return definition?.m_AudioClipList.Count > 0 ? definition.m_AudioClipList[0].AudioClip : null;
    }

    protected override void OnUpdate()
    {
        var click = NBInput.Input.General.LeftClick;
        // Actions within one held press keep climbing; the release makes the next press start the
        // scale again.
        if (click.WasReleasedThisFrame()) m_CurrentNoteIndex = 0;
    }

    public void PlaceTile() => OnFX(m_TilePlaceFX, () => m_TilePlaceSpecificSound);
    public void EraseTile() => OnFX(m_TileRemoveFX, () => m_TileRemoveSpecificSound);
    public void PlaceLevelObject() => OnFX(m_ObjectPlaceFX, () => m_ObjectPlaceSpecificSound);
    public void RemoveLevelObject() => OnFX(m_ObjectRemoveFX, () => m_ObjectRemoveSpecificSound);
    public void PlaceEnemy() => OnFX(m_EnemyPlaceFX, () => m_EnemyPlaceSpecificSound);
    public void RemoveEnemy() => OnFX(m_EnemyRemoveFX, () => m_EnemyRemoveSpecificSound);
    public void MoveObject() => OnFX(m_ObjectMoveFX, () => m_ObjectMoveSpecificSound);
    public void RotateObject() => OnFX(m_ObjectRotateFX, () => m_ObjectRotateSpecificSound);
    public void LinkObject() => OnFX(m_ObjectLinkFX, () => m_ObjectLinkSpecificSound);
    public void ToggleObject() => OnFX(m_ObjectToggleFX, () => m_ObjectToggleSpecificSound);
    public void SelectObject() => Play(() => m_ObjectSelectFX, 1f);
    public void DeSelectObject() => Play(() => m_ObjectDeSelectFX, 1f);
    public void SelectNode() => Play(() => m_NodeSelectFX, 1f);
    public void DeSelectNode() => Play(() => m_NodeDeSelectFX, 1f);
    public void UndoSound() => Play(() => m_UndoSound, 1f);
    public void RedoSound() => Play(() => m_RedoSound, 1f);
    public void NotPossibleSound() => Play(() => m_NotPossibleSound, 1f);
    public void ResetNodeIndex() => m_CurrentNoteIndex = 0;

    /// <summary>
    /// The clip comes as a function, not a value, so that Play can read the field again after a
    /// lookup has filled it.
    /// </summary>
    protected void OnFX(PlayType type, Func<AudioClip?> specific)
    {
        switch (type)
        {
            case PlayType.NextNoteMajor: NextNote(m_NotesMajor, () => m_NoteMajorAudioClip); break;
            case PlayType.NextNoteMinor: NextNote(m_NotesMinor, () => m_NoteMinorAudioClip); break;
            // Takes SpecificSound and any value without a case of its own, at unchanged pitch.
            default: Play(specific, 1f); break;
        }
    }

    private void NextNote(List<int> notes, Func<AudioClip?> clip)
    {
        // An empty list plays nothing and leaves the index alone; it would otherwise fail on the
        // read below.
        if (notes.Count == 0) return;
        // The index moves before the note is read, so the first note after a reset is entry 1.
        // With nine entries the ninth note wraps round to entry 0.
        m_CurrentNoteIndex++;
        if (m_CurrentNoteIndex >= notes.Count) m_CurrentNoteIndex = 0;
        // Twelve semitones double the pitch. With the defaults, entry 1 is note 2, giving 2 ^ (-2
        // / 12), about 0.89; the top note 14 gives 2 ^ (10 / 12), about 1.78.
        Play(clip, MathF.Pow(2f, (m_Transpose + notes[m_CurrentNoteIndex]) / 12f));
    }

    private void Play(Func<AudioClip?> clipOf, float pitch)
    {
        var clip = clipOf();
        // One missing clip retries the lookup for every field still null, and the second clipOf
        // call then sees the new value.
        if (clip == null)
        {
            ResolveAll();
            clip = clipOf();
        }
        // Set before the player is reached, so it changes even when there is no AudioPlayer.
        LastPitch = pitch;
        AudioPlayer.Instance?.PlaySFX(clip, m_Volume, false, pitch, 0f, null, null);
    }
}
