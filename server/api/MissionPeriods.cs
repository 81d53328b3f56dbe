using Protocol.Json;

namespace Nimbrel.Server.Api;

/// <summary>
/// Daily, weekly and monthly missions start again in each period, and the client never clears them:
/// a restored backup gets the records of periods that ended since it was stored cleared here.
/// </summary>
public static class MissionPeriods
{
    public const string MissionsCategory = "missions";

    public enum Frequency { NEVERENDING = 0, DAILY = 1, WEEKLY = 2, MONTHLY = 3 }

    /// <summary>The end of the period that holds <paramref name="now"/>; the minimum date for never-ending missions.</summary>
    public static DateTime Expires(Frequency frequency, DateTime now)
    {
        DateTime today = now.Date;
        switch (frequency)
        {
            case Frequency.DAILY:
                return today.AddDays(1);
            case Frequency.WEEKLY:
                int d = (8 - (int)today.DayOfWeek) % 7;
                return today.AddDays(d == 0 ? 7 : d);
            case Frequency.MONTHLY:
                return new DateTime(today.Year, today.Month, 1, 0, 0, 0, today.Kind).AddMonths(1);
            default:
                return DateTime.MinValue;
        }
    }

    public static void ClearEndedPeriods(JsonNode userNode, DateTime storedAt, DateTime now)
    {
        JsonNode missions = userNode[MissionsCategory];
        if (!missions.IsObject) return;
        foreach (var (_, record) in missions.Properties)
        {
            if (!record.IsObject) continue;
            JsonNode frequencyNode = record["mission_frequency"];
            if (!frequencyNode.IsNumber) continue;
            var frequency = (Frequency)frequencyNode.AsInt;
            if (frequency is not (Frequency.DAILY or Frequency.WEEKLY or Frequency.MONTHLY)) continue;
            if (Expires(frequency, storedAt) > now) continue;
            record["completed"] = false;
            record["progress"] = 0;
            record["claimed"] = false;
        }
    }
}
