using System.Numerics;
using System.Runtime.InteropServices;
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
        _signals =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        ];
    }

    /// <summary>Opens the window at the remembered size (fitted to the monitor) and place. <paramref name="vsync"/> off is for benchmarks.</summary>
    public static GameWindow Open(WindowSettings settings, ILogSink log, bool vsync = true)
    {
        RaylibLog.Attach(log);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(settings.Width, settings.Height, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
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

    public bool CloseRequested => _signalled || Raylib.WindowShouldClose();
    public bool Minimized => Raylib.IsWindowMinimized();
    public bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>Window keys, once a frame: F11 toggles full screen.</summary>
    public void HandleKeys()
    {
        if (!Raylib.IsKeyPressed(KeyboardKey.F11)) return;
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

/// <summary>Feeds the mouse (the primary pointer and touch 0), the game's keys and typed text to the world each frame.</summary>
internal static class DesktopInput
{
    static readonly System.Text.StringBuilder Typed = new();

    static readonly (Key key, KeyboardKey raylib)[] Keys =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.F11, KeyboardKey.F11), (Key.A, KeyboardKey.A), (Key.D, KeyboardKey.D), (Key.W, KeyboardKey.W), (Key.S, KeyboardKey.S),
        (Key.Back, KeyboardKey.Backspace),
    ];

    /// <summary>
    /// Raylib's desktop platform reports touches as the mouse, so the left button is the pointer.
    /// The game's screen points count from the bottom-left; Raylib's from the top-left.
    /// </summary>
    public static void Feed(World world, int screenHeight)
    {
        var m = Raylib.GetMousePosition();
        world.Input.SetPointer(Raylib.IsMouseButtonDown(MouseButton.Left), new Vector2(m.X, screenHeight - m.Y));
        foreach (var (key, raylib) in Keys) world.Input.SetKey(key, Raylib.IsKeyDown(raylib));
        FeedTyping(world.Ui);
    }

    /// <summary>Typed characters, Backspace (held: repeated) and Enter go to the text field being edited.</summary>
    static void FeedTyping(UiSystem ui)
    {
        if (ui.FocusedField == null)
        {
            while (Raylib.GetCharPressed() != 0)
            {
            }
            return;
        }
        Typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) Typed.Append(char.ConvertFromUtf32(c));
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) Typed.Append('\b');
        if (Typed.Length > 0) ui.TypeText(Typed.ToString());
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) ui.SubmitEdit();
    }
}
