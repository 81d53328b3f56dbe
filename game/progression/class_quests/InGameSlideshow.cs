/*
 * Keeps one index into a list of slides and moves it a step at a time, hiding the slide it leaves
 * and showing the one it enters. The slides do their own transitions; this component hands them
 * the settings once at the start, before any is shown. Start and level reset both return to the
 * start index and redraw without a transition, while the trigger calls animate.
 */
using Nimbrel.Audio;
using Nimbrel.Core;

namespace Nimbrel.Progression;

/// <summary>
/// A class quest's lesson as slides in the level: exactly one visible, moved on by the slide triggers and back to
/// the start slide at every level reset. Reaching the last slide runs the finished list.
/// </summary>
public class InGameSlideshow : Component, IResetableEvents
{
    public enum TransitionType
    {
        Instant = 0,
        Fade = 1,
        Slide = 2,
    }

    public float m_SlideTransitionDuration = 1f;
    public float m_SlideDistance = 5f;
    public List<InGameSlideshowSlide> m_SlideshowSlides = new();
    public SceneEvent m_OnSlideshowFinished = new();
    public TransitionType m_TransitionType = TransitionType.Fade;
    public SoundEffectTypeDefinition? m_SFXOnGotoNextSlide;
    /// <summary>
    /// Must be a valid index of m_SlideshowSlides: with one outside the list UpdateSlidesInstant
    /// hides every slide.
    /// </summary>
    public int m_StartSlideIndex;
    public int m_SlideIndex;

    private LevelDirector? m_Director;

    public int SlideIndex => m_SlideIndex;

    public virtual void OnReset()
    {
        m_SlideIndex = m_StartSlideIndex;
        UpdateSlidesInstant();
    }

    protected override void OnStarted()
    {
        // Initialize has to come before the first redraw, because Show moves a slide to the
        // resting position that Initialize records.
        foreach (var slide in m_SlideshowSlides) slide.Initialize(m_TransitionType, m_SlideTransitionDuration, m_SlideDistance);
        m_SlideIndex = m_StartSlideIndex;
        UpdateSlidesInstant();
        m_Director = LevelDirector.Instance;
        if (m_Director != null) m_Director.LevelResetEvent += OnLevelReset;
    }

    protected override void OnDestroyed()
    {
        if (m_Director != null && IsAlive(m_Director)) m_Director.LevelResetEvent -= OnLevelReset;
        m_Director = null;
    }

    private void OnLevelReset() => OnReset();

    /// <summary>The level trigger's entry point: the next slide, sliding right.</summary>
    public void ToNextSlide() => ToNextSlide(true, false);

    public virtual void ToNextSlide(bool slideRight, bool forceInstant)
    {
        // With 3 slides, index 1 may advance (2 < 3) but index 2 stops here (3 >= 3); an empty
        // list stops here too.
        if (m_SlideIndex + 1 >= m_SlideshowSlides.Count)
        {
            Log.Info("No more slides", this);
            return;
        }
        // The old slide is hidden before the index moves, since the index is what picks both
        // slides.
        m_SlideshowSlides[m_SlideIndex].Hide(false, slideRight);
        m_SlideIndex++;
        m_SlideshowSlides[m_SlideIndex].Show(false, slideRight);
        m_SFXOnGotoNextSlide?.Play();
        // Runs at each forward step onto the last slide, so stepping back and forward again
        // invokes the event again; a redraw by OnReset does not.
        if (m_SlideIndex == m_SlideshowSlides.Count - 1) OnSlideshowFinished();
    }

    public virtual void ToPreviousSlide(bool slideRight, bool forceInstant)
    {
        if (m_SlideIndex <= 0)
        {
            Log.Info("No slide with index < 0", this);
            return;
        }
        m_SlideshowSlides[m_SlideIndex].Hide(false, slideRight);
        m_SlideIndex--;
        m_SlideshowSlides[m_SlideIndex].Show(false, slideRight);
    }

    public void UpdateSlidesInstant()
    {
        for (int i = 0; i < m_SlideshowSlides.Count; i++)
        {
            // Show does nothing for a slide already showing, while an instant Hide also works on
            // one that was never shown, so slides visible in the scene at the start are hidden
            // here.
            if (i == m_SlideIndex) m_SlideshowSlides[i].Show(true, false);
            else m_SlideshowSlides[i].Hide(true, false);
        }
    }

    protected virtual void OnSlideshowFinished() => m_OnSlideshowFinished.Invoke();
}
