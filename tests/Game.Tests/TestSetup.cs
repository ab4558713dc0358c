using System.Runtime.CompilerServices;

// The game keeps one process-wide state record, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace CardRelay.Game.Tests;

internal static class TestSetup
{
    /// <summary>No test writes into the player's real save folder.</summary>
    [ModuleInitializer]
    internal static void UseATemporarySaveFolder() =>
        SaveFile.DataDir = Path.Combine(Path.GetTempPath(), "cardrelay-tests-" + Environment.ProcessId);
}
