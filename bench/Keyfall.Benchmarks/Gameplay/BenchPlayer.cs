using Keyfall.Gameplay;
using Keyfall.Platform.Input;

namespace Keyfall.Benchmarks.Gameplay;

/// <summary>
/// A player on the lane keys, for runs without the auto-play line: presses the key of the next tile to touch once
/// its lower edge reaches the auto-play line's height, and holds it for a hold tile's duration.
/// </summary>
internal sealed class BenchPlayer(BenchBoard board)
{
    private Key held;
    private int releaseAtFrame = -1;
    private int frame;

    /// <summary>Presses or releases keys for the coming frame.</summary>
    public void Play()
    {
        frame++;
        var manager = board.Manager;
        if (releaseAtFrame >= 0 && frame >= releaseAtFrame)
        {
            board.Host.KeyUp(held);
            releaseAtFrame = -1;
            return;
        }
        if (releaseAtFrame >= 0 || manager.noteToTouch is not { touched: false } note) return;
        if (manager.autoPlayLine is not { } line || note.Bottom() > line.transform.position.Y) return;
        var lane = 0;
        for (var i = 1; i < manager.posBank.Length; i++)
            if (MathF.Abs(manager.posBank[i] - note.transform.position.X) < MathF.Abs(manager.posBank[lane] - note.transform.position.X)) lane = i;
        held = LaneKeys.keyMap[lane];
        board.Host.KeyDown(held);
        releaseAtFrame = frame + (note is LongNote ? (int)MathF.Ceiling(note.duration / 1000f * 60f) : 1);
    }
}
