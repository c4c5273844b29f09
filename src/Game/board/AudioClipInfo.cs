
namespace Match3.Board;

/// <summary>A sound under the name the game asks for ("bgm", "swap", "match", "click").</summary>
public sealed class AudioClipInfo
{
    public string name = string.Empty;
    public AudioClip? clip;
}
