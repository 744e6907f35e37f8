/*
 * Pins down the binary format of a saved PlayerData from both sides. Written bytes are decoded by
 * the .NET NRBF reader, compared with a hand-built byte list and read back through
 * PlayerDataFormat. Refusals are tested by damaging one small valid stream, Good, at fixed offsets
 * and expecting PlayerDataFormatException from Read. Those offsets hold only while the layout and
 * the one-letter library name "L" stay as they are, so a final test checks them against the good
 * bytes.
 */
using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Text;
using Marrowgate.Game.Progress;

namespace Marrowgate.Game.Tests.Progress;

public class PlayerDataFormatTests
{
    private static ClassRecord Decode(byte[] bytes)
    {
        // Decoding with an independent reader shows that the bytes follow the standard format,
        // which a round trip through our own code could not prove.
        var record = NrbfDecoder.Decode(new MemoryStream(bytes));
        return Assert.IsAssignableFrom<ClassRecord>(record);
    }

    /// <summary>
    /// The strings cover null, empty and each way the length prefix can go wrong. A length of 200
    /// needs two bytes because seven bits fit in each: 0xC8, 0x01.
    /// </summary>
    public static TheoryData<string?> Levels => new()
    {
        null,
        "",
        "ToGym",
        "xxHome",
        new string('a', 200),          // a two-byte length prefix
        "Gärten – 東京 🐎",           // byte count, not character count
        new string('é', 100),          // 100 characters, 200 bytes
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Our_bytes_are_a_PlayerData_class_record_to_the_reference_reader_and_read_back_the_same(string? level)
    {
        var data = new PlayerData(368.812f, 20f, -327.94f, 181.5f, level);
        var bytes = PlayerDataFormat.Write(data);

        var record = Decode(bytes);
        Assert.Equal("PlayerData", record.TypeName.FullName);
        Assert.Equal(PlayerDataFormat.LibraryName, record.TypeName.AssemblyName!.FullName);
        Assert.Equal(["x", "y", "z", "r", "l"], record.MemberNames);
        Assert.Equal(368.812f, record.GetSingle("x"));
        Assert.Equal(20f, record.GetSingle("y"));
        Assert.Equal(-327.94f, record.GetSingle("z"));
        Assert.Equal(181.5f, record.GetSingle("r"));
        Assert.Equal(level, record.GetString("l"));

        var back = PlayerDataFormat.Read(bytes);
        Assert.Equal((data.x, data.y, data.z, data.r, data.l), (back.x, back.y, back.z, back.r, back.l));
    }

    [Fact]
    public void The_records_and_ids_are_laid_out_byte_for_byte()
    {
        var bytes = PlayerDataFormat.Write(new PlayerData(1f, 2f, 3f, 4f, "ab"), "L");
        // The header is 17 bytes: a record type byte followed by four little-endian integers, 1,
        // -1, 1 and 0.
        var expected = new List<byte> { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0 };
        expected.AddRange([12, 2, 0, 0, 0, 1, (byte)'L']);
        expected.AddRange([5, 1, 0, 0, 0, 10, .. "PlayerData"u8, 5, 0, 0, 0]);
        foreach (var n in "xyzrl") expected.AddRange([1, (byte)n]);
        // Four members are typed 0 (primitive) and one 1 (string). Four 11s then give the
        // primitives' type, float, and the closing 2 refers back to the library record's id.
        expected.AddRange([0, 0, 0, 0, 1, 11, 11, 11, 11, 2, 0, 0, 0]);
        foreach (var f in new[] { 1f, 2f, 3f, 4f }) expected.AddRange(BitConverter.GetBytes(f));
        expected.AddRange([6, 3, 0, 0, 0, 2, (byte)'a', (byte)'b', 11]);
        Assert.Equal(expected, bytes);

        // A null level takes one byte, 10, in place of the string record, and the end mark 11
        // still follows.
        var nulled = PlayerDataFormat.Write(new PlayerData(1f, 2f, 3f, 4f, null), "L");
        Assert.Equal([10, 11], nulled[^2..]);
    }

    [Fact]
    public void Any_library_name_is_read_so_a_newer_build_reads_an_older_file()
    {
        var bytes = PlayerDataFormat.Write(new PlayerData(1f, 2f, 3f, 90f, "ToHorse"), "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null");
        Assert.Equal("ToHorse", PlayerDataFormat.Read(bytes).l);
    }

    // ---- Refused inputs -----------------------------------------------------------------------

    private static byte[] Good => PlayerDataFormat.Write(new PlayerData(1f, 2f, 3f, 4f, "ToGym"), "L");

    // Offsets in Good: header 17, library 7 → class record at 24; name length at 29.
    private const int ClassNameAt = 30, FirstFloatAt = 24 + 1 + 4 + 11 + 4 + 10 + 5 + 4 + 4;

    /// <summary>
    /// Good builds a new array on every call, so a patch cannot leak into another sample. The
    /// length stays the same, which keeps all offsets valid.
    /// </summary>
    private static byte[] Patched(Action<byte[]> patch)
    {
        var b = Good;
        patch(b);
        return b;
    }

    /// <summary>
    /// Use this when the damage changes the size. Replacing the one-byte name length with five
    /// bytes, for instance, moves everything after it by four.
    /// </summary>
    private static byte[] Spliced(int at, int remove, params byte[] insert)
    {
        var b = Good.ToList();
        b.RemoveRange(at, remove);
        b.InsertRange(at, insert);
        return b.ToArray();
    }

    /// <summary>
    /// Each sample breaks one thing. FirstFloatAt works out to 67, so x's member type is at 54, its
    /// primitive type at 59, the floats at 67, 71, 75 and 79, and the record for l at 83. The NaN
    /// therefore lands in y and the infinity in r. The oversized name lengths check that a huge
    /// claimed length ends in the format's own exception.
    /// </summary>
    public static TheoryData<string, byte[]> Corrupt()
    {
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "other class", Spliced(ClassNameAt - 1, 11, [10, .. "PlayerDatb"u8]) },
            { "other member name", Spliced(ClassNameAt + 10 + 4, 2, 1, (byte)'q') },
            { "string-typed x", Patched(b => b[FirstFloatAt - 4 - 4 - 5] = 1) },
            { "double-typed x", Patched(b => b[FirstFloatAt - 4 - 4] = 6) },
            { "length 2^31-1", Spliced(ClassNameAt - 1, 1, 0xFF, 0xFF, 0xFF, 0xFF, 0x07) },
            { "length over 2^31", Spliced(ClassNameAt - 1, 1, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F) },
            { "six length bytes", Spliced(ClassNameAt - 1, 1, 0x80, 0x80, 0x80, 0x80, 0x80, 0x01) },
            { "NaN", Patched(b => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(FirstFloatAt + 4), float.NaN)) },
            { "infinity", Patched(b => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(FirstFloatAt + 12), float.NegativeInfinity)) },
            { "bad UTF-8", Patched(b => b[^3] = 0xFF) },
            { "trailing byte", [.. Good, 0] },
            { "no header", Good[17..] },
            { "four members", Patched(b => b[ClassNameAt + 10] = 4) },
            { "other version", Patched(b => b[13] = 1) },
            { "a number for l", Patched(b => b[FirstFloatAt + 16] = 8) },
            { "over 64 KiB", PlayerDataFormat.Write(new PlayerData(1, 2, 3, 4, new string('a', 70_000)), "L") },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(Corrupt))]
    public void Anything_but_a_well_formed_PlayerData_is_refused_with_a_reason(string what, byte[] bytes)
    {
        var e = Assert.Throws<PlayerDataFormatException>(() => PlayerDataFormat.Read(bytes));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
    }

    [Fact]
    public void Every_truncation_is_refused()
    {
        var good = Good;
        // The loop stops one short of the full length, so the longest prefix lacks only the end
        // mark and must still be refused. The null-level stream is cut as well because it ends in
        // a different record.
        for (int n = 0; n < good.Length; n++)
            Assert.Throws<PlayerDataFormatException>(() => PlayerDataFormat.Read(good.AsSpan(0, n)));
        var nulled = PlayerDataFormat.Write(new PlayerData(1, 2, 3, 4, null));
        for (int n = 0; n < nulled.Length; n++)
            Assert.Throws<PlayerDataFormatException>(() => PlayerDataFormat.Read(nulled.AsSpan(0, n)));
    }

    [Fact]
    public void The_corrupt_samples_are_what_they_say_they_are()
    {
        // Guards the offsets above: each sample differs from the good bytes where it claims to.
        var good = Good;
        // If the layout moves, this test fails first. Without it a patch could hit the wrong byte
        // and still be refused, leaving the corrupt samples passing for the wrong reason.
        Assert.Equal("PlayerData", Encoding.UTF8.GetString(good, ClassNameAt, 10));
        Assert.Equal(1f, BinaryPrimitives.ReadSingleLittleEndian(good.AsSpan(FirstFloatAt)));
        Assert.Equal(0, good[FirstFloatAt - 4 - 4 - 5]);
        Assert.Equal(11, good[FirstFloatAt - 4 - 4]);
        Assert.Equal(6, good[FirstFloatAt + 16]);
    }
}
