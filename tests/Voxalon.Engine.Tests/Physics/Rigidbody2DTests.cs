/*
 * Checks that 2D bodies turn impulses into velocity by mass, move their transform over time, obey
 * gravity scale and stand still while time is stopped.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests;

public class Rigidbody2DTests
{
    /// <summary>
    /// An impulse of (100, 40) on mass 2 gives (50, 20) at once, before any time passes. With
    /// gravity scale 0 one second moves the piece by that amount; scale 10 then takes 10 * 9.81 =
    /// 98.1 off the vertical speed.
    /// </summary>
    [Fact]
    public void Impulse_SetsTheVelocityByMass_ThenGravityBendsThePath()
    {
        using var host = TestHost.Create();
        var go = GameObject.CreateUI("Piece", null);
        var body = go.AddComponent<Rigidbody2D>(b => { b.mass = 2f; b.gravityScale = 0f; });
        body.AddForce(new Vector2(100f, 40f), ForceMode2D.Impulse);
        Assert.Equal(new Vector2(50f, 20f), body.velocity);
        host.Advance(1f);
        var rt = (RectTransform)go.transform;
        Assert.Equal(50f, rt.anchoredPosition.X, 0);
        Assert.Equal(20f, rt.anchoredPosition.Y, 0);

        body.gravityScale = 10f;
        float vy = body.velocity.Y;
        host.Advance(1f);
        Assert.Equal(vy - 98.1f, body.velocity.Y, 0);
    }

    [Fact]
    public void AtTimeScaleZero_NothingMoves()
    {
        using var host = TestHost.Create();
        var go = new GameObject("Piece");
        var body = go.AddComponent<Rigidbody2D>();
        body.AddForce(new Vector2(5f, 5f), ForceMode2D.Impulse);
        host.Time.timeScale = 0f;
        host.Advance(1f);
        Assert.Equal(Vector3.Zero, go.transform.localPosition);
    }
}
