
namespace Match3.Content;

/// <summary>The template of a one-shot effect object: a quiet, non-looping audio source and the component that removes it when done.</summary>
public static class EffectSource
{
    public static Template template { get; } = new("EffectSource", Build);

    /// <summary>Makes the template available where the sound controller looks for it.</summary>
    public static void Register() => Resources.Register(SoundController.EffectSourcePath, template);

    private static void Build(GameObject root)
    {
        AudioSource source = root.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = false;
        root.AddComponent<SFXInstance>();
    }
}
