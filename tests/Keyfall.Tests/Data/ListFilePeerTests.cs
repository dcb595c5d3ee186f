/*
 * Passes song, theme and favourite lists between the game's reader and writer and a Mono program,
 * through files in the fixture's folder. Both sides describe a list as the same tab-separated
 * lines plus a capacity and a change counter, so one comparison serves all three kinds. Lines
 * makes the test data, while ReadOurs and WriteOurs translate between those lines and the typed
 * lists. Every test that uses the peer first skips itself if Mono is absent.
 */
using Keyfall.Data;

namespace Keyfall.Tests.Data;

/// <summary>The three list files against Mono's BinaryFormatter, both ways and byte for byte.</summary>
public sealed class ListFilePeerTests(MonoPeer peer) : IClassFixture<MonoPeer>
{
    public static readonly string[] Kinds = ["song", "theme", "fav"];

    // name, capacity, ids (one element per id; a repeated id is one text written once and referenced)
    private static readonly (string Name, int Capacity, string[] Ids)[] Cases =
    [
        ("capacity above size", 8, ["song-a", "song-b", "song-c"]),
        ("one empty slot", 3, ["song-a", "song-b"]),
        ("more than 255 empty slots", 300, ["song-a", "song-b"]),
        ("full", 2, ["song-a", "song-b"]),
        ("empty", 0, []),
        ("empty with capacity", 4, []),
        ("unicode ids", 4, ["Đàn bầu", "Привет мир", "曲-🎹", "e\u0301"]),
        ("repeated ids", 6, ["x", "y", "x", "x", "y"]),
    ];

    /// <summary>
    /// Crosses 3 kinds with 8 cases into 24 rows. Only the case name is passed on; Case looks up
    /// the capacity and ids again.
    /// </summary>
    public static TheoryData<string, string> KindsAndCases()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in Kinds)
        {
            foreach (var c in Cases)
            {
                data.Add(kind, c.Name);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(KindsAndCases))]
    public void A_list_Mono_writes_reads_back_with_its_elements_capacity_and_counter(string kind, string caseName)
    {
        peer.SkipIfAbsent();
        var (capacity, ids) = Case(caseName);
        // The folder is shared by all tests of the class, so each file gets a name of its own.
        var path = Path.Combine(peer.Folder, Guid.NewGuid().ToString());
        // For kind "song" the second id, at index 1, becomes song-b with 1 star, score 1007,
        // purchased 1 and 2 crowns; the values vary by index so that swapped fields or rows show
        // up.
        peer.Write(kind, path, capacity, Lines(kind, ids));

        using var stream = File.OpenRead(path);
        var (lines, readCapacity, version) = ReadOurs(kind, stream);

        Assert.Equal(Lines(kind, ids), lines);
        Assert.Equal(capacity, readCapacity);
        Assert.Equal(ids.Length, version); // one Add per element
    }

    [Theory]
    [InlineData("song")]
    [InlineData("theme")]
    public void A_list_from_a_program_with_another_library_name_reads_too(string kind)
    {
        peer.SkipIfAbsent();
        var path = Path.Combine(peer.Folder, Guid.NewGuid().ToString());
        peer.Write(kind, path, 4, Lines(kind, ["a", "b"]), otherLibrary: true);
        // Makes sure the file really carries the other library name; without this the read below
        // could pass without testing anything.
        Assert.True(File.ReadAllBytes(path).AsSpan().IndexOf("OtherGame, Version="u8) >= 0, "the peer names its own library");

        using var stream = File.OpenRead(path);

        Assert.Equal(Lines(kind, ["a", "b"]), ReadOurs(kind, stream).Lines);
    }

    [Theory]
    [MemberData(nameof(KindsAndCases))]
    public void A_list_we_write_reads_in_Mono(string kind, string caseName)
    {
        peer.SkipIfAbsent();
        var (capacity, ids) = Case(caseName);
        var path = Path.Combine(peer.Folder, Guid.NewGuid().ToString());
        // The block closes the file before the peer opens it.
        using (var stream = File.Create(path))
        {
            // Version 7 equals no size or capacity among the cases, so a counter mixed up with
            // either would be noticed.
            WriteOurs(kind, stream, Lines(kind, ids), capacity, version: 7);
        }

        var read = peer.Read(kind, path);

        Assert.Equal(Lines(kind, ids), read.Lines);
        Assert.Equal((capacity, ids.Length, 7), (read.Capacity, read.Size, read.Version));
    }

    [Theory]
    [MemberData(nameof(KindsAndCases))]
    public void A_list_read_from_Mono_and_written_again_has_the_same_bytes(string kind, string caseName)
    {
        peer.SkipIfAbsent();
        var (capacity, ids) = Case(caseName);
        var path = Path.Combine(peer.Folder, Guid.NewGuid().ToString());
        peer.Write(kind, path, capacity, Lines(kind, ids));
        var monoBytes = File.ReadAllBytes(path);

        var (lines, readCapacity, version) = ReadOurs(kind, new MemoryStream(monoBytes));
        var ours = new MemoryStream();
        // Capacity and counter are passed on as read, not worked out from the lines, because both
        // are stored in the file and the bytes would differ otherwise.
        WriteOurs(kind, ours, lines, readCapacity, version);

        // Compared as hex text, so a failure shows where the bytes part.
        Assert.Equal(Convert.ToHexString(monoBytes), Convert.ToHexString(ours.ToArray()));
    }

    /// <summary>
    /// Single throws if the name is unknown or used twice, so case names must stay unique.
    /// </summary>
    private static (int Capacity, string[] Ids) Case(string name)
    {
        var c = Cases.Single(c => c.Name == name);
        return (c.Capacity, c.Ids);
    }

    // The peer's line shapes: song "id stars highScore isPurchase crowns", theme "id isPurchase", fav "id".
    internal static string[] Lines(string kind, string[] ids) => kind switch
    {
        "song" => ids.Select((id, i) => $"{id}\t{i % 4}\t{i * 1000 + 7}\t{i % 2}\t{(i + 1) % 4}").ToArray(),
        "theme" => ids.Select((id, i) => $"{id}\t{(i + 1) % 2}").ToArray(),
        _ => ids,
    };

    /// <summary>
    /// Renders what the game's reader returns in the same field order as Lines, with booleans as 1
    /// or 0. A change to the fields must be made here, in Lines, in WriteOurs and in the peer
    /// together.
    /// </summary>
    internal static (string[] Lines, int Capacity, int Version) ReadOurs(string kind, Stream stream)
    {
        switch (kind)
        {
            case "song":
                var songs = ListFileReader.ReadSongInfos(stream);
                return (songs.Items.Select(s => $"{s.songId}\t{s.stars}\t{s.highScore}\t{(s.isPurchase ? 1 : 0)}\t{s.crowns}").ToArray(), songs.Capacity, songs.Version);
            case "theme":
                var themes = ListFileReader.ReadThemeInfos(stream);
                return (themes.Items.Select(t => $"{t.id}\t{(t.isPurchase ? 1 : 0)}").ToArray(), themes.Capacity, themes.Version);
            // Any kind other than "song" or "theme" is taken as a list of plain ids, here as in
            // Lines and WriteOurs.
            default:
                var ids = ListFileReader.ReadStrings(stream);
                return (ids.Items.ToArray(), ids.Capacity, ids.Version);
        }
    }

    /// <summary>
    /// The reverse of ReadOurs: it parses the lines into typed entries and hands capacity and
    /// version to the writer unchanged.
    /// </summary>
    internal static void WriteOurs(string kind, Stream stream, string[] lines, int capacity, int version)
    {
        var fields = lines.Select(l => l.Split('\t')).ToArray();
        switch (kind)
        {
            case "song":
                // Ids are cut anew from each line, so a repeated id such as "x" need not be the
                // same string instance. To match Mono's bytes, the writer has to recognise the
                // repeat by its text.
                ListFileWriter.WriteSongInfos(stream, fields.Select(f => new SongInfo
                {
                    songId = f[0],
                    stars = int.Parse(f[1]),
                    highScore = int.Parse(f[2]),
                    isPurchase = f[3] == "1",
                    crowns = int.Parse(f[4]),
                }).ToList(), capacity, version);
                break;
            case "theme":
                ListFileWriter.WriteThemeInfos(stream, fields.Select(f => new ThemeInfo { id = f[0], isPurchase = f[1] == "1" }).ToList(), capacity, version);
                break;
            default:
                // Favourites are written from the unsplit lines, since each line is the whole id.
                ListFileWriter.WriteStrings(stream, lines, capacity, version);
                break;
        }
    }
}
