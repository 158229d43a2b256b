using SkiaSharp;

namespace Flipora.Engine.Rendering;

/// <summary>
/// Reads a picture file into a texture: any format SkiaSharp decodes (PNG, JPEG, WebP, GIF, BMP ...), the first frame of an
/// animated one. A file that is no such picture, is cut short or is too large fails with <see cref="InvalidDataException"/>
/// naming the picture.
/// </summary>
public static class PictureDecoder
{
    /// <summary>Pictures larger than this on a side are refused: a small file can inflate to gigabytes.</summary>
    public const int MaxSide = 4096;

    public static Texture2D Decode(byte[] data, string name = "picture")
    {
        if (data.Length == 0)
        {
            throw new InvalidDataException($"{name} is empty");
        }
        using var bytes = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(bytes) ?? throw new InvalidDataException($"{name} is not a picture in a format this program reads");
        var (width, height) = (codec.Info.Width, codec.Info.Height);
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
        {
            throw new InvalidDataException($"{name}: a size of {width} x {height} is out of range");
        }
        var texture = new Texture2D(width, height, name);
        // Unpremultiplied RGBA, row by row from the top: the texture's own layout.
        var result = codec.GetPixels(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul), texture.Pixels);
        if (result != SKCodecResult.Success)
        {
            throw new InvalidDataException($"{name}: the {codec.EncodedFormat} picture cannot be read ({result})");
        }
        texture.Apply();
        return texture;
    }
}
