/*
 * Tests how player progress is written to items.dat, read back and recovered. The save is one JSON
 * string wrapped in a .NET binary (NRBF) stream, and the tests check it both as raw bytes and
 * through SaveFileFormat. Most tests prepare a folder, start a CoreWorld on it so that CoreData
 * loads the file, change values through CoreData's save methods and then inspect the file. Restart
 * tests run two worlds in turn on one folder. Failure tests put damaged files in place or use
 * AtomicFile.FaultHook to break or watch a write.
 */
using System.Formats.Nrbf;
using System.Text;
using Tapfall.Engine;

namespace Tapfall.Game.Tests.Core;

public class SaveDataTests
{
    /// <summary>
    /// The exact text of a new game's save. Member order and the lack of spaces matter, because
    /// tests compare it byte for byte.
    /// </summary>
    private const string NewPlayerJson =
        "{\"player_coin\":0,\"opened_level\":1,\"single_breaker\":0,\"row_breaker\":0,\"column_breaker\":0," +
        "\"rainbow_breaker\":0,\"oven_breaker\":0,\"begin_five_moves\":0,\"begin_rainbow\":0,\"begin_bomb_breaker\":0," +
        "\"player_stars\":0,\"player_puan\":0,\"level_statistics\":[],\"gift_amount\":0,\"toplam_score\":0}";

    /// <summary>
    /// Arguments are raw JSON fragments, so a test can pass a quoted number, a fraction or broken
    /// records. The fixed members hold different values from 1 to 12, so two members swapped on
    /// load or save show up in a comparison.
    /// </summary>
    private static string Json(string openedLevel = "1", string coin = "0", string records = "") =>
        "{\"player_coin\":" + coin + ",\"opened_level\":" + openedLevel + ",\"single_breaker\":1,\"row_breaker\":2," +
        "\"column_breaker\":3,\"rainbow_breaker\":4,\"oven_breaker\":5,\"begin_five_moves\":6,\"begin_rainbow\":7," +
        "\"begin_bomb_breaker\":8,\"player_stars\":9,\"player_puan\":10,\"level_statistics\":[" + records + "]," +
        "\"gift_amount\":11,\"toplam_score\":12}";

    /// <summary>
    /// Call it before the world starts, since the save is loaded during Start.
    /// </summary>
    private static void WriteSave(string folder, string json) =>
        File.WriteAllBytes(Path.Combine(folder, "items.dat"), SaveFileFormat.Encode(json));

    [Fact]
    public void A_fresh_data_folder_gets_the_new_players_300_byte_file()
    {
        using var w = new CoreWorld().Start();
        var bytes = File.ReadAllBytes(w.SavePath);

        // The first 17 bytes are the stream header: record type 0, root id 1, header id -1,
        // version 1.0. Then come the string record type 6, its object id 1 and the length prefix.
        // With 275 bytes of text and the end marker 0x0B that makes 17 + 5 + 2 + 275 + 1 = 300.
        var expected = new List<byte> { 0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 0x06, 1, 0, 0, 0, 0x93, 0x02 };
        expected.AddRange(Encoding.UTF8.GetBytes(NewPlayerJson));
        expected.Add(0x0B);
        Assert.Equal(275, Encoding.UTF8.GetByteCount(NewPlayerJson));
        Assert.Equal(300, bytes.Length);
        Assert.Equal(expected.ToArray(), bytes);

        // An independent reader of the format sees one string holding that JSON.
        using var s = new MemoryStream(bytes);
        var root = NrbfDecoder.Decode(s, out var records);
        Assert.Single(records);
        Assert.Equal(NewPlayerJson, Assert.IsType<PrimitiveTypeRecord<string>>(root, exactMatch: false).Value);
    }

    /// <summary>
    /// Each prefix byte carries seven bits, lowest first, and its top bit says that another byte
    /// follows. 275 is 2 * 128 + 19, so it becomes 0x93 (19 with the top bit set) and 0x02. The
    /// rows 127 and 128 sit on either side of the step from one byte to two.
    /// </summary>
    [Theory]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(275, new byte[] { 0x93, 0x02 })]
    [InlineData(20000, new byte[] { 0xA0, 0x9C, 0x01 })]
    public void The_length_prefix_takes_seven_bits_per_byte(int length, byte[] prefix)
    {
        var text = new string('a', length);
        var bytes = SaveFileFormat.Encode(text);
        // 23 is everything but prefix and text: 17 bytes of header, 5 of record type and id, and
        // the end marker. The prefix therefore starts at index 22.
        Assert.Equal(23 + prefix.Length + length, bytes.Length);
        Assert.Equal(prefix, bytes[22..(22 + prefix.Length)]);
        Assert.Equal(text, SaveFileFormat.Decode(bytes));
    }

    [Fact]
    public void Non_ascii_text_is_counted_in_utf8_bytes()
    {
        var bytes = SaveFileFormat.Encode("ğ");
        // The string is one character long but takes two bytes in UTF-8; a prefix counting
        // characters would hold 1 and cut the text short for a reader.
        Assert.Equal(2, bytes[22]);
        Assert.Equal("ğ", SaveFileFormat.Decode(bytes));
    }

    [Fact]
    public void Progress_survives_a_restart_with_record_and_member_order_kept()
    {
        // The folder is made here and passed in, so the first world's Dispose leaves it for the
        // second.
        var folder = CoreWorld.NewFolder();
        // A record with its members in another order and one extra member, as an older file may hold.
        WriteSave(folder, Json(openedLevel: "7", records:
            "{\"level_star\":2,\"level_number\":9,\"level_score\":500,\"extra\":4},{\"level_number\":3,\"level_score\":100,\"level_star\":1}"));

        using (var w = new CoreWorld(folder).Start())
        {
            Assert.Equal(7, w.Data.openedLevel);
            // Records stay in file order, 9 before 3, and are not sorted by level.
            Assert.Equal(new[] { 9, 3 }, w.Data.levelStatistics.Select(r => r.LevelNumber));
            w.Data.SavePlayerCoin(250);
            w.Data.SaveLevelStatistics(12, 900, 3);
        }

        using (var w = new CoreWorld(folder).Start())
        {
            var d = w.Data;
            Assert.Equal((250, 7, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12),
                (d.playerCoin, d.openedLevel, d.singleBreaker, d.rowBreaker, d.columnBreaker, d.rainbowBreaker, d.ovenBreaker,
                 d.beginFiveMoves, d.beginRainbow, d.beginBombBreaker, d.playerStars, d.playerPuan, d.giftAmount, d.toplamScore));
            var json = SaveFileFormat.Decode(File.ReadAllBytes(w.SavePath));
            // The whole text is compared, so the odd member order and the unknown member "extra"
            // must come through a load and a save untouched. The record for level 12 is new, so it
            // goes at the end in the writer's own member order.
            Assert.Equal(Json(openedLevel: "7", coin: "250", records:
                "{\"level_star\":2,\"level_number\":9,\"level_score\":500,\"extra\":4}," +
                "{\"level_number\":3,\"level_score\":100,\"level_star\":1}," +
                "{\"level_number\":12,\"level_score\":900,\"level_star\":3}"), json);
        }
    }

    /// <summary>
    /// Values below 1 are raised to 1, and a number stored as a string is accepted even with a
    /// leading space. The coin is quoted in each row, so that tolerance is tested on a second
    /// member too.
    /// </summary>
    [Theory]
    [InlineData("0", 1)]
    [InlineData("1", 1)]
    [InlineData("-5", 1)]
    [InlineData("2", 2)]
    [InlineData("\"40\"", 40)]
    [InlineData("\" 41\"", 41)]
    public void The_opened_level_loads_as_at_least_1_and_quoted_numbers_load(string stored, int loaded)
    {
        var folder = CoreWorld.NewFolder();
        WriteSave(folder, Json(openedLevel: stored, coin: "\"77\""));
        using var w = new CoreWorld(folder).Start();
        Assert.Equal(loaded, w.Data.openedLevel);
        Assert.Equal(77, w.Data.playerCoin);
        // These forms are valid input, so the file must not be set aside as unreadable.
        Assert.Empty(Directory.GetFiles(folder, "*.unreadable-*"));
    }

    [Fact]
    public void An_opened_level_of_0_becomes_1_when_written()
    {
        using var w = new CoreWorld().Start();
        w.Data.SaveOpendedLevel(0);
        Assert.Equal(1, w.Data.openedLevel);
        Assert.Contains("\"opened_level\":1,", SaveFileFormat.Decode(File.ReadAllBytes(w.SavePath)));
    }

    [Fact]
    public void A_level_keeps_its_best_score_and_best_stars_independently()
    {
        using var w = new CoreWorld().Start();
        var d = w.Data;
        d.SaveLevelStatistics(5, 1000, 3);
        d.SaveLevelStatistics(2, 10, 1);

        // The file's time is set back a day, so a rewrite shows up without waiting for the clock
        // to move on.
        var before = File.GetLastWriteTimeUtc(w.SavePath);
        File.SetLastWriteTimeUtc(w.SavePath, before.AddDays(-1));
        d.SaveLevelStatistics(5, 800, 3);
        Assert.Equal((1000, 3), (d.GetLevelScore(5), d.GetLevelStar(5)));
        Assert.True(File.GetLastWriteTimeUtc(w.SavePath) > before.AddDays(-1), "the file is rewritten even when nothing changed");

        // A higher score with fewer stars: the score rises to 1200 while the stars stay at 3, so
        // the stored pair need not come from a single game.
        d.SaveLevelStatistics(5, 1200, 2);
        Assert.Equal((1200, 3), (d.GetLevelScore(5), d.GetLevelStar(5)));
        Assert.Equal(new[] { 5, 2 }, d.levelStatistics.Select(r => r.LevelNumber));

        // A level seen for the first time is appended, even when its number is the lowest. A level
        // without a record reads as 0 for both score and stars.
        d.SaveLevelStatistics(1, 50, 1);
        Assert.Equal(1, d.levelStatistics[^1].LevelNumber);
        Assert.Equal(0, d.GetLevelStar(99));
        Assert.Equal(0, d.GetLevelScore(99));
    }

    [Fact]
    public void With_two_records_of_one_level_the_first_counts()
    {
        var folder = CoreWorld.NewFolder();
        WriteSave(folder, Json(records:
            "{\"level_number\":4,\"level_score\":100,\"level_star\":1},{\"level_number\":4,\"level_score\":900,\"level_star\":3}"));
        using var w = new CoreWorld(folder).Start();
        Assert.Equal(1, w.Data.GetLevelStar(4));
        // The first record goes from 100 and 1 star to 200 and 2 stars. The duplicate with 900 is
        // neither consulted as the best score nor removed.
        w.Data.SaveLevelStatistics(4, 200, 2);
        Assert.Equal((200, 2), (w.Data.levelStatistics[0].Score, w.Data.levelStatistics[0].Star));
        Assert.Equal((900, 3), (w.Data.levelStatistics[1].Score, w.Data.levelStatistics[1].Star));
    }

    /// <summary>
    /// Each row is a name and the bytes of a file that loading must refuse. They range from broken
    /// wrapping, through text that is not JSON, to well-formed JSON with a missing or unusable
    /// member. 3000000000, for example, is above the 32-bit limit of 2147483647. The missing-member
    /// row cuts text that must match Json exactly; if the two drift apart, Replace finds nothing
    /// and the row holds a good save.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "truncated", SaveFileFormat.Encode(Json())[..150] },
        { "not NRBF", Encoding.UTF8.GetBytes(Json()) },
        { "empty", [] },
        { "bad JSON", SaveFileFormat.Encode("{\"player_coin\":") },
        { "not an object", SaveFileFormat.Encode("[1,2]") },
        { "missing member", SaveFileFormat.Encode(Json().Replace(",\"toplam_score\":12", "")) },
        { "not a 32-bit integer", SaveFileFormat.Encode(Json(coin: "3000000000")) },
        { "a fraction", SaveFileFormat.Encode(Json(coin: "1.5")) },
        { "a record that is not an object", SaveFileFormat.Encode(Json(records: "5")) },
        { "a record without its level", SaveFileFormat.Encode(Json(records: "{\"level_score\":1,\"level_star\":1}")) },
        { "bytes after the end", [.. SaveFileFormat.Encode(Json()), 0x0B] },
        { "a second string record", TwoStrings() },
        { "an integer root", [0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 0x08, 0x08, 5, 0, 0, 0, 0x0B] },
        // Valid JSON that cannot be read as text: an escape of half a surrogate pair.
        { "half a surrogate pair in a name", SaveFileFormat.Encode(Json(records: "{\"level_number\":1,\"level_score\":1,\"level_star\":1,\"\\ud800\":2}")) },
        { "half a surrogate pair in a value", SaveFileFormat.Encode(Json(coin: "\"\\udc00\"")) },
    };

    // The save's own string as object 1, with another string record (object 2) before it.
    private static byte[] TwoStrings()
    {
        var good = SaveFileFormat.Encode(Json());
        // One string record: type 6, object id 2, length 1 and the letter x. It goes in at index
        // 17, right after the stream header, which still names object 1 as the root.
        byte[] extra = [0x06, 2, 0, 0, 0, 1, (byte)'x'];
        return [.. good[..17], .. extra, .. good[17..]];
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_save_is_kept_aside_and_the_last_good_copy_loads(string kind, byte[] damaged)
    {
        var folder = CoreWorld.NewFolder();
        using (var w = new CoreWorld(folder).Start())
        {
            // Two saves are needed: the second turns the file with 40 coins into the backup, which
            // then differs from both a new game and the damaged file.
            w.Data.SavePlayerCoin(40);
            w.Data.SaveLevelStatistics(3, 300, 2);
        }
        File.WriteAllBytes(Path.Combine(folder, "items.dat"), damaged);

        using (var w = new CoreWorld(folder).Start())
        {
            // This pattern does not match a backup set aside, so exactly one match means that the
            // damaged main file was kept under its own name, and the next line checks that its
            // bytes are unchanged.
            var aside = Assert.Single(Directory.GetFiles(folder, "items.dat.unreadable-*"));
            Assert.Equal(damaged, File.ReadAllBytes(aside));
            Assert.Contains(w.Lines, l => l.Contains(aside) && l.Contains(Path.Combine(folder, "items.dat")));
            // The backup is the file before the last write: coins saved, level record not yet.
            Assert.Equal(40, w.Data.playerCoin);
            Assert.Equal(0, w.Data.GetLevelStar(3));
            Assert.True(File.Exists(w.SavePath), kind);
            // The recovered state is also on disk again under the main name after Start, not just
            // in memory.
            Assert.Contains("\"player_coin\":40", SaveFileFormat.Decode(File.ReadAllBytes(w.SavePath)));
        }
    }

    [Fact]
    public void Without_a_good_copy_an_unreadable_save_gives_a_new_game_and_both_files_are_kept()
    {
        var folder = CoreWorld.NewFolder();
        File.WriteAllText(Path.Combine(folder, "items.dat"), "junk");
        File.WriteAllText(Path.Combine(folder, "items.dat.bak"), "more junk");
        using var w = new CoreWorld(folder).Start();

        // The extra star in the pattern matches nothing or ".bak", so the main file and the backup
        // are both counted.
        Assert.Equal(2, Directory.GetFiles(folder, "items.dat*.unreadable-*").Length);
        Assert.Equal(1, w.Data.openedLevel);
        Assert.Equal(NewPlayerJson, SaveFileFormat.Decode(File.ReadAllBytes(w.SavePath)));
    }

    [Fact]
    public void A_file_kept_aside_never_overwrites_an_earlier_one()
    {
        var folder = CoreWorld.NewFolder();
        // Each world is disposed at the end of its turn and each clock starts at the same fixed
        // moment, so a name built from the time alone would collide on the second turn.
        for (var i = 0; i < 2; i++)
        {
            File.WriteAllText(Path.Combine(folder, "items.dat"), "junk " + i);
            using var w = new CoreWorld(folder).Start(); // same clock time both runs
        }
        var kept = Directory.GetFiles(folder, "items.dat.unreadable-*").Select(File.ReadAllText).Order();
        Assert.Equal(new[] { "junk 0", "junk 1" }, kept);
    }

    [Fact]
    public void A_write_that_fails_half_way_leaves_the_previous_file_whole()
    {
        using var w = new CoreWorld().Start();
        w.Data.SavePlayerCoin(10);
        var good = File.ReadAllBytes(w.SavePath);

        // The hook throws in the middle of writing items.dat only, so that other files are still
        // written. SavePlayerCoin must not let the exception out: the failure goes to the log, the
        // old file stays and no temporary file is left behind.
        AtomicFile.FaultHook = (step, path) =>
        {
            if (step == "write-half" && path.EndsWith("items.dat", StringComparison.Ordinal)) throw new IOException("disk full");
        };
        w.Data.SavePlayerCoin(20);
        AtomicFile.FaultHook = null;

        Assert.Equal(good, File.ReadAllBytes(w.SavePath));
        Assert.Contains(w.Lines, l => l.Contains("could not write save file") && l.Contains("disk full"));
        Assert.Empty(Directory.GetFiles(w.DataFolder!, "*.tmp"));
        // Memory keeps the new value although the disk does not.
        Assert.Equal(20, w.Data.playerCoin);

        // The next write that succeeds carries the change.
        w.Data.SavePlayerCoin(21);
        Assert.Contains("\"player_coin\":21", SaveFileFormat.Decode(File.ReadAllBytes(w.SavePath)));
    }

    [Fact]
    public void A_save_writes_one_file_and_the_file_it_replaces_becomes_the_backup()
    {
        using var w = new CoreWorld().Start();
        w.Data.SavePlayerCoin(10);
        var ten = File.ReadAllBytes(w.SavePath);
        var opened = new List<string>();
        AtomicFile.FaultHook = (step, path) => { if (step == "open") opened.Add(Path.GetFileName(path)); };
        // The hook is static, so it is cleared in a finally block before anything else, such as
        // the shutdown, can open files and add to the list.
        try { w.Data.SavePlayerCoin(11); }
        finally { AtomicFile.FaultHook = null; }

        Assert.Equal(new[] { "items.dat" }, opened);
        Assert.Equal(ten, File.ReadAllBytes(w.SavePath + ".bak"));
        Assert.Contains("\"player_coin\":11", SaveFileFormat.Decode(File.ReadAllBytes(w.SavePath)));
    }

    [Fact]
    public void Without_a_data_folder_the_save_stays_in_memory()
    {
        using var w = new CoreWorld(inMemory: true).Start();
        w.Data.SavePlayerCoin(5);
        // With no folder there is no SavePath to read, so the test looks at the bytes held by the
        // save location, which use the same format as the file.
        Assert.Null(w.Data.SaveLocation!.FilePath);
        Assert.Contains("\"player_coin\":5", SaveFileFormat.Decode(w.Data.SaveLocation.CurrentBytes!));
    }

    [Fact]
    public void A_second_save_object_destroys_itself_and_the_first_keeps_its_values()
    {
        using var w = new CoreWorld().Start();
        var first = w.Data;
        first.SavePlayerCoin(33);

        var copy = new SceneObject("CoreData").AddComponent<CoreData>();
        // The frame lets the duplicate start, find that an instance exists and destroy itself. The
        // file is checked as well, since a duplicate that saved its own starting values would wipe
        // the 33 coins.
        w.Host.Step();
        Assert.Same(first, CoreData.instance);
        Assert.False(copy.IsAlive);
        Assert.Equal(33, first.playerCoin);
        Assert.Contains("\"player_coin\":33", SaveFileFormat.Decode(File.ReadAllBytes(w.SavePath)));
    }
}
