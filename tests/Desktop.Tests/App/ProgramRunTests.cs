using System.Globalization;
using Match3.Desktop.Tests.Drawing;
using Match3.Desktop.Tests.Support;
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

    [SkippableFact]
    public void The_ad_params_option_opens_the_program_on_the_parameter_scene()
    {
        DisplayServer.Require();

        (int exit, string[] output) = RunProgram("--silent", "--ad-params", "--frames", "20", "--print-drawn");

        Assert.True(exit == 0, $"The program ended with {exit}:\n{string.Join('\n', output)}");
        DrawnRect(output, "label", "AppId");
        DrawnRect(output, "label", "34567");
        DrawnRect(output, "label", "gdpr-拒绝");
        Assert.DoesNotContain(output, line => line.EndsWith("\t" + PlayingSceneUi.Title, StringComparison.Ordinal));
    }

    [SkippableFact]
    public void Looking_for_a_sound_device_prints_no_library_noise_only_the_games_own_line()
    {
        DisplayServer.Require();

        (int exit, string[] output) = RunProgram("--frames", "5");

        Assert.True(exit == 0, $"The program ended with {exit}:\n{string.Join('\n', output)}");
        Assert.DoesNotContain(output, line => line.StartsWith("ALSA lib", StringComparison.Ordinal) || line.Contains("AUDIO:", StringComparison.Ordinal));
        // Where there is no sound card (as on the test machines), the game's own line says so, once.
        if (output.Any(line => line.Contains("No audio device", StringComparison.Ordinal)))
            Assert.Single(output, "No audio device could be opened: the game runs silent.");
    }

    [Fact]
    public void A_wrong_option_ends_the_program_with_its_usage_and_without_a_window()
    {
        (int exit, string[] output) = RunProgram("--fullscreen");

        Assert.Equal(2, exit);
        Assert.Contains(output, line => line.Contains("Usage", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":97531", "\":97531\" cannot be opened")]
    public void Without_a_display_the_program_says_so_in_one_line_and_ends_without_a_crash(string? display, string why)
    {
        (int exit, string[] output) = RunProgram(["--silent", "--frames", "5"], display: display ?? "");

        string line = Assert.Single(output);
        Assert.Contains("needs a display", line, StringComparison.Ordinal);
        Assert.Contains(why, line, StringComparison.Ordinal);
        Assert.Contains("xvfb-run", line, StringComparison.Ordinal);
        Assert.Equal(1, exit); // not a signal's exit code, and no crash dump
    }

    private (int exit, string[] output) RunProgram(params string[] args) => RunProgram(args, display: null);

    /// <summary>Runs the program; <paramref name="display"/>, when given, replaces DISPLAY (empty: no DISPLAY and no Wayland display).</summary>
    private (int exit, string[] output) RunProgram(string[] args, string? display)
    {
        using var program = new ProgramProcess(_data, asOrdinaryUser: false, display, args);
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
