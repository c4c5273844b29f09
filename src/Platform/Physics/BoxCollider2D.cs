namespace Platform.Physics;

/// <summary>A rectangle of <see cref="size"/> local units around the object's position plus <see cref="Collider2D.offset"/>, scaled with the object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size { get; set; } = Vector2.one;

    public override Bounds bounds
    {
        get
        {
            Vector3 scale = transform.lossyScale;
            Vector3 position = transform.position;
            var centre = new Vector3(position.x + offset.x * scale.x, position.y + offset.y * scale.y, position.z);
            return new Bounds(centre, new Vector3(MathF.Abs(size.x * scale.x), MathF.Abs(size.y * scale.y), 0f));
        }
    }

    public override bool OverlapPoint(Vector2 point) => bounds.Contains2D(point);
}
