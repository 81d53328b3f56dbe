using System.Globalization;
using Nimbrel.Flow;
using Quillon.Localization;

namespace Nimbrel.Progression;

public partial class MissionTypeDefinition
{
    public const string HoursTextID = "UI_MISSIONS_HOURS";
    public const string DaysTextID = "UI_MISSIONS_DAYS";

    /// <summary>The end of the current period on the server's clock of the last login; the minimum date for never-ending missions.</summary>
    public static DateTime Expires(Frequency frequency) => Expires(frequency, NimbrelPlayerSaveData.DateTimeNow);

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

    /// <summary>The time left in the current period as the missions page shows it.</summary>
    public static string ExpiresIn(Frequency frequency, bool exact) => ExpiresIn(frequency, exact, NimbrelPlayerSaveData.DateTimeNow);

    public static string ExpiresIn(Frequency frequency, bool exact, DateTime now)
    {
        TimeSpan span = Expires(frequency, now) - now;
        string clock = span.ToString("hh\\:mm\\:ss", CultureInfo.InvariantCulture);
        switch (frequency)
        {
            case Frequency.NEVERENDING:
                return "";
            case Frequency.DAILY:
                return exact ? clock : span.Hours.ToString(CultureInfo.InvariantCulture) + " " + LocalizationManager.GetText(HoursTextID);
            case Frequency.MONTHLY:
                return clock;
            case Frequency.WEEKLY:
                string days = span.Days.ToString(CultureInfo.InvariantCulture) + " " + LocalizationManager.GetText(DaysTextID);
                return exact ? days + " " + clock : days;
            default:
                return "Error";
        }
    }

    /// <summary>The seed of a period: the low and high halves of its end's tick count, XORed.</summary>
    public static int PeriodSeed(DateTime expires)
    {
        long ticks = expires.Ticks;
        return (int)ticks ^ (int)(ticks >> 32);
    }
}
