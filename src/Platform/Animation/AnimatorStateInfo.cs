namespace Platform.Animation;

/// <summary>Where a layer's state machine stands: the current state and how far into it.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float speed, float length, float normalizedTime, bool loop)
    {
        this.name = name;
        this.speed = speed;
        this.length = length;
        this.normalizedTime = normalizedTime;
        this.loop = loop;
    }

    /// <summary>The state's name; empty when no state machine plays.</summary>
    public string name { get; }

    /// <summary>The state's playback speed.</summary>
    public float speed { get; }

    /// <summary>The length in seconds of the state's clip at speed 1; 0 without a clip.</summary>
    public float length { get; }

    /// <summary>How far the clip has played: 0 at its start, 1 at its end; a looping clip counts on (2.5 = half-way through the third round).</summary>
    public float normalizedTime { get; }

    public bool loop { get; }

    public bool IsName(string stateName) => name == stateName;

    public override string ToString() => $"{name} at {normalizedTime:0.###}";
}
