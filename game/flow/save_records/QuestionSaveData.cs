namespace Nimbrel.Flow;

/// <summary>How often one quiz question was answered; lives only while the question is loaded.</summary>
public class QuestionSaveData
{
    public const string Category = "questions";

    public delegate void TimesAnsweredDelegate(int timesAnswered);

    private int m_TimesAnswered;
    private bool m_IsDirty = true;

    public event TimesAnsweredDelegate? TimesAnsweredChangedEvent;

    public int TimesAnswered => m_TimesAnswered;

    public bool IsDirty => m_IsDirty;

    public bool SetTimesAnswered(int count)
    {
        if (count == m_TimesAnswered) return false;
        m_TimesAnswered = count;
        TimesAnsweredChangedEvent?.Invoke(count);
        m_IsDirty = true;
        return true;
    }

    /// <summary>Writes nothing: the counter is not kept in the save; the record is clean afterwards.</summary>
    public void Serialize(string referenceID) => m_IsDirty = false;

    /// <summary>Reads nothing, for the same reason; the record is clean afterwards.</summary>
    public void Deserialize(string referenceID) => m_IsDirty = false;
}
