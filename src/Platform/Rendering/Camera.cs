namespace Platform.Rendering;

/// <summary>
/// An orthographic 2D camera. Its transform's position is the centre of the view; it sees
/// <see cref="orthographicSize"/> world units above and below the centre and
/// <see cref="orthographicSize"/> × <see cref="aspect"/> to each side. It covers the whole screen.
/// Screen points are in pixels from the lower-left corner; viewport points run from 0 to 1 from
/// the lower-left corner. The z of a screen or viewport point is the distance in front of the
/// camera; the z of the result of the reverse conversions is the world z minus the camera's z.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> _enabled = [];
    private static readonly bool _resetRegistered = ProcessState.Register(ResetAll);

    private float _orthographicSize = 5f;
    private float? _aspectOverride;

    /// <summary>Always true: the engine only draws 2D.</summary>
    public bool orthographic => true;

    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value;
    }

    /// <summary>View width / view height: the screen's unless set; <see cref="ResetAspect"/> goes back to the screen's.</summary>
    public float aspect
    {
        get => _aspectOverride ?? (float)Screen.width / Screen.height;
        set => _aspectOverride = value;
    }

    public void ResetAspect() => _aspectOverride = null;

    public int pixelWidth => Screen.width;

    public int pixelHeight => Screen.height;

    /// <summary>The colour the view is cleared to before sprites are drawn.</summary>
    public Color backgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>Cameras with a lower depth draw first.</summary>
    public float depth { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (Camera camera in _enabled)
            {
                if (!camera.isActiveAndEnabled)
                    continue;
                if (camera.CompareTag(MainCameraTag))
                    return camera;
                first ??= camera;
            }
            return first;
        }
    }

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> allCameras => _enabled;

    public float halfHeight => _orthographicSize;

    public float halfWidth => _orthographicSize * aspect;

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.x / pixelWidth, screen.y / pixelHeight, screen.z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(viewport.x * pixelWidth, viewport.y * pixelHeight, viewport.z);

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Vector3 centre = transform.position;
        return new Vector3(
            centre.x + (viewport.x - 0.5f) * 2f * halfWidth,
            centre.y + (viewport.y - 0.5f) * 2f * halfHeight,
            centre.z + viewport.z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 centre = transform.position;
        float width = 2f * halfWidth;
        float height = 2f * halfHeight;
        return new Vector3(
            width == 0f ? 0.5f : (world.x - centre.x) / width + 0.5f,
            height == 0f ? 0.5f : (world.y - centre.y) / height + 0.5f,
            world.z - centre.z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world rectangle the camera sees.</summary>
    public Rect worldRect
    {
        get
        {
            Vector3 centre = transform.position;
            float hw = halfWidth, hh = halfHeight;
            return new Rect(centre.x - hw, centre.y - hh, 2f * hw, 2f * hh);
        }
    }

    protected override void OnEnable() => _enabled.Add(this);

    protected override void OnDisable() => _enabled.Remove(this);

    private static void ResetAll() => _enabled.Clear();
}
