
namespace Match3.Content;

/// <summary>The "pulse" of the HUD labels: a short swell when a value changes.</summary>
public static class PlayingSceneLabels
{
    public const float PulseLength = 0.25f;
    private const float PulseGrowth = 0.25f;

    /// <summary>Shared by every label; an animator only reads it.</summary>
    public static AnimatorController pulse { get; } = BuildPulse();

    private static AnimatorController BuildPulse()
    {
        var machine = new AnimatorController("Label").AddTrigger(UIController.PulseTrigger);
        machine.AddState("Idle", clip: null);
        machine.AddState("Pulse", new AnimationClip("pulse", PulseLength, pose: Swell));
        machine.AddAnyStateTransition("Pulse").OnTrigger(UIController.PulseTrigger);
        machine.AddTransition("Pulse", "Idle").AtExitTime();
        return machine;
    }

    private static AnimationPose Swell(float t)
    {
        float size = 1f + PulseGrowth * MathF.Sin(t * MathF.PI);
        return new AnimationPose(new Vector2(size, size), Vector2.zero, 1f);
    }
}
