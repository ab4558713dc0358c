/*
 * Checks that starting the game on a damaged, odd or newer save keeps the player's progress. The
 * tests put a file at the save path of a ServiceWorld, start it, then look at the static
 * GameValue, at the save as SaveFile.Read loads it into a fresh UsePlayer, and at the files set
 * aside under .bad names. Repairs must reach the disk during the start, while ordinary changes
 * wait for save_bool and a frame. Files that can be used as they are must be left with nothing set
 * aside.
 */
using System.Diagnostics;
using System.Text;

namespace CardRelay.Game.Tests;

/// <summary>The ways a save file could lose progress: repairs, odd bytes, special files, big counters, a newer version.</summary>
public class SaveRecoveryTests
{
    static readonly string Seven = SaveText.Of(gold: 345, maxLevel: 7, useSkin: 1, skins: [1, 2, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4]);

    [Fact]
    public void A_repaired_file_is_on_disk_before_the_first_frame_and_the_old_bytes_are_kept_aside()
    {
        using var w = new ServiceWorld();
        string old = SaveText.Of(gold: -5, maxLevel: 7);
        w.WriteSave(old);

        w.Rt.Scenes.LoadNow(0); // creation steps only: no frame has run

        // Reading into a new UsePlayer proves that the repair reached the disk; GameValue could
        // look right even if nothing had been written.
        var reread = new UsePlayer();
        Assert.Null(SaveFile.Read(w.SavePath, reread).Problem);
        Assert.Equal((0, 7), (reread.gold, reread.max_level));
        Assert.Equal(old, File.ReadAllText(w.SavePath + ".bad"));
        Assert.False(GameValue.save_bool);
        Assert.False(File.Exists(SaveFile.TemporaryPath));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted_and_the_file_is_left_alone()
    {
        using var w = new ServiceWorld();
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Seven)];
        File.WriteAllBytes(w.SavePath, bytes);
        w.Start();

        Assert.Equal((345, 7, 7), (GameValue.gold, GameValue.max_level, GameValue.level));
        Assert.Empty(SaveFile.AsideEntries(w.SavePath));
        Assert.Equal(bytes, File.ReadAllBytes(w.SavePath));
    }

    /// <summary>
    /// Each row holds music false, gold 55 and max_level 9, which the test expects back. In the
    /// second row gold and max_level follow the bad key, so reading has to go on past it, not stop
    /// there.
    /// </summary>
    public static TheoryData<string, string> UnreadableKeys() => new()
    {
        { "lone surrogate key", "{\"music\":false,\"gold\":55,\"\\ud800\":1,\"max_level\":9}" },
        { "lone low surrogate key", "{\"music\":false,\"\\udc00x\":[1,{\"a\":2}],\"gold\":55,\"max_level\":9}" },
        { "surrogate value", "{\"music\":false,\"gold\":55,\"max_level\":9,\"use_skin\":\"\\ud800\"}" },
        { "raw bad bytes in a key", "{\"music\":false,\"gold\":55,\"max_level\":9,\"k\u00ff\":1}" },
        { "nested too deep", "{\"music\":false,\"gold\":55,\"max_level\":9,\"deep\":" + new string('[', 200) + new string(']', 200) + "}" },
    };

    [Theory]
    [MemberData(nameof(UnreadableKeys))]
    public void Any_failure_while_reading_keeps_the_readable_keys_and_the_file_aside(string kind, string text)
    {
        using var w = new ServiceWorld();
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        // A string can't hold a lone 0xFF byte, so it is put in here. The last six bytes are C3
        // BF, the UTF-8 form of the character U+00FF, and the four of ":1}; they are replaced by
        // FF and the same four.
        if (kind == "raw bad bytes in a key") bytes = [.. bytes.Take(bytes.Length - 6), 0xFF, .. Encoding.UTF8.GetBytes("\":1}")];
        File.WriteAllBytes(w.SavePath, bytes);
        w.Start();

        Assert.Equal(0, w.Rt.ErrorCount);
        Assert.Equal((false, 55, 9, 9), (GameValue.music, GameValue.gold, GameValue.max_level, GameValue.level));
        Assert.Equal(bytes, File.ReadAllBytes(w.SavePath + ".bad"));
        var reread = new UsePlayer();
        Assert.Null(SaveFile.Read(w.SavePath, reread).Problem);
        Assert.Equal((55, 9), (reread.gold, reread.max_level));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    public void Special_files_are_never_waited_on_nor_read_without_end(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var w = new ServiceWorld();
        if (kind == "fifo") Process.Start("mkfifo", w.SavePath).WaitForExit();
        else File.CreateSymbolicLink(w.SavePath, kind);
        // Should a read open the pipe, a writer ends the wait after a while, so the test fails instead of hanging.
        using var unblock = kind == "fifo" ? new Timer(_ => { try { File.WriteAllText(w.SavePath, "{}"); } catch (IOException) { } }, null, 15000, Timeout.Infinite) : null;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();

        w.Start();

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the start waited on the special file");
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 << 20, "the start read the device");
        Assert.Null(SaveFile.Read(w.SavePath, new UsePlayer()).Problem);
        var aside = new FileInfo(w.SavePath + ".bad");
        Assert.True(aside.Exists);
        if (kind != "fifo") Assert.Equal(kind, aside.LinkTarget);
        Assert.Single(w.Logs("not a regular file"));
    }

    [Fact]
    public void A_huge_file_is_read_up_to_the_limit_keeps_its_first_keys_and_is_copied_aside_whole()
    {
        using var w = new ServiceWorld();
        // The pad string never closes, so the JSON is broken however much of it is read, and the
        // three values must come from the part before the failure.
        string head = "{\"music\":false,\"gold\":77,\"max_level\":4,\"pad\":\"";
        long size = 3L << 20;
        using (var fs = File.Create(w.SavePath))
        {
            fs.Write(Encoding.UTF8.GetBytes(head));
            fs.Write(Enumerable.Repeat((byte)'x', (int)size - head.Length).ToArray());
        }
        // Taken after the file is built, as the array of about 3 MiB made for it would otherwise
        // count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Start();

        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 << 20);
        Assert.Equal((false, 77, 4), (GameValue.music, GameValue.gold, GameValue.max_level));
        Assert.Equal(size, new FileInfo(w.SavePath + ".bad").Length);
        Assert.Null(SaveFile.Read(w.SavePath, new UsePlayer()).Problem);
        Assert.Single(w.Logs("longer than"));
    }

    [Fact]
    public void Keys_of_a_newer_version_are_kept_after_the_known_keys_in_every_later_save()
    {
        using var w = new ServiceWorld();
        // The stars key comes twice and name holds an unpaired surrogate as an escape. The
        // expected save keeps one stars, with the last value [3] but in the first one's place, and
        // writes the escape back unchanged.
        string extra = ",\"stars\":[1,2,{\"a\":\"\u00e9\\u00e9\"}],\"name\":\"x\\ud800\",\"stars\":[3]";
        w.WriteSave(Seven[..^1] + extra + ",\"gold\":346}");
        w.Start();
        Assert.Equal(346, GameValue.gold); // a key given twice: the last one counts
        Assert.Empty(SaveFile.AsideEntries(w.SavePath));

        GameValue.gold = 500;
        GameValue.save_bool = true;
        w.Frames(1);

        string expected = SaveText.Of(gold: 500, maxLevel: 7, useSkin: 1, skins: [1, 2, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4])[..^1]
                          + ",\"stars\":[3],\"name\":\"x\\ud800\"}";
        Assert.Equal(expected, File.ReadAllText(w.SavePath));
        Assert.Contains("\"stars\":[3]", Assert.Single(w.Events("save")).Text("json"));
    }

    [Fact]
    public void Kept_keys_survive_a_repair_too()
    {
        using var w = new ServiceWorld();
        // Gold -1 forces a repair; the unknown league key must follow day_quantity, the last known
        // key, in the rewritten file.
        w.WriteSave(SaveText.Of(gold: -1, maxLevel: 3)[..^1] + ",\"league\":{\"tier\":2}}");
        w.Start();
        Assert.EndsWith(",\"day_quantity\":0,\"league\":{\"tier\":2}}", File.ReadAllText(w.SavePath));
        Assert.Equal(0, GameValue.gold);
    }

    [Fact]
    public void Only_the_last_few_files_set_aside_are_kept()
    {
        using var w = new ServiceWorld();
        File.WriteAllText(w.SavePath + ".bad", "0");
        // With the plain .bad this makes seven old entries. The broken save becomes number 7, and
        // keeping five leaves 3 to 7, so the plain one, 1 and 2 are deleted.
        for (int i = 1; i <= 6; i++) File.WriteAllText(w.SavePath + ".bad." + i, i.ToString());
        File.WriteAllText(w.SavePath, "{");
        w.Start();

        var left = SaveFile.AsideEntries(w.SavePath);
        Assert.Equal([3, 4, 5, 6, 7], left.Select(e => e.Number));
        Assert.Equal("{", File.ReadAllText(w.SavePath + ".bad.7"));
    }

    [Fact]
    public void Gold_at_the_top_of_its_range_stays_there_and_is_kept_by_the_next_start()
    {
        // The block ends the menu rig before the ServiceWorld below resets the same static
        // GameValue.
        using (var rig = new MenuRig(() => { GameValue.level = 5; GameValue.gold = int.MaxValue - 10; }))
        {
            rig.Frames();
            // 2,147,483,637 + 20 passes int.MaxValue by 10 and would wrap to a negative number, so
            // the sum has to stop at the top.
            GameValue.add_gold = 20;
            GameValue.win_bool = true;
            rig.M.OverUi.SetActive(true);
            rig.Frames();
            Assert.Equal(int.MaxValue, GameValue.gold);
        }

        using var w = new ServiceWorld();
        w.WriteSave(SaveText.Of(gold: int.MaxValue, maxLevel: 6));
        w.Start();
        Assert.Equal(int.MaxValue, GameValue.gold);
        Assert.Empty(SaveFile.AsideEntries(w.SavePath));
    }
}
