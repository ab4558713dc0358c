namespace CardRelay;

/// <summary>The benchmark table (cardrelay bench [--quick]).</summary>
internal static class Bench
{
    public static int Run(bool quick, TextWriter stdout, TextWriter stderr)
    {
        stdout.WriteLine("benchmarks are being assembled");
        return 0;
    }
}
