/*
 * Checks which box collider a point query finds: by the box's size, offset and scale, by the state
 * of the collider and its object, and by rank where several overlap. No test steps a frame, so
 * each change has to show in the very next query.
 */
using Platform.Tests.Support;

namespace Platform.Tests.Physics;

public class HitTestTests : EngineTest
{
    private static BoxCollider2D NewBox(string name, Vector3 position, Vector2? size = null)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        BoxCollider2D box = go.AddComponent<BoxCollider2D>();
        // Without a size the collider keeps its default, which the overlap test needs to reach x =
        // 0.25 but not x = 0.9 from the origin.
        if (size is Vector2 s)
            box.size = s;
        return box;
    }

    [Theory]
    // The box: 1 x 1.5 scaled by 2 is 2 x 3 units, its centre offset by 0.25 x 2 above (3, 4): x 2..4, y 3..6.
    [InlineData(3f, 4.5f, true)]
    [InlineData(3.99f, 5.99f, true)]
    [InlineData(4.01f, 4.5f, false)]
    [InlineData(3f, 2.99f, false)]
    [InlineData(3f, 6.01f, false)]
    [InlineData(2f, 3f, true)]           // the corner itself counts
    public void A_box_covers_its_size_and_offset_scaled_by_the_object(float x, float y, bool hit)
    {
        BoxCollider2D box = NewBox("gem", new Vector3(3f, 4f, 0f), new Vector2(1f, 1.5f));
        box.offset = new Vector2(0f, 0.25f);
        box.transform.localScale = new Vector3(2f, 2f, 1f);

        Assert.Equal(hit ? box : null, Physics2D.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void Only_enabled_colliders_on_active_live_objects_are_found()
    {
        BoxCollider2D off = NewBox("off", Vector3.zero);
        off.enabled = false;
        NewBox("hidden", Vector3.zero).gameObject.SetActive(false);
        // Not followed by a step: a destroyed object must drop out at once, before its hooks run.
        EngineObject.Destroy(NewBox("dying", Vector3.zero).gameObject);

        Assert.Null(Physics2D.OverlapPoint(Vector2.zero));

        // Finding it now shows that the earlier null came from its flag and not from its place.
        off.enabled = true;
        Assert.Same(off, Physics2D.OverlapPoint(Vector2.zero));
    }

    [Fact]
    public void Of_overlapping_colliders_the_one_switched_on_last_wins()
    {
        BoxCollider2D below = NewBox("below", Vector3.zero);
        BoxCollider2D above = NewBox("above", new Vector3(0.5f, 0f, 0f));
        Assert.Same(above, Physics2D.OverlapPoint(new Vector2(0.25f, 0f)));

        // Switching it off and on again moves it to the top, ahead of a box made later.
        below.enabled = false;
        below.enabled = true;
        Assert.Same(below, Physics2D.OverlapPoint(new Vector2(0.25f, 0f)));

        var all = new List<Collider2D>();
        Assert.Equal(2, Physics2D.OverlapPointAll(new Vector2(0.25f, 0f), all));
        // The list runs from the last switched on to the first, so its head is what the single
        // query returns.
        Assert.Equal(new Collider2D[] { below, above }, all);
        // Only "above" reaches this point, so rank decides only among colliders that cover it.
        Assert.Same(above, Physics2D.OverlapPoint(new Vector2(0.9f, 0f)));
    }
}
