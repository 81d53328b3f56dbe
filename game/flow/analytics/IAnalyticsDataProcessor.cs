namespace Nimbrel.AnalyticsDataProcessing;

/// <summary>A processor below <see cref="AnalyticsDataProcessor"/> that it initialises with the run.</summary>
public interface IAnalyticsDataProcessor
{
    void Initialize();
}
