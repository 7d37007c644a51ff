using System.Numerics;

namespace Fretline.Platform.Ui;

/// <summary>A picture made in code: RGBA pixels (row 0 at the top) and how many pixels make one scene unit.</summary>
public sealed class Sprite
{
    private static int _nextId;

    private Sprite(string name, int width, int height, byte[] pixels, float pixelsPerUnit)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        PixelsPerUnit = pixelsPerUnit;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A unique number, so a renderer can cache the picture's texture.</summary>
    public int Id { get; }

    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Pixels per scene unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Size in scene units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>Makes a sprite from RGBA pixels.</summary>
    public static Sprite Create(string name, int width, int height, byte[] rgba, float pixelsPerUnit = 100)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"sprite {name}: {width}x{height} needs {width * height * 4} bytes, got {rgba.Length}");
        return new Sprite(name, width, height, rgba, pixelsPerUnit);
    }

    /// <summary>Makes a sprite by evaluating a colour for every pixel centre, with (0, 0) at the top left and (1, 1) at the bottom right.</summary>
    public static Sprite Paint(string name, int width, int height, Func<float, float, Scenes.Color> shader, float pixelsPerUnit = 100)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = shader((x + 0.5f) / width, (y + 0.5f) / height);
                var i = (y * width + x) * 4;
                rgba[i] = ToByte(c.R);
                rgba[i + 1] = ToByte(c.G);
                rgba[i + 2] = ToByte(c.B);
                rgba[i + 3] = ToByte(c.A);
            }
        }
        return new Sprite(name, width, height, rgba, pixelsPerUnit);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);

    public override string ToString() => Name;
}
