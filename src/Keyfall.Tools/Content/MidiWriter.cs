/*
 * Turns notes timed in beats into the bytes of a MIDI file. A caller adds tracks with AddTrack,
 * fills each through Track.Add in whatever order suits it, and calls Write last. Write puts a
 * tempo track first, then one chunk per added track, sorting the events and storing each as the
 * tick distance from the one before. Ticks, WriteChunk, WriteBE and AppendVarLen do the number
 * encoding for it.
 */
namespace Keyfall.Tools.Content;

/// <summary>Writes a standard MIDI file (format 1, 480 ticks a beat) from timed note events.</summary>
internal sealed class MidiWriter
{
    public const int TicksPerBeat = 480;
    private readonly List<Track> tracks = new();

    public sealed class Track(int channel, int program)
    {
        public readonly int channel = channel;
        public readonly int program = program;
        public readonly List<(double beat, double length, int pitch, int velocity)> notes = new();

        public void Add(double beat, double length, int pitch, int velocity) => notes.Add((beat, length, pitch, velocity));
    }

    public Track AddTrack(int channel, int program)
    {
        var t = new Track(channel, program);
        tracks.Add(t);
        return t;
    }

    public byte[] Write(double tempo, double endBeat)
    {
        using var ms = new MemoryStream();
        ms.Write("MThd"u8);
        WriteBE(ms, 6, 4);
        WriteBE(ms, 1, 2);
        WriteBE(ms, tracks.Count + 1, 2);
        WriteBE(ms, TicksPerBeat, 2);

        // Tempo track.
        var microsPerBeat = (int)Math.Round(60_000_000 / tempo);
        var conductor = new List<byte>();
        // The tempo is stored as microseconds per beat in three bytes, high byte first: tempo 120
        // gives 500000, written 07 A1 20.
        conductor.AddRange([0x00, 0xFF, 0x51, 0x03, (byte)(microsPerBeat >> 16), (byte)(microsPerBeat >> 8), (byte)microsPerBeat]);
        AppendVarLen(conductor, Ticks(endBeat));
        conductor.AddRange([0xFF, 0x2F, 0x00]);
        WriteChunk(ms, conductor);

        foreach (var track in tracks)
        {
            // The order field settles events on one tick: setup 0, note-off 1, note-on 2. A pitch
            // repeated without a gap is therefore released before it is struck again; the other
            // way round, the release would cut the new note.
            var events = new List<(long tick, int order, byte[] data)>();
            var ch = track.channel;
            // Channel 9 is percussion in General MIDI, so the track's program is not sent there.
            if (ch != 9) events.Add((0, 0, [(byte)(0xC0 | ch), (byte)track.program]));
            events.Add((0, 0, [(byte)(0xB0 | ch), 7, 110]));
            foreach (var (beat, length, pitch, velocity) in track.notes)
            {
                var on = Ticks(beat);
                // At least one tick separates on from off, so a note of length zero still sorts
                // with its release after its start.
                var off = Math.Max(on + 1, Ticks(beat + length));
                events.Add((on, 2, [(byte)(0x90 | ch), (byte)pitch, (byte)velocity]));
                events.Add((off, 1, [(byte)(0x80 | ch), (byte)pitch, 0]));
            }
            events.Sort((a, b) => a.tick != b.tick ? a.tick.CompareTo(b.tick) : a.order.CompareTo(b.order));
            var bytes = new List<byte>();
            long last = 0;
            foreach (var (tick, _, data) in events)
            {
                AppendVarLen(bytes, tick - last);
                bytes.AddRange(data);
                last = tick;
            }
            // The track lasts until endBeat, or ends at its last event when that comes later,
            // since a delta cannot be negative.
            AppendVarLen(bytes, Math.Max(0, Ticks(endBeat) - last));
            bytes.AddRange([0xFF, 0x2F, 0x00]);
            WriteChunk(ms, bytes);
        }
        return ms.ToArray();
    }

    private static long Ticks(double beat) => (long)Math.Round(beat * TicksPerBeat);

    private static void WriteChunk(Stream s, List<byte> body)
    {
        s.Write("MTrk"u8);
        WriteBE(s, body.Count, 4);
        s.Write(body.ToArray());
    }

    private static void WriteBE(Stream s, int value, int bytes)
    {
        for (var i = bytes - 1; i >= 0; i--) s.WriteByte((byte)(value >> (8 * i)));
    }

    /// <summary>
    /// Seven bits go in each byte, with the high bit set on all but the last. The stack hands back
    /// the groups most significant first: 480 becomes 83 60.
    /// </summary>
    private static void AppendVarLen(List<byte> bytes, long value)
    {
        var buffer = new Stack<byte>();
        buffer.Push((byte)(value & 0x7F));
        while ((value >>= 7) > 0) buffer.Push((byte)((value & 0x7F) | 0x80));
        bytes.AddRange(buffer);
    }
}
