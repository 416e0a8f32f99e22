/*
 * Finds a subfolder of assets by climbing from the build output and then, if that fails, from the
 * calling source file, whose path the compiler fills in.
 */
using System.Runtime.CompilerServices;

namespace Tapfall.Game.Tests.Support;

/// <summary>The checkout's assets folder (the build output may live outside the checkout).</summary>
public static class Assets
{
    public static string Folder(string sub, [CallerFilePath] string source = "")
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(source)! })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets", sub);
                // A src folder must stand beside assets, so an assets folder elsewhere is passed
                // over.
                if (Directory.Exists(candidate) && Directory.Exists(Path.Combine(dir.FullName, "src"))) return candidate;
            }
        throw new DirectoryNotFoundException($"assets/{sub} not found above {AppContext.BaseDirectory}");
    }
}
