namespace Tapfall.Bench.RasterTrial;

/// <summary>This process's memory as Linux reports it.</summary>
public static class Memory
{
    /// <summary>A line of /proc/self/status in KB (VmRSS, VmHWM: the peak resident size).</summary>
    public static long StatusKb(string key)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(key + ":", StringComparison.Ordinal))
                return long.Parse(line[(key.Length + 1)..].Trim().Split(' ')[0]);
        return 0;
    }

    /// <summary>Resident KB of the mappings of files whose name contains one of <paramref name="names"/> (loaded libraries).</summary>
    public static long MappedRssKb(params string[] names)
    {
        long kb = 0;
        var inside = false;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            // A mapping's header starts with its address range ("7f..-7f.. r-xp ... path"), its values with "Key:".
            var space = line.IndexOf(' ');
            if (space > 0 && line.IndexOf('-', 0, space) > 0) inside = names.Any(n => line.Contains(n, StringComparison.Ordinal));
            else if (inside && line.StartsWith("Rss:", StringComparison.Ordinal)) kb += long.Parse(line[4..].Trim().Split(' ')[0]);
        }
        return kb;
    }
}
