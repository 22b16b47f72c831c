/*
 * Finds the bytes the server signs tickets with. Resolve takes the configured text first, then the
 * stored file, and only when neither serves does it make 32 random bytes and store them as base64,
 * so that the next start reads the same key back. Decode puts both texts to the same test.
 */
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;

namespace Orbfall.Server.Storage;

/// <summary>The ticket signing key: from the settings, else from "signing.key" in the data folder, made there on first start. Its value is never logged.</summary>
public static class SigningKey
{
    public const string FileName = "signing.key";

    public static byte[] Resolve(string configured, string dataFolder, ILogger log)
    {
        if (configured.Length > 0)
        {
            // A configured key that cannot be used stops the start; it does not fall through to
            // the file.
            var key = Decode(configured) ?? throw new InvalidOperationException("SigningKey must be base64 of at least 32 bytes");
            log.LogInformation("signing key: from the settings");
            return key;
        }
        var path = Path.Combine(dataFolder, FileName);
        if (File.Exists(path))
        {
            if (Decode(File.ReadAllText(path).Trim()) is { } stored)
            {
                log.LogInformation("signing key: from {Path}", path);
                return stored;
            }
            log.LogWarning("signing key: {Path} holds no usable key; a new one is made (tickets issued before are void)", path);
        }
        var fresh = RandomNumberGenerator.GetBytes(32);
        // The folder must exist by now, as WriteAllText makes none; an unusable file is
        // overwritten.
        File.WriteAllText(path, Convert.ToBase64String(fresh));
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        log.LogInformation("signing key: made and kept in {Path}", path);
        return fresh;
    }

    static byte[]? Decode(string text)
    {
        // Base64 decodes to fewer bytes than it has characters (44 give 32), so the buffer always
        // has room.
        var buffer = new byte[text.Length];
        return Convert.TryFromBase64String(text, buffer, out var n) && n >= 32 ? buffer[..n] : null;
    }
}
