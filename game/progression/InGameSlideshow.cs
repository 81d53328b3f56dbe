namespace Nimbrel.Progression;

/// <summary>The slides of a class quest as the slide triggers see them: one slide after the other, then "No more slides".</summary>
public class InGameSlideshow : Component
{
    public List<string> m_Slides = new();
    private int m_CurrentSlide;

    public int CurrentSlide => m_CurrentSlide;

    public void ToNextSlide()
    {
        if (m_CurrentSlide + 1 >= m_Slides.Count)
        {
            Log.Info("No more slides", this);
            return;
        }
        m_CurrentSlide++;
    }
}
