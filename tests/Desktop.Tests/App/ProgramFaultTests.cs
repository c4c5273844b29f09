/*
 * Runs the real program in a child process with autoplay and checks how it ends when it is
 * signalled or cannot write its data. Prepare or StoreWithBest sets up the folder first, the
 * program then plays until its output shows a score above the stored best, and a signal ends it
 * before the saved store and the error lines are read. The title test differs: it measures the
 * notice's place in this process's window and looks for it on the child's screenshot. The
 * temporary folder is shared between the test, the child and Dispose.
 */
using System.Globalization;
using Match3.Ads;
using Match3.Content;
using Match3.Desktop.Tests.Support;
using Match3.Game.Rules;
using Platform.Objects;
using Platform.Rendering;
using Platform.Storage;
using Platform.Testing;
using Platform.UI;

namespace Match3.Desktop.Tests.App;

/// <summary>The program under the faults a player's machine brings: a quit signal, folders it cannot write.</summary>
public sealed class ProgramFaultTests(WindowFixture fixture) : WindowTest(fixture)
{
    /// <summary>
    /// What follows this prefix on an output line must be a bare integer, since ScoreOf parses the
    /// whole rest of the line.
    /// </summary>
    private const string ScoreLine = "Auto-play: score ";
    /// <summary>
    /// Kept small so that autoplay beats it early: a shown score of 4 already counts as a new best.
    /// </summary>
    private const int StoredBest = 3;

    private static readonly TimeSpan _playTime = TimeSpan.FromSeconds(90);

    private readonly string _temp = Directory.CreateTempSubdirectory("match3-faults-").FullName;

    /// <summary>
    /// Writes the store to disk at once, because the child process reads the file and not this
    /// object. It also serves as the step that fills a scratch disk.
    /// </summary>
    private static KeyValueStore StoreWithBest(string folder)
    {
        var store = new KeyValueStore(Path.Combine(folder, "prefs.json"));
        store.SetInt(GameController.HighScoreKey, StoredBest);
        store.Save();
        return store;
    }

    private static int ScoreOf(string line) => int.Parse(line[ScoreLine.Length..], CultureInfo.InvariantCulture);

    /// <summary>
    /// The error lines but the report client's: no report server runs beside these tests, so its
    /// exchanges fail and say so, which is not what these tests count.
    /// </summary>
    private static string[] SavingErrors(ProgramProcess program) =>
        [.. program.errors.Where(line => !line.StartsWith("webRequest ", StringComparison.Ordinal))];

    /// <summary>
    /// The prefix test must come first, as ScoreOf would throw on other output. "Auto-play: score
    /// 3" is no new best, "Auto-play: score 4" is.
    /// </summary>
    private static bool IsNewBest(string line) => line.StartsWith(ScoreLine, StringComparison.Ordinal) && ScoreOf(line) > StoredBest;

    [SkippableTheory]
    [InlineData(ProgramProcess.SigTerm)]
    [InlineData(ProgramProcess.SigHup)]
    public void A_quit_signal_during_play_saves_the_new_high_score_and_exits_0(int signal)
    {
        DisplayServer.Require();
        StoreWithBest(_temp);
        using var program = new ProgramProcess(_temp, "--silent", "--autoplay");
        Assert.True(program.WaitForOutput(IsNewBest, _playTime), $"The game made no new best.\n{program.Transcript}");

        program.Signal(signal);

        Assert.Equal(0, program.WaitForExit(TimeSpan.FromSeconds(30)));
        // The highest score shown, not the latest, since a new game starts again from a lower
        // score. The saved value may exceed it, because play can go on scoring between the last
        // printed line and the exit.
        int lastShown = program.output.Where(l => l.StartsWith(ScoreLine, StringComparison.Ordinal)).Select(ScoreOf).Max();
        int saved = new KeyValueStore(Path.Combine(_temp, "prefs.json")).GetInt(GameController.HighScoreKey);
        Assert.True(saved > StoredBest && saved >= lastShown, $"Saved {saved}, last score {lastShown}.\n{program.Transcript}");
        Assert.Empty(SavingErrors(program));
    }

    /// <summary>
    /// These names are also the keys Prepare switches on and the test body compares with, so a
    /// changed wording must be changed there too. The logs folder case has no label in Prepare and
    /// is reached through its default branch.
    /// </summary>
    public static TheoryData<string> UnwritablePlaces =>
        ["a read-only disk", "a data folder the user may not write", "a full disk", "a file in place of the data folder", "a file in place of the logs folder", "a folder in place of the saved data file"];

    [SkippableTheory]
    [MemberData(nameof(UnwritablePlaces))]
    public void An_unwritable_place_lets_the_game_start_play_and_exit_0_with_one_error_line(string place)
    {
        DisplayServer.Require();
        (string data, IDisposable? disk) = Prepare(place);
        // The disk is null for places that need none, which using accepts. The program is declared
        // inside this block, so it is disposed before the disk is unmounted under it.
        using (disk)
        {
            using var program = new ProgramProcess(data, asOrdinaryUser: place == "a data folder the user may not write", "--silent", "--autoplay");
            // First whether it played at all: a program that could not start has nothing to signal.
            Assert.True(program.WaitForOutput(IsNewBest, _playTime), $"The game did not play: {program.state}.\n{program.Transcript}");
            program.Signal(ProgramProcess.SigTerm);
            int exit = program.WaitForExit(TimeSpan.FromSeconds(30));
            Assert.True(exit == 0, $"The program ended with {exit}.\n{program.Transcript}");
            string line = Assert.Single(SavingErrors(program));
            // The one error line must name the place that failed: the logs path when that is
            // blocked, otherwise the data folder.
            Assert.Contains(place == "a file in place of the logs folder" ? Path.Combine(data, "logs") : data, line);
            // In these three places a store holding 3 was there beforehand. The game has beaten
            // it, but the new best could not be written, so the old file must still be readable
            // with 3 in it.
            if (place is "a read-only disk" or "a data folder the user may not write" or "a full disk")
                Assert.Equal(StoredBest, new KeyValueStore(Path.Combine(data, "prefs.json")).GetInt(GameController.HighScoreKey));
            // One blocked place must not take the other down: with prefs.json blocked the log is
            // still written, while a file named logs leaves no room for debug.log.
            if (place is "a folder in place of the saved data file" or "a file in place of the logs folder")
                Assert.Equal(place != "a file in place of the logs folder", File.Exists(Path.Combine(data, "logs", "debug.log")));
        }
    }

    [SkippableFact]
    public void The_title_tells_the_player_that_scores_will_not_be_kept()
    {
        RequireWindow();
        // Where the title keeps the notice's line, as the game in this process's window lays it out.
        LoadPlayingScene();
        FramesUntil(() => ui.mainScreen!.alpha >= 1f && VipPanel.instance is { isActiveAndEnabled: true }, 5f, "the title has faded in under the panel");
        Frames(1);
        Platform.Rendering.Rect line = GameObject.Find(SavedDataNotice.Name)!.GetComponent<RectTransform>()!.screenRect;
        // The layout measures y upwards from the bottom edge and the screenshot downwards from the
        // top, so the box is flipped. In a window 900 high, a line at y 800 with height 40 starts
        // at 900 - 800 - 40 = 60.
        var noticeArea = new Raylib_cs.Rectangle(line.x, Screen.height - line.y - line.height, line.width, line.height);
        Raylib_cs.Color ink = Match3.Desktop.Drawing.ColorConvert.ToRaylib(GameObject.Find(SavedDataNotice.Name)!.GetComponent<Platform.UI.Text>()!.color);
        string notAFolder = Path.Combine(_temp, "data");
        File.WriteAllText(notAFolder, "a file where the data folder should be");
        string screenshot = Path.Combine(_temp, "title.png");

        using var program = new ProgramProcess(notAFolder, "--silent", "--frames", "120", "--screenshot", screenshot);

        Assert.Equal(0, program.WaitForExit(TimeSpan.FromSeconds(90)));
        Picture shot = Picture.TakeOver(Raylib_cs.Raylib.LoadImage(screenshot));
        // White text on its dark red strip: the strip fills the line, the text's strokes a share of it.
        Raylib_cs.Color strip = Match3.Desktop.Drawing.ColorConvert.ToRaylib(GameObject.Find(SavedDataNotice.Name)!.GetComponent<SavedDataNotice>()!.strip!.color);
        Assert.True(shot.ShareNear(noticeArea, strip, 40) > 0.5f, $"The notice's strip is not on the title's screenshot.\n{program.Transcript}");
        Assert.True(shot.ShareNear(noticeArea, ink, 40) > 0.005f, $"The notice's line is not on the title's screenshot.\n{program.Transcript}");
    }

    /// <summary>The data folder for <paramref name="place"/>, and the scratch disk to unmount after, if one was needed.</summary>
    private (string data, IDisposable? disk) Prepare(string place)
    {
        switch (place)
        {
            case "a read-only disk":
                RequireScratchDisk();
                // Read-only for root too: root ignores a folder's permissions, not a read-only mount.
                ScratchDisk readOnly = ScratchDisk.ReadOnly(folder => StoreWithBest(folder));
                return (readOnly.Folder, readOnly);
            case "a data folder the user may not write" when !OperatingSystem.IsWindows():
                StoreWithBest(_temp);
                // Readable by all, writable by its owner only: as root the program runs as another user.
                UnixFileMode mode = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
                // Without privileges this user owns the folder, so the owner's write bit has to go
                // too (mode 555). As root the owner keeps it (755), and the program, running as
                // another user, is held to read and execute.
                File.SetUnixFileMode(_temp, Environment.IsPrivilegedProcess ? mode | UnixFileMode.UserWrite : mode);
                return (_temp, null);
            case "a full disk":
                RequireScratchDisk();
                ScratchDisk full = ScratchDisk.Full(folder => StoreWithBest(folder));
                return (full.Folder, full);
            case "a file in place of the data folder":
                string notAFolder = Path.Combine(_temp, "data");
                File.WriteAllText(notAFolder, "a file where the data folder should be");
                return (notAFolder, null);
            case "a folder in place of the saved data file":
                // A folder that bears the store's file name can be neither read nor replaced as a
                // file, while the data folder around it stays writable.
                Directory.CreateDirectory(Path.Combine(_temp, "prefs.json"));
                return (_temp, null);
            default:
                File.WriteAllText(Path.Combine(_temp, "logs"), "a file where the logs folder should be");
                return (_temp, null);
        }
    }

    /// <summary>
    /// A missing scratch disk skips the test on a developer's machine but fails it on CI, so the
    /// disk cases cannot drop out there unnoticed.
    /// </summary>
    private static void RequireScratchDisk()
    {
        string? why = ScratchDisk.unavailable;
        if (why is not null && DisplayServer.isCi)
            Assert.Fail($"The disk fault tests must run on CI, but {why}.");
        Skip.If(why is not null, why);
    }

    public override void Dispose()
    {
        try
        {
            // Entries cannot be deleted from a folder without write permission, so it is restored
            // before the delete. The refusal would come as an UnauthorizedAccessException, which
            // the catch below does not cover.
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(_temp, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(_temp, recursive: true);
        }
        catch (IOException)
        {
        }
        base.Dispose();
    }
}
