using System.Numerics;
using System.Runtime.InteropServices;
using Orbfall.Desktop.Art;
using Orbfall.Platform;
using Raylib_cs;

namespace Orbfall.Desktop;

/// <summary>
/// The one window: titled "Orbfall", resizable, F11 for full screen, with its windowed size and
/// position remembered. Closing it (or SIGINT / SIGTERM) asks the frame loop to end.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const string Title = "Orbfall";

    readonly PosixSignalRegistration[] _signals;
    volatile bool _signalled;
    WindowSettings _windowed;

    GameWindow(WindowSettings settings)
    {
        _windowed = settings;
        Presses = PointerPresses.Open();
        _signals =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        ];
    }

    /// <summary>
    /// Opens the window at the remembered size (fitted to the monitor) and place, once Raylib's log is attached.
    /// <paramref name="vsync"/> off is for benchmarks.
    /// </summary>
    public static GameWindow Open(WindowSettings settings, bool vsync = true)
    {
        // Raylib crashes the process when it finds no display, so that is asked first.
        using var display = OperatingSystem.IsLinux() ? X11.Connect() : null;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0));
        OpenFromScratchFolder(() => Raylib.InitWindow(settings.Width, settings.Height, Title));
        if (!Raylib.IsWindowReady()) throw new NoDisplayException("the window could not be opened");
        Raylib.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(vsync ? 60 : 0);

        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (mw > 0 && mh > 0 && (settings.Width > mw || settings.Height > mh))
        {
            // Too big for this monitor: shrink, keeping the shape.
            var k = MathF.Min((float)mw / settings.Width, (float)mh / settings.Height) * 0.9f;
            Raylib.SetWindowSize(Math.Max(WindowSettings.MinWidth, (int)(settings.Width * k)), Math.Max(WindowSettings.MinHeight, (int)(settings.Height * k)));
        }
        if (settings.X is int x && settings.Y is int y && OnSomeMonitor(x, y)) Raylib.SetWindowPosition(x, y);
        return new GameWindow(settings);
    }

    /// <summary>
    /// Raylib's own F12 capture cannot be turned off and writes "screenshotNNN.png" (from 000 again at
    /// each start) into the working directory the window was opened in. The window is opened in a scratch
    /// folder that is removed at once, so those copies have nowhere to go and never land in (or overwrite
    /// files of) the player's folders; Raylib's word that it could not save one goes to the log file only.
    /// The game's F12 saves its screenshot in the data folder.
    /// </summary>
    static void OpenFromScratchFolder(Action open)
    {
        var scratch = Directory.CreateTempSubdirectory("orbfall-capture-").FullName;
        var working = Environment.CurrentDirectory;
        Environment.CurrentDirectory = scratch;
        try
        {
            open();
        }
        finally
        {
            Environment.CurrentDirectory = working;
            Directory.Delete(scratch);
        }
        RaylibLog.Demote(scratch);
    }

    /// <summary>The ball of the art book as the window's icon.</summary>
    public static unsafe void SetIcon()
    {
        var icon = ArtBook.WindowIcon(IconPixels);
        var rgba = icon.ToStraightRgba8();
        // The window system copies the pixels before this returns.
        fixed (byte* data = rgba)
            Raylib.SetWindowIcon(new Raylib_cs.Image { Data = data, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    const int IconPixels = 64;

    /// <summary>
    /// One frame with the game's name on the splash's night blue, in Raylib's own font: it stands in the
    /// window while the art is drawn and the fonts and sounds are made, instead of a black window.
    /// </summary>
    public void ShowLoading()
    {
        var view = View;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Rendering.FrameRenderer.Border);
        Raylib.DrawRectangle(view.X, view.Y, view.Width, view.Height, new Raylib_cs.Color(27, 31, 58, 255));
        var size = Math.Max(10, view.Width / 9);
        var width = Raylib.MeasureText(Title.ToUpperInvariant(), size);
        Raylib.DrawText(Title.ToUpperInvariant(), view.X + (view.Width - width) / 2, view.Y + view.Height * 2 / 5, size, new Raylib_cs.Color(255, 210, 63, 255));
        Raylib.EndDrawing();
    }

    static bool OnSomeMonitor(int x, int y)
    {
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var p = Raylib.GetMonitorPosition(m);
            var w = Raylib.GetMonitorWidth(m);
            var h = Raylib.GetMonitorHeight(m);
            if (x >= p.X && y >= p.Y && x + 64 <= p.X + w && y + 32 <= p.Y + h) return true;
        }
        return false;
    }

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _signalled = true;
    }

    /// <summary>Presses of the left button, also those released within the frame; null where they cannot be heard.</summary>
    public PointerPresses? Presses { get; }

    public bool CloseRequested => _signalled || Raylib.WindowShouldClose();
    public bool Minimized => Raylib.IsWindowMinimized();
    public bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>The part of the window the game is drawn in.</summary>
    public GameView View => GameView.Fit(Width, Height);

    /// <summary>Window keys, once a frame: F11 toggles full screen.</summary>
    public void HandleKeys()
    {
        if (!DesktopInput.WasPressed(KeyboardKey.F11)) return;
        if (!FullScreen) _windowed = Current();
        Raylib.ToggleBorderlessWindowed();
    }

    WindowSettings Current()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowSettings(Width, Height, (int)p.X, (int)p.Y);
    }

    /// <summary>The windowed size and place to remember (the one from before full screen, when in it).</summary>
    public WindowSettings Settings => FullScreen || Minimized ? _windowed : Current();

    public void Dispose()
    {
        foreach (var s in _signals) s.Dispose();
        Presses?.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>The pixels drawn so far this frame, saved as PNG at the window's size.</summary>
    public static bool SaveScreenshot(string path, ILogSink log)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            if (Raylib.ExportImage(image, path))
            {
                log.Write(LogLevel.Info, $"screenshot: {path} ({image.Width} x {image.Height})");
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"screenshot: {path} could not be written ({e.Message})");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        log.Write(LogLevel.Error, $"screenshot: {path} could not be written");
        return false;
    }
}

/// <summary>No window can be opened here; the message says why.</summary>
internal sealed class NoDisplayException(string message) : Exception(message);
