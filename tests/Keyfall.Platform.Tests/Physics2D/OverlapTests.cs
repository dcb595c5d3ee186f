/*
 * Checks point, area and box queries against 2D box colliders placed by hand. Each test creates a
 * HeadlessHost, builds its colliders through Box and then queries them through Physics2D. The
 * expected hits follow from the box edges, which are the centre plus and minus half the size after
 * parent scaling.
 */
using System.Numerics;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Physics2D;
using Keyfall.Platform.Scenes;
using P2 = Keyfall.Platform.Physics2D.Physics2D;

namespace Keyfall.Platform.Tests.Physics2D;

public class OverlapTests
{
    /// <summary>
    /// The position is local, so with a parent the box also takes on the parent's placement and
    /// scale. It becomes the centre of the box when the offset is left at zero.
    /// </summary>
    private static BoxCollider2D Box(string name, Vector2 at, Vector2 size, Vector2 offset = default, GameObject? parent = null)
    {
        var box = new GameObject(name, parent).AddComponent<BoxCollider2D>();
        box.transform.localPosition = new Vector3(at, 0);
        box.size = size;
        box.offset = offset;
        return box;
    }

    /// <summary>A tile 28.4 wide and 40 tall in lane 2 (x 14.15), under a parent scaled 2× in height and raised 100.</summary>
    [Theory]
    [InlineData(14.15f, 100f, true)] // the centre
    [InlineData(0f, 100f, true)] // by the left edge (−0.05)
    [InlineData(28.3f, 100f, true)] // by the right edge
    [InlineData(28.4f, 100f, false)]
    [InlineData(14.15f, 139.9f, true)] // scaled: 80 tall, reaching from 60 to 140
    [InlineData(14.15f, 140.1f, false)]
    [InlineData(14.15f, 59f, false)]
    public void A_point_hits_a_box_scaled_and_placed_by_its_parents(float x, float y, bool hit)
    {
        _ = new HeadlessHost();
        var board = new GameObject("board");
        board.transform.localPosition = new Vector3(0, 100, 0);
        board.transform.localScale = new Vector3(1, 2, 1);
        var tile = Box("tile", new Vector2(14.15f, 0), new Vector2(28.4f, 40), parent: board);

        // A miss must not return the tile, and since the tile is the only collider, comparing with
        // it covers hits and misses alike.
        Assert.Equal(hit, P2.OverlapPoint(new Vector2(x, y)) == tile);
    }

    [Fact]
    public void An_area_of_no_width_between_a_tap_and_a_point_just_below_finds_the_tile()
    {
        _ = new HeadlessHost();
        var tile = Box("tile", new Vector2(-42.25f, 300), new Vector2(28.4f, 40));
        Box("other lane", new Vector2(-14.1f, 300), new Vector2(28.4f, 40));
        var tap = new Vector2(-40f, 281f);

        // The tile spans x −56.45 to −28.05 and y 280 to 320, so the line from (−40, 281) to (−40,
        // 280.999) lies inside it. The other lane starts at x −28.3. The second area ends at y
        // 270.5, below the tile.
        Assert.Same(tile, P2.OverlapArea(tap, tap - new Vector2(0, 0.001f)));
        Assert.Null(P2.OverlapArea(new Vector2(-40, 270), new Vector2(-40, 270.5f)));
    }

    [Fact]
    public void Queries_skip_switched_off_colliders_and_fill_the_callers_array()
    {
        _ = new HeadlessHost();
        var a = Box("a", Vector2.Zero, new Vector2(10, 10));
        var b = Box("b", new Vector2(2, 0), new Vector2(10, 10));
        var c = Box("c", new Vector2(4, 0), new Vector2(10, 10));
        var off = Box("off", Vector2.Zero, new Vector2(10, 10));
        off.enabled = false;
        var hidden = Box("hidden", Vector2.Zero, new Vector2(10, 10));
        hidden.gameObject.SetActive(false);

        // Room for two although three enabled boxes contain x = 3: a (−5 to 5), b (−3 to 7) and c
        // (−1 to 9). The count stops at the array's length and c is left out.
        var results = new Collider2D?[2];
        var found = P2.OverlapPointNonAlloc(new Vector2(3, 0), results);
        var all = P2.OverlapPointAll(new Vector2(3, 0));
        // Taken as centre and full size, this box spans x −7 to −5 and only touches the left edge
        // of a, so touching counts as overlap.
        var inBox = P2.OverlapBox(new Vector2(-6, 0), new Vector2(2, 2));

        Assert.Equal(2, found);
        Assert.Equal([a, b], results);
        Assert.Equal([a, b, c], all);
        Assert.Same(a, inBox);
    }
}
