/*
 * Finds the mute switch by its control name, works out where its knob rests at either end, and
 * compares small patches of the captured window with the colours the SwitchGraphic holds. The same
 * two patches serve both states: the knob must be at one end and the bare track at the other, and
 * turning the switch swaps them.
 */
using Match3.Content;
using Match3.Desktop.Drawing;
using Match3.Desktop.Tests.Support;
using Match3.Game.Sound;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Match3.Desktop.Tests.Drawing;

/// <summary>The mute switch over the playing scene looks like a switch whether sound is on or off.</summary>
public sealed class MuteSwitchLookTests(WindowFixture fixture) : WindowTest(fixture)
{
    [SkippableFact]
    public void The_mute_switch_shows_its_track_and_knob_off_and_on()
    {
        RequireWindow();
        LoadPlayingScene();
        Frames(1); // the screen takes the window's size
        Toggle mute = Control(PlayingSceneUi.MuteToggleName).GetComponent<Toggle>()!;
        SwitchGraphic look = mute.GetComponentInChildren<SwitchGraphic>()!;
        Platform.Rendering.Rect r = look.rectTransform.screenRect;
        // The screen's y runs upwards and the picture's downwards, so the top edge comes from
        // yMax: in a screen 900 high, a yMax of 850 gives a top of 50.
        var track = new Rectangle(r.x, Screen.height - r.yMax, r.width, r.height);
        // A patch of 4 by 4 pixels centred a quarter of the way along the track, well inside the
        // knob's disc rather than on its edge.
        var leftEnd = new Rectangle(track.X + track.Width * 0.25f - 2f, track.Y + track.Height * 0.5f - 2f, 4f, 4f);
        var rightEnd = new Rectangle(track.X + track.Width * 0.75f - 2f, leftEnd.Y, 4f, 4f);
        RColor knob = ColorConvert.ToRaylib(look.knobColor);

        Picture off = Capture("mute-off.png");
        Assert.True(off.ShareNear(leftEnd, knob, 40) > 0.9f, "No knob at the left end while sound is on.");
        Assert.True(off.ShareNear(rightEnd, ColorConvert.ToRaylib(look.offColor), 40) > 0.9f, "No grey track while sound is on.");

        // On means muted here, so the knob moves right as the sound goes off; the next capture
        // must already show it.
        mute.isOn = true;
        Picture on = Capture("mute-on.png");
        Assert.True(SoundController.soundMuted);
        Assert.True(on.ShareNear(rightEnd, knob, 40) > 0.9f, "No knob at the right end while muted.");
        Assert.True(on.ShareNear(leftEnd, ColorConvert.ToRaylib(look.onColor), 40) > 0.9f, "No coloured track while muted.");
    }
}
