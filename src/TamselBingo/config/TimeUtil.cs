using System.Globalization;
using TamselBingo.Core;

namespace TamselBingo.Config;

/// <summary>Time differences, day changes and countdown texts, all on the game's local clock.</summary>
public static class TimeUtil
{
    private const float Epsilon = 0.0001f;

    private static DateTime Now => MainController.Clock.Now;

    /// <summary>Whether <paramref name="time"/> is earlier than now.</summary>
    public static bool IsPassed(DateTime time) => time < Now;

    /// <summary>Whole seconds from <paramref name="time"/> to now, rounded up, never below 0.</summary>
    public static int SecondsSince(DateTime time) => CeilSeconds(Now - time);

    /// <summary>Whole seconds from now to <paramref name="time"/>, rounded up, never below 0.</summary>
    public static int SecondsUntil(DateTime time) => CeilSeconds(time - Now);

    /// <summary>Milliseconds from now to <paramref name="time"/>, rounded up, never below 0.</summary>
    public static long MillisecondsUntil(DateTime time)
    {
        var span = time - Now;
        return span <= TimeSpan.Zero ? 0 : (long)Math.Ceiling(span.TotalMilliseconds);
    }

    /// <summary>Whether <paramref name="d"/> falls on another calendar day than today.</summary>
    public static bool IsOtherDay(DateTime d) => d.Date != Now.Date;

    /// <summary>Today at 23:59:59.</summary>
    public static DateTime EndOfToday() => Now.Date.AddHours(23).AddMinutes(59).AddSeconds(59);

    /// <summary>Whole days from <paramref name="registerTime"/> to now, truncated; 0 if the clock is behind it.</summary>
    public static int DaysSinceRegister(DateTime registerTime)
    {
        var days = (Now - registerTime).TotalDays;
        return days <= 0 ? 0 : (int)Math.Min(days, int.MaxValue);
    }

    /// <summary>"HH:MM:SS" until <paramref name="time"/>; hours run past 24.</summary>
    public static string FormatCountdown(DateTime time) => FormatCountdownSeconds(SecondsUntil(time));

    /// <summary>"HH:MM:SS" under a day, else "ND HH:MM:SS", until <paramref name="time"/>.</summary>
    public static string FormatCountdownDays(DateTime time) => FormatCountdownDaysSeconds(SecondsUntil(time));

    /// <summary>"Nd:HHh:MMm" until <paramref name="time"/>.</summary>
    public static string FormatCountdownDhm(DateTime time) => FormatCountdownDhmSeconds(SecondsUntil(time));

    /// <summary>The <see cref="FormatCountdown(DateTime)"/> text of a number of seconds.</summary>
    public static string FormatCountdownSeconds(int s) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", s / 3600, s % 3600 / 60, s % 60);

    /// <summary>The <see cref="FormatCountdownDays(DateTime)"/> text of a number of seconds.</summary>
    public static string FormatCountdownDaysSeconds(int s) => s < 86400
        ? string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", s % 86400 / 3600, s % 3600 / 60, s % 60)
        : string.Format(CultureInfo.InvariantCulture, "{0}D {1:00}:{2:00}:{3:00}", s / 86400, s % 86400 / 3600, s % 3600 / 60, s % 60);

    /// <summary>The <see cref="FormatCountdownDhm(DateTime)"/> text of a number of seconds.</summary>
    public static string FormatCountdownDhmSeconds(int s) =>
        string.Format(CultureInfo.InvariantCulture, "{0}d:{1:00}h:{2:00}m", s / 86400, s % 86400 / 3600, s % 3600 / 60);

    /// <summary>
    /// A short countdown as players read it on a clock: "9:45", "10:00", "0:05"; from an hour
    /// up "1:05:00". Below 0 it reads "0:00".
    /// </summary>
    public static string FormatMinutesSeconds(int s)
    {
        s = Math.Max(0, s);
        return s < 3600
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", s / 60, s % 60)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", s / 3600, s % 3600 / 60, s % 60);
    }

    /// <summary>a &gt; b, or the two are equal within 0.0001 (frame times never add up exactly).</summary>
    public static bool AtLeast(float a, float b) => a > b || Math.Abs(a - b) < Epsilon;

    /// <summary>|a - b| &lt; 0.0001.</summary>
    public static bool NearlyEqual(float a, float b) => Math.Abs(a - b) < Epsilon;

    private static int CeilSeconds(TimeSpan span) =>
        span <= TimeSpan.Zero ? 0 : (int)Math.Min(Math.Ceiling(span.TotalSeconds), int.MaxValue);
}
