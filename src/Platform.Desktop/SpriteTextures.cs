/*
 * Uploads one mipmapped texture per SpriteShape value in the constructor, serves them through the
 * indexer and frees them in Dispose; raylib needs its window open for these calls.
 */
using Orvo.Platform.Rendering;
using Raylib_cs;

namespace Orvo.Platform.Desktop;

/// <summary>GPU textures of the built-in sprites, made once when the window opens.</summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private const int Size = 128;
    private readonly Dictionary<SpriteShape, Texture2D> _textures = [];

    public SpriteTextures()
    {
        foreach (var shape in Enum.GetValues<SpriteShape>())
        {
            var pixels = SpriteImages.Render(shape, Size);
            var image = Raylib.GenImageColor(Size, Size, new Raylib_cs.Color(0, 0, 0, 0));
            // SpriteImages returns 4 bytes per pixel, the same layout as the image GenImageColor
            // allocates, so 128 * 128 * 4 = 65536 bytes fit exactly. Changing the pixel format on
            // one side only would break this raw copy.
            new ReadOnlySpan<byte>(pixels).CopyTo(new Span<byte>(image.Data, pixels.Length));
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            // Trilinear filtering blends between mipmap levels, so they must be generated first.
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            _textures[shape] = texture;
        }
    }

    public Texture2D this[SpriteShape shape] => _textures[shape];

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        _textures.Clear();
    }
}
