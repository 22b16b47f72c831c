namespace Orbfall.Desktop;

/// <summary>Where the player's data lives: the --data-dir option, else $ORBFALL_DATA_DIR, else the user's data folder.</summary>
internal static class DataFolder
{
    public const string EnvironmentVariable = "ORBFALL_DATA_DIR";

    /// <summary>The folder, or null when none was given and the user has no data folder (no home).</summary>
    public static string? Resolve(string? option, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(option)) return Path.GetFullPath(option);
        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        // On Linux this is $XDG_DATA_HOME, or ~/.local/share when that is unset.
        var userData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(userData) ? null : Path.Combine(userData, "orbfall");
    }

    /// <summary>What to do when the folder cannot be used.</summary>
    public const string Remedy = $"give a folder you can write with --data-dir DIR or {EnvironmentVariable}";

    public const string NoUserFolder = $"no folder for the save is known here (no home folder); {Remedy}";

    /// <summary>
    /// Makes the folder and proves a file can be written in it, before anything else uses it; when it cannot
    /// be used, one line saying what is wrong and what to do.
    /// </summary>
    public static string? Prepare(string folder)
    {
        if (File.Exists(folder)) return $"the data folder {folder} is a file, not a folder; {Remedy}";
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            var reason = e is UnauthorizedAccessException ? "permission denied" : (e.InnerException?.Message ?? e.Message).TrimEnd('.');
            return $"the data folder {folder} cannot be written ({reason}); {Remedy}";
        }
    }
}
