/*
 * Checks that an environment's look reaches the renderer: fog, sky, sun, ambient light and water.
 * One test boots the whole game at a given level and compares the loaded scene with its
 * EnvironmentLook entry. The other applies two altered looks directly to a bare host, one after
 * the other, to show what a missing value leaves alone and what returns to its default.
 */
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Core;
using Voxalon.Game.Match;

namespace Voxalon.Game.Tests.Core;

public class EnvironmentTests
{
    [Theory]
    [InlineData(1, "Meadow")]
    [InlineData(7, "Lagoon")]
    [InlineData(15, "Glacier")]
    [InlineData(23, "Meadow")] // the zones cycle
    public void EnvironmentOfTheLevel_SetsItsFogSkySunAndWater_AndTheCameraClearsToTheFog(int level, string environment)
    {
        var prefs = new Engine.Storage.MemoryPreferenceStore();
        prefs.SetInt("Level", level);
        using var g = new BootedGame(consent: true, prefs: prefs);
        // The environment scene loads asynchronously, so the game needs AsyncFrames and a few more
        // before the setup object can be found.
        g.Frames(SceneManager.AsyncFrames + 3);

        var look = EnvironmentLook.All.Single(l => l.Name == environment);
        var setup = g.Host.Scenes.FindObjectOfType<WorldSetupControl>()!;
        Assert.Equal(environment, setup.gameObject.scene!.name);
        var env = g.Host.Rendering().environment;
        Assert.Equal(Color.FromHex(look.Fog!), env.fogColor);
        Assert.Equal(Color.FromHex(look.SkyTop), env.skyTopColor);
        Assert.Equal(Color.FromHex(look.Fog!), CameraControl.Instance!.cam!.backgroundColor);
        Assert.Same(setup.sun, env.sun);
        // Water is coloured through the shared palette material and not through the render
        // environment, so it is checked there.
        Assert.Equal(Color.FromHex(look.Water!), GameContent.Current.Palette.Water.color);
        Assert.NotEmpty(setup.GetComponentsInChildren<MeshRenderer>());
    }

    [Fact]
    public void LookWithoutFogOrWater_LeavesThemAsTheyAre_AndSetsItsOwnFogEndAmbientAndSun()
    {
        var plain = EnvironmentLook.Meadow with { Fog = null, Water = null, Ambient = 0.7f, SunBrightness = 1f };
        var foggy = EnvironmentLook.Meadow with { Water = null, FogEnd = 52f };
        using var g = new TestGame(_ => { });
        var env = g.Host.Rendering().environment;
        // Taken before the first look is applied, since a look with null fog must leave all four
        // values as they were.
        var before = (env.fog, env.fogColor, env.fogStartDistance, env.fogEndDistance);

        EnvironmentLook.Apply(g.Host, plain);
        Assert.Equal(before, (env.fog, env.fogColor, env.fogStartDistance, env.fogEndDistance));
        Assert.Equal(0.7f, env.ambientIntensity);
        Assert.Equal(1f, env.sun!.intensity);
        Assert.Equal(Color.FromHex(plain.SkyTop), env.skyTopColor);

        EnvironmentLook.Apply(g.Host, foggy);
        Assert.True(env.fog);
        Assert.Equal(Color.FromHex(foggy.Fog!), env.fogColor);
        Assert.Equal((EnvironmentLook.FogStartDistance, 52f), (env.fogStartDistance, env.fogEndDistance));
        // The second look names no ambient or sun value, so the defaults must replace the 0.7 and
        // 1 set by the first. Nothing lingers from one look to the next.
        Assert.Equal(EnvironmentLook.AmbientIntensity, env.ambientIntensity);
        Assert.Equal(EnvironmentLook.SunIntensity, env.sun!.intensity);
    }
}
