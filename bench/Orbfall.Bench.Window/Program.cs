using System.Diagnostics;
using Orbfall.Bench.Window;
using Orbfall.Content;
using Orbfall.Desktop;
using Orbfall.Desktop.Rendering;
using Orbfall.Platform;
using Raylib_cs;

// Frames per second and time per drawn frame of a full arena in the real window, without vsync.
// Arguments: [frames] [screenshot.png of the last frame].
var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 1200;
var screenshot = args.Length > 1 ? args[1] : null;
// Past the pools' warm-up, which plays every explosion once out of sight three seconds in.
const int warmFrames = 300;

using var host = new HeadlessHost(new HeadlessOptions { Seed = 5 });
using var window = GameWindow.Open(WindowSettings.Default, host.Log, vsync: false);
using var textures = SpriteTextures.BakeAll(host.Log);
using var fonts = FontSet.Load(host.Log);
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
long allocated = 0;
var total = Stopwatch.StartNew();
for (var i = -warmFrames; i < frames; i++)
{
    if (i == 0)
    {
        GC.Collect();
        allocated = GC.GetAllocatedBytesForCurrentThread();
        total.Restart();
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
var seconds = total.Elapsed.TotalSeconds;
allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
Array.Sort(frameTicks);
Console.WriteLine($"window bench: {window.Width} x {window.Height}, {BusyArena.Balls} labelled balls, {BusyArena.Bullets} bullets, {BusyArena.Coins} coins, {BusyArena.Explosions} explosions, vsync off");
Console.WriteLine($"  sprites {world.Render.sprites.Count}, texts {world.Render.texts.Count}, particle systems {world.Render.particles.Count}; GL: {Rlgl.GetVersion()}");
Console.WriteLine($"  {frames / seconds,8:0.0} frames per second over {frames} frames");
Console.WriteLine($"  {seconds * 1000.0 / frames,8:0.00} ms per frame (median {Ms(frameTicks[frames / 2]):0.00}, 95th percentile {Ms(frameTicks[frames * 95 / 100]):0.00})");
Console.WriteLine($"  {drawTicks.Average() * 1000.0 / Stopwatch.Frequency,8:0.00} ms of it drawing and presenting");
Console.WriteLine($"  {(double)allocated / frames,8:0.0} bytes allocated per frame");
