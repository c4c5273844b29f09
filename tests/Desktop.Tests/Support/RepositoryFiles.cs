namespace Match3.Desktop.Tests.Support;

/// <summary>The repository's own files, found by walking up from the test's folder to the solution.</summary>
internal static class RepositoryFiles
{
    public static string root
    {
        get
        {
            for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
                if (File.Exists(System.IO.Path.Combine(folder.FullName, "Match3.slnx")))
                    return folder.FullName;
            throw new InvalidOperationException("The tests run outside the repository: no Match3.slnx above " + AppContext.BaseDirectory);
        }
    }

    public static string Path(params string[] parts) => System.IO.Path.Combine([root, .. parts]);
}
