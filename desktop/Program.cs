namespace KnottyDays.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("Knotty Days");
        return args.Length == 0 ? 0 : 0;
    }
}
