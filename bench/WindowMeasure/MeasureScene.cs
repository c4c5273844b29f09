namespace Match3.WindowMeasure;

/// <summary>
/// What a measuring run shows: idle on the title screen, a game in play, a game paused because
/// another window took the focus (the run waits until it has lost the focus), a game while the
/// statistics panel counts down a cooldown, or a game while a rewarded video plays over it.
/// </summary>
internal enum MeasureScene
{
    Title,
    Game,
    Paused,
    Panel,
    Rewarded,
}
