namespace Outbreak.Host;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Before anything touches Console: its writers are made on the handles there are at first use.
        if (OperatingSystem.IsWindows() && ParentConsole.Wanted(args, Environment.GetEnvironmentVariable)) ParentConsole.Attach();
        return GameHost.Run(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable);
    }
}
