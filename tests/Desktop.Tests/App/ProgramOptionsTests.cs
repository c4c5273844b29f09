using Match3.Desktop.App;

namespace Match3.Desktop.Tests.App;

public sealed class ProgramOptionsTests
{
    [Fact]
    public void Options_are_read_and_the_window_follows_them()
    {
        ProgramOptions options = ProgramOptions.Parse(["--width", "600", "--height", "900", "--fps", "0", "--silent", "--frames", "30", "--screenshot", "shot.png", "--measure", "title", "--plain-drawing"]);

        Assert.Equal((600, 900, 0), (options.window.width, options.window.height, options.window.targetFps));
        Assert.False(options.window.vsync);
        Assert.True(options.window.plainDrawing);
        Assert.True(options.silent);
        Assert.Equal(30, options.frames);
        Assert.Equal("shot.png", options.screenshot);
        Assert.Equal(MeasureScene.Title, options.measure);
    }

    [Fact]
    public void No_options_start_the_game_in_a_portrait_window_with_sound()
    {
        ProgramOptions options = ProgramOptions.Parse([]);

        Assert.True(options.window.height > options.window.width);
        Assert.False(options.silent);
        Assert.Null(options.frames);
        Assert.Equal(MeasureScene.None, options.measure);
        Assert.False(options.adParams);
        Assert.False(options.window.plainDrawing);
        Assert.True(ProgramOptions.Parse(["--ad-params"]).adParams);
    }

    [Theory]
    [InlineData("title", "Title")]
    [InlineData("game", "Game")]
    [InlineData("paused", "Paused")]
    [InlineData("panel", "Panel")]
    [InlineData("rewarded", "Rewarded")]
    public void A_measuring_run_is_chosen_by_name(string name, string scene) =>
        Assert.Equal(scene, ProgramOptions.Parse(["--measure", name]).measure.ToString());

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--width", "wide")]
    [InlineData("--fps", "-1")]
    [InlineData("--measure", "everything")]
    [InlineData("--measure-seconds", "0")]
    [InlineData("--frames")]
    [InlineData("--fullscreen")]
    [InlineData("--minimal")]
    [InlineData("--with-panel")]
    [InlineData("--bare", "--minimal", "--with-panel")]
    public void A_wrong_option_is_refused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => ProgramOptions.Parse(args));
}
