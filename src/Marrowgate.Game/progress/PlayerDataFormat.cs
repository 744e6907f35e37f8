/*
 * Turns a PlayerData into bytes and back through two mirrored methods that must change together.
 * Write emits tags, ids, names, types and values in a fixed order through the small little-endian
 * helpers. Read walks the same order with a Reader that holds the position in the span, and throws
 * at the first mismatch, so a caller gets a complete record or an exception. The tag constants and
 * member names are shared by both directions.
 */
using System.Buffers.Binary;
using System.Text;

namespace Marrowgate.Game.Progress;

/// <summary>Why a position file was refused.</summary>
public sealed class PlayerDataFormatException(string message) : Exception(message);

/// <summary>
/// The position file's binary form: one <see cref="PlayerData"/> object as a .NET remoting binary
/// stream (header, library, class with members and types, values, end), little-endian. The reader
/// takes only exactly that shape (any library name, so a later build reads an older file) and
/// never trusts a length it has not got the bytes for.
/// </summary>
public static class PlayerDataFormat
{
    /// <summary>A position file is a few hundred bytes; anything past this is not one.</summary>
    public const int MaxFileBytes = 64 * 1024;

    public const string ClassName = "PlayerData";

    /// <summary>
    /// These tags are part of the stored form: changing one makes Read refuse files already
    /// written.
    /// </summary>
    private const byte SerializedStreamHeader = 0, ClassWithMembersAndTypes = 5, BinaryObjectString = 6,
        ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12;
    private const byte BinaryTypePrimitive = 0, BinaryTypeString = 1, PrimitiveSingle = 11;
    private const int RootId = 1, HeaderId = -1, LibraryId = 2, StringId = 3;

    /// <summary>
    /// Order matters: Write emits the names in this sequence, Read compares them by index, and the
    /// first four are the numbers while the last is the text.
    /// </summary>
    private static readonly string[] MemberNames = ["x", "y", "z", "r", "l"];
    /// <summary>
    /// Throws on malformed bytes instead of substituting replacement characters, so a damaged name
    /// cannot pass as a different text.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The library name written into new files: the display name of the game's assembly.</summary>
    public static string LibraryName => typeof(PlayerData).Assembly.FullName ?? "Marrowgate.Game";

    public static byte[] Write(PlayerData data, string? libraryName = null)
    {
        var o = new MemoryStream(256);
        o.WriteByte(SerializedStreamHeader);
        Int(o, RootId);
        Int(o, HeaderId);
        // Major version 1, then minor version 0; Read insists on this pair. With the tag and four
        // integers the header takes 17 bytes, so the library record starts at byte 17.
        Int(o, 1);
        Int(o, 0);

        o.WriteByte(BinaryLibrary);
        Int(o, LibraryId);
        Text(o, libraryName ?? LibraryName);

        o.WriteByte(ClassWithMembersAndTypes);
        Int(o, RootId);
        Text(o, ClassName);
        Int(o, MemberNames.Length);
        foreach (var name in MemberNames) Text(o, name);
        // One type byte for each of the five members, then one extra byte for each of the four
        // primitives only; the string member has no extra byte.
        o.Write([BinaryTypePrimitive, BinaryTypePrimitive, BinaryTypePrimitive, BinaryTypePrimitive, BinaryTypeString]);
        o.Write([PrimitiveSingle, PrimitiveSingle, PrimitiveSingle, PrimitiveSingle]);
        Int(o, LibraryId);

        Single(o, data.x);
        Single(o, data.y);
        Single(o, data.z);
        Single(o, data.r);
        // Null and empty stay distinct: null is a single tag, while an empty string gets a tag, an
        // id and a zero length.
        if (data.l is null)
        {
            o.WriteByte(ObjectNull);
        }
        else
        {
            o.WriteByte(BinaryObjectString);
            Int(o, StringId);
            Text(o, data.l);
        }
        o.WriteByte(MessageEnd);
        return o.ToArray();
    }

    /// <summary>Reads one well-formed <see cref="PlayerData"/>; anything else throws <see cref="PlayerDataFormatException"/>.</summary>
    public static PlayerData Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length == 0) throw new PlayerDataFormatException("the file is empty");
        if (bytes.Length > MaxFileBytes) throw new PlayerDataFormatException($"the file is larger than {MaxFileBytes} bytes");
        // Keep using this one local: Reader is a struct, so a copy would advance its own position
        // and leave this one behind.
        var r = new Reader(bytes);

        r.Expect(SerializedStreamHeader, "a stream header");
        // The ids are taken from the stream and compared with each other later, so a file need not
        // use the numbers Write picks.
        int rootId = r.Int();
        r.Int(); // header id: not used by anything we read
        if (r.Int() != 1 || r.Int() != 0) throw new PlayerDataFormatException("the stream version is not 1.0");

        r.Expect(BinaryLibrary, "a library record");
        int libraryId = r.Int();
        r.Text("library name");

        r.Expect(ClassWithMembersAndTypes, "a class record with member types");
        int objectId = r.Int();
        if (objectId != rootId) throw new PlayerDataFormatException("the class record is not the stream's root object");
        var className = r.Text("class name");
        if (className != ClassName) throw new PlayerDataFormatException($"the object is a '{Clip(className)}', not a {ClassName}");
        int count = r.Int();
        // Checked before the array is allocated, so the count from the file cannot set its size.
        if (count != MemberNames.Length) throw new PlayerDataFormatException($"the {ClassName} has {count} members, not {MemberNames.Length}");
        var names = new string[count];
        for (int i = 0; i < count; i++)
        {
            names[i] = r.Text("member name");
            if (names[i] != MemberNames[i]) throw new PlayerDataFormatException($"member {i + 1} is '{Clip(names[i])}', not '{MemberNames[i]}'");
        }
        for (int i = 0; i < 4; i++)
            if (r.Byte() != BinaryTypePrimitive) throw new PlayerDataFormatException($"member '{MemberNames[i]}' is not a number");
        if (r.Byte() != BinaryTypeString) throw new PlayerDataFormatException("member 'l' is not a text");
        for (int i = 0; i < 4; i++)
            if (r.Byte() != PrimitiveSingle) throw new PlayerDataFormatException($"member '{MemberNames[i]}' is not a single-precision number");
        if (r.Int() != libraryId) throw new PlayerDataFormatException("the class names a library the stream does not define");

        // Initializers run in textual order, so this sequence must match the value order in the
        // stream. In the last one, the left r is the record's field and the right r is the reader.
        var data = new PlayerData { x = r.Finite("x"), y = r.Finite("y"), z = r.Finite("z"), r = r.Finite("r") };
        switch (r.Byte())
        {
            case ObjectNull:
                data.l = null;
                break;
            case BinaryObjectString:
                int stringId = r.Int();
                // An id names one object in the stream, so the text may not share the root's or
                // the library's.
                if (stringId == rootId || stringId == libraryId) throw new PlayerDataFormatException("the text of member 'l' reuses an object id");
                data.l = r.Text("member 'l'");
                break;
            default:
                throw new PlayerDataFormatException("member 'l' is neither a text nor null");
        }
        r.Expect(MessageEnd, "the end of the stream");
        // Without this, a valid record followed by extra bytes would be accepted.
        if (!r.AtEnd) throw new PlayerDataFormatException("bytes follow the end of the stream");
        return data;
    }

    /// <summary>
    /// Keeps names read from the file from flooding the log: 41 characters become the first 40 and
    /// an ellipsis.
    /// </summary>
    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";

    private static void Int(Stream o, int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        o.Write(b);
    }

    private static void Single(Stream o, float v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, v);
        o.Write(b);
    }

    // Length-prefixed text: the UTF-8 byte count in 7-bit groups, low group first, then the bytes.
    private static void Text(Stream o, string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        uint n = (uint)bytes.Length;
        // The high bit means another byte follows. A length of 300 is written as 0xAC (low seven
        // bits 44, plus the flag) and then 0x02, since 300 >> 7 is 2.
        while (n >= 0x80)
        {
            o.WriteByte((byte)(n | 0x80));
            n >>= 7;
        }
        o.WriteByte((byte)n);
        o.Write(bytes);
    }

    /// <summary>
    /// Reads forward over the span; the position moves only in Take, after its bounds check, so it
    /// never passes the end.
    /// </summary>
    private ref struct Reader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private int _at;

        public readonly bool AtEnd => _at == _bytes.Length;

        private ReadOnlySpan<byte> Take(int n, string what)
        {
            // Compares with the remaining count rather than adding n to the position, which could
            // overflow for a huge n.
            if (n < 0 || n > _bytes.Length - _at) throw new PlayerDataFormatException($"the file ends inside {what} (at byte {_at})");
            var s = _bytes.Slice(_at, n);
            _at += n;
            return s;
        }

        public byte Byte() => Take(1, "a record")[0];

        public void Expect(byte recordType, string what)
        {
            // Remembered before Take advances, so the message names the byte where the tag was
            // expected.
            int at = _at;
            if (Take(1, what)[0] != recordType) throw new PlayerDataFormatException($"expected {what} at byte {at}");
        }

        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4, "a number"));

        public float Finite(string member)
        {
            float v = BinaryPrimitives.ReadSingleLittleEndian(Take(4, $"member '{member}'"));
            // NaN and the infinities are legal bit patterns for a float but not usable as a
            // position or heading, so they are refused here.
            if (!float.IsFinite(v)) throw new PlayerDataFormatException($"member '{member}' is not a finite number");
            return v;
        }

        public string Text(string what)
        {
            int length = 0;
            for (int shift = 0; ; shift += 7)
            {
                if (shift > 28) throw new PlayerDataFormatException($"the length of the {what} is malformed");
                byte b = Take(1, $"the length of the {what}")[0];
                // Four bytes have supplied 28 bits, leaving three for a non-negative int; a fifth
                // byte above 7 would reach the sign bit or ask for a sixth.
                if (shift == 28 && b > 0x07) throw new PlayerDataFormatException($"the length of the {what} is out of range");
                // Undoes the writer's split: 0xAC gives 44, then 0x02 adds 2 << 7 = 256, making
                // 300.
                length |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
            }
            // Checked against what is left before anything is allocated.
            if (length > _bytes.Length - _at) throw new PlayerDataFormatException($"the {what} claims {length} bytes but {_bytes.Length - _at} are left");
            var raw = Take(length, $"the {what}");
            try { return StrictUtf8.GetString(raw); }
            catch (DecoderFallbackException) { throw new PlayerDataFormatException($"the {what} is not valid UTF-8"); }
        }
    }
}
