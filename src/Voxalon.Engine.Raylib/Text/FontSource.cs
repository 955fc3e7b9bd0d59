using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Voxalon.Engine.Raylib;

/// <summary>
/// Finds the UI font's TrueType bytes: Inter from the font package's assembly embedded in this one
/// (read from its resource index, no code loaded), else DejaVu Sans from the system, else none
/// (the caller then uses raylib's built-in font).
/// </summary>
public static class FontSource
{
    private const string EmbeddedAssembly = "Voxalon.Fonts.Inter.dll";
    private const string ResourceIndex = "!AvaloniaResources";

    public static readonly string[] SystemFallbacks =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
    };

    /// <summary>The TTF of an Inter weight ("Bold", "SemiBold", "Medium", "Regular"), or null when it cannot be read.</summary>
    public static byte[]? Inter(string weight)
    {
        try
        {
            using var dll = typeof(FontSource).Assembly.GetManifestResourceStream(EmbeddedAssembly);
            if (dll == null) return null;
            var index = ReadManifestResource(dll, ResourceIndex);
            return index == null ? null : FindInIndex(index, $"Inter-{weight}.ttf");
        }
        catch (Exception e) when (e is BadImageFormatException or InvalidOperationException or EndOfStreamException or IOException)
        {
            return null;
        }
    }

    /// <summary>Inter of that weight, else the first system fallback that exists; null when neither is there.</summary>
    public static (byte[] bytes, string name)? Find(string weight)
    {
        var inter = Inter(weight);
        if (inter != null) return (inter, $"Inter {weight}");
        foreach (var path in SystemFallbacks)
            if (File.Exists(path)) return (File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
        return null;
    }

    private static byte[]? ReadManifestResource(Stream peStream, string name)
    {
        using var pe = new PEReader(peStream, PEStreamOptions.PrefetchEntireImage);
        var md = pe.GetMetadataReader();
        var resDir = pe.PEHeaders.CorHeader?.ResourcesDirectory ?? default;
        foreach (var h in md.ManifestResources)
        {
            var r = md.GetManifestResource(h);
            if (md.GetString(r.Name) != name || !r.Implementation.IsNil) continue;
            var block = pe.GetSectionData(resDir.RelativeVirtualAddress + (int)r.Offset);
            var reader = block.GetReader();
            int length = reader.ReadInt32();
            return reader.ReadBytes(length);
        }
        return null;
    }

    /// <summary>The resource index: int32 index length; int32 version; int32 count; (string path, int32 offset, int32 size)*; then the data.</summary>
    private static byte[]? FindInIndex(byte[] blob, string fileName)
    {
        using var br = new BinaryReader(new MemoryStream(blob));
        int indexLength = br.ReadInt32();
        br.ReadInt32(); // version
        int count = br.ReadInt32();
        for (int i = 0; i < count; i++)
        {
            string path = br.ReadString();
            int offset = br.ReadInt32(), size = br.ReadInt32();
            if (!path.EndsWith("/" + fileName, StringComparison.OrdinalIgnoreCase) && path != fileName) continue;
            long start = 4L + indexLength + offset;
            if (start < 0 || start + size > blob.Length) return null;
            return blob.AsSpan((int)start, size).ToArray();
        }
        return null;
    }

    /// <summary>Ascender / (ascender - descender) from the font's hhea table: where raylib puts the baseline in a line box.</summary>
    public static float AscentFraction(byte[] ttf)
    {
        try
        {
            int numTables = ReadU16(ttf, 4);
            for (int i = 0; i < numTables; i++)
            {
                int rec = 12 + i * 16;
                if (ttf[rec] == 'h' && ttf[rec + 1] == 'h' && ttf[rec + 2] == 'e' && ttf[rec + 3] == 'a')
                {
                    int off = (int)ReadU32(ttf, rec + 8);
                    short asc = (short)ReadU16(ttf, off + 4), desc = (short)ReadU16(ttf, off + 6);
                    if (asc - desc > 0) return asc / (float)(asc - desc);
                }
            }
        }
        catch (IndexOutOfRangeException) { }
        return 0.8f;
    }

    private static int ReadU16(byte[] b, int o) => (b[o] << 8) | b[o + 1];
    private static uint ReadU32(byte[] b, int o) => (uint)((b[o] << 24) | (b[o + 1] << 16) | (b[o + 2] << 8) | b[o + 3]);
}
