/*
 * Drives the ad inspector in a live game window and checks its model, the drawn pixels and the
 * game's own state after each step. Tests begin with StartPlaying, which brings the game to a
 * settled board, and work the overlay through Press, which looks a control up by name in the
 * current layout and clicks its centre. Ads load and close over several frames, so the tests run
 * frames until a condition holds or a time limit passes. The inspector model, the ad SDK and the
 * game are reached through static state that outlives a test, so each test ends with the inspector
 * closed.
 */
using Match3.Ads;
using Match3.Board;
using Match3.Content;
using Match3.Desktop.Inspector;
using Match3.Desktop.Tests.Support;
using Match3.Game.Rules;
using Platform.Ads;
using Platform.Ads.Desktop;
using Platform.Scenes;
using Platform.Storage;
using Raylib_cs;
using NVector2 = System.Numerics.Vector2;

namespace Match3.Desktop.Tests.Inspector;

/// <summary>The tester's ad inspector on the window, over a game in progress.</summary>
public sealed class InspectorWindowTests(WindowFixture fixture) : WindowTest(fixture)
{
    /// <summary>
    /// Looked up again at each use, so it follows the SDK now in place; there must be one by then,
    /// which is why StartPlaying calls RequireWindow first.
    /// </summary>
    private static DesktopMediationSdk desktop => MediationSdk.desktop!;

    private static AdInspector model => AdLayer.inUse!.inspector;

    private InspectorScreen screen => backend.ads.inspector;

    [SkippableFact]
    public void Opened_during_a_game_it_keeps_the_clock_and_board_and_shows_an_interstitial_and_a_banner_from_its_buttons()
    {
        StartPlaying();
        float clock = GameController.timeLeft;
        string board = Board();

        // The key press goes in as an argument, so the test needs no simulated keyboard.
        screen.Update(pointer, f1Pressed: true, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()); // as F1 opens it
        Assert.True(model.isOpen && Platform.Loop.GamePause.IsPausedBy(Platform.Loop.PauseCause.AdInspector));
        // Ninety frames would move a running clock, so the exact equality below shows that the
        // pause holds and does not merely slow the game.
        Frames(90);
        Picture units = Capture("inspector-units.png");
        Assert.Equal(clock, GameController.timeLeft);
        Assert.Equal(board, Board());

        Press("load " + AdFormat.Interstitial);
        FramesUntil(() => model.UnitOf(AdFormat.Interstitial).state == AdUnitState.Ready, 5f, "the interstitial has loaded");
        Press("show " + AdFormat.Interstitial);
        FramesUntil(() => desktop.fullWindowAd is not null, 2f, "the interstitial covers the window");
        Picture interstitial = Capture("inspector-interstitial.png");
        // Both captures shrink to 16 × 16 grey cells before they are compared, so a small local
        // change averages out: 5 of 256 cells going from black to white give only about 0.02,
        // below the 0.04 asked for.
        var whole = new Rectangle(0, 0, units.width, units.height);
        Assert.True(Picture.MeanDifference(units.Thumbnail(whole, 16), interstitial.Thumbnail(whole, 16)) > 0.04f, "the interstitial does not cover the window");
        Assert.Equal(AdUnitState.Showing, model.UnitOf(AdFormat.Interstitial).state);
        // The place of the ad's button follows from the window's width, for which the captured
        // picture's width serves.
        Rectangle close = Match3.Desktop.Ads.AdLayout.Button(units.width);
        ClickAt(new NVector2(close.X + close.Width / 2, close.Y + close.Height / 2));
        FramesUntil(() => desktop.fullWindowAd is null, 2f, "the interstitial has closed");
        Assert.True(model.isOpen, "closing the interstitial closed the inspector too");

        FramesUntil(() => tobid.IsBannerAdReady(), 5f, "the banner loaded at start-up");
        // Taken with the interstitial gone and the inspector still open, so that the banner is
        // what changes in its strip between the two captures.
        Picture beforeBanner = Capture();
        Press("show " + AdFormat.Banner);
        FramesUntil(() => desktop.banners.Count == 1, 2f, "the banner is on the window");
        Frames(2);
        Picture banner = Capture("inspector-banner.png");
        AdRect rect = desktop.banners[0].rect;
        Assert.Equal(TobidBanner.BannerRect(units.width, units.height), rect);
        var strip = new Rectangle(rect.x, rect.y, rect.width, rect.height);
        Assert.True(Picture.MeanDifference(beforeBanner.Thumbnail(strip, 8), banner.Thumbnail(strip, 8)) > 0.1f, "no banner is drawn in its place");
        // Counts the panel from the top of the window: its height may reach the banner's upper
        // edge but not pass it.
        Assert.True(screen.Panel(units.width, units.height).Height <= rect.y, "the inspector covers the banner");
        Assert.Equal(AdUnitState.Showing, model.UnitOf(AdFormat.Banner).state);

        Assert.Equal(clock, GameController.timeLeft); // through the interstitial and the banner
        Assert.Equal(board, Board());
        Press("close");
        Assert.False(model.isOpen);
        // The clock counts down: from 60, a reading of 59.95 gives 0.05 and passes, while a clock
        // that had gained time would give a negative number and fail.
        Assert.InRange(clock - GameController.timeLeft, 0f, 0.1f); // only the frames since the release
        FramesUntil(() => GameController.timeLeft < clock - 0.5f, 3f, "the clock runs on once the inspector is closed");
        // The log holds the newest event first, so it is reversed into the order of events; the
        // filter keeps the banner's events out.
        string[] kinds = [.. model.log.Where(e => e.format == AdFormat.Interstitial).Select(e => e.kind).Reverse()];
        Assert.Equal(["load", "fill", "show request", "show", "close"], kinds);
    }

    [SkippableFact]
    public void The_no_fill_preset_shows_the_error_on_its_unit_and_the_waterfall_of_the_request()
    {
        StartPlaying();
        model.Open();
        Frames(2);

        // The preset comes before the load, so that the request is made under it.
        Press("preset no fill");
        Press("load " + AdFormat.Interstitial);
        FramesUntil(() => model.UnitOf(AdFormat.Interstitial).state == AdUnitState.Failed, 5f, "the interstitial load has failed");
        Frames(2);
        Picture units = Capture("inspector-no-fill.png");
        AdInspectorUnit unit = model.UnitOf(AdFormat.Interstitial);
        Assert.Equal("204: no ad to fill the request", unit.lastError);
        Assert.All(unit.lastWaterfall!.steps, s => Assert.Equal(WaterfallResult.NoFill, s.result));

        Press("tab " + InspectorTab.Waterfalls);
        Frames(2);
        Picture waterfalls = Capture("inspector-waterfalls.png");
        // A band 200 pixels high across the window, starting 90 down, compares the pages' contents
        // and leaves out what lies above.
        var content = new Rectangle(0, 90, units.width, 200);
        Assert.True(Picture.MeanDifference(units.Thumbnail(content, 8), waterfalls.Thumbnail(content, 8)) > 0.02f, "the waterfall page looks like the units page");
        Assert.Equal("no fill", model.scenario!.name);
        model.Close();
    }

    [SkippableFact]
    public void The_log_page_exports_the_runs_events_as_json_lines_in_the_logs_folder()
    {
        StartPlaying();
        model.Open();
        Press("load " + AdFormat.Interstitial);
        FramesUntil(() => model.UnitOf(AdFormat.Interstitial).state == AdUnitState.Ready, 5f, "the interstitial has loaded");
        Press("tab " + InspectorTab.Log);
        Press("export");
        Frames(2);
        Capture("inspector-log.png");

        string path = model.lastExportPath!;
        Assert.Equal(Path.Combine(Path.GetDirectoryName(Prefs.store.FilePath)!, "logs"), Path.GetDirectoryName(path)); // beside the saved data
        string[] lines = File.ReadAllLines(path);
        // Each line is parsed by itself, so a line that is not a whole JSON document, or has no
        // "kind", fails the test.
        string[] kinds = [.. lines.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("kind").GetString()!)];
        // The file runs from oldest to newest, the reverse of the log in memory.
        Assert.Equal(model.log.Reverse().Select(e => e.kind), kinds);
        Assert.Contains("fill", kinds);
        Assert.Contains(path, model.message);
        model.Close();
    }

    [SkippableFact]
    public void The_parameter_screen_offers_a_button_that_opens_the_inspector()
    {
        StartPlaying();
        SceneManager.LoadScene(ParmsScene.Name);
        Frames(5);
        Picture parms = Capture("inspector-parms-button.png");
        // The button's rectangle is worked out from the window size alone, so no control lookup is
        // needed while the inspector is closed.
        Rectangle button = InspectorScreen.ParmsButton(parms.width, parms.height);
        ClickAt(new NVector2(button.X + button.Width / 2, button.Y + button.Height / 2));
        Assert.True(model.isOpen, "the button did not open the inspector");
        Frames(2);
        Capture("inspector-over-parms.png");
        Press("tab " + InspectorTab.Privacy);
        Frames(2);
        Capture("inspector-privacy.png");
        model.Close();
    }

    private static TobidSdk tobid => (TobidSdk)SimpleSdkManager.instance!.adsSdk!;

    private void StartPlaying()
    {
        RequireWindow();
        screen.tab = InspectorTab.Units; // the overlay keeps its page from one opening (and test) to the next
        // Short latency keeps loads well inside the tests' time limits, and the fixed seed
        // steadies the SDK's choices; both are set before the scene loads.
        desktop.settings.loadLatencySeconds = 0.05f;
        desktop.settings.seed = 5;
        LoadPlayingScene();
        FramesUntil(() => ui.mainScreen!.alpha >= 1f, 3f, "the title has faded in");
        Click(PlayingSceneUi.MainScreenName + "/" + PlayingSceneUi.PlayButtonName);
        // Waiting for the board to settle as well as for play to begin keeps falling gems from
        // changing the snapshot a test takes next.
        FramesUntil(() => GameController.state == GameState.Playing && !BoardController.updatingBoard, 10f, "the game has started");
    }

    /// <summary>Presses and releases one of the inspector's controls by name, through the pointer.</summary>
    private void Press(string name)
    {
        // One frame lets the controls be laid out for the current page before the name is looked
        // up.
        Frames(1);
        InspectorControl control = screen.controls.FirstOrDefault(c => c.name == name)
            ?? throw new Xunit.Sdk.XunitException($"No control \"{name}\"; laid out: {string.Join(", ", screen.controls.Select(c => c.name))}");
        ClickAt(new NVector2(control.box.X + control.box.Width / 2, control.box.Y + control.box.Height / 2));
    }

    /// <summary>
    /// Writes the gem types row by row, with "-" for an empty cell, so two boards compare as
    /// strings: an apple beside a gap gives "Apple,-,".
    /// </summary>
    private static string Board()
    {
        var cells = new System.Text.StringBuilder();
        for (int y = 0; y < BoardController.height; y++)
            for (int x = 0; x < BoardController.width; x++)
                cells.Append(BoardController.GetGem(x, y)?._type.ToString() ?? "-").Append(',');
        return cells.ToString();
    }
}
