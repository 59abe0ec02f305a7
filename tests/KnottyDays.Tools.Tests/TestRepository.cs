using KnottyDays.Tools.ContentBuilder;

namespace KnottyDays.Tools.Tests;

/// <summary>Paths into the repository these tests were built from.</summary>
internal static class TestRepository
{
    public static string Root { get; } = RepositoryRoot.Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("tests must run inside the repository");

    public static string PathOf(string relative) => Path.Combine(Root, relative);
}
