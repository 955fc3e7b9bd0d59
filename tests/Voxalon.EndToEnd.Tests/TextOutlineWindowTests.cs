using System.Text.Json;
using System.Text.RegularExpressions;

namespace Voxalon.EndToEnd.Tests;

/// <summary>Outlined text in a real window: the dark rim round each letter is there, drawn from the outline atlases.</summary>
public class TextOutlineWindowTests
{
    // The ui sandbox's title: white, bold, with an outline of this ink on a light blue sky.
    private const string Title = "VOXALON UI";
    private static readonly (int r, int g, int b) _ink = (0x1E, 0x21, 0x40);

    [WindowFact]
    public void UiSandbox_TitleLetters_AreRimmedWithTheOutlineInk_FromAnOutlineAtlas()
    {
        using var s = new WindowSession("--sandbox", "ui", "--frames", "300", "--screenshot-interval", "0.5", "--bench");
        Assert.Equal(0, s.WaitForExit(120));

        var shot = s.Screenshots()[^1];
        var img = Png.Read(shot);
        var (x0, y0, x1, y1) = TextRect(Path.ChangeExtension(shot, null) + ".ui.json", Title);

        // Every run of white letter pixels along a row starts and ends next to outline ink.
        int runs = 0, rimmed = 0;
        var bare = new List<string>();
        for (int y = y0; y < y1; y++)
        {
            int x = x0;
            while (x < x1)
            {
                if (!White(img.At(x, y))) { x++; continue; }
                int start = x;
                while (x < x1 && White(img.At(x, y))) x++;
                // Long runs are the card panel the title's box overlaps, not a letter's stroke.
                if (x - start > 60 || start == x0 || x == x1) continue;
                runs++;
                if (InkWithin(img, y, start - 3, start) && InkWithin(img, y, x, x + 3)) rimmed++;
                else if (bare.Count < 40) bare.Add($"{start}-{x}@{y}");
            }
        }
        Assert.True(runs > 100, $"Only {runs} runs of white letter pixels in the title at {x0},{y0}..{x1},{y1}.");
        // A row that grazes a rim along its length (the top of a counter) sees only its soft edge: most, not all, runs are rimmed.
        Assert.True(rimmed >= runs * 3 / 4, $"Only {rimmed} of {runs} runs of white letter pixels are rimmed with the outline ink; bare: {string.Join(' ', bare)}.");

        // The atlas path, not the slower ring of copies, drew the outlines by the end.
        var atlases = Regex.Match(s.Log, @"text outline atlases: at most (\d+)");
        Assert.True(atlases.Success && int.Parse(atlases.Groups[1].Value) >= 1, "No outline atlas was uploaded.\n" + s.Log);
    }

    private static bool White((byte r, byte g, byte b, byte a) c) => c.r >= 235 && c.g >= 235 && c.b >= 235;

    private static bool InkWithin(Png.Image img, int y, int from, int to)
    {
        for (int x = Math.Max(0, from); x < Math.Min(img.Width, to); x++)
        {
            var c = img.At(x, y);
            // The ink, or the near-black stacked shadow where it shows inside a letter's counter; the sky,
            // the card and a plain text's faint shadow are all far lighter.
            if (Math.Max(c.r, Math.Max(c.g, c.b)) <= _ink.b + 40) return true;
        }
        return false;
    }

    /// <summary>The screen rectangle of the text element showing <paramref name="text"/>, from a screenshot's UI listing.</summary>
    private static (int x0, int y0, int x1, int y1) TextRect(string listing, string text)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(listing));
        foreach (var e in doc.RootElement.GetProperty("elements").EnumerateArray())
        {
            if (e.GetProperty("kind").GetString() != "text" || e.GetProperty("text").GetString() != text) continue;
            return ((int)e.GetProperty("x").GetDouble(), (int)e.GetProperty("y").GetDouble(),
                (int)e.GetProperty("XMax").GetDouble(), (int)e.GetProperty("YMax").GetDouble());
        }
        throw new Xunit.Sdk.XunitException($"No text \"{text}\" in {listing}.");
    }
}
