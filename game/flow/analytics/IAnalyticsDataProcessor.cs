using Engine.Platform;
using Engine.Runtime;
using Nimbrel.Flow;
using Nimbrel.Progression;
using Quillon.SaveGame;
using Quillon.WebAPI;

namespace Nimbrel.AnalyticsDataProcessing;

/// <summary>A processor below <see cref="AnalyticsDataProcessor"/> that it initialises with the run.</summary>
public interface IAnalyticsDataProcessor
{
    void Initialize();
}
