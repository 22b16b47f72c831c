using System.Diagnostics;
using Orbfall.Bench.Window;
using Orbfall.Content;
using Orbfall.Desktop;
using Orbfall.Desktop.Rendering;
using Orbfall.Platform;
using Raylib_cs;

// Frames per second and time per drawn frame of a full arena in the real window, without vsync.
// Arguments: [frames] [screenshot.png of the last frame] [--size WxH] [--filter bilinear|trilinear] [--atlas on|off].
var positional = new List<string>();
var (width, height) = (WindowSettings.Default.Width, WindowSettings.Default.Height);
var filter = SpriteTextures.Filter;
var atlas = true;
for (var a = 0; a < args.Length; a++)
{
    switch (args[a])
    {
        case "--size" when a + 1 < args.Length && args[a + 1].Split('x') is [var w, var h] && int.TryParse(w, out width) && int.TryParse(h, out height):
            a++;
            break;
        case "--filter" when a + 1 < args.Length && args[a + 1] is "bilinear" or "trilinear":
            filter = args[++a] == "bilinear" ? TextureFilter.Bilinear : TextureFilter.Trilinear;
            break;
        case "--atlas" when a + 1 < args.Length && args[a + 1] is "on" or "off":
            atlas = args[++a] == "on";
            break;
        default:
            if (args[a].StartsWith("--", StringComparison.Ordinal))
            {
                Console.Error.WriteLine($"window bench: cannot follow '{args[a]}'; arguments: [frames] [screenshot.png] [--size WxH] [--filter bilinear|trilinear] [--atlas on|off]");
                return 2;
            }
            positional.Add(args[a]);
            break;
    }
}
var frames = positional.Count > 0 && int.TryParse(positional[0], out var n) && n > 0 ? n : 1200;
var screenshot = positional.Count > 1 ? positional[1] : null;
// Past the pools' warm-up, which plays every explosion once out of sight three seconds in.
const int warmFrames = 300;
const int rounds = 5;

using var host = new HeadlessHost(GameWorld.Game, new HeadlessOptions { Seed = 5 });
RaylibLog.Attach(host.Log);
using var window = GameWindow.Open(new WindowSettings(width, height), vsync: false);
if (window.Width != width || window.Height != height)
{
    Console.Error.WriteLine($"window bench: the display only gave {window.Width} x {window.Height} for {width} x {height}; give Xvfb a bigger screen (see the README)");
    return 2;
}
using var textures = SpriteTextures.Start(cacheFolder: null, host.Log, filter, atlas);
using var fonts = FontSet.Load(FontSet.Prepare(host.Log, FileResources.Shipped()), host.Log);
using var renderer = new FrameRenderer(textures, fonts);
var world = host.World;
var view = window.View;
world.ScreenWidth = view.Width;
world.ScreenHeight = view.Height;
host.Build("arena", BusyArena.Build);

var drawTicks = new long[frames];
var frameTicks = new long[frames];
var sw = new Stopwatch();
Action draw = () =>
{
    sw.Restart();
    renderer.Draw(world, view);
};
long allocated = 0, drawCalls = 0;
var cpu = TimeSpan.Zero;
var countsDraws = DrawCalls.TryStart();
for (var i = -warmFrames; i < frames; i++)
{
    if (i == 0)
    {
        GC.Collect();
        allocated = GC.GetAllocatedBytesForCurrentThread();
        cpu = Process.GetCurrentProcess().TotalProcessorTime;
        drawCalls = DrawCalls.Count;
    }
    var start = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    world.Frame(1f / 60f, draw);
    if (i == frames - 1 && screenshot != null) GameWindow.SaveScreenshot(screenshot, host.Log);
    Raylib.EndDrawing();
    if (i < 0) continue;
    // Drawing here is the calls that fill the batch and the present that makes the GPU (or Mesa) run it.
    drawTicks[i] = sw.ElapsedTicks;
    frameTicks[i] = Stopwatch.GetTimestamp() - start;
}
allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
drawCalls = DrawCalls.Count - drawCalls;
// The processor time of every thread, the GL driver's too: on a busy machine it moves less than the frame rate does.
cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;

double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
// Frames per second of each fifth of the run: the median and the worst fifth.
var perRound = frames / rounds;
var fps = Enumerable.Range(0, rounds).Select(r => perRound / Ms(frameTicks.Skip(r * perRound).Take(perRound).Sum()) * 1000.0).Order().ToArray();
Array.Sort(frameTicks);
Console.WriteLine($"window bench: {window.Width} x {window.Height}, {BusyArena.Balls} labelled balls, {BusyArena.Bullets} bullets, {BusyArena.Coins} coins, {BusyArena.Explosions} explosions, vsync off, {filter.ToString().ToLowerInvariant()} filtering, {(atlas ? "small sprites in an atlas" : "every sprite its own texture")}");
Console.WriteLine($"  sprites {world.Render.sprites.Count}, texts {world.Render.texts.Count}, particle systems {world.Render.particles.Count}; GL: {Rlgl.GetVersion()}");
Console.WriteLine($"  {fps[rounds / 2],8:0.0} frames per second, median of {rounds} rounds of {perRound} frames (worst round {fps[0]:0.0})");
Console.WriteLine($"  {Ms(frameTicks[frames / 2]),8:0.00} ms per frame median, 95th percentile {Ms(frameTicks[frames * 95 / 100]):0.00}, worst {Ms(frameTicks[^1]):0.00}");
Console.WriteLine($"  {drawTicks.Average() * 1000.0 / Stopwatch.Frequency,8:0.00} ms of it drawing and presenting, on average");
Console.WriteLine($"  {cpu.TotalMilliseconds / frames,8:0.00} ms of processor time per frame, all threads");
Console.WriteLine($"  {(double)allocated / frames,8:0.0} bytes allocated per frame");
if (countsDraws) Console.WriteLine($"  {(double)drawCalls / frames,8:0.0} GL draw calls per frame (one per run of quads on one texture)");
return 0;
