/*
 * Exercises the save file from first start to failing disk: loading, upgrading short skin lists,
 * repairing values, setting bad files aside and writing on request. Most tests put a file in a
 * ServiceWorld's folder, start it, run frames, and then compare GameValue, the files on disk and
 * the logged events. Game code asks for a write by raising GameValue.save_bool, which a later
 * frame serves and clears. Two tests call SaveFile.BringIntoRange directly, after resetting the
 * static state themselves.
 */
using System.Text;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

public class SaveFileTests
{
    [Fact]
    public void A_first_start_without_a_file_writes_the_initial_values_byte_for_byte_and_plays_level_1()
    {
        using var w = new ServiceWorld();
        w.Start();

        // Compared as bytes, so key order, the lack of spaces and the absence of a byte order mark
        // are all part of the format.
        const string expected = "{\"music\":true,\"gold\":0,\"max_level\":1,\"pingJia\":false,\"use_skin\":0,"
                                + "\"skin_step\":[2,3,4,4,4,4,4,4,4,4,4,4,4,4,4,4,4,4],\"vibration\":true,\"day\":0,\"day_quantity\":0}";
        Assert.Equal(Encoding.UTF8.GetBytes(expected), File.ReadAllBytes(w.SavePath));
        Assert.Equal(SaveText.InitialSkins, GameValue.skin_step);
        Assert.Equal(1, GameValue.level);
        Assert.False(GameValue.firstRun);
        Assert.Equal(expected, Assert.Single(w.Events("save")).Text("json"));
        Assert.True(Assert.Single(w.Events("analytics")).Is("analytics", ("name", "level01"), ("score", "1")));
        Assert.Single(w.Rt.Roots, r => r.Name == "ads");
        // Neither the temporary file used for writing nor a set-aside copy may remain after a
        // normal first start.
        Assert.DoesNotContain(Directory.GetFileSystemEntries(w.Dir), f => f.Contains(".tmp") || f.Contains(".bad"));
    }

    /// <summary>
    /// Entry 16 depends on entry 13 and the gold. With entry 13 at 1, 2000 gold or more gives 0 and
    /// 1999 gives 3; with entry 13 at 4 it becomes 4, however much gold there is.
    /// </summary>
    [Theory]
    [InlineData(1, 2500, 0)]
    [InlineData(1, 1999, 3)]
    [InlineData(1, 2000, 0)]
    [InlineData(4, 2500, 4)]
    public void A_14_entry_skin_list_grows_to_18_and_opens_skin_16_by_gold(int entry13, int gold, int expected16)
    {
        using var w = new ServiceWorld();
        var skins = new List<int> { 2, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, entry13 };
        w.WriteSave(SaveText.Of(gold: gold, skins: skins));
        w.Start();

        // The first 14 entries keep their values and four entries of 4 bring the list to 18; only
        // entry 16 may then differ.
        var expected = skins.Concat([4, 4, 4, 4]).ToList();
        expected[16] = expected16;
        Assert.Equal(expected, GameValue.skin_step);
        // The gold is only compared with the threshold, not spent.
        Assert.Equal(gold, GameValue.gold);
        Assert.False(File.Exists(w.SavePath + ".bad"));
    }

    [Fact]
    public void An_18_entry_list_is_left_as_loaded_and_the_file_stays_in_place()
    {
        using var w = new ServiceWorld();
        // Entry 13 is 2, the mark of the skin in use, and useSkin is 13, so the file agrees with
        // itself and nothing needs repair.
        var skins = new[] { 1, 1, 3, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 2, 4, 4, 4, 4 };
        string text = SaveText.Of(gold: 5000, useSkin: 13, skins: skins, music: false, day: 17, dayQuantity: 4, pingJia: true);
        w.WriteSave(text);
        w.Start();

        Assert.Equal(skins, GameValue.skin_step);
        Assert.Equal((13, 5000, false, true, 17, 4), (GameValue.use_skin, GameValue.gold, GameValue.music, GameValue.pingJia, GameValue.day, GameValue.day_quantity));
        Assert.Equal(text, File.ReadAllText(w.SavePath));
        // Loading a valid file must not cause a write; the text on disk stays exactly as it was.
        Assert.Empty(w.Events("save"));
    }

    [Fact]
    public void A_saved_max_level_of_11_starts_level_11_with_the_event_level11()
    {
        using var w = new ServiceWorld();
        w.WriteSave(SaveText.Of(maxLevel: 11));
        w.Start();

        Assert.Equal(11, GameValue.level);
        Assert.True(Assert.Single(w.Events("analytics")).Is("analytics", ("status", "start"), ("name", "level11"), ("score", "11")));
    }

    [Fact]
    public void A_second_scene_load_reads_nothing_makes_no_second_facade_and_reports_the_start_again()
    {
        using var w = new ServiceWorld();
        w.WriteSave(SaveText.Of(gold: 40, maxLevel: 3));
        w.Start();
        var facade = Ads_show.ads_Show;
        // These values would show up in the state if the second scene load read the file again.
        w.WriteSave(SaveText.Of(gold: 999, maxLevel: 50));
        // Differs from max_level, so the test can tell that a reload keeps the level being played
        // and does not go back to the saved maximum.
        GameValue.level = 4;

        w.Reload();

        Assert.Equal((40, 3, 4), (GameValue.gold, GameValue.max_level, GameValue.level));
        var all = new List<Ads_show>();
        w.Rt.FindAll(all);
        Assert.Same(facade, Assert.Single(all));
        Assert.True(facade != null);
        Assert.Equal(2, w.Events("analytics").Count);
        Assert.Equal("level04", w.Events("analytics")[1].Str("name"));
    }

    [Fact]
    public void Requests_raised_before_a_frame_write_once_and_carry_unsaved_switches_with_them()
    {
        using var w = new ServiceWorld();
        w.Start();
        GameValue.music = false;
        w.Frames(3);
        Assert.Contains("\"music\":true", File.ReadAllText(w.SavePath)); // a switch alone is not saved

        GameValue.gold = 1500;
        GameValue.save_bool = true;
        GameValue.save_bool = true;
        w.Frames(2);

        Assert.False(GameValue.save_bool);
        // One save comes from the first start and one from the two requests together, since both
        // only raise the same flag.
        Assert.Equal(2, w.Events("save").Count);
        // A write takes the whole current state, so the music switch changed earlier goes out with
        // the gold.
        Assert.Equal(SaveText.Of(music: false, gold: 1500), File.ReadAllText(w.SavePath));
        Assert.False(File.Exists(w.SavePath + ".tmp"));
    }

    /// <summary>
    /// Pairs a kind with the file's bytes. The kind picks the extra checks at the end of the test,
    /// and for "folder" the bytes go unused.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles()
    {
        var ten = SaveText.Of(gold: 7, skins: Enumerable.Repeat(1, 10000));
        return new()
        {
            { "empty", [] },
            { "truncated", Encoding.UTF8.GetBytes("{\"music\":false,\"gold\":123,\"max_le") },
            { "wrong types", Encoding.UTF8.GetBytes("{\"music\":\"no\",\"gold\":\"12\",\"max_level\":7,\"pingJia\":false,\"use_skin\":[1],\"skin_step\":{\"a\":1},\"vibration\":1,\"day\":null,\"day_quantity\":2.5}") },
            { "huge numbers", Encoding.UTF8.GetBytes(SaveText.Of(maxLevel: 5).Replace("\"gold\":0", "\"gold\":99999999999999999999")) },
            { "10000 skins", Encoding.UTF8.GetBytes(ten) },
            { "use_skin 99", Encoding.UTF8.GetBytes(SaveText.Of(useSkin: 99, gold: -50, maxLevel: -3)) },
            { "invalid utf-8", [.. Encoding.UTF8.GetBytes("{\"music\":false,\"gold\":8,\""), 0xFF, 0xFE, .. Encoding.UTF8.GetBytes("\":1}")] },
            { "folder", [] },
            { "not an object", Encoding.UTF8.GetBytes("[1,2,3]") },
            { "missing keys", Encoding.UTF8.GetBytes("{\"gold\":321}") },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_loads_is_kept_aside_and_is_replaced_by_a_valid_file(string kind, byte[] content)
    {
        using var w = new ServiceWorld();
        // A folder in the file's place cannot be read as a file. The inner folder later shows that
        // it was moved aside with its contents.
        if (kind == "folder") Directory.CreateDirectory(Path.Combine(w.SavePath, "inner"));
        else File.WriteAllBytes(w.SavePath, content);

        w.Start(); // the first frame also writes the fresh file

        Assert.Equal(0, w.Rt.ErrorCount);
        Assert.False(GameValue.firstRun);
        Assert.True(Ads_show.ads_Show != null);
        Assert.Single(w.Logs("kept as player01.json.bad"));
        // The player's bad data is kept exactly as found, so nothing is lost when the fresh file
        // takes its place.
        if (kind == "folder") Assert.True(Directory.Exists(Path.Combine(w.SavePath + ".bad", "inner")));
        else Assert.Equal(content, File.ReadAllBytes(w.SavePath + ".bad"));

        Assert.False(GameValue.save_bool);
        // Reads the new file into a separate object, to show that it now loads without a problem.
        var reread = new UsePlayer();
        Assert.Null(SaveFile.Read(w.SavePath, reread).Problem);
        // Memory and disk must agree: the file has to hold the repaired values, not the ones that
        // were read.
        Assert.Equal(SaveFile.Serialize(SaveFile.Capture()), File.ReadAllText(w.SavePath));
        Assert.Equal(18, GameValue.skin_step.Count);
        Assert.InRange(GameValue.use_skin, 0, 17);
        // 1 marks an owned skin and 2 the one in use, so the chosen skin must have one of these
        // states.
        Assert.Contains(GameValue.skin_step[GameValue.use_skin], new[] { 1, 2 });
        Assert.True(GameValue.gold >= 0 && GameValue.max_level >= 1);
        Assert.Equal(GameValue.max_level, GameValue.level);

        // The empty file, the folder and the array have no case here; the shared checks above are
        // all they get.
        switch (kind)
        {
            case "truncated": // the keys before the break are taken
                Assert.Equal((false, 123, 1), (GameValue.music, GameValue.gold, GameValue.max_level));
                break;
            case "wrong types": // only the well-formed keys are taken
                Assert.Equal((true, 0, 7, true), (GameValue.music, GameValue.gold, GameValue.max_level, GameValue.vibration));
                Assert.Equal(SaveText.InitialSkins, GameValue.skin_step);
                break;
            case "huge numbers":
                // The gold does not fit an int and falls back to 0, yet max_level, which comes
                // after it in the text, is still read.
                Assert.Equal((0, 5), (GameValue.gold, GameValue.max_level));
                break;
            case "10000 skins":
                // The list is cut to its first 18 entries. Skin 0 is owned, so its 1 is not
                // changed to a 2.
                Assert.Equal(Enumerable.Repeat(1, 18), GameValue.skin_step);
                Assert.Equal(7, GameValue.gold);
                break;
            case "use_skin 99":
                // 99 falls back to skin 0, gold of -50 rises to 0 and max_level of -3 to 1.
                Assert.Equal((0, 0, 1), (GameValue.use_skin, GameValue.gold, GameValue.max_level));
                Assert.Equal(2, GameValue.skin_step[0]);
                break;
            case "invalid utf-8":
                // The keys before the invalid bytes are kept, as with a truncated file.
                Assert.Equal((false, 8), (GameValue.music, GameValue.gold));
                break;
            case "missing keys":
                Assert.Equal((321, true), (GameValue.gold, GameValue.music));
                break;
        }
    }

    [Fact]
    public void A_second_bad_file_is_kept_under_the_next_free_number()
    {
        using var w = new ServiceWorld();
        // With .bad and .bad.1 taken, the next copy must go to .bad.2 and leave the older ones
        // untouched.
        File.WriteAllText(w.SavePath + ".bad", "older");
        File.WriteAllText(w.SavePath + ".bad.1", "old");
        File.WriteAllText(w.SavePath, "{");
        w.Start();

        Assert.Equal("{", File.ReadAllText(w.SavePath + ".bad.2"));
        Assert.Equal("older", File.ReadAllText(w.SavePath + ".bad"));
        Assert.Single(w.Logs("kept as player01.json.bad.2"));
    }

    [Theory]
    [InlineData(3, new[] { 2, 1, 4, 1 }, 3)]        // owned, not in use: kept as it is
    [InlineData(5, new[] { 1, 1, 2, 4 }, 2)]        // not owned: the skin marked in use
    [InlineData(-1, new[] { 4, 1, 1 }, 1)]          // no skin in use: the first owned one
    [InlineData(99, new[] { 4, 4, 3 }, 0)]          // nothing owned: skin 0 becomes the one in use
    public void A_skin_in_use_that_is_not_owned_falls_back_to_an_owned_one(int useSkin, int[] head, int expected)
    {
        GameValue.Reset();
        var skins = head.Concat(Enumerable.Repeat(4, 18 - head.Length)).ToList();
        // A copy, so that repairs made to the game's list do not also change the expected one.
        GameValue.skin_step = [.. skins];
        GameValue.use_skin = useSkin;

        var fixes = SaveFile.BringIntoRange();

        Assert.Equal(expected, GameValue.use_skin);
        // An unchanged choice must report no fixes. Otherwise the chosen skin is marked 2: with -1
        // and a list starting 4, 1, 1 the choice is skin 1 and the list becomes 4, 2, 1.
        bool keep = useSkin == expected;
        Assert.Equal(keep, fixes.Count == 0);
        if (!keep) skins[expected] = 2;
        Assert.Equal(skins, GameValue.skin_step);
    }

    [Fact]
    public void A_large_max_level_is_kept_and_an_absurd_one_is_capped()
    {
        GameValue.Reset();
        GameValue.max_level = 500;
        // An empty list of fixes means 500 counts as a valid level, not just that it survives.
        Assert.Empty(SaveFile.BringIntoRange());
        Assert.Equal(500, GameValue.max_level);

        GameValue.max_level = int.MaxValue;
        SaveFile.BringIntoRange();
        Assert.Equal(SaveFile.MaxSavedLevel, GameValue.max_level);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_retried_each_frame_with_one_log_line()
    {
        string blockerDir = Path.Combine(Path.GetTempPath(), "cardrelay-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(blockerDir);
        // A plain file where a parent folder is needed makes it impossible to create the data
        // folder below it.
        string blocker = Path.Combine(blockerDir, "not-a-folder");
        File.WriteAllText(blocker, "x");
        try
        {
            using var w = new ServiceWorld(dataDir: Path.Combine(blocker, "CardRelay"));
            w.Start();
            w.Frames(30);

            Assert.Equal(0, w.Rt.ErrorCount);
            // The request stays raised while writing fails, which is what makes each later frame
            // try again; the log line, though, appears only once over all 30 frames.
            Assert.True(GameValue.save_bool);
            Assert.True(SaveFile.WriteFailing);
            Assert.Single(w.Logs("Cannot write the save file"));
            Assert.Empty(w.Events("save"));
            Assert.Equal(1, GameValue.level);

            // The way clears: the next frame writes, once.
            File.Delete(blocker);
            Directory.CreateDirectory(blocker);
            // Changed while the write is still pending: the file must hold the state at the time
            // of writing, not at the time of the request.
            GameValue.gold = 77;
            w.Frames(3);

            Assert.False(GameValue.save_bool);
            Assert.Single(w.Events("save"));
            Assert.Single(w.Logs("written again"));
            Assert.Equal(SaveText.Of(gold: 77), File.ReadAllText(w.SavePath));
        }
        finally
        {
            // The world is declared inside the try, so it is disposed before its folder is deleted
            // here.
            Directory.Delete(blockerDir, recursive: true);
        }
    }
}
