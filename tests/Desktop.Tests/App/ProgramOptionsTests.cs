/*
 * Pins down how ProgramOptions.Parse turns a command line into settings: values given, defaults
 * when nothing is given, and an ArgumentException for what it refuses. The tests work on argument
 * arrays alone and start neither a window nor the game.
 */
using Match3.Desktop.App;

namespace Match3.Desktop.Tests.App;

public sealed class ProgramOptionsTests
{
    [Fact]
    public void Options_are_read_and_the_window_follows_them()
    {
        ProgramOptions options = ProgramOptions.Parse(["--width", "600", "--height", "900", "--fps", "0", "--silent", "--frames", "30", "--screenshot", "shot.png", "--plain-drawing"]);

        Assert.Equal((600, 900, 0), (options.window.width, options.window.height, options.window.targetFps));
        // The line names no vsync option; it is expected off together with a target of 0 frames
        // per second. Zero is a valid rate, while -1 is refused below.
        Assert.False(options.window.vsync);
        Assert.True(options.window.plainDrawing);
        Assert.True(options.silent);
        Assert.Equal(30, options.frames);
        Assert.Equal("shot.png", options.screenshot);
    }

    [Fact]
    public void No_options_start_the_game_in_a_portrait_window_with_sound()
    {
        ProgramOptions options = ProgramOptions.Parse([]);

        Assert.True(options.window.height > options.window.width);
        Assert.False(options.silent);
        Assert.Null(options.frames);
        Assert.False(options.adParams);
        Assert.False(options.window.plainDrawing);
        Assert.True(ProgramOptions.Parse(["--ad-params"]).adParams);
        Assert.False(options.bakeGlyphAtlas);
        Assert.True(ProgramOptions.Parse(["--bake-glyph-atlas"]).bakeGlyphAtlas);
    }

    [Fact]
    public void An_ad_scenario_is_a_preset_name_or_a_file()
    {
        Assert.Null(ProgramOptions.Parse([]).adScenario);
        // A preset is found by its name, spaces included; an argument that names an existing file
        // is read as JSON instead.
        Assert.Equal(0.0, ProgramOptions.Parse(["--ad-scenario", "no fill"]).adScenario!.fillRate);
        string file = Path.Combine(Directory.CreateTempSubdirectory("scenario").FullName, "half.json");
        File.WriteAllText(file, """{ "fillRate": 0.5, "seed": 3 }""");
        try
        {
            Assert.Equal((0.5, 3), (ProgramOptions.Parse(["--ad-scenario", file]).adScenario!.fillRate, ProgramOptions.Parse(["--ad-scenario", file]).adScenario!.seed!.Value));
            // The same file now holds text where a number belongs. The failure must surface as
            // ArgumentException, like other wrong options, and not as a JSON error.
            File.WriteAllText(file, """{ "fillRate": "half" }""");
            Assert.Throws<ArgumentException>(() => ProgramOptions.Parse(["--ad-scenario", file]));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
        }
        Assert.Contains("--ad-scenario", ProgramOptions.Usage);
    }

    /// <summary>
    /// The rows cover an unknown preset, missing values, a number out of range, text for a number,
    /// and unknown options. The params array lets a row carry one or two arguments.
    /// </summary>
    [Theory]
    [InlineData("--ad-scenario", "no such preset")]
    [InlineData("--ad-scenario")]
    [InlineData("--frames", "0")]
    [InlineData("--width", "wide")]
    [InlineData("--fps", "-1")]
    [InlineData("--frames")]
    [InlineData("--fullscreen")]
    // The measuring tools are programs of their own under bench/, not modes of the game.
    [InlineData("--measure", "title")]
    [InlineData("--print-drawn")]
    [InlineData("--bare")]
    public void A_wrong_option_is_refused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => ProgramOptions.Parse(args));
}
