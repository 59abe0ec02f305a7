namespace KnottyDays.Tools.LevelValidator;

/// <summary>
/// The level validator on the command line; see <see cref="GameValidator"/> for what it checks.
/// <code>dotnet run --project tools/LevelValidator [FILE_OR_FOLDER ...]</code>
/// Without arguments it checks resources/Scenes, resources/Prefabs and resources/Jsons/Level.json of
/// the repository and its item table Jsons/Item.json; a file named Level.json among the arguments is
/// checked as a level list, one named Item.json as an item table. Exit status 0 when clean, 1 when
/// anything is wrong, 2 when the resources are not found.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (RepositoryFolders.FindForTool() is not { } repository)
        {
            Console.Error.WriteLine("resources/ not found; run from the repository");
            return 2;
        }

        return GameValidator.Run(Path.Combine(repository, "resources"), args, Console.Out, Console.Error);
    }
}
