/*
 * Runs a player character across a hex layer at a given speed and heading for 150 frames, then
 * prints its landings and a map of the dropped tiles. It asserts nothing, so only an exception
 * fails it; the result is the printed output.
 */
using System.Numerics;
using Voxalon.Engine;
using Xunit.Abstractions;

namespace Voxalon.Game.Tests;

public class HopExperiment(ITestOutputHelper output)
{
    [Theory]
    [InlineData(7f, 0f)]
    [InlineData(7f, 30f)]
    [InlineData(4f, 0f)]
    [InlineData(2f, 0f)]
    public void Explore(float speed, float angle)
    {
        using var f = new CharacterField(radius: 8);
        var dir = new Vector3(MathF.Cos(angle * Mathv.Deg2Rad), 0, MathF.Sin(angle * Mathv.Deg2Rad));
        var c = f.Spawn(true, -dir * 6f, 90f);
        f.Frames(5);
        AllCharacterManager.Instance!.ActivateAllCharacters();
        var h = c.characterMovementHandler!;
        var landings = new List<(float t, Vector3 p)>();
        bool wasJumping = false;
        float t0 = Time.time;
        for (int i = 0; i < 150; i++)
        {
            h.SetMovementStatus(true, dir * speed);
            f.Frames(1);
            // Jumping stays true over several frames of a hop, so only its change from false to
            // true counts as a landing.
            if (h.Jumping && !wasJumping) landings.Add((Time.time - t0, c.transform.position));
            wasJumping = h.Jumping;
        }
        output.WriteLine($"speed {speed} angle {angle} final {c.transform.position} alive {c.isAlive} tiles {c.Tiles}");
        foreach (var l in landings) output.WriteLine($"land {l.t:F3} {l.p}");
        var rows = new System.Text.StringBuilder();
        for (int r = -8; r <= 8; r++)
        {
            // One extra space per row is half a two-character cell, which keeps the printed axial
            // grid in hex shape.
            rows.Append(new string(' ', r + 8));
            for (int q = -8; q <= 8; q++)
            {
                var t = f.Tiles().FirstOrDefault(x => x.name == $"Tile {q},{r}");
                rows.Append(t == null ? "  " : t.hasDropped ? "# " : ". ");
            }
            rows.AppendLine();
        }
        output.WriteLine(rows.ToString());
    }
}
