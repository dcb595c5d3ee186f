/*
 * Checks when trigger reports are sent as boxes meet, part or vanish. DeadLine builds a host with
 * a trigger area, Tile adds ordinary boxes, and a Journal on each object appends what it hears to
 * one shared list. Stepping the host moves falling tiles and produces the reports, so the list
 * shows both their number and their order.
 */
using System.Numerics;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Physics2D;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.Tests.Physics2D;

public class TriggerTests
{
    /// <summary>Writes "self+other" and "self-other" for every report it hears.</summary>
    private sealed class Journal : Component, ITriggerHandler2D
    {
        public List<string> lines = null!;

        public void OnTriggerEnter2D(Collider2D other) => lines.Add($"{gameObject.name}+{other.gameObject.name}");

        public void OnTriggerExit2D(Collider2D other) => lines.Add($"{gameObject.name}-{other.gameObject.name}");
    }

    /// <summary>Moves its object down a fixed distance every frame, as the board scrolls a tile towards the line.</summary>
    private sealed class Fall : Component
    {
        public float perFrame;

        protected internal override void Update() => transform.localPosition -= new Vector3(0, perFrame, 0);
    }

    /// <summary>
    /// The area spans x −60 to 60 and y −102 to −98, wide enough to catch every tile that Tile
    /// places.
    /// </summary>
    private static (HeadlessHost host, List<string> lines) DeadLine()
    {
        var host = new HeadlessHost();
        var lines = new List<string>();
        var line = new GameObject("dead line");
        line.transform.localPosition = new Vector3(0, -100, 0);
        var area = line.AddComponent<BoxCollider2D>();
        area.size = new Vector2(120, 4);
        area.isTrigger = true;
        // The list is set before the component is attached, so the journal can write from the
        // first report on.
        line.AddComponent(new Journal { lines = lines });
        return (host, lines);
    }

    private static GameObject Tile(string name, float y, List<string> lines, float fall = 0)
    {
        var tile = new GameObject(name);
        tile.transform.localPosition = new Vector3(14.15f, y, 0);
        tile.AddComponent<BoxCollider2D>().size = new Vector2(28.4f, 40);
        tile.AddComponent(new Journal { lines = lines });
        // With no fall the tile gets no Fall component and stays where it was put.
        if (fall > 0) tile.AddComponent(new Fall { perFrame = fall });
        return tile;
    }

    [Fact]
    public void A_tile_crossing_the_line_is_reported_once_on_entering_and_once_on_leaving_to_both_sides()
    {
        var (host, lines) = DeadLine();
        Tile("tile", -53, lines, fall: 5); // its bottom edge reaches the line's top (−98) after 5 frames

        // Four frames bring the bottom edge from −73 to −93, still above the line. The fifth
        // brings it to −98, and touching already counts as entering.
        host.Step(4);
        Assert.Empty(lines);
        host.Step();
        Assert.Equal(["dead line+tile", "tile+dead line"], lines);
        // After 13 frames the tile spans −138 to −98 and still overlaps, so staying inside adds no
        // reports. On the 14th its top is at −103, below the line, and the exit follows.
        host.Step(8);
        Assert.Equal(2, lines.Count);
        host.Step(10);

        Assert.Equal(["dead line+tile", "tile+dead line", "dead line-tile", "tile-dead line"], lines);
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    [InlineData("moved away")]
    public void A_tile_that_leaves_the_area_any_way_is_reported_gone(string how)
    {
        var (host, lines) = DeadLine();
        var tile = Tile("tile", -100, lines);
        // One step lets the tile enter, and clearing the list then leaves only the exit reports to
        // compare.
        host.Step();
        lines.Clear();

        switch (how)
        {
            case "disabled": tile.GetComponent<BoxCollider2D>()!.enabled = false; break;
            case "destroyed": tile.Destroy(); break;
            default: tile.transform.localPosition = new Vector3(14.15f, 500, 0); break;
        }
        host.Step(2);

        // A destroyed tile's own handler is gone with it; the line still hears.
        Assert.Equal(how == "destroyed" ? ["dead line-tile"] : ["dead line-tile", "tile-dead line"], lines);
    }

    [Fact]
    public void Colliders_that_are_not_triggers_report_nothing_to_each_other()
    {
        var (host, lines) = DeadLine();
        // Both tiles lie on the same spot, so they overlap fully, and far above the line, so its
        // trigger plays no part.
        Tile("a", 300, lines);
        Tile("b", 300, lines);

        host.Step(3);

        Assert.Empty(lines);
    }
}
