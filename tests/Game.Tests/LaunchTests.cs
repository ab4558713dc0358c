/*
 * Starts the game with bad paths or a taken data folder and checks the exit code, the error text
 * and whether a save was written. Run calls the launcher inside the test process and captures its
 * error output. The last test uses two real child processes, because it has to kill one and then
 * read the save it leaves. Each test works in its own temporary folder, prepared by the
 * constructor with a plain file and a subfolder for the path cases.
 */
namespace CardRelay.Game.Tests;

/// <summary>What the launcher refuses before the game starts: bad paths and a second game on one data folder.</summary>
public sealed class LaunchTests : IDisposable
{
    /// <summary>
    /// The test framework creates the class anew for each case, so the fresh name keeps cases from
    /// sharing a lock or a save.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "cardrelay-tests", Guid.NewGuid().ToString("N"));

    public LaunchTests()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "afile"), "x");
        Directory.CreateDirectory(Path.Combine(dir, "afolder"));
    }

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind, so that clean-up does not fail a test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static (int code, string errors) Run(params string[] args)
    {
        // The launcher runs in this process and shares its static GameValue, so the state of an
        // earlier run is cleared first.
        GameValue.Reset();
        var o = new StringWriter(); var e = new StringWriter();
        int code = Cli.Run(args, o, e);
        return (code, e.ToString());
    }

    [Theory]
    [InlineData("--data-dir", "{dir}/afile", "is a file")]
    [InlineData("--data-dir", "{dir}/afile/sub", "lies under")]
    [InlineData("--data-dir", "/sys/cardrelay-test", "cannot be used")]
    [InlineData("--data-dir", " ", "is empty")]
    [InlineData("--trace", "{dir}/afolder", "is a folder")]
    [InlineData("--trace", "{dir}/afile/t.jsonl", "lies under")]
    [InlineData("--trace", "/sys/cardrelay-trace.jsonl", "cannot be written")]
    [InlineData("--trace", "", "is empty")]
    [InlineData("--script", "/dev/zero", "longer than")]
    [InlineData("--screenshot", "{dir}/afolder", "is a folder")]
    [InlineData("--screenshot", "{dir}/afile/shot.png", "lies under")]
    [InlineData("--script", "{dir}/afolder", "is a folder")]
    public void A_bad_path_gives_one_line_and_code_2_before_the_game_starts(string option, string value, string expected)
    {
        // The /sys and /dev rows depend on Linux; elsewhere they return here and pass without
        // checking anything.
        if (value.StartsWith("/sys") || value.StartsWith("/dev")) { if (!OperatingSystem.IsLinux()) return; }
        string data = Path.Combine(dir, "data");
        var args = new List<string> { "--headless", "--frames", "120" };
        // Rows about another option get a usable data folder, so the path under test is the only
        // thing to refuse. For --data-dir the tested value has to be the only one given.
        if (option != "--data-dir") args.AddRange(["--data-dir", data]);
        // Attribute arguments must be constants, so the rows carry {dir} and the real folder is
        // put in here.
        args.AddRange([option, value.Replace("{dir}", dir)]);

        var (code, err) = Run([.. args]);

        Assert.Equal(2, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, err);
        Assert.StartsWith("cardrelay: ", lines[0]);
        Assert.Contains(expected, lines[0]);
        Assert.False(File.Exists(Path.Combine(data, "player01.json")), "the game ran");
    }

    [Fact]
    public void A_second_start_on_a_held_folder_says_so_and_exits_4()
    {
        // The lock is held until the end of this block. The start inside it must be refused even
        // though it comes from the same process.
        using (var held = DataFolderLock.TryAcquire(dir, out var refusal, out _))
        {
            Assert.NotNull(held);
            var (code, err) = Run("--headless", "--frames", "120", "--data-dir", dir);
            Assert.Equal(Cli.FolderInUse, code);
            Assert.Contains("another CardRelay is running on the data folder", Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            Assert.False(File.Exists(Path.Combine(dir, "player01.json")));
        }
        // Released with the first game: the folder is free again.
        Assert.Equal(0, Run("--headless", "--frames", "120", "--data-dir", dir).code);
        Assert.True(File.Exists(Path.Combine(dir, "player01.json")));
    }

    [Fact]
    public void An_idle_second_game_cannot_save_its_stale_state_over_a_running_one()
    {
        string data = Path.Combine(dir, "data");
        using var first = new GameProcess(["--headless", "--autoplay", "--levels", "40", "--seed", "2", "--data-dir", data]);
        string save = Path.Combine(data, "player01.json");
        // Waits up to 60 seconds for the first game to save a level 2, so the save holds progress
        // that a fresh state would visibly undo.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60) && !(File.Exists(save) && File.ReadAllText(save).Contains("\"max_level\":2"))) Thread.Sleep(50);
        Assert.Contains("\"max_level\":2", File.ReadAllText(save));

        using var second = new GameProcess(["--headless", "--frames", "600", "--data-dir", data]);
        // Waiting for the exit also drains the output, so the error lines read next are complete.
        Assert.Equal(Cli.FolderInUse, second.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains(second.ErrorLines(), l => l.Contains("another CardRelay is running"));
        // The refusal counts only if the first game still holds the folder at this point.
        Assert.False(first.HasExited);
        first.Kill();
        var p = new UsePlayer();
        Assert.Null(SaveFile.Read(save, p).Problem);
        // At least 2, not exactly 2, because the first game plays on until it is killed.
        Assert.True(p.max_level >= 2);
    }
}
