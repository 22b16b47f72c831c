/*
 * Reads and writes log their path before calling System.IO.File, so a call that throws has already
 * logged its path.
 */
using Orbfall.Platform;

namespace Orbfall.Services;

/// <summary>Whole-file reads and writes of the services layer, each logged.</summary>
public static class FileHandler
{
    public static void writeBytes(string path, byte[] bytes)
    {
        Log.Info("mysdk: writeBytes path=" + path);
        // Replaces any existing content; a missing folder throws to the caller.
        File.WriteAllBytes(path, bytes);
    }

    public static byte[] readBytes(string path)
    {
        Log.Info("mysdk: readBytes path=" + path);
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// Also false for a folder or a null path; not logged.
    /// </summary>
    public static bool isExist(string path) => File.Exists(path);
}
