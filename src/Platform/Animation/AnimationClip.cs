namespace Platform.Animation;

/// <summary>
/// A recorded motion: a name, a length in seconds and whether it loops. What it looks like is a
/// pure function of the time into it (<see cref="Sample"/>), so a backend can draw any instant.
/// </summary>
public sealed class AnimationClip
{
    private readonly Func<float, AnimationPose>? _pose;

    /// <param name="pose">The look at a point of the clip, from 0 (start) to 1 (end); none keeps the object as it is.</param>
    public AnimationClip(string name, float length, bool loop = false, Func<float, AnimationPose>? pose = null)
    {
        if (length < 0f || float.IsNaN(length))
            throw new ArgumentOutOfRangeException(nameof(length), "A clip cannot last a negative time.");
        this.name = name;
        this.length = length;
        this.loop = loop;
        _pose = pose;
    }

    public string name { get; }

    /// <summary>Seconds at speed 1.</summary>
    public float length { get; }

    public bool loop { get; }

    /// <summary>The look at <paramref name="normalizedTime"/> (0 = start, 1 = end; a looping clip wraps, another holds its last pose).</summary>
    public AnimationPose Sample(float normalizedTime)
    {
        if (_pose is null)
            return AnimationPose.identity;
        float t = loop ? normalizedTime - MathF.Floor(normalizedTime) : Mathx.Clamp01(normalizedTime);
        return _pose(t);
    }

    public override string ToString() => $"{name} ({length:0.###} s{(loop ? ", loops" : "")})";
}
