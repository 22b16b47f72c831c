using System.Buffers.Binary;

namespace Orbfall.Platform;

/// <summary>
/// What an image file is, read from its own bytes: PNG or JPEG and the picture's size. Any other kind
/// (or a damaged header) is none, so nothing else is ever handed to a decoder.
/// </summary>
public static class ImageBytes
{
    public const string Png = ".png", Jpeg = ".jpg";

    static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The kind (<see cref="Png"/> or <see cref="Jpeg"/>) and size of the picture, or null.</summary>
    public static (string kind, int width, int height)? Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 24 && bytes[..8].SequenceEqual(PngSignature) && bytes.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            var w = BinaryPrimitives.ReadInt32BigEndian(bytes.Slice(16, 4));
            var h = BinaryPrimitives.ReadInt32BigEndian(bytes.Slice(20, 4));
            return w > 0 && h > 0 ? (Png, w, h) : null;
        }
        if (bytes.Length >= 4 && bytes[0] == 0xFF && bytes[1] == 0xD8) return JpegFrame(bytes);
        return null;
    }

    /// <summary>The size from the first start-of-frame segment, walking the segments from the start.</summary>
    static (string, int, int)? JpegFrame(ReadOnlySpan<byte> bytes)
    {
        var at = 2;
        while (at + 4 <= bytes.Length)
        {
            if (bytes[at] != 0xFF) return null;
            var marker = bytes[at + 1];
            if (marker == 0xFF)
            {
                at++;
                continue;
            }
            var length = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(at + 2, 2));
            if (length < 2) return null;
            var isFrame = marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
            if (isFrame)
            {
                if (at + 9 > bytes.Length) return null;
                var h = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(at + 5, 2));
                var w = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(at + 7, 2));
                return w > 0 && h > 0 ? (Jpeg, w, h) : null;
            }
            if (marker is 0xD9 or 0xDA) return null; // the picture's data or its end before any frame
            at += 2 + length;
        }
        return null;
    }
}
