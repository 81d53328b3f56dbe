/*
 * Plays a model's animations through timeline directors and keeps loops going by hand. Creation
 * gives the instance its own entries and directors, then the start hooks the Stopped event of each
 * looping director, so the copying has to come first. PlayAnimation sets m_CurrentlyPlaying, and
 * the Stopped handlers read it to decide whether to play again. A value of -1 means nothing is
 * current, which also ends a loop at its next stop.
 */
using Engine.Timeline;

namespace Quillon.DialogueGraph;

/// <summary>A speaker's 3D model with its named animations; an animation id is an index into the list.</summary>
public sealed class DialogueModel : Component
{
    public sealed class DialogueAnimation
    {
        public string m_AnimationName = "";
        public PlayableDirector? m_TimelineDirector;
        public bool m_Loop;

        public string AnimationName => m_AnimationName;
        public PlayableDirector? TimelineDirector => m_TimelineDirector;
        public bool Loop => m_Loop;

        /// <summary>
        /// The name comes from the director's game object, or is empty for null. Own later finds
        /// directors by that object name, so sibling animations need different names.
        /// </summary>
        public void SetAnimationFromTimeline(PlayableDirector director)
        {
            m_TimelineDirector = director;
            m_AnimationName = director?.GameObject.Name ?? "";
        }
    }

    /// <summary>
    /// An index into m_DialogueAnimations; at -1 a poke does nothing, because PlayAnimation ignores
    /// ids out of range.
    /// </summary>
    public int m_PokeAnimationID = -1;
    public List<DialogueAnimation> m_DialogueAnimations = new();
    /// <summary>
    /// Keeps its value after a one-shot animation ends, so it tells which animation was started
    /// last, not that one is still moving.
    /// </summary>
    public int m_CurrentlyPlaying = -1;

    public int PokeAnimationID => m_PokeAnimationID;

    protected override void OnCreated()
    {
        // Copies share the template's entries: each instance gets its own, pointing at its own directors.
        m_DialogueAnimations = m_DialogueAnimations.Select(a => new DialogueAnimation
        {
            m_AnimationName = a.m_AnimationName,
            m_Loop = a.m_Loop,
            m_TimelineDirector = Own(a.m_TimelineDirector),
        }).ToList();
    }

    /// <summary>
    /// A director already under this model is kept. One from outside is swapped for the first child
    /// director with the same object name, inactive ones included; with no match the result is null
    /// and PlayAnimation skips that entry.
    /// </summary>
    private PlayableDirector? Own(PlayableDirector? director)
    {
        if (director == null || director.Transform.IsChildOf(Transform)) return director;
        return GetComponentsInChildren<PlayableDirector>(includeInactive: true).FirstOrDefault(d => d.GameObject.Name == director.GameObject.Name);
    }

    protected override void OnStarted()
    {
        // Our directors have no wrap mode: a looping animation starts again at its end while it is the current one.
        for (int i = 0; i < m_DialogueAnimations.Count; i++)
        {
            // A copy for each pass: the handler runs long after the loop, when a captured i would
            // equal Count.
            int id = i;
            var director = m_DialogueAnimations[i].m_TimelineDirector;
            if (director != null && m_DialogueAnimations[i].m_Loop) director.Stopped += _ => { if (m_CurrentlyPlaying == id && IsActiveAndEnabled) director.Play(); };
        }
    }

    public void PlayAnimation(int animationID)
    {
        if (animationID < 0 || animationID >= m_DialogueAnimations.Count) return;
        var entry = m_DialogueAnimations[animationID];
        if (entry == null) return;
        // Asking again for the running loop lets it go on without a jump, while a one-shot
        // animation restarts from zero.
        if (entry.m_Loop && animationID == m_CurrentlyPlaying) return;
        if (entry.m_TimelineDirector == null) return;
        entry.m_TimelineDirector.Stop();
        entry.m_TimelineDirector.Time = 0;
        // Set after Stop, so a Stopped event raised by that call still sees the old id and does
        // not replay the loop. From here on the previous loop no longer restarts: after idle 0 and
        // then talk 1, idle plays out its current pass and ends.
        m_CurrentlyPlaying = animationID;
        entry.m_TimelineDirector.Play();
    }

    public void PlayPokeAnimation() => PlayAnimation(m_PokeAnimationID);

    /// <summary>
    /// Clears only the current id: a running director plays on to its end, and a loop is then not
    /// started again.
    /// </summary>
    public void StopAnimation() => m_CurrentlyPlaying = -1;

    public string[] GetAnimationNames() => m_DialogueAnimations?.Select(a => a.m_AnimationName).ToArray() ?? Array.Empty<string>();

    /// <summary>
    /// Gives the first match, or -1 for an unknown name, which PlayAnimation ignores.
    /// </summary>
    public int GetAnimationID(string name) => m_DialogueAnimations.FindIndex(a => a.m_AnimationName == name);

    public DialogueModel GetObject() => this;

    /// <summary>
    /// Without this reset, asking for the same loop after the model is shown again would return
    /// early in PlayAnimation and leave it still.
    /// </summary>
    protected override void OnDisabled() => m_CurrentlyPlaying = -1;
}

/// <summary>Which animation of a speaker model a statement plays; only the index counts at run time.</summary>
public struct DialogueModelAnimation
{
    public int index;
    public DialogueModel? dialogueModel;

    public DialogueModelAnimation(int index, DialogueModel? model = null)
    {
        this.index = index;
        dialogueModel = model;
    }

    public readonly string[] GetAnimationNames() => dialogueModel?.GetAnimationNames() ?? Array.Empty<string>();

    public readonly int GetAnimationID(string name) => dialogueModel?.GetAnimationID(name) ?? -1;
}
