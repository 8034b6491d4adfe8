namespace CutletDiner.Tests;

/// <summary>Places in the repository the game tests read from.</summary>
public static class Repo
{
    /// <summary>The repository's folder, found upward from the test's output folder.</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>A script of the host's folder of example scripts.</summary>
    public static string HostScript(string name) => Path.Combine(Root, "host", "scripts", name);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CutletDiner.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("CutletDiner.sln not found above " + AppContext.BaseDirectory);
    }
}
