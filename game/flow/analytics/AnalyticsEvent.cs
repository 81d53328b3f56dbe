/*
 * Carries one analytics event from its construction to its dispatch. The constructor stores the
 * type and the raw parameter values, and Send turns them into text and passes them to the service
 * held by AnalyticsDataSender. Conversion happens only at that point, so a change made to
 * m_CustomParams before Send still reaches the service.
 */
using System.Globalization;

namespace Nimbrel.Flow;

/// <summary>One analytics event: its type and named parameters.</summary>
public sealed class AnalyticsEvent
{
    /// <summary>
    /// Name sends the member's identifier and not its number, so renaming a member changes the
    /// event name that gets recorded.
    /// </summary>
    public enum AnalyticsEventType
    {
        None = 0,
        LEVELSTART = 100, LEVELCOMPLETE = 101, LEVELFAIL = 102, LEVELQUIT = 103, LEVELSECTORLOADED = 104, LEVELSECTORCOMPLETE = 106,
        QUESTIONANSWEREDCORRECT = 120, QUESTIONANSWEREDINCORRECT = 121, TERMINALQUESTIONANSWERED = 122, CONVERSATIONQUESTIONANSWERED = 123,
        VIDEOSTARTED = 130, VIDEOSKIPPED = 131, VIDEOCOMPLETE = 132, HINTENABLED = 140,
        QUESTSTART = 200, QUESTCOMPLETE = 201, QUESTSTOP = 202, CLASSQUESTSTART = 250, CLASSQUESTCOMPLETE = 251,
        CUSTOMLEVELSTART = 300, CUSTOMLEVELSTOP = 301, CUSTOMLEVELCOMPLETE = 302, CUSTOMLEVELPUBLISH = 303,
        LEVELMAKERSTART = 350, LEVELMAKERSTOP = 351, LEVELMAKERSAVE = 352, LEVELMAKERPUBLISH = 353,
        CHARACTERCUSTOMIZATION = 600, OPENSHOP = 610, CLOSESHOP = 611, BUYITEM = 612, SELLITEM = 613,
        GAMESTARTINCOMPETITION = 999, GAMESTART = 1000, GAMEPAUSE = 1001, GAMEUNPAUSE = 1002, GAMESTOP = 1003, GAMETIMESPEND = 1004,
        PLAYERVERIFIEDACCOUNT = 1005, ENABLECHEATS = 1006, STARTINEDITOR = 1007, STARTASTEACHER = 1008,
        PUZZLE_STARTED = 1009, PUZZLE_STEP = 1010, PUZZLE_FINISHED = 1011, REACHED_POSITION = 1012,
        STARTGAMEMODE = 1500, REWARDCLAIMED = 1501, REWARDCLAIMEDINVALID = 1502, NAVIGATEUI = 1503, REGISTER = 1504, SHOWPOPUP = 1505,
        CONFIRMDUMMYAVATAR = 1506, OPENMENU = 1507, CREATEACCOUNT = 1508, MISSIONCLAIMED = 1601, PERFORMANCE_DATA = 2000,
    }

    public AnalyticsEvent(AnalyticsEventType type, IReadOnlyDictionary<string, object?>? customParams)
    {
        m_EventType = type;
        // Copying keeps later changes to the caller's dictionary out of the event. A null argument
        // becomes an empty dictionary, so WireParameters needs no null check.
        m_CustomParams = customParams?.ToDictionary(p => p.Key, p => p.Value) ?? new Dictionary<string, object?>();
    }

    public readonly AnalyticsEventType m_EventType;
    /// <summary>
    /// Values stay untyped here. WireParameters writes 0.5 as "0.5" even where the locale uses a
    /// comma, and null as an empty string.
    /// </summary>
    public readonly Dictionary<string, object?> m_CustomParams;

    public string Name => m_EventType.ToString();

    /// <summary>Parameter values as the service receives them: True/False, decimal numbers, enumeration names.</summary>
    public IReadOnlyDictionary<string, string> WireParameters
        => m_CustomParams.ToDictionary(p => p.Key, p => Convert.ToString(p.Value, CultureInfo.InvariantCulture) ?? "");

    public void Send() => AnalyticsDataSender.Service.RecordEvent(Name, WireParameters);
}
