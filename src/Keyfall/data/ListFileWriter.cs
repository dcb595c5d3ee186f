/*
 * Turns lists of songs, themes or texts into a byte stream that ListFileReader can read back. The
 * song and theme methods pass a member table and a value callback to one shared routine, while the
 * text list has a shorter layout of its own. Output runs strictly forward, so a record may point
 * to an id whose object comes later, and the ids handed out must match the order in which the
 * objects are finally written. Runs of nulls and repeated texts are shortened by shared helpers,
 * whose counters and id tables live for one call only. The caller's stream stays open afterwards.
 */
using System.Text;
using static Keyfall.Data.ListFileFormat;

namespace Keyfall.Data;

/// <summary>
/// Writes the three list files as a .NET BinaryFormatter writes a generic list: the stream header,
/// the library record, the list's class record with member types (<c>_items</c>, <c>_size</c>,
/// <c>_version</c>), the backing array as long as the capacity with its empty slots as null
/// records, then each element (the first with its class metadata, later ones by reference to it),
/// every text written once and referenced after that, and the end record.
/// </summary>
public static class ListFileWriter
{
    /// <summary>
    /// The callback must write its values in the order and widths that SongInfoMembers declares,
    /// because the values themselves carry neither names nor types.
    /// </summary>
    public static void WriteSongInfos(Stream stream, IReadOnlyList<SongInfo> items, int capacity, int version)
    {
        ArgumentNullException.ThrowIfNull(items);
        WriteClassList(stream, SONG_INFO, items, capacity, version, SongInfoMembers, (writer, strings, item) =>
        {
            WriteText(writer, strings, item.songId);
            writer.Write(item.stars);
            writer.Write(item.highScore);
            writer.Write(item.isPurchase);
            writer.Write(item.crowns);
        });
    }

    public static void WriteThemeInfos(Stream stream, IReadOnlyList<ThemeInfo> items, int capacity, int version)
    {
        ArgumentNullException.ThrowIfNull(items);
        WriteClassList(stream, THEME_INFO, items, capacity, version, ThemeInfoMembers, (writer, strings, item) =>
        {
            WriteText(writer, strings, item.id);
            writer.Write(item.isPurchase);
        });
    }

    /// <summary>
    /// Texts are written inside the array itself, so no element references are needed. No library
    /// record is written either, which is why the array takes id 2 here and not 3.
    /// </summary>
    public static void WriteStrings(Stream stream, IReadOnlyList<string> items, int capacity, int version)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(items);
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        WriteHeader(writer);
        writer.Write(SystemClassWithMembersAndTypes);
        writer.Write(1);
        writer.Write($"{LIST}[[{STRING}, {CORE_LIBRARY}]]");
        WriteListMembers(writer);
        // The three type codes come first, then the extra detail for those that have any: a text
        // array has none, the two integers name their primitive type.
        writer.Write(TypeStringArray);
        writer.Write(TypePrimitive);
        writer.Write(TypePrimitive);
        writer.Write(PrimitiveInt32);
        writer.Write(PrimitiveInt32);
        const int arrayId = 2;
        WriteListValues(writer, arrayId, items.Count, version);

        // A capacity below the item count is raised to it, so _size never exceeds the array
        // length, which the reader would reject.
        var length = Math.Max(capacity, items.Count);
        writer.Write(ArraySingleString);
        writer.Write(arrayId);
        writer.Write(length);
        // With "a", "b", "a" and capacity 4, "a" gets id 3 and "b" id 4, the third slot refers
        // back to 3, and one null record fills the last slot.
        var strings = new TextIds(arrayId + 1);
        var nulls = 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is null)
            {
                nulls++;
                continue;
            }
            WriteNulls(writer, ref nulls);
            WriteText(writer, strings, items[i]);
        }
        // Unused capacity joins any nulls still pending at the end: three items with the last one
        // null and capacity 8 give 1 + 5 = 6 nulls in one record.
        nulls += length - items.Count;
        WriteNulls(writer, ref nulls);
        writer.Write(MessageEnd);
    }

    /// <summary>
    /// Order matters twice: it fixes the metadata written with the first element and the order in
    /// which values are read for all of them.
    /// </summary>
    private static readonly (string Name, byte Type, byte Primitive)[] SongInfoMembers =
    [
        ("songId", TypeString, 0),
        ("stars", TypePrimitive, PrimitiveInt32),
        ("highScore", TypePrimitive, PrimitiveInt32),
        ("isPurchase", TypePrimitive, PrimitiveBoolean),
        ("crowns", TypePrimitive, PrimitiveInt32),
    ];

    private static readonly (string Name, byte Type, byte Primitive)[] ThemeInfoMembers =
    [
        ("id", TypeString, 0),
        ("isPurchase", TypePrimitive, PrimitiveBoolean),
    ];

    /// <summary>
    /// Makes two passes over the items, first the array's references and then the elements
    /// themselves. Both must skip nulls alike, or the references would point to the wrong elements.
    /// </summary>
    private static void WriteClassList<T>(
        Stream stream, string className, IReadOnlyList<T> items, int capacity, int version,
        (string Name, byte Type, byte Primitive)[] members, Action<BinaryWriter, TextIds, T> writeValues)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        // Ids as a BinaryFormatter hands them out: the list, its library, its array, the elements
        // in array order, then texts as they are first met.
        const int libraryId = 2;
        const int arrayId = 3;
        WriteHeader(writer);
        writer.Write(BinaryLibrary);
        writer.Write(libraryId);
        writer.Write(LIBRARY);

        writer.Write(SystemClassWithMembersAndTypes);
        writer.Write(1);
        writer.Write($"{LIST}[[{className}, {LIBRARY}]]");
        WriteListMembers(writer);
        writer.Write(TypeClass);
        writer.Write(TypePrimitive);
        writer.Write(TypePrimitive);
        writer.Write(className + "[]");
        writer.Write(libraryId);
        writer.Write(PrimitiveInt32);
        writer.Write(PrimitiveInt32);
        WriteListValues(writer, arrayId, items.Count, version);

        var length = Math.Max(capacity, items.Count);
        writer.Write(BinaryArray);
        writer.Write(arrayId);
        // The cast picks the one-byte overload; a plain 0 would write four bytes and shift
        // everything after it.
        writer.Write((byte)0); // single-dimensional
        writer.Write(1); // rank
        writer.Write(length);
        writer.Write(TypeClass);
        writer.Write(className);
        writer.Write(libraryId);

        var nextId = arrayId + 1;
        var nulls = 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is null)
            {
                nulls++;
                continue;
            }
            WriteNulls(writer, ref nulls);
            writer.Write(MemberReference);
            // For a song, a null and a song, the references are 4 and 5, and nextId ends at 6.
            writer.Write(nextId++);
        }
        nulls += length - items.Count;
        WriteNulls(writer, ref nulls);

        // Text ids continue after the last element id, so the two never collide.
        var strings = new TextIds(nextId);
        var elementId = arrayId + 1;
        // Zero means no metadata written yet; element ids start at 4, so it cannot be mistaken for
        // one.
        var metadataId = 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is null)
            {
                continue;
            }
            // Tests the id and not the index, since the first item may be null and the metadata
            // belongs to the first element really written.
            if (metadataId == 0)
            {
                metadataId = elementId;
                writer.Write(ClassWithMembersAndTypes);
                writer.Write(elementId++);
                writer.Write(className);
                writer.Write(members.Length);
                foreach (var member in members)
                {
                    writer.Write(member.Name);
                }
                foreach (var member in members)
                {
                    writer.Write(member.Type);
                }
                // Only primitives add a byte here, so a song yields four for its five members.
                foreach (var member in members)
                {
                    if (member.Type == TypePrimitive)
                    {
                        writer.Write(member.Primitive);
                    }
                }
                writer.Write(libraryId);
            }
            else
            {
                writer.Write(ClassWithId);
                writer.Write(elementId++);
                writer.Write(metadataId);
            }
            writeValues(writer, strings, items[i]);
        }
        writer.Write(MessageEnd);
    }

    private static void WriteHeader(BinaryWriter writer)
    {
        writer.Write(SerializedStreamHeader);
        // Must equal the id given to the list's own class record, which both layouts write as 1.
        writer.Write(1); // root id
        writer.Write(-1); // header id
        writer.Write(1); // major version
        writer.Write(0); // minor version
    }

    private static void WriteListMembers(BinaryWriter writer)
    {
        writer.Write(3);
        writer.Write("_items");
        writer.Write("_size");
        writer.Write("_version");
    }

    /// <summary>
    /// The size counts null items too, as they occupy slots; the reader drops them afterwards.
    /// </summary>
    private static void WriteListValues(BinaryWriter writer, int arrayId, int size, int version)
    {
        writer.Write(MemberReference);
        writer.Write(arrayId);
        writer.Write(size);
        writer.Write(version);
    }

    // A run of nulls is one record: ObjectNull for one, ObjectNullMultiple256 below 256, else ObjectNullMultiple.
    private static void WriteNulls(BinaryWriter writer, ref int count)
    {
        if (count == 1)
        {
            writer.Write(ObjectNull);
        }
        else if (count is > 1 and < 256)
        {
            writer.Write(ObjectNullMultiple256);
            // One byte is enough because this branch sees only 2 to 255.
            writer.Write((byte)count);
        }
        else if (count >= 256)
        {
            writer.Write(ObjectNullMultiple);
            writer.Write(count);
        }
        // Cleared for the caller, so the next run starts from zero; a count of zero writes
        // nothing.
        count = 0;
    }

    private static void WriteText(BinaryWriter writer, TextIds strings, string? text)
    {
        if (text is null)
        {
            writer.Write(ObjectNull);
        }
        else if (strings.TryGet(text, out var id))
        {
            writer.Write(MemberReference);
            writer.Write(id);
        }
        else
        {
            writer.Write(BinaryObjectString);
            writer.Write(strings.Add(text));
            writer.Write(text);
        }
    }

    /// <summary>Ids of the texts written so far; equal texts share one record.</summary>
    private sealed class TextIds(int firstId)
    {
        /// <summary>
        /// Ordinal comparison shares a record only between identical texts, so no id is replaced by
        /// one that differs in case.
        /// </summary>
        private readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
        private int nextId = firstId;

        public bool TryGet(string text, out int id) => ids.TryGetValue(text, out id);

        /// <summary>
        /// Throws on a text already present, so WriteText calls TryGet first.
        /// </summary>
        public int Add(string text)
        {
            ids.Add(text, nextId);
            return nextId++;
        }
    }
}
