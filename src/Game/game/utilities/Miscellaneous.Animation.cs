
namespace Match3.Game.Utilities;

public static partial class Miscellaneous
{
    /// <summary>
    /// Seconds the animation now playing on <paramref name="layerIndex"/> lasts: its first clip's length over the
    /// state's speed; 0 when the state stands still or plays no clip. The animator is evaluated with a zero
    /// step first, so a trigger set just before already counts; gems call this right after starting an animation.
    /// </summary>
    public static float GetCurrentStateDuration(Animator animator, int layerIndex = 0)
    {
        animator.Update(0f);
        int count = animator.GetCurrentAnimatorClipInfo(layerIndex, _clips);
        float speed = animator.GetCurrentAnimatorStateInfo(layerIndex).speed;
        float length = count == 0 ? 0f : _clips[0].clip.length;
        _clips.Clear();
        if (speed == 0f || count == 0)
            return 0f;
        return length / MathF.Abs(speed);
    }

    // Filled and emptied within one call on the frame loop's thread: every animation start asks, so no array is made per ask.
    private static readonly List<AnimatorClipInfo> _clips = [];
}
