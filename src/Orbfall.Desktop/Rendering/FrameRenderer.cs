using Orbfall.Platform;

namespace Orbfall.Desktop.Rendering;

/// <summary>A frame's picture: the world through the camera, then the interface on top. It also gives the interface its font measure.</summary>
internal sealed class FrameRenderer
{
    readonly WorldRenderer _world;
    readonly UiRenderer _ui;

    public FrameRenderer(SpriteTextures textures, FontSet fonts)
    {
        _world = new WorldRenderer(textures, fonts);
        _ui = new UiRenderer(textures, fonts);
        Text.Measure = (line, fontSize, style) => fonts.Measure(line, fontSize, style == FontStyle.Bold);
    }

    public void Draw(World world)
    {
        _world.Draw(world);
        _ui.Draw(world);
    }
}
