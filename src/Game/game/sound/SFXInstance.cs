
namespace Match3.Game.Sound;

/// <summary>A one-shot effect object: plays its source once and removes itself half a second after the sound ends.</summary>
public sealed class SFXInstance : Component
{
    private const float RemoveDelay = 0.5f;

    public AudioSource? audioSource;

    private bool _removing;

    protected override void Start()
    {
        _removing = false; // taken again from the pool, it removes itself anew
        audioSource = GetComponent<AudioSource>();
        audioSource?.Play();
    }

    protected override void Update()
    {
        if (audioSource is null)
            return;
        audioSource.mute = SoundController.soundMuted;
        if (!audioSource.isPlaying && !_removing)
        {
            _removing = true;
            Destroy(gameObject, RemoveDelay);
        }
    }
}
