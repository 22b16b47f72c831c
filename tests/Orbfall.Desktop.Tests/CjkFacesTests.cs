/*
 * Tests picking one face out of a font collection, using tiny collections built in memory so that
 * every offset is known. Collection lays out the header, the face directories and the table bytes;
 * Face runs CjkFaces.SingleFont on a copy; TablesOf then reads the result as an ordinary font. The
 * tables hold arbitrary bytes, as just their place and length matter here.
 */
using System.Buffers.Binary;
using Orbfall.Desktop.Rendering;

namespace Orbfall.Desktop.Tests;

public sealed class CjkFacesTests
{
    /// <summary>A font collection of faces, each a list of (tag, bytes) tables, laid out as a collection file is.</summary>
    static byte[] Collection(params (string tag, byte[] data)[][] faces)
    {
        // The header takes 12 bytes plus 4 per face, and a directory 12 plus 16 per table. Faces
        // of 2 and 3 tables give 20 + 44 + 60, so the table data starts at 124.
        var headerSize = 12 + 4 * faces.Length;
        var directories = faces.Sum(f => 12 + 16 * f.Length);
        var bytes = new byte[headerSize + directories];
        "ttcf"u8.CopyTo(bytes);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), (uint)faces.Length);
        var tables = new List<byte>();
        var directoryAt = headerSize;
        for (var f = 0; f < faces.Length; f++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12 + 4 * f), (uint)directoryAt);
            "OTTO"u8.CopyTo(bytes.AsSpan(directoryAt));
            BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(directoryAt + 4), (ushort)faces[f].Length);
            for (var t = 0; t < faces[f].Length; t++)
            {
                var record = directoryAt + 12 + 16 * t;
                System.Text.Encoding.ASCII.GetBytes(faces[f][t].tag).CopyTo(bytes, record);
                // Offsets count from the start of the whole file, not of the face, and must be
                // taken before the data is appended. The checksum before this field stays zero.
                BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(record + 8), (uint)(headerSize + directories + tables.Count));
                BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(record + 12), (uint)faces[f][t].data.Length);
                // Tables are padded to four bytes but the recorded length is not: three bytes take
                // up four and are listed as three.
                tables.AddRange(faces[f][t].data);
                while (tables.Count % 4 != 0) tables.Add(0);
            }
            directoryAt += 12 + 16 * faces[f].Length;
        }
        return [.. bytes, .. tables];
    }

    /// <summary>
    /// Expects the directory at the very start, so it suits a single font and not a collection.
    /// </summary>
    static Dictionary<string, byte[]> TablesOf(byte[] font)
    {
        var tables = new Dictionary<string, byte[]>();
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var t = 0; t < count; t++)
        {
            var record = 12 + 16 * t;
            var tag = System.Text.Encoding.ASCII.GetString(font, record, 4);
            var at = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12));
            tables[tag] = font.AsSpan(at, length).ToArray();
        }
        return tables;
    }

    /// <summary>The collection made to read as face <paramref name="index"/> alone, or null when it cannot be.</summary>
    static byte[]? Face(byte[] collection, int index)
    {
        // SingleFont rewrites the array it is given, so a copy lets several faces be taken from
        // one collection.
        var font = collection.ToArray();
        return CjkFaces.SingleFont(font, index) ? font : null;
    }

    [Fact]
    public void A_face_of_a_collection_reads_as_a_font_of_its_own_with_its_own_tables()
    {
        var collection = Collection(
            [("cmap", [1, 2, 3]), ("glyf", [4, 5, 6, 7, 8])],
            [("cmap", [9, 9]), ("CFF ", [10, 11, 12, 13, 14, 15, 16]), ("name", [17])]);

        var second = Face(collection, 1)!;

        Assert.Equal("OTTO"u8.ToArray(), second[..4]);
        var tables = TablesOf(second);
        // Checks the order of the tables too, as the keys come out in the order they were added.
        Assert.Equal(["cmap", "CFF ", "name"], tables.Keys);
        Assert.Equal(new byte[] { 9, 9 }, tables["cmap"]);
        Assert.Equal(new byte[] { 10, 11, 12, 13, 14, 15, 16 }, tables["CFF "]);
        Assert.Equal(new byte[] { 17 }, tables["name"]);
        Assert.Equal(new byte[] { 1, 2, 3 }, TablesOf(Face(collection, 0)!)["cmap"]);
    }

    [Fact]
    public void A_plain_font_is_kept_and_a_broken_collection_or_a_face_it_lacks_gives_none()
    {
        var plain = new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 5 };
        Assert.Equal(plain, Face(plain, 0));
        var collection = Collection([("cmap", [1, 2, 3])]);
        Assert.Null(Face(collection, 1));
        // The data starts at 16 + 28 = 44 and its three bytes end at 47; cutting the 48 bytes to
        // 46 leaves the table running past the end.
        Assert.Null(Face(collection[..^2], 0));
        Assert.Null(Face([1, 2, 3], 0));
        // A table inside the room its face's directory needs at the start cannot stay where it is.
        var early = collection.ToArray();
        // The face's directory is at 16 and its first record at 28, so the table's offset field is
        // at 36. Moved to 4, the table would lie within the 28 bytes a directory of one table
        // needs at the start.
        BinaryPrimitives.WriteUInt32BigEndian(early.AsSpan(12 + 4 + 12 + 8), 4);
        Assert.Null(Face(early, 0));
    }
}
