using System.Numerics;
using Orbfall.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// A frame's picture: the world through the camera, then the interface on top, drawn at the game
/// view's size into a texture that is then set into the window with dark borders around it. It also
/// gives the interface its font measure.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    /// <summary>Around the game's view where the window has another shape.</summary>
    public static readonly RColor Border = new(16, 18, 28, 255);

    readonly WorldRenderer _world;
    readonly UiRenderer _ui;
    RenderTexture2D _target;

    public FrameRenderer(SpriteTextures textures, FontSet fonts)
    {
        _world = new WorldRenderer(textures, fonts);
        _ui = new UiRenderer(textures, fonts);
        Text.Measure = (line, fontSize, style) => fonts.Measure(line, fontSize, style == FontStyle.Bold);
    }

    public void Draw(World world, GameView view)
    {
        FitTarget(view);
        Raylib.BeginTextureMode(_target);
        _world.Draw(world);
        _ui.Draw(world);
        Raylib.EndTextureMode();
        Raylib.ClearBackground(Border);
        // A render texture's rows run bottom-up: the source is read upside down.
        var source = new Rectangle(0f, 0f, view.Width, -view.Height);
        // Perf: the picture is opaque (the world clears to its sky), so it is copied, not blended: no read of the window's pixels.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureRec(_target.Texture, source, new Vector2(view.X, view.Y), RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void FitTarget(GameView view)
    {
        if (_target.Id != 0 && _target.Texture.Width == view.Width && _target.Texture.Height == view.Height) return;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(view.Width, view.Height);
    }

    public void Dispose()
    {
        _ui.Dispose();
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}
