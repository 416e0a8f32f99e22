using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// Wall-clock moments kept in the store: written in UTC as round-trip text, so a change of the
/// device's culture or time zone never changes what they read back as.
/// </summary>
public static class StoredMoment
{
    public static void Write(string key, DateTime utc) =>
        Store.SetString(key, utc.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));

    public static void WriteNow(string key) => Write(key, App.UtcNow);

    /// <summary>
    /// The stored moment, or now (so nothing is caught up) when it is missing or cannot be read,
    /// with a log line naming the key. Older saves in the culture's own form are still read.
    /// </summary>
    public static DateTime Read(string key)
    {
        var text = Store.GetString(key, "");
        if (TryParse(text, out var utc)) return utc;
        Log.Warn(text.Length == 0
            ? $"stored time \"{key}\" is missing; counting from now"
            : $"stored time \"{key}\" = \"{text}\" cannot be read; counting from now");
        return App.UtcNow;
    }

    public static bool TryParse(string text, out DateTime utc)
    {
        const DateTimeStyles styles = DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal;
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, styles, out utc)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeLocal, out utc))
        {
            utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
            return true;
        }
        return false;
    }

    /// <summary>Seconds from <paramref name="from"/> to now as a float; a clock set back counts as zero.</summary>
    public static float SecondsSince(DateTime from)
    {
        var s = (App.UtcNow - from).TotalSeconds;
        return s > 0 && double.IsFinite(s) ? (float)s : 0f;
    }

    /// <summary>A stored count of seconds that may be used: finite and not below zero.</summary>
    public static float Sane(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
}
