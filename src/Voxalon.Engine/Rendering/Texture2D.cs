namespace Voxalon.Engine;

/// <summary>
/// A picture held on the CPU (RGBA, 8 bits a channel, row 0 at the top). Icons, flags and badges
/// are painted into these in code; the window backend uploads them and re-uploads when
/// <see cref="version"/> changes.
/// </summary>
public sealed class Texture2D
{
    public string name { get; }
    public int width { get; }
    public int height { get; }
    public byte[] pixels { get; }
    /// <summary>Bumped by <see cref="Apply"/>; tells the backend to upload again.</summary>
    public int version { get; private set; }
    /// <summary>Smooth (bilinear, mipmapped) sampling; off for pixel art.</summary>
    public bool smooth { get; set; } = true;

    public Texture2D(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        this.name = name;
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        var (r, g, b, a) = c.ToBytes();
        int i = (y * width + x) * 4;
        pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => version++;
}

/// <summary>A region of a texture (pixels, origin top-left) with a pivot and 9-slice borders.</summary>
public sealed class Sprite
{
    public string name { get; }
    public Texture2D texture { get; }
    /// <summary>Region in texture pixels, origin at the top-left corner.</summary>
    public Rect rect { get; }
    /// <summary>Pivot as a fraction of the region (0.5, 0.5 = centre).</summary>
    public System.Numerics.Vector2 pivot { get; }
    /// <summary>9-slice borders in pixels: left, bottom, right, top.</summary>
    public System.Numerics.Vector4 border { get; }

    public Sprite(string name, Texture2D texture, Rect rect, System.Numerics.Vector2? pivot = null, System.Numerics.Vector4 border = default)
    {
        this.name = name;
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot ?? new System.Numerics.Vector2(0.5f, 0.5f);
        this.border = border;
    }

    /// <summary>A sprite covering a whole texture.</summary>
    public static Sprite Whole(Texture2D t, System.Numerics.Vector4 border = default) => new(t.name, t, new Rect(0, 0, t.width, t.height), null, border);
}

/// <summary>Projects world points onto the screen; the main camera provides it.</summary>
public interface IWorldToScreen
{
    /// <summary>Screen pixels from the bottom-left corner and the distance along the view; false when behind the camera.</summary>
    bool TryWorldToScreen(System.Numerics.Vector3 world, out System.Numerics.Vector2 screen, out float depth);
}
