using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Keyfall.Data;

/// <summary>
/// Reads the three list files with the NRBF decoder, which never makes objects of the types a
/// stream names. A list is accepted whatever library its writer named, as long as it is a generic
/// list of the expected element class (by class name) with the expected members; the stream ends
/// at its end record and bytes after it are ignored. A small file can claim a huge array (one record stands
/// for any number of empty slots) and the decoder hands such an array out whole, so its length is checked
/// against the file's size before anything is allocated.
/// </summary>
public static class ListFileReader
{
    /// <summary>
    /// Slots an array may claim beyond the file's own byte count: a favourites list that once held a whole
    /// catalogue and was emptied keeps its capacity while its file shrinks to a few hundred bytes. 32 KiB of
    /// references at most.
    /// </summary>
    public const int SPARE_SLOTS_ALLOWED = 4096;

    /// <exception cref="InvalidDataException">The stream is not such a list; other decoder errors pass through.</exception>
    public static SavedList<SongInfo> ReadSongInfos(Stream stream)
    {
        var (records, capacity, version) = ReadClassList(stream, ListFileFormat.SONG_INFO);
        var items = new List<SongInfo>(records.Count);
        foreach (var record in records)
        {
            items.Add(new SongInfo
            {
                songId = record.GetString("songId") ?? "",
                stars = record.GetInt32("stars"),
                highScore = record.GetInt32("highScore"),
                isPurchase = record.GetBoolean("isPurchase"),
                crowns = record.GetInt32("crowns"),
            });
        }
        return new SavedList<SongInfo>(items, capacity, version);
    }

    /// <exception cref="InvalidDataException">The stream is not such a list; other decoder errors pass through.</exception>
    public static SavedList<ThemeInfo> ReadThemeInfos(Stream stream)
    {
        var (records, capacity, version) = ReadClassList(stream, ListFileFormat.THEME_INFO);
        var items = new List<ThemeInfo>(records.Count);
        foreach (var record in records)
        {
            items.Add(new ThemeInfo { id = record.GetString("id") ?? "", isPurchase = record.GetBoolean("isPurchase") });
        }
        return new SavedList<ThemeInfo>(items, capacity, version);
    }

    /// <exception cref="InvalidDataException">The stream is not such a list; other decoder errors pass through.</exception>
    public static SavedList<string> ReadStrings(Stream stream)
    {
        var (list, fileBytes) = DecodeList(stream, ListFileFormat.STRING, byFullName: true);
        if (list.GetArrayRecord("_items") is not SZArrayRecord<string> array)
        {
            throw new InvalidDataException("The list's _items is not an array of texts.");
        }
        var size = Size(list, array.Length, fileBytes);
        var slots = array.GetArray();
        var items = new List<string>(size);
        for (var i = 0; i < size; i++)
        {
            // A null inside the used part has no meaning as a song id.
            if (slots[i] is { } text)
            {
                items.Add(text);
            }
        }
        return new SavedList<string>(items, array.Length, list.GetInt32("_version"));
    }

    private static (List<ClassRecord> Records, int Capacity, int Version) ReadClassList(Stream stream, string elementClass)
    {
        var (list, fileBytes) = DecodeList(stream, elementClass, byFullName: false);
        if (list.GetArrayRecord("_items") is not SZArrayRecord<SerializationRecord> array)
        {
            throw new InvalidDataException($"The list's _items is not an array of {elementClass}.");
        }
        var size = Size(list, array.Length, fileBytes);
        var slots = array.GetArray();
        var records = new List<ClassRecord>(size);
        for (var i = 0; i < size; i++)
        {
            switch (slots[i])
            {
                case null:
                    break;
                case ClassRecord record when record.TypeName.Name == elementClass:
                    records.Add(record);
                    break;
                default:
                    throw new InvalidDataException($"Element {i} of the list is not a {elementClass}.");
            }
        }
        return (records, array.Length, list.GetInt32("_version"));
    }

    private static (ClassRecord List, long FileBytes) DecodeList(Stream stream, string elementType, bool byFullName)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var fileBytes = stream.CanSeek ? stream.Length - stream.Position : 0;
        var root = NrbfDecoder.Decode(stream, leaveOpen: true);
        if (root is not ClassRecord list || !IsListOf(list.TypeName, elementType, byFullName))
        {
            throw new InvalidDataException($"The file holds a {root.TypeName.FullName}, not a list of {elementType}.");
        }
        return (list, fileBytes);
    }

    private static bool IsListOf(TypeName type, string elementType, bool byFullName)
    {
        if (!type.IsConstructedGenericType || type.GetGenericTypeDefinition().FullName != ListFileFormat.LIST)
        {
            return false;
        }
        var arguments = type.GetGenericArguments();
        return arguments.Length == 1 && (byFullName ? arguments[0].FullName : arguments[0].Name) == elementType;
    }

    // Checked before the array is handed out: every used slot takes bytes of the file, and only a small
    // allowance of empty slots may go beyond them.
    private static int Size(ClassRecord list, int capacity, long fileBytes)
    {
        if (capacity > Math.Max(fileBytes, SPARE_SLOTS_ALLOWED))
        {
            throw new InvalidDataException($"The list's array claims {capacity} slots, more than the file's {fileBytes} bytes can hold.");
        }
        var size = list.GetInt32("_size");
        return size >= 0 && size <= capacity
            ? size
            : throw new InvalidDataException($"The list's _size {size} does not fit its array of {capacity}.");
    }
}
