using Blastyard.Desktop.UI;
using Blastyard.Engine.UI;
using Raylib_cs;
using EColor = Blastyard.Engine.Core.Color;
using Image = Raylib_cs.Image;

namespace Blastyard.Desktop.Window;

/// <summary>The window's icon: the game's bomb on an orange tile, drawn with the same shapes as the UI's sprites.</summary>
internal static class WindowIcon
{
    public const int Size = 64;

    /// <summary>Draws the icon into an image (RGBA, top row first). Needs an open window; the caller unloads it.</summary>
    public static Image Render()
    {
        var target = Raylib.LoadRenderTexture(Size, Size);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        UiRenderer.DrawShape(SpriteShape.RoundedRect, new UiRect(2, 2, Size - 4, Size - 4), 0.22f, new EColor(0.96f, 0.55f, 0.16f));
        UiRenderer.DrawShape(SpriteShape.BombStandard, new UiRect(6, 8, Size - 12, Size - 12), 0, new EColor(0.16f, 0.17f, 0.21f));
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        // Render textures come out bottom row first.
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    public static void Apply()
    {
        var image = Render();
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
