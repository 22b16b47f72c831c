using System.Globalization;
using Orbfall.Online.Wire;
using Orbfall.Progression;

namespace Orbfall.Desktop;

/// <summary>What the player (or a test) asked for on the command line.</summary>
internal sealed record DesktopOptions
{
    public string? DataDir { get; init; }

    /// <summary>Run this many frames, then exit; null: until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last frame here as PNG.</summary>
    public string? Screenshot { get; init; }

    public int? Seed { get; init; }

    /// <summary>Whether advert loads fill; null: the account's setting.</summary>
    public bool? AdsFill { get; init; }

    /// <summary>Seconds an advert load takes; null: the account's setting.</summary>
    public float? AdsDelay { get; init; }

    /// <summary>Every this many levels a boss level, kept in the save; null: as saved.</summary>
    public int? BossLevels { get; init; }

    /// <summary>The cannon to play with in this run (catalogue index); null: the stored one.</summary>
    public int? Cannon { get; init; }

    /// <summary>The backend to play online against; null: $ORBFALL_SERVER, else one on this machine.</summary>
    public string? Server { get; init; }

    /// <summary>The port of the backend this machine shares between its windows (the relay takes the next two); null: the usual one.</summary>
    public int? Port { get; init; }

    /// <summary>The text the backend's health page carries while all is well; null: $ORBFALL_PROBE_MARKER, else the usual one.</summary>
    public string? ProbeMarker { get; init; }

    /// <summary>No online services this run: no backend is started or reached.</summary>
    public bool Offline { get; init; }

    /// <summary>Whether level waves follow the strength formula, kept in the save; null: as saved.</summary>
    public bool? LevelFormula { get; init; }

    /// <summary>Open on the level editor instead of the title screen.</summary>
    public bool Editor { get; init; }

    /// <summary>Every log line on the console, not only warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>Frames as fast as they can be drawn, each a fixed sixtieth of a second of game time (screenshots and tests).</summary>
    public bool Uncapped { get; init; }

    /// <summary>The versus mode's development shortcuts (A: a match without an opponent, R: 20 gems); off unless asked for.</summary>
    public bool Developer { get; init; }

    /// <summary>Write the whole save to this file and exit, without opening the window.</summary>
    public string? ExportSave { get; init; }

    /// <summary>Replace the save with this file's (after checking it) and exit, without opening the window.</summary>
    public string? ImportSave { get; init; }

    public bool Help { get; init; }
}

/// <summary>A command line that cannot be followed; the message says why.</summary>
internal sealed class UsageException(string message) : Exception(message);

internal static class CommandLine
{
    public static readonly string Usage = $"""
        Usage: Orbfall.Desktop [options]

          --data-dir DIR     keep the player's data in DIR (default: $ORBFALL_DATA_DIR, else the
                             user's data folder, e.g. ~/.local/share/orbfall)
          --frames N         run N frames, then exit
          --screenshot FILE  save the last frame as a PNG picture
          --uncapped         draw frames as fast as possible, each 1/60 s of game time, so a
                             run of N frames plays the same at any speed (for screenshots and tests)
          --seed N           repeatable randomness (for screenshots and tests)
          --ads-fill on|off  whether sponsor breaks are there to show (off: every load fails)
          --ads-delay S      seconds a sponsor break takes to load (0 to 60)
          --boss-levels N    make every Nth level a boss level (0: none, the start); kept in the save
          --level-formula on|off  plan level waves with the strength formula (off: the level's own
                             list, the start); kept in the save
          --cannon N         play this run with cannon N (0 to 9), owned or not; the save is
                             left as it is
          --server URL       play online against the backend at URL (default: $ORBFALL_SERVER, else
                             the first window on this machine runs one and later windows join it)
          --port N           the port of the backend on this machine (default {BackendDefaults.HttpPort}; the relay takes
                             the next two): windows started with the same N meet each other
          --probe-marker TEXT  the text the backend's health page carries (default:
                             $ORBFALL_PROBE_MARKER, else {BackendDefaults.ProbeMarker}): the same as the server's
                             ProbeMarker, or a silent opponent is taken for a broken own connection
          --offline          play without online services: no backend is started or reached
          --editor           open on the level editor (levels are kept in the save; PLAY LEVEL
                             plays the level shown, BACK goes to the title screen)
          --verbose          show every log line on the console (the log file in the data folder
                             always has them; without this only warnings and errors are shown)
          --developer        development shortcuts in the online mode: A starts a match with no
                             opponent, R adds 20 gems
          --export-save FILE write the whole save (gold, gems, cannons, scores, settings) to FILE
                             as JSON with a version and a checksum, and exit
          --import-save FILE replace the save with the one in FILE, and exit; a file of another
                             version or with a wrong checksum changes nothing (the game says why)
          --help             show this help and exit

        Controls:
          drag or hold       move the cannon and fire (a mouse button held, or a finger on a touch screen)
          A / D or arrows    move the cannon left / right
          Space (held)       fire
                             (A, D and Space can be changed in Settings > Controls; the change is kept)
          arrows, Enter      move between the buttons of a screen, press the one ringed in gold
          gamepad            pad or left stick: move and choose; A: press; B or Start: back;
                             shoulder buttons, triggers or X (held): fire
          Enter              play, and take the main button of the end screens
          Escape             pause and resume, close a popup or a sponsor card, go back
          F11                full screen on and off
          F12                save a screenshot in the data folder

        To quit, close the window (or press Ctrl+C in the terminal it was started from).
        """;

    /// <summary>Reads "--name value" and "--name=value" forms; anything else is a <see cref="UsageException"/>.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"unexpected argument '{arg}'");
            var eq = arg.IndexOf('=');
            var name = eq < 0 ? arg : arg[..eq];
            string Value()
            {
                if (eq >= 0) return arg[(eq + 1)..];
                if (i + 1 >= args.Count) throw new UsageException($"{name} needs a value");
                return args[++i];
            }
            options = name switch
            {
                "--help" when eq < 0 => options with { Help = true },
                "--uncapped" when eq < 0 => options with { Uncapped = true },
                "--editor" when eq < 0 => options with { Editor = true },
                "--verbose" when eq < 0 => options with { Verbose = true },
                "--developer" when eq < 0 => options with { Developer = true },
                "--offline" when eq < 0 => options with { Offline = true },
                "--port" => options with { Port = PortNumber(name, Value()) },
                "--data-dir" => options with { DataDir = NonEmpty(name, Value()) },
                "--frames" => options with { Frames = Number(name, Value(), minimum: 1) },
                "--screenshot" => options with { Screenshot = NonEmpty(name, Value()) },
                "--export-save" => options with { ExportSave = NonEmpty(name, Value()) },
                "--import-save" => options with { ImportSave = NonEmpty(name, Value()) },
                "--server" => options with { Server = WebAddress(name, Value()) },
                "--probe-marker" => options with { ProbeMarker = Marker(name, Value()) },
                "--seed" => options with { Seed = Number(name, Value(), minimum: int.MinValue) },
                "--boss-levels" => options with { BossLevels = Number(name, Value(), minimum: 0) },
                "--level-formula" => options with { LevelFormula = Ads.AdAccount.ParseSwitch(Value()) ?? throw new UsageException($"{name} needs on or off") },
                "--ads-fill" => options with { AdsFill = Ads.AdAccount.ParseSwitch(Value()) ?? throw new UsageException($"{name} needs on or off") },
                "--cannon" => options with { Cannon = CannonIndex(name, Value()) },
                "--ads-delay" => options with { AdsDelay = Ads.AdAccount.ParseSeconds(Value()) ?? throw new UsageException($"{name} needs seconds from 0 to 60") },
                _ => throw new UsageException($"unknown option '{arg}'"),
            };
        }
        return options;
    }

    static int CannonIndex(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n < CanonSciptableObject.CannonCount
            ? n
            : throw new UsageException($"{name} needs a cannon number from 0 to {CanonSciptableObject.CannonCount - 1}, not '{value}'");

    static int PortNumber(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1024 and <= 65533
            ? n
            : throw new UsageException($"{name} needs a port number from 1024 to 65533, not '{value}'");

    static string WebAddress(string name, string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
            ? u.ToString()
            : throw new UsageException($"{name} needs an http(s) address, not '{value}'");

    static string Marker(string name, string value) =>
        Online.BackendProbe.CanFind(value) ? value : throw new UsageException($"{name} needs {Online.BackendProbe.MarkerRule}");

    static string NonEmpty(string name, string value) =>
        value.Length > 0 ? value : throw new UsageException($"{name} needs a value");

    static int Number(string name, string value, int minimum) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= minimum
            ? n
            : throw new UsageException(minimum > int.MinValue ? $"{name} needs a whole number of at least {minimum}, not '{value}'" : $"{name} needs a whole number, not '{value}'");
}
