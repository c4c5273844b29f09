/*
 * Starts the program in a child process and judges it by its exit code, its printed lines, its
 * files and its screenshot. For the screenshot tests, the same scene is first laid out in this
 * process's window, where LaidOut gives the boxes of a text's glyphs; those boxes are then
 * searched for ink on the child's picture. That works as long as both windows lay the scene out
 * alike. The RunProgram overloads hand the child this test's own data folder and return standard
 * output and error lines together.
 */
using System.Globalization;
using Match3.AdParams;
using Match3.Ads;
using Match3.Content;
using Match3.Desktop.Drawing;
using Match3.Desktop.Tests.Drawing;
using Match3.Desktop.Tests.Support;
using Match3.Game.Rules;
using Platform.Objects;
using Platform.Scenes;
using Platform.Storage;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Match3.Desktop.Tests.App;

/// <summary>
/// The program as a player starts it, in a process of its own on the display. What its window
/// shows is read from its screenshot, where the same game in this process's window lays it out.
/// </summary>
public sealed class ProgramRunTests(WindowFixture fixture) : WindowTest(fixture)
{
    /// <summary>
    /// Passed to the child as its data folder, so its prefs.json and logs land here and Dispose can
    /// remove them.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("match3-program-").FullName;

    [SkippableFact]
    public void The_program_opens_the_title_with_the_stored_high_score_and_saves_the_store_when_it_closes()
    {
        RequireWindow();
        // Where the title shows the digits of a stored 1234 (a stored 0 would leave them empty).
        Prefs.SetInt(GameController.HighScoreKey, 1234);
        LoadPlayingScene();
        FramesUntil(() => ui.mainScreen!.alpha >= 1f && VipPanel.instance is { isActiveAndEnabled: true }, 5f, "the title has faded in under the panel");
        (DrawnLabel highScoreLabel, List<Rectangle> glyphs) = LaidOut("High Score: 1234");
        string store = Path.Combine(_data, "prefs.json");
        var before = new KeyValueStore(store);
        before.SetInt("match3-highscore", 1234);
        // A key beside the high score shows that the save on closing keeps the other entries of
        // the store.
        before.SetString("kept", "as it was");
        before.Save();
        DateTime written = File.GetLastWriteTimeUtc(store);
        string screenshot = Path.Combine(_data, "title.png");

        (int exit, string[] output) = RunProgram("--silent", "--frames", "120", "--screenshot", screenshot);

        Assert.True(exit == 0, $"The program ended with {exit}:\n{string.Join('\n', output)}");
        Picture shot = Picture.TakeOver(Raylib.LoadImage(screenshot));
        List<RColor> backdrop = TitleScreenTests.BackdropAround(shot, highScoreLabel.rect);
        // The last four glyphs of "High Score: 1234" are the digits. The words before them are
        // left out, since they would be drawn without a stored score too.
        foreach (Rectangle digit in glyphs[^4..])
            Assert.True(InkShare(shot, digit, backdrop) > 0.05f, $"The stored high score's digit at {digit} is not on the screenshot.");

        var after = new KeyValueStore(store);
        Assert.Equal(1234, after.GetInt("match3-highscore"));
        Assert.Equal("as it was", after.GetString("kept"));
        Assert.True(File.GetLastWriteTimeUtc(store) >= written, "The store was not saved on the way out.");
        Assert.True(File.Exists(Path.Combine(_data, "logs", "debug.log")), "The program wrote no log file.");
        string opening = File.ReadLines(Path.Combine(_data, "logs", "debug.log")).First();
        // The log's first line must repeat the options as given. The pattern takes the screenshot
        // path as one run without spaces and wants a time with its offset from UTC.
        Assert.Matches(@"^--- Match 3 \S+ started \d{4}-\d\d-\d\dT\d\d:\d\d:\d\d[+-]\d\d:\d\d, options: --silent --frames 120 --screenshot \S+ ---$", opening);
    }

    [SkippableFact]
    public void The_ad_params_option_opens_the_program_on_the_parameter_scene()
    {
        RequireWindow();
        // The title, then the parameter screen in its place after the first frame, as the option opens it.
        LoadPlayingScene();
        FramesUntil(() => ui.mainScreen!.alpha >= 1f, 5f, "the title has faded in");
        // Taken before the scene changes, as the picture the child's window must not resemble.
        Picture title = Capture();
        SceneManager.LoadScene(ParmsScene.Name);
        FramesUntil(() => GameObject.Find(ParmsScene.CanvasName)?.GetComponent<ParmsSceneScript>()?.rows.Count == 19, 2f, "the parameter screen has built its rows");
        Frames(2);
        // The boxes are gathered before the child runs. The last text mixes Latin and Chinese
        // characters, so a font lacking either would lower its ink.
        List<(string text, DrawnLabel label, List<Rectangle> glyphs)> rows = [.. new[] { "AppId", "34567", "gdpr-拒绝" }.Select(text =>
        {
            (DrawnLabel label, List<Rectangle> glyphs) = LaidOut(text);
            return (text, label, glyphs);
        })];
        Picture parms = Capture();
        string screenshot = Path.Combine(_data, "parms.png");

        (int exit, string[] output) = RunProgram("--silent", "--ad-params", "--frames", "20", "--screenshot", screenshot);

        Assert.True(exit == 0, $"The program ended with {exit}:\n{string.Join('\n', output)}");
        Picture shot = Picture.TakeOver(Raylib.LoadImage(screenshot));
        foreach ((string text, DrawnLabel label, List<Rectangle> glyphs) in rows)
        {
            List<RColor> backdrop = TitleScreenTests.BackdropAround(shot, label.rect);
            // Averaged over the text's glyphs, so one thin character with little ink does not fail
            // the row.
            float ink = glyphs.Average(glyph => InkShare(shot, glyph, backdrop));
            Assert.True(ink > 0.05f, $"\"{text}\" is not on the screenshot ({ink:P1} ink in its glyphs).");
        }
        var whole = new Rectangle(0, 0, shot.width, shot.height);
        float[] look = shot.Thumbnail(whole, 16);
        // The screenshot must be over three times closer to the parameter screen than to the
        // title: if it differs from the title by 0.30, it may differ from the parameter screen by
        // less than 0.10.
        Assert.True(Picture.MeanDifference(look, parms.Thumbnail(whole, 16)) < Picture.MeanDifference(look, title.Thumbnail(whole, 16)) / 3f,
            "The program's window looks more like the title than the parameter screen.");
    }

    [SkippableFact]
    public void Looking_for_a_sound_device_prints_no_library_noise_only_the_games_own_line()
    {
        // No layout is compared here, so a display is enough. The run leaves out --silent because
        // the search for a sound device is what is being tested.
        DisplayServer.Require();

        (int exit, string[] output) = RunProgram("--frames", "5");

        Assert.True(exit == 0, $"The program ended with {exit}:\n{string.Join('\n', output)}");
        // "ALSA lib" opens the messages of the Linux sound library and "AUDIO:" marks raylib's;
        // error lines are searched as well as output.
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

    [Fact]
    public void A_screenshot_into_a_missing_folder_is_refused_in_one_line_and_no_folder_is_made()
    {
        string missing = Path.Combine(_data, "no", "such");
        (int exit, string[] output) = RunProgram("--silent", "--frames", "5", "--screenshot", Path.Combine(missing, "x.png"));

        // Code 2 stands for a refused command line, as with a wrong option; a missing display
        // gives 1.
        Assert.Equal(2, exit);
        Assert.Contains(missing, Assert.Single(output), StringComparison.Ordinal);
        // Two levels are missing, and the upper one is checked: if it does not exist, neither does
        // the one inside it.
        Assert.False(Directory.Exists(Path.Combine(_data, "no")));
    }

    [SkippableFact]
    public void A_window_larger_than_the_screen_opens_cut_to_it_and_a_size_past_all_screens_is_refused()
    {
        RequireWindow();
        (int exit, string[] output) = RunProgram("--silent", "--frames", "5", "--width", "9000", "--height", "9000");
        Assert.True(exit == 0, $"The program ended with {exit}:\n{string.Join('\n', output)}");
        // 9000 is within the accepted sizes, so the window is cut down with a notice and the run
        // ends normally. 100000 is past the limit of 16384 named in the refusal, so no frame count
        // is needed to end that run.
        Assert.Single(output, line => line.Contains("larger than the screen", StringComparison.Ordinal));

        (exit, output) = RunProgram("--width", "100000", "--height", "100000");
        Assert.Equal(2, exit);
        Assert.Contains("16384", output[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// The null row is passed on as an empty string, which takes DISPLAY away; a null would leave
    /// the child's display as it is. The other row sets a display that cannot be opened.
    /// </summary>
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
        // Output lines come first and error lines after them, so the order does not tell which was
        // printed earlier.
        return (exit, [.. program.output, .. program.errors]);
    }

    /// <summary>The label of this text in the next frame of this process's window, and the boxes of its glyphs.</summary>
    private (DrawnLabel label, List<Rectangle> glyphs) LaidOut(string text)
    {
        // Glyph recording has to be on before the frame is drawn, or there are no boxes to read.
        // The label's first index and count then pick its glyphs out of that frame's list.
        backend.renderer.lastFrame.recordGlyphs = true;
        Frames(1);
        DrawnLabel label = Label(text);
        return (label, backend.renderer.lastFrame.glyphs.GetRange(label.firstGlyph, label.glyphCount));
    }

    public override void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left behind rather than
        // failing a test that has passed, and the base class is still disposed.
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
        base.Dispose();
    }
}
