using Flipora.Engine.Core;

namespace Flipora.Engine.Rendering;

/// <summary>
/// A picture made by code or loaded from a file: RGBA bytes, unpremultiplied, rows from the top.
/// The backend uploads it when first drawn and again after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : IAsset
{
    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"texture {name} must have a positive size, not {width} x {height}");
        }
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, four per pixel, row by row from the top.</summary>
    public byte[] Pixels { get; }

    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;

    /// <summary>Bilinear filtering; off for crisp pixel art.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Grows with every <see cref="Apply"/>, so the backend knows to upload again.</summary>
    public int Version { get; private set; }


    public void SetPixel(int x, int y, Color color)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = Color.ToByte(color.R);
        Pixels[i + 1] = Color.ToByte(color.G);
        Pixels[i + 2] = Color.ToByte(color.B);
        Pixels[i + 3] = Color.ToByte(color.A);
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color color)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                SetPixel(x, y, color);
            }
        }
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;
}
