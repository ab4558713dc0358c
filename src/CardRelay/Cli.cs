namespace CardRelay;

/// <summary>The command line; filled in with the host and the automation contract.</summary>
public static class Cli
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("cardrelay: the command line is being set up.");
        return args.Length == 0 ? 0 : 2;
    }
}
