/*
 * Pins down values that materials, mesh renderers, blob shadows, fog, the vignette and the sun
 * choice report, without comparing a drawn picture. Tests that need live objects create a host
 * through RenderTestHost first, and the objects made after that belong to its loaded scene; the
 * plain material and fog tests need no host. World-wide answers, such as the registered renderers,
 * the vignette and the sun, are read through host.Rendering(). Numbers are compared to three or
 * four decimals where they come out of a formula.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.Rendering;

public class RenderComponentTests
{
    [Fact]
    public void BaseColorProperty_IsTheMaterialColour_AndEveryChangeBumpsTheVersion()
    {
        var m = new Material("m", Color.white);
        int v0 = m.version;

        m.SetColor(Material.BaseColorProperty, Color.red);

        Assert.Equal(Color.red, m.color);
        Assert.Equal(Color.red, m.GetColor("_BaseColor"));
        Assert.True(m.version > v0);
        int v1 = m.version;
        // Assigning the colour the material already has is no change, so the version stays at v1.
        // Whoever compares versions to spot changes relies on this.
        m.color = Color.red;
        Assert.Equal(v1, m.version);
    }

    [Fact]
    public void Waves_AreClamped_BumpTheVersion_AndTravelWithACopy()
    {
        var m = new Material("sea", Color.white);
        Assert.Equal(0f, m.waves);
        Assert.True(m.isPlainOpaque);
        int v0 = m.version;

        m.waves = 3f;

        // Values are clamped to 0..1 on assignment: 3 is read back as 1, and -1 further down as 0.
        Assert.Equal(1f, m.waves);
        Assert.True(m.version > v0);
        Assert.False(m.isPlainOpaque);
        Assert.Equal(1f, new Material(m).waves);
        m.waves = -1f;
        Assert.Equal(0f, m.waves);
    }

    [Fact]
    public void RendererMaterial_IsAnOwnCopy_SharedMaterialIsNot()
    {
        using var host = RenderTestHost.Create();
        var shared = new Material("skin", Color.white);
        var a = new GameObject("A").AddComponent<MeshRenderer>(r => r.sharedMaterial = shared);
        var b = new GameObject("B").AddComponent<MeshRenderer>(r => r.sharedMaterial = shared);

        // Reading material gives the renderer its own copy and puts it in the slot. From then on
        // sharedMaterial returns that copy too, while b still points at the shared one.
        a.material!.color = Color.red;

        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Same(a.material, a.sharedMaterial);
        Assert.Equal(Color.red, a.sharedMaterial!.color);
    }

    [Fact]
    public void Instantiate_CopiesTheMaterialSlotsIntoANewArray()
    {
        using var host = RenderTestHost.Create();
        var template = GameObject.CreateTemplate("Tile");
        var top = new Material("top"); var side = new Material("side");
        template.AddComponent<MeshRenderer>(r => { r.mesh = MeshBuilder.Box(); r.sharedMaterials = [top, side]; });

        var copy = GameObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        // Writes into the copy's slot array in place. If both renderers held the same array, the
        // template would show the flash material as well. The materials themselves are still
        // shared by reference, as the check on side shows.
        copy.sharedMaterials[0] = new Material("flash");

        Assert.Same(top, template.GetComponent<MeshRenderer>()!.sharedMaterials[0]);
        Assert.Same(side, copy.sharedMaterials[1]);
        Assert.Contains(copy, host.Rendering().Renderers);
    }

    /// <summary>
    /// With a fadeHeight of 4, height 2 is halfway. Opacity falls with the square of what is left,
    /// 0.4 * 0.5 * 0.5 = 0.1, and the radius shrinks linearly towards 45 percent, 0.5 * (1 - 0.5 *
    /// 0.55) = 0.3625. At height 4 the opacity is 0 and the shadow counts as not visible.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.4f, 0.5f)]
    [InlineData(2f, 0.1f, 0.3625f)]
    [InlineData(4f, 0f, 0.225f)]
    public void BlobShadow_FadesAndShrinksWithHeight(float height, float opacity, float radius)
    {
        using var host = RenderTestHost.Create();
        var go = new GameObject("Character");
        go.transform.position = new Vector3(3, 1 + height, -2);
        var s = go.AddComponent<BlobShadow>(b => { b.radius = 0.5f; b.opacity = 0.4f; b.fadeHeight = 4f; b.scaleAtFadeHeight = 0.45f; });

        s.SetGroundHeight(1f);

        Assert.Equal(opacity, s.currentOpacity, 3);
        Assert.Equal(radius, s.currentRadius, 3);
        // The shadow takes X and Z from the object but its Y from the ground, lifted by
        // surfaceOffset.
        Assert.Equal(new Vector3(3, 1 + s.surfaceOffset, -2), s.shadowPosition);
        Assert.Equal(opacity > 0f, s.visible);
    }

    /// <summary>
    /// farOpacity is a lower limit on the fade factor and is not blended in. At height 0.5 the
    /// factor is 0.875 squared, 0.765625, which is above 0.35 and is used as it is; at height 3 it
    /// would be 0.0625, so 0.35 takes over and also holds beyond fadeHeight.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.4f * 0.765625f)]
    [InlineData(3f, 0.4f * 0.35f)]
    [InlineData(12f, 0.4f * 0.35f)]
    public void BlobShadow_WithAFarOpacity_StillMarksTheGroundFarBelow(float height, float opacity)
    {
        using var host = RenderTestHost.Create();
        var go = new GameObject("Character");
        go.transform.position = new Vector3(0, 1f + height, 0);
        var s = go.AddComponent<BlobShadow>(b => { b.radius = 0.5f; b.opacity = 0.4f; b.fadeHeight = 4f; b.farOpacity = 0.35f; });

        s.SetGroundHeight(1f);

        Assert.True(s.visible);
        Assert.Equal(opacity, s.currentOpacity, 4);
    }

    [Fact]
    public void BlobShadow_HidesWithoutGround_AndBelowTheGround()
    {
        using var host = RenderTestHost.Create();
        var go = new GameObject("Character");
        var s = go.AddComponent<BlobShadow>();
        Assert.False(s.visible);

        s.SetGroundHeight(0f);
        Assert.True(s.visible);

        go.transform.position = new Vector3(0, -1, 0);
        // The move is picked up when a frame runs, whereas SetGroundHeight above took effect at
        // once.
        host.AdvanceFrames(1);
        Assert.False(s.visible);

        go.transform.position = new Vector3(0, 0.5f, 0);
        s.ClearGround();
        Assert.False(s.visible);
    }

    [Fact]
    public void BlobShadow_FollowsTheObjectOverAFlatGround()
    {
        using var host = RenderTestHost.Create();
        var go = new GameObject("Character");
        var s = go.AddComponent<BlobShadow>();
        s.SetGroundHeight(2f);

        go.transform.position = new Vector3(5, 3, 7);
        host.AdvanceFrames(1);

        Assert.Equal(5f, s.shadowPosition.X, 4);
        Assert.Equal(7f, s.shadowPosition.Z, 4);
        // The ground height of 2 was set once and stays in force after the sideways move, so Y 3
        // leaves a height of 1.
        Assert.Equal(1f, s.heightAboveGround, 4);
    }

    /// <summary>
    /// Linear fog is 1 up to the start and 0 from the end on; at 35 it is (50 - 35) / (50 - 20) =
    /// 0.5. For both exponential modes density times distance is 0.02 * 50 = 1, and as 1 squared is
    /// still 1, both give e^-1, about 0.3679.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 10f, 1f)]
    [InlineData(FogMode.Linear, 35f, 0.5f)]
    [InlineData(FogMode.Linear, 80f, 0f)]
    [InlineData(FogMode.Exponential, 50f, 0.3679f)]
    [InlineData(FogMode.ExponentialSquared, 50f, 0.3679f)]
    public void FogVisibility_FollowsTheMode(FogMode mode, float distance, float visibility)
    {
        var env = new RenderEnvironment { fog = true, fogMode = mode, fogStartDistance = 20f, fogEndDistance = 50f, fogDensity = 0.02f };

        Assert.Equal(visibility, env.FogVisibility(distance), 3);
    }

    [Fact]
    public void Vignette_TheStrongestEnabledVolumeWins()
    {
        using var host = RenderTestHost.Create();
        var world = host.Rendering();
        // A volume's strength is weight times intensity: 0.3 for A and 0.42 for B. The winner
        // supplies the colour too, and the strengths are not added up.
        var a = new GameObject("A").AddComponent<PostProcessVolume>(v => { v.weight = 0.5f; v.vignetteIntensity = 0.6f; });
        var b = new GameObject("B").AddComponent<PostProcessVolume>(v => { v.weight = 0.7f; v.vignetteIntensity = 0.6f; v.vignetteColor = Color.red; });

        Assert.Equal(0.42f, world.ResolveVignette().strength, 4);
        Assert.Equal(Color.red, world.ResolveVignette().color);

        b.enabled = false;
        Assert.Equal(0.3f, world.ResolveVignette().strength, 4);
        a.weight = 0f;
        Assert.Equal(0f, world.ResolveVignette().strength);
    }

    [Fact]
    public void Sun_IsTheBrightestDirectionalLight_UnlessOneIsNamed()
    {
        using var host = RenderTestHost.Create();
        var world = host.Rendering();
        var dim = new GameObject("Dim").AddComponent<Light>(l => l.intensity = 0.5f);
        var bright = new GameObject("Bright").AddComponent<Light>(l => l.intensity = 1.2f);
        // The lamp has the highest intensity but is a point light, so it must not be picked as the
        // sun.
        new GameObject("Lamp").AddComponent<Light>(l => { l.type = LightType.Point; l.intensity = 5f; });

        Assert.Same(bright, world.FindSun());

        // A named sun wins over brightness, even though it is the dimmer of the two.
        RenderSettings.sun = dim;
        Assert.Same(dim, world.FindSun());
    }
}
