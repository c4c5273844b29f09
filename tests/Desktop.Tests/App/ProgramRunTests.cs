using System.Globalization;
using Match3.Desktop.Tests.Support;
using Match3.Desktop.Tests.Window;
using Raylib_cs;

namespace Match3.Desktop.Tests.App;

/// <summary>The program as a player starts it, in a process of its own on the display.</summary>
[Collection(WindowCollection.Name)]
public sealed class ProgramRunTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("match3-program-").FullName;

    [SkippableFact]
    public void The_program_opens_the_title_with_the_stored_high_score_and_saves_the_store_when_it_closes()
    {
        DisplayServer.Require();
        string store = Path.Combine(_data, "prefs.json");
        var before = new KeyValueStore(store);
        before.SetInt("match3-highscore", 1234);
        before.SetString("kept", "as it was");
        before.Save();
        DateTime written = File.GetLastWriteTimeUtc(store);
        string screenshot = Path.Combine(_data, "title.png");

        (int exit, string[] output) = RunProgram("--silent", "--frames", "120", "--print-drawn", "--screenshot", screenshot);

        Assert.True(exit == 0, $"The program ended with {exit}:\n{string.Join('\n', output)}");
        Rectangle highScore = DrawnRect(output, "label", "High Score: 1234");
        DrawnRect(output, "label", PlayingSceneUi.Title);
        DrawnRect(output, "sprite", PlayingScene.BackgroundSprite);

        Picture shot = Picture.TakeOver(Raylib.LoadImage(screenshot));
        Assert.True(WindowTest.InkShare(shot, highScore, TitleScreenTests.BackdropAround(shot, highScore)) > 0.02f, "The high score's text is not on the screenshot.");

        var after = new KeyValueStore(store);
        Assert.Equal(1234, after.GetInt("match3-highscore"));
        Assert.Equal("as it was", after.GetString("kept"));
        Assert.True(File.GetLastWriteTimeUtc(store) >= written, "The store was not saved on the way out.");
        Assert.True(File.Exists(Path.Combine(_data, "logs", "debug.log")), "The program wrote no log file.");
    }

    [Fact]
    public void A_wrong_option_ends_the_program_with_its_usage_and_without_a_window()
    {
        (int exit, string[] output) = RunProgram("--fullscreen");

        Assert.Equal(2, exit);
        Assert.Contains(output, line => line.Contains("Usage", StringComparison.Ordinal));
    }

    private (int exit, string[] output) RunProgram(params string[] args)
    {
        using var program = new ProgramProcess(_data, args);
        int exit = program.WaitForExit(TimeSpan.FromSeconds(90));
        return (exit, [.. program.output, .. program.errors]);
    }

    private static Rectangle DrawnRect(string[] output, string kind, string name)
    {
        foreach (string line in output)
        {
            string[] fields = line.Split('\t');
            if (fields.Length == 6 && fields[0] == kind && fields[5] == name)
            {
                float F(int i) => float.Parse(fields[i], CultureInfo.InvariantCulture);
                return new Rectangle(F(1), F(2), F(3), F(4));
            }
        }
        throw new Xunit.Sdk.XunitException($"No {kind} \"{name}\" was drawn:\n{string.Join('\n', output)}");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
