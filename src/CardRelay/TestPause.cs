using System.Globalization;

namespace CardRelay;

/// <summary>
/// For the crash tests only: with CARDRELAY_TEST_PAUSE_AT=step or step:n in the environment, the game stops for
/// good at the n-th time (default the first) a save write or a setting aside reaches that step (the names of
/// <see cref="Game.SaveFile.Step"/>), after one line "cardrelay: paused at STEP" on standard error, so the test can
/// kill it exactly there. Nothing reads the variable otherwise.
/// </summary>
internal static class TestPause
{
    public const string Variable = "CARDRELAY_TEST_PAUSE_AT";

    public static void InstallFromEnvironment(TextWriter stderr)
    {
        string? pauseAt = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(pauseAt)) { Game.SaveFile.Step = null; return; }
        string step = pauseAt;
        int wanted = 1;
        int colon = pauseAt.LastIndexOf(':');
        if (colon > 0 && int.TryParse(pauseAt.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
        {
            step = pauseAt[..colon];
            wanted = n;
        }
        int seen = 0;
        Game.SaveFile.Step = name =>
        {
            if (name != step || ++seen != wanted) return;
            stderr.WriteLine("cardrelay: paused at " + name);
            stderr.Flush();
            Thread.Sleep(Timeout.Infinite);
        };
    }
}
