using Platform;

namespace Match3;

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
        AnimatorClipInfo[] clips = animator.GetCurrentAnimatorClipInfo(layerIndex);
        float speed = animator.GetCurrentAnimatorStateInfo(layerIndex).speed;
        if (speed == 0f || clips.Length == 0)
            return 0f;
        return clips[0].clip.length / MathF.Abs(speed);
    }
}
