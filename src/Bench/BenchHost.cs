using System.Diagnostics;
using CardRelay.Content;

namespace CardRelay.Bench;

/// <summary>
/// What the launcher lends the benchmarks: its level prover and the build its workers run (JIT, ReadyToRun or
/// native), and how to start it afresh in a new process.
/// </summary>
public sealed record BenchHost(BenchHost.Prover Prove, string ProverBuild, Func<ProcessStartInfo> Launcher)
{
    /// <summary>Proves levels on the given number of worker processes.</summary>
    public delegate IReadOnlyList<LevelProof> Prover(IReadOnlyList<int> levels, int workers);
}
