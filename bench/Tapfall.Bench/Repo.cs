/*
 * Finds the repository on disk and makes scratch folders, so benchmarks read the repository's own
 * assets and keep written data apart.
 */
namespace Tapfall.Bench;

public static class Repo
{
    /// <summary>The repository's root: up from the working folder or the binaries to Tapfall.sln.</summary>
    public static string Root()
    {
        // Ancestors of the working folder come first, then those of the binaries; the nearest
        // match wins.
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Tapfall.sln"))) return d.FullName;
        throw new InvalidOperationException("run the benchmarks from inside the repository");
    }

    public static string Levels => Path.Combine(Root(), "assets", "Levels");

    public static string NewFolder() => Directory.CreateTempSubdirectory("tapfall-bench-").FullName;
}
