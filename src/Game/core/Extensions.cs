using System.Globalization;

namespace Game.core;

/// <summary>Time helpers of the economy: a second count for timers and the countdown text of the shop.</summary>
public static class Extensions
{
    /// <summary>"1 day 1 hours 01:01": days and hours only when above 0, minutes and seconds always two digits.</summary>
    public static string IntSeconndsToTimeString(int seconds)
    {
        if (seconds < 0) seconds = 0;
        int days = seconds / 86400, hours = seconds / 3600 % 24, minutes = seconds / 60 % 60, secs = seconds % 60;
        string text = "";
        if (days > 0) text += days.ToString(CultureInfo.InvariantCulture) + " day ";
        if (hours > 0) text += hours.ToString(CultureInfo.InvariantCulture) + " hours ";
        return text + minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + secs.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Whole seconds since 1 January of year 1 (ticks / 10,000,000) of a local date and time.</summary>
    public static long TimeInSeconds(DateTime time) => time.Ticks / TimeSpan.TicksPerSecond;
}
