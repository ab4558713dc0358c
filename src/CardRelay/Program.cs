namespace CardRelay;

public static class Program
{
    // the level prover's workers start without the command line (LevelProver.WorkerMain)
    public static int Main(string[] args) =>
        args.Length > 0 && args[0] == LevelProver.WorkerVerb ? LevelProver.WorkerMain(args.AsSpan(1)) : Cli.Run(args);
}
