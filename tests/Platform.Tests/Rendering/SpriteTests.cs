/*
 * Checks what the drawing side reads from sprites, renderers and textures: world bounds, the order
 * and contents of the draw list, and when pixel changes count as uploaded. No test steps a frame,
 * so moves, flips, switching off and destruction must show at once. For textures, writes gather
 * until Apply, which marks them uploaded and raises the version by one.
 */
using Platform.Tests.Support;

namespace Platform.Tests.Rendering;

public class SpriteTests : EngineTest
{
    private static SpriteRenderer NewRenderer(string name, Sprite? sprite, int order = 0, float z = 0f)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0f, 0f, z);
        SpriteRenderer renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingOrder = order;
        return renderer;
    }

    [Fact]
    public void Bounds_are_the_pictures_world_size_around_its_pivot_scaled_by_every_parent()
    {
        var parent = new GameObject("board");
        parent.transform.localScale = new Vector3(2f, 2f, 1f);
        SpriteRenderer renderer = NewRenderer("gem", new Sprite("gem", 200f, 100f, pixelsPerUnit: 100f, normalizedPivot: new Vector2(0f, 0f)));
        // The local values set next are multiplied by the board's scale of 2: position (1, 1)
        // becomes (2, 2) and scale (0.5, 1.5) becomes (1, 3).
        renderer.transform.SetParent(parent.transform, worldPositionStays: false);
        renderer.transform.localPosition = new Vector3(1f, 1f, 0f);
        renderer.transform.localScale = new Vector3(0.5f, 1.5f, 1f);

        Bounds bounds = renderer.bounds;

        // Picture 2 x 1 units, scaled by (1, 3): from the pivot at (2, 2) it reaches (4, 5).
        Assert.Equal(new Vector3(2f, 2f, 0f), bounds.min);
        Assert.Equal(new Vector3(4f, 5f, 0f), bounds.max);

        // The flip mirrors the picture about its pivot at x = 2, so the span 2..4 becomes 0..2 and
        // y stays as it was.
        renderer.flipX = true;
        Assert.Equal(new Vector3(0f, 2f, 0f), renderer.bounds.min);
    }

    [Fact]
    public void A_renderer_without_a_sprite_has_empty_bounds_at_its_position()
    {
        SpriteRenderer renderer = NewRenderer("empty", null);
        renderer.transform.position = new Vector3(3f, 4f, 0f);

        Assert.Equal(new Bounds(new Vector3(3f, 4f, 0f), Vector3.zero), renderer.bounds);
    }

    [Fact]
    public void The_draw_list_runs_back_to_front_and_leaves_out_what_is_not_shown()
    {
        var sprite = new Sprite("s", 10f, 10f);
        // Made first but expected last: sortingOrder is compared before anything else.
        SpriteRenderer top = NewRenderer("top", sprite, order: 5);
        // Within the same sortingOrder the greater z lies further back and is drawn first.
        SpriteRenderer far = NewRenderer("far", sprite, order: 0, z: 3f);
        SpriteRenderer nearEarly = NewRenderer("nearEarly", sprite, order: 0);
        // Equal to the one before in both order and z, so the order of creation settles it.
        SpriteRenderer nearLate = NewRenderer("nearLate", sprite, order: 0);
        NewRenderer("noSprite", null);
        NewRenderer("off", sprite).enabled = false;
        NewRenderer("hidden", sprite).gameObject.SetActive(false);
        SpriteRenderer dying = NewRenderer("dying", sprite);
        EngineObject.Destroy(dying.gameObject);

        var list = new List<SpriteRenderer>();
        SpriteRenderer.GetDrawList(list);

        Assert.Equal(new[] { far, nearEarly, nearLate, top }, list);
    }

    [Fact]
    public void Texture_changes_wait_for_apply_which_raises_the_version()
    {
        var texture = new Texture2D(2, 3, "tex");
        // A new texture counts as not uploaded until its first Apply.
        Assert.False(texture.isUploaded);
        var red = new Color(1f, 0f, 0f);

        // (1, 2) is the far corner of a 2 x 3 texture, the pixel that reads beyond both edges are
        // clamped to.
        texture.SetPixel(1, 2, red);
        texture.Apply();
        Assert.True(texture.isUploaded);
        Assert.Equal(1, texture.version);

        Assert.Equal(red, texture.GetPixel(1, 2));
        Assert.Equal(red, texture.GetPixel(5, 9)); // clamped to the corner
        Assert.Equal(Color.clear, texture.GetPixel(0, 0));

        // Writes are not clamped as reads are. This one changes nothing, so the texture still
        // counts as uploaded.
        texture.SetPixel(7, 7, Color.white); // outside: ignored
        Assert.True(texture.isUploaded);

        // The array must hold one colour per pixel, 2 x 3 = 6, which is why the five below throw.
        texture.SetPixels(Enumerable.Repeat(Color.white, 6).ToArray());
        Assert.False(texture.isUploaded);
        texture.Apply();
        // The version counts calls to Apply, not writes: there were two.
        Assert.Equal(2, texture.version);
        Assert.All(texture.GetPixels(), c => Assert.Equal(Color.white, c));

        Assert.Throws<ArgumentException>(() => texture.SetPixels(new Color[5]));
    }

    [Fact]
    public void A_sprite_made_from_a_texture_takes_its_size_and_name()
    {
        var texture = new Texture2D(64, 32, "button");
        Sprite sprite = Sprite.Create(texture, pixelsPerUnit: 32f);

        Assert.Equal("button", sprite.name);
        Assert.Same(texture, sprite.texture);
        // 64 / 32 = 2 units wide and 32 / 32 = 1 unit high.
        Assert.Equal(new Vector2(2f, 1f), sprite.worldSize);
    }
}
