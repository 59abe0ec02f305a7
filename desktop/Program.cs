namespace KnottyDays.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("KnottyDays: " + error);
            return ExitCodes.BadCommandLine;
        }

        if (options.Help)
        {
            Console.WriteLine(GameVersion.Line);
            Console.WriteLine();
            Console.WriteLine(CommandLine.Usage);
            return ExitCodes.Ok;
        }

        if (options.Version)
        {
            Console.WriteLine(GameVersion.Line);
            return ExitCodes.Ok;
        }

        return DesktopApp.Run(options);
    }
}
