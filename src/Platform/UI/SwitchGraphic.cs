namespace Platform.UI;

/// <summary>
/// Shows a switch as a switch: a rounded track with a round knob, the knob at the left and the
/// track in <see cref="offColor"/> while off, at the right in <see cref="onColor"/> while on. It
/// reads the state of the <see cref="Toggle"/> on its object or above it, so it never falls out of
/// step with it. The backend draws it filling its rectangle's height.
/// </summary>
public sealed class SwitchGraphic : Graphic
{
    private Toggle? _toggle;

    public Color onColor { get; set; } = new(0.30f, 0.69f, 0.31f, 1f);

    public Color offColor { get; set; } = new(0.62f, 0.62f, 0.62f, 1f);

    public Color knobColor { get; set; } = Color.white;

    /// <summary>The switch it shows; the nearest one on its object or above it unless set.</summary>
    public Toggle? toggle
    {
        get => _toggle.IsAlive() ? _toggle : _toggle = GetComponentInParent<Toggle>();
        set => _toggle = value;
    }

    public bool isOn => toggle?.isOn ?? false;

    /// <summary>The track's colour for the current state.</summary>
    public Color trackColor => isOn ? onColor : offColor;

    /// <summary>
    /// The knob's rectangle inside a track rectangle: a square as high as the track, less a margin,
    /// against the left end while off and the right end while on.
    /// </summary>
    public static Rect KnobRect(Rect track, bool on, float margin)
    {
        float side = MathF.Max(0f, MathF.Min(track.height, track.width) - 2f * margin);
        float x = on ? track.xMax - margin - side : track.x + margin;
        return new Rect(x, track.y + (track.height - side) * 0.5f, side, side);
    }
}
