/*
 * Puts the save file through failed and interrupted writes, then decodes coins or level stars from
 * disk and compares them with the values in memory. Faults come from the static
 * AtomicFile.FaultHook, which gets the step and the path; a test sets it just before the write it
 * wants to break and clears it before going on. Opening a second CoreWorld on the same folder
 * shows what the next start would load.
 */
using Tapfall.Engine;
using Tapfall.Game.Tests.Core;

namespace Tapfall.Game.Tests.Faults;

/// <summary>Writes of "items.dat" that fail at each step of the atomic write (the file replaced becomes the backup).</summary>
public class SaveFaultTests
{
    public static TheoryData<string> Steps() => new("open", "write", "write-half", "flush", "rename");

    private static int CoinsIn(string file) => SaveJson.Read(SaveFileFormat.Decode(File.ReadAllBytes(file))).playerCoin;

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_write_failing_at_any_step_leaves_whole_files_and_keeps_the_change_in_memory(string failAt)
    {
        const string failingFile = "items.dat";
        var folder = CoreWorld.NewFolder();
        using (var w = new CoreWorld(folder).Start())
        {
            // Two good writes come first so that the file (11) and its backup (10) differ and can
            // be told apart after the failed write of 20.
            w.Data.SavePlayerCoin(10);
            w.Data.SavePlayerCoin(11);
            AtomicFile.FaultHook = (step, path) =>
            {
                // Matching the file name as well as the step lets writes to paths with other names
                // go through.
                if (step == failAt && Path.GetFileName(path) == failingFile) throw new IOException("disk full");
            };
            w.Data.SavePlayerCoin(20);
            AtomicFile.FaultHook = null;

            Assert.Equal(20, w.Data.playerCoin);
            Assert.Equal(11, CoinsIn(w.SavePath)); // the old file, whole
            Assert.Equal(10, CoinsIn(w.SavePath + ".bak")); // the file the last good write replaced
            Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
            Assert.Contains(w.Lines, l => l.Contains("could not write save file") && l.Contains(failingFile));
        }
        // Quitting wrote what the failed write could not.
        using (var w = new CoreWorld(folder).Start())
        {
            Assert.Equal(20, w.Data.playerCoin);
            Assert.Empty(Directory.GetFiles(folder, "*.unreadable-*"));
        }
    }

    [Fact]
    public void A_write_refused_until_the_game_is_minimised_is_made_at_the_pause()
    {
        using var w = new CoreWorld().Start();
        // With no filter on step or path, a write fails at the first step that calls the hook.
        AtomicFile.FaultHook = (_, _) => throw new IOException("disk full");
        w.Data.SaveLevelStatistics(7, 700, 2);
        AtomicFile.FaultHook = null;
        Assert.NotEqual(2, LoadedStars(w.SavePath, 7));

        w.Host.Pause();
        Assert.Equal(2, LoadedStars(w.SavePath, 7));
    }

    /// <summary>
    /// Gives 0 for a level without a record, so the check before the pause holds whether the record
    /// is absent or older.
    /// </summary>
    private static int LoadedStars(string file, int level) =>
        SaveJson.Read(SaveFileFormat.Decode(File.ReadAllBytes(file))).levelStatistics
            .FirstOrDefault(r => r.LevelNumber == level)?.Star ?? 0;

    // A power cut mid-write leaves a partial temporary file beside the good ones.
    [Theory]
    [InlineData("items.dat.tmp")]
    [InlineData("items.dat.bak.tmp")]
    public void A_partial_file_left_by_a_power_cut_changes_nothing(string leftover)
    {
        var folder = CoreWorld.NewFolder();
        using (var w = new CoreWorld(folder).Start())
        {
            w.Data.SavePlayerCoin(30);
            var good = File.ReadAllBytes(w.SavePath);
            File.WriteAllBytes(Path.Combine(folder, leftover), good[..(good.Length / 2)]);
        }
        using (var w = new CoreWorld(folder).Start())
        {
            Assert.Equal(30, w.Data.playerCoin);
            w.Data.SavePlayerCoin(31);
            Assert.Equal(31, CoinsIn(w.SavePath));
            // A backup of 30 shows that the leftover did not get in the way of the next
            // replacement.
            Assert.Equal(30, CoinsIn(w.SavePath + ".bak"));
            Assert.Empty(Directory.GetFiles(folder, "*.unreadable-*"));
        }
    }
}
