using System.Globalization;
using Tapfall.Engine;

namespace Tapfall.Game;

/// <summary>
/// Moments kept in the store as UTC ticks (100 ns units) in invariant decimal text: event windows,
/// challenges and the wheel's free turn. Whatever cannot be trusted reads as now.
/// </summary>
public static class StoredTicks
{
    public static string Text(DateTime utc) =>
        utc.ToUniversalTime().Ticks.ToString(CultureInfo.InvariantCulture);

    public static void Write(string key, DateTime utc) => Store.SetString(key, Text(utc));

    public static void WriteNow(string key) => Write(key, App.UtcNow);

    /// <summary>
    /// The stored moment; missing, unreadable or out-of-range text reads as now (with a log line),
    /// and so does a moment later than now (a clock set back), so no window outlasts its length.
    /// </summary>
    public static DateTime Read(string key)
    {
        var now = App.UtcNow;
        var text = Store.GetString(key, "");
        if (!TryParse(text, out var utc))
        {
            Log.Warn(text.Length == 0
                ? $"stored ticks \"{key}\" are missing; counting from now"
                : $"stored ticks \"{key}\" = \"{text}\" cannot be read; counting from now");
            return now;
        }
        return utc > now ? now : utc;
    }

    public static bool TryParse(string text, out DateTime utc)
    {
        utc = default;
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var ticks)) return false;
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return false;
        utc = new DateTime(ticks, DateTimeKind.Utc);
        return true;
    }
}
