/*
 * Feeds damaged save files to SaveFile.Load and checks for one of two outcomes: the bytes load and
 * stay as they are on disk, or they are set aside under an items.dat.unreadable-* name and the
 * backup's content takes their place. RealSaves makes the seeds through the game's own saving
 * code. They are mutated both as whole files and as JSON that Container wraps again. Readable
 * works out from the bytes which outcome to expect. The folder and the captured log lines are
 * shared between runs, so runs must not overlap and each one begins by emptying both.
 */
using System.Text;
using CsCheck;
using Tapfall.Engine;
using Tapfall.Game.Tests.Core;
using Xunit.Abstractions;

namespace Tapfall.Game.Tests.Fuzz;

[Trait("Category", FuzzRun.Category)]
public sealed class SaveFileFuzzTests(ITestOutputHelper output)
{
    /// <summary>The save files the game itself writes: a new player's, and one far into the game.</summary>
    private static (byte[] newPlayer, byte[] manyRecords, byte[] previousGood) RealSaves()
    {
        using var w = new CoreWorld().Start();
        var newPlayer = File.ReadAllBytes(w.SavePath);
        var d = w.Data;
        d.playerCoin = 4321;
        d.SaveOpendedLevel(14);
        for (var level = 1; level <= 12; level++) d.levelStatistics.Add(new LevelStatistic(level, level * 1000, 1 + level % 3));
        d.SaveGameData(d.PrepareGameData());
        var previousGood = File.ReadAllBytes(w.SavePath);
        d.levelStatistics.Clear();
        for (var level = 1; level <= 300; level++) d.levelStatistics.Add(new LevelStatistic(level, 50 * level + level % 7, level % 4));
        // No SaveGameData call follows, so this call is what has to put the 300 records on disk
        // before the file is read below.
        d.SaveOpendedLevel(301);
        return (newPlayer, File.ReadAllBytes(w.SavePath), previousGood);
    }

    // The file's container around JSON bytes as they stand (a mutation may leave them invalid UTF-8).
    private static byte[] Container(byte[] utf8)
    {
        var text = SaveFileFormat.Encode("");
        using var s = new MemoryStream();
        using (var b = new BinaryWriter(s))
        {
            b.Write(text.AsSpan(0, 22));
            // The prefix is written for the mutated payload, so JSON that grew or shrank still has
            // a matching length. It holds 7 bits per byte, low bits first: a length of 300 becomes
            // 0xAC 0x02.
            b.Write7BitEncodedInt(utf8.Length);
            b.Write(utf8);
            b.Write((byte)0x0B);
        }
        // Disposing the writer has also closed the stream; ToArray still works on a closed
        // MemoryStream.
        return s.ToArray();
    }

    private static byte[] Inner(byte[] file) => Encoding.UTF8.GetBytes(SaveFileFormat.Decode(file));

    [Fact]
    public void Every_mutated_save_loads_or_is_kept_aside_and_the_last_good_copy_takes_its_place()
    {
        var (newPlayer, manyRecords, previousGood) = RealSaves();
        var goodJson = SaveFileFormat.Decode(previousGood);
        var folder = CoreWorld.NewFolder();
        using var w = new CoreWorld(folder);
        var save = Path.Combine(folder, "items.dat");
        var backup = save + ".bak";

        var files = Mutations.Of(("new player", newPlayer), ("300 records", manyRecords));
        var texts = Mutations.Of(("new player json", Inner(newPlayer)), ("300 records json", Inner(manyRecords)))
            .Select(c => c with { Bytes = Container(c.Bytes) });

        FuzzRun.Check("save", Gen.OneOf(files, texts), input =>
        {
            // This also removes the set-aside file of an earlier run, which would upset the file
            // counts below.
            foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
            File.WriteAllBytes(save, input.Bytes);
            File.WriteAllBytes(backup, previousGood);
            w.Lines.Clear();

            // A mutation can leave the file readable, so the expected outcome is computed from the
            // bytes and not taken for granted.
            var readable = Readable(input.Bytes, out var json);
            var loaded = new SaveFile(folder).Load();

            Assert.NotNull(loaded);
            Assert.Equal(previousGood, File.ReadAllBytes(backup));
            if (readable)
            {
                Assert.Equal(json, loaded.Value.json);
                Assert.Equal(input.Bytes, File.ReadAllBytes(save));
                Assert.Equal(2, Directory.GetFiles(folder).Length);
                // What loaded can be written again and reads back the same.
                var written = SaveJson.Write(loaded.Value.values);
                // The comparison is with the first rewrite, not with the input's JSON, which may
                // be laid out differently and still load.
                Assert.Equal(written, SaveJson.Write(SaveJson.Read(written)));
                return "loaded";
            }
            else
            {
                Assert.Equal(goodJson, loaded.Value.json);
                Assert.Equal(previousGood, File.ReadAllBytes(save));
                var aside = Assert.Single(Directory.GetFiles(folder, "items.dat.unreadable-*"));
                Assert.Equal(input.Bytes, File.ReadAllBytes(aside));
                Assert.Contains(w.Lines, l => l.Contains(save) && l.Contains(aside));
                // The three are the restored save, the backup and the refused file.
                Assert.Equal(3, Directory.GetFiles(folder).Length);
                return "refused";
            }
        }, output);
    }

    // The reader on its own: readable, or refused with FormatException and nothing else.
    private static bool Readable(byte[] bytes, out string json)
    {
        try
        {
            json = SaveFileFormat.Decode(bytes);
            SaveJson.Read(json);
            return true;
        }
        catch (FormatException)
        {
            // Decode may already have set json when SaveJson.Read throws, so it is emptied here
            // for both kinds of refusal.
            json = "";
            return false;
        }
    }
}
