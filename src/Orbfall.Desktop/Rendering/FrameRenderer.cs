using System.Numerics;
using Orbfall.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// A frame's picture: the world through the camera, then the interface on top, drawn straight into a
/// window of the game's shape, or at the game view's size into a texture that is then set into the window
/// with dark borders around it. It also gives the interface its font measure.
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
        if (view.X == 0 && view.Y == 0 && view.Width == Raylib.GetScreenWidth() && view.Height == Raylib.GetScreenHeight())
        {
            // Perf: a window of the game's own shape is drawn into at once: no picture of the frame to clear,
            // fill and copy, two passes over every pixel fewer.
            DropTarget();
            _world.Draw(world);
            _ui.Draw(world);
            return;
        }
        FitTarget(view);
        Raylib.BeginTextureMode(_target);
        _world.Draw(world);
        _ui.Draw(world);
        Raylib.EndTextureMode();
        Raylib.ClearBackground(Border);
        // A render texture's rows run bottom-up: the source is read upside down.
        var source = new Rectangle(0f, 0f, view.Width, -view.Height);
        DrawUnblended(_target.Texture, source, new Rectangle(view.X, view.Y, view.Width, view.Height), Vector2.Zero, 0f, RColor.White);
    }

    /// <summary>
    /// Draws an opaque picture over what is there instead of blending it in. Perf: blending reads every pixel
    /// it covers; a picture with no see-through pixel need not.
    /// </summary>
    public static void DrawUnblended(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float degrees, RColor tint)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(texture, source, dest, origin, degrees, tint);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void DropTarget()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }

    void FitTarget(GameView view)
    {
        if (_target.Id != 0 && _target.Texture.Width == view.Width && _target.Texture.Height == view.Height) return;
        DropTarget();
        _target = Raylib.LoadRenderTexture(view.Width, view.Height);
    }

    public void Dispose()
    {
        _ui.Dispose();
        DropTarget();
    }
}
