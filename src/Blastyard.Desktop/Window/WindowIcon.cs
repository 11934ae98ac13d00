/*
 * Draws the window icon off screen and gives it to the window library. Apply calls Render, which
 * paints a tile into a render texture, lays the bitmap from BombTexture over it and reads the
 * result back into main memory. Each step that loads a texture or image leaves its release to the
 * caller.
 */
using Blastyard.Desktop.UI;
using System.Runtime.InteropServices;
using Blastyard.Engine.UI;
using Blastyard.Game.UI.Icons;
using Raylib_cs;
using EColor = Blastyard.Engine.Core.Color;
using Image = Raylib_cs.Image;

namespace Blastyard.Desktop.Window;

/// <summary>The window's icon: the game's bomb icon on an orange tile.</summary>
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
        var bomb = BombTexture();
        // The whole bitmap is scaled to 52 by 52 pixels, from (6, 8) to (58, 60), so it sits 2
        // pixels below the tile's centre.
        Raylib.DrawTexturePro(bomb, new Rectangle(0, 0, bomb.Width, bomb.Height), new Rectangle(6, 8, Size - 12, Size - 12), System.Numerics.Vector2.Zero, 0, Color.White);
        Raylib.EndTextureMode();
        // Raylib batches draws and flushes them in EndTextureMode, so the bitmap must stay loaded
        // until then.
        Raylib.UnloadTexture(bomb);
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        // Render textures come out bottom row first.
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    private static unsafe Texture2D BombTexture()
    {
        var sprite = GameIcons.Make("BombStandard", Size);
        // Pinning keeps the collector from moving the array while Raylib reads it through a raw
        // pointer; the upload copies the pixels, so the pin can end on return.
        var handle = GCHandle.Alloc(sprite.Pixels!, GCHandleType.Pinned);
        try
        {
            var image = new Image { Data = (void*)handle.AddrOfPinnedObject(), Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
        finally
        {
            handle.Free();
        }
    }

    public static void Apply()
    {
        var image = Render();
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
