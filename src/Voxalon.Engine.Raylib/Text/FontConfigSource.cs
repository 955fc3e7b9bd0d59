using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Voxalon.Engine.Raylib;

/// <summary>
/// Fallback fonts of the system, found through fontconfig (fc-match for the best font with the
/// character, fc-list for the others that have it), then the known system fonts. The tools run as
/// processes with their arguments as a list, never through a shell; without fontconfig only the
/// known fonts are tried.
/// </summary>
public sealed class FontConfigSource : IFallbackFontSource
{
    private const int ToolTimeoutMs = 3000;
    private readonly Dictionary<string, byte[]?> _faces = new(StringComparer.Ordinal);
    private bool _noFontConfig;

    public IReadOnlyList<string> CandidatesFor(int codepoint)
    {
        var list = new List<string>();
        string charset = ":charset=" + codepoint.ToString("x", CultureInfo.InvariantCulture);
        foreach (var line in Run("fc-match", "-f", "%{file}", charset).Concat(Run("fc-list", "-f", "%{file}\n", charset)))
        {
            var file = line.Trim();
            if (file.Length > 0 && !list.Contains(file)) list.Add(file);
        }
        foreach (var file in FontSource.SystemFallbacks)
            if (!list.Contains(file) && File.Exists(file)) list.Add(file);
        return list;
    }

    public IGlyphCoverage? Open(string file)
    {
        var face = Face(file);
        return face == null ? null : TrueTypeFile.Coverage(face);
    }

    /// <summary>The file's first face as stand-alone bytes (read once), or null.</summary>
    public byte[]? Face(string file)
    {
        if (_faces.TryGetValue(file, out var face)) return face;
        try { face = TrueTypeFile.FirstFace(File.ReadAllBytes(file)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { face = null; }
        _faces[file] = face;
        return face;
    }

    private IEnumerable<string> Run(string tool, params string[] args)
    {
        if (_noFontConfig) return [];
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            if (p == null) return [];
            var output = p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(ToolTimeoutMs)) { p.Kill(); return []; }
            return p.ExitCode == 0 ? output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries) : [];
        }
        catch (Win32Exception)
        {
            _noFontConfig = true;
            return [];
        }
    }
}
