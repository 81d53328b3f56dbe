/*
 * Counts how often an effect is played through UIAudio: each recorder creates its own effect, and
 * the static player callback finds the recorder for the effect it is given, raises its count and
 * adds to its optional journal.
 */
using Nimbrel.Audio;
using Nimbrel.UI;

namespace Nimbrel.Tests.UI;

/// <summary>A sound effect whose plays through the widgets' audio path are counted.</summary>
internal sealed class RecordingSound
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SoundEffectTypeDefinition, RecordingSound> s_All = new();
    private readonly List<string>? m_Journal;

    public RecordingSound(string name = "sound", List<string>? journal = null)
    {
        Effect = SoundEffectTypeDefinition.Create(name);
        m_Journal = journal;
        s_All.AddOrUpdate(Effect, this);
        // Each new recorder replaces the callback, but the lookup uses the shared table, so
        // earlier recorders keep counting and effects without a recorder are ignored.
        UIAudio.EffectPlayer = e => { if (s_All.TryGetValue(e, out var r)) r.Record(); };
    }

    public SoundEffectTypeDefinition Effect { get; }

    public int Plays { get; private set; }

    private void Record()
    {
        Plays++;
        m_Journal?.Add(Effect.DisplayName);
    }

    public static implicit operator SoundEffectTypeDefinition(RecordingSound r) => r.Effect;
}
