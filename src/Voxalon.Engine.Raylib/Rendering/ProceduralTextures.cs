namespace Voxalon.Engine.Raylib;

/// <summary>Small textures painted in code for particles and shadows.</summary>
internal static class ProceduralTextures
{
    /// <summary>A white dot with a soft edge: full alpha in the middle falling smoothly to zero at the rim.</summary>
    public static Texture2D SoftDot(int size = 64)
    {
        var t = new Texture2D("SoftDot", size, size);
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (c + 0.5f);
                float a = Mathv.SmoothStep01(1f - Mathv.Clamp01((d - 0.45f) / 0.55f));
                t.SetPixel(x, y, Color.white.WithAlpha(a));
            }
        t.Apply();
        return t;
    }

    /// <summary>A contact shadow: dark in the middle, fading out with a long soft falloff.</summary>
    public static Texture2D Blob(int size = 64)
    {
        var t = new Texture2D("BlobShadow", size, size);
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (c + 0.5f);
                float a = Mathv.SmoothStep01(1f - Mathv.Clamp01(d));
                t.SetPixel(x, y, Color.white.WithAlpha(a));
            }
        t.Apply();
        return t;
    }

    public static Texture2D White()
    {
        var t = new Texture2D("White", 2, 2) { smooth = false };
        for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++) t.SetPixel(x, y, Color.white);
        t.Apply();
        return t;
    }
}
