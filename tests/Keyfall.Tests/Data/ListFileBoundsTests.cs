using Keyfall.Data;

namespace Keyfall.Tests.Data;

/// <summary>
/// A list file is a few hundred bytes, but one record can stand for any number of empty slots: the reader must
/// refuse an array the file cannot hold before it allocates it, and still read a real list whose capacity
/// outgrew its contents.
/// </summary>
public sealed class ListFileBoundsTests
{
    private const int Huge = 500_000_000;

    private static byte[] Bytes(Action<Stream> write)
    {
        var stream = new MemoryStream();
        write(stream);
        return stream.ToArray();
    }

    public static TheoryData<string, byte[]> HugeClaims() => new()
    {
        { "texts", Bytes(s => ListFileWriter.WriteStrings(s, [], Huge, 0)) },
        { "SongInfo", Bytes(s => ListFileWriter.WriteSongInfos(s, [new SongInfo { songId = "a" }], Huge, 1)) },
        { "ThemeInfo", Bytes(s => ListFileWriter.WriteThemeInfos(s, [], Array.MaxLength, 0)) },
    };

    [Theory]
    [MemberData(nameof(HugeClaims))]
    public void An_array_claiming_more_slots_than_the_file_has_bytes_is_refused_naming_the_claim(string list, byte[] file)
    {
        Assert.True(file.Length < 600, $"the {list} file is {file.Length} bytes");
        Exception refused = list switch
        {
            "texts" => Assert.Throws<InvalidDataException>(() => ListFileReader.ReadStrings(new MemoryStream(file))),
            "SongInfo" => Assert.Throws<InvalidDataException>(() => ListFileReader.ReadSongInfos(new MemoryStream(file))),
            _ => Assert.Throws<InvalidDataException>(() => ListFileReader.ReadThemeInfos(new MemoryStream(file))),
        };
        Assert.Contains("slots", refused.Message);
        Assert.Contains(file.Length + " bytes", refused.Message);
    }

    [Fact]
    public void A_favourites_list_emptied_down_to_one_id_keeps_its_large_capacity_and_reads()
    {
        var file = Bytes(s => ListFileWriter.WriteStrings(s, ["only"], ListFileReader.SPARE_SLOTS_ALLOWED, 7));

        var saved = ListFileReader.ReadStrings(new MemoryStream(file));

        Assert.Equal(["only"], saved.Items);
        Assert.Equal(ListFileReader.SPARE_SLOTS_ALLOWED, saved.Capacity);
        Assert.Equal(7, saved.Version);
    }
}
