namespace Orbfall.Desktop;

/// <summary>Where the player's data lives: the --data-dir option, else $ORBFALL_DATA_DIR, else the user's data folder.</summary>
internal static class DataFolder
{
    public const string EnvironmentVariable = "ORBFALL_DATA_DIR";

    public static string Resolve(string? option, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(option)) return Path.GetFullPath(option);
        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        // On Linux this is $XDG_DATA_HOME, or ~/.local/share when that is unset.
        var userData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(userData)) throw new UsageException($"no user data folder is known here; give --data-dir or {EnvironmentVariable}");
        return Path.Combine(userData, "orbfall");
    }
}
