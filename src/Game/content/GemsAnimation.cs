
namespace Match3.Content;

/// <summary>
/// The gems' animation state machine: "creating" (a trigger) grows the gem in, "matched" (a trigger) shrinks and
/// fades it out and holds it there until it is destroyed, and "hinting" (a bool) makes it pulse while set.
/// </summary>
public static class GemsAnimation
{
    public const float CreatingLength = 0.3f;
    public const float MatchedLength = 0.3f;
    public const float HintingLength = 0.8f;

    /// <summary>Shared by every gem; an animator only reads it.</summary>
    public static AnimatorController controller { get; } = Build();

    private static AnimatorController Build()
    {
        var machine = new AnimatorController("Gem").AddTrigger("creating").AddTrigger("matched").AddBool("hinting");
        machine.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        machine.AddState("Creating", new AnimationClip("creating", CreatingLength, pose: Grow));
        machine.AddState("Matched", new AnimationClip("matched", MatchedLength, pose: Vanish));
        machine.AddState("Hinting", new AnimationClip("hinting", HintingLength, loop: true, pose: Pulse));

        machine.AddAnyStateTransition("Creating").OnTrigger("creating");
        machine.AddAnyStateTransition("Matched").OnTrigger("matched");
        machine.AddTransition("Creating", "Idle").AtExitTime();
        machine.AddTransition("Idle", "Hinting").OnBool("hinting", true);
        machine.AddTransition("Hinting", "Idle").OnBool("hinting", false);
        return machine;
    }

    private static AnimationPose Grow(float t)
    {
        float size = EaseOutBack(t);
        return new AnimationPose(new Vector2(size, size), Vector2.zero, Mathx.Clamp01(t * 2f));
    }

    private static AnimationPose Vanish(float t)
    {
        float size = 1f - t;
        return new AnimationPose(new Vector2(size, size), Vector2.zero, 1f - t);
    }

    private static AnimationPose Pulse(float t)
    {
        float size = 1f + 0.12f * MathF.Sin(t * 2f * MathF.PI);
        return new AnimationPose(new Vector2(size, size), Vector2.zero, 0.75f + 0.25f * MathF.Cos(t * 2f * MathF.PI));
    }

    // Overshoots a little before settling at full size.
    private static float EaseOutBack(float t)
    {
        const float c1 = 1.70158f;
        const float c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
