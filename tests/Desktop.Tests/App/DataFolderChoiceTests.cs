using Match3.Desktop.App;
using Platform.Storage;

namespace Match3.Desktop.Tests.App;

/// <summary>Where a run keeps its saved data: autoplay apart from the player's unless a folder is named. The child processes of other tests get the variable set explicitly, so changing it here reaches none of them.</summary>
public sealed class DataFolderChoiceTests : IDisposable
{
    private readonly string? _before = Environment.GetEnvironmentVariable(DataPaths.DataFolderVariable);

    [Theory]
    [InlineData(new[] { "--autoplay" }, null, "autoplay")]
    [InlineData(new[] { "--autoplay" }, "/named/by/variable", "/named/by/variable")]
    [InlineData(new[] { "--autoplay", "--data-dir", "/named/on/the/line" }, null, "/named/on/the/line")]
    [InlineData(new string[0], null, null)]
    public void Autoplay_keeps_its_scores_apart_unless_a_folder_is_named(string[] args, string? variable, string? expected)
    {
        Environment.SetEnvironmentVariable(DataPaths.DataFolderVariable, variable);
        string? line = DataFolderChoice.Apply(ProgramOptions.Parse(args));

        string? folder = Environment.GetEnvironmentVariable(DataPaths.DataFolderVariable);
        if (expected == "autoplay")
        {
            Assert.Equal(Path.Combine(Path.GetTempPath(), DataFolderChoice.AutoplayFolderName), folder);
            Assert.Contains(folder!, line, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(expected, folder);
            Assert.Null(line);
        }
    }

    public void Dispose() => Environment.SetEnvironmentVariable(DataPaths.DataFolderVariable, _before);
}
