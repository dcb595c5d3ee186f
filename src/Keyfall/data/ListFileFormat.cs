namespace Keyfall.Data;

/// <summary>The names and codes the three list files carry (MS-NRBF, as a BinaryFormatter program writes them).</summary>
internal static class ListFileFormat
{
    // The library a program built as "Assembly-CSharp" names for its own classes. Writing this name
    // lets such a program (the game's earlier builds, or a BinaryFormatter peer) read our files;
    // our reader accepts any library name.
    internal const string LIBRARY = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    internal const string CORE_LIBRARY = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    internal const string LIST = "System.Collections.Generic.List`1";
    internal const string STRING = "System.String";
    internal const string SONG_INFO = "SongInfo";
    internal const string THEME_INFO = "ThemeInfo";

    // Record types.
    internal const byte SerializedStreamHeader = 0;
    internal const byte ClassWithId = 1;
    internal const byte SystemClassWithMembersAndTypes = 4;
    internal const byte ClassWithMembersAndTypes = 5;
    internal const byte BinaryObjectString = 6;
    internal const byte BinaryArray = 7;
    internal const byte MemberReference = 9;
    internal const byte ObjectNull = 10;
    internal const byte MessageEnd = 11;
    internal const byte BinaryLibrary = 12;
    internal const byte ObjectNullMultiple256 = 13;
    internal const byte ObjectNullMultiple = 14;
    internal const byte ArraySingleString = 17;

    // Member and element type codes.
    internal const byte TypePrimitive = 0;
    internal const byte TypeString = 1;
    internal const byte TypeClass = 4;
    internal const byte TypeStringArray = 6;
    internal const byte PrimitiveBoolean = 1;
    internal const byte PrimitiveInt32 = 8;
}
