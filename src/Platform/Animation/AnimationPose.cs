namespace Platform.Animation;

/// <summary>
/// How an animation changes the look of its object at one instant, on top of the object's own
/// transform and colour: a scale factor, an offset in local units and an opacity factor.
/// A backend applies it when it draws; the game's logic never reads it.
/// </summary>
public readonly record struct AnimationPose(Vector2 scale, Vector2 offset, float alpha)
{
    public static AnimationPose identity => new(Vector2.one, Vector2.zero, 1f);
}
