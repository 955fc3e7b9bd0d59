using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Match;

namespace Voxalon.Game.Core;

/// <summary>
/// One per environment scene: when the scene starts it sets the look of the world (sky, ambient
/// light, water tint, its sun) and the fog colour, which the rig's camera also clears to.
/// </summary>
public class WorldSetupControl : Behaviour
{
    public Color fogColor = Color.FromHex("#BFE3F5");
    /// <summary>Sky, ambient light and water of this environment; none leaves them as they are.</summary>
    public EnvironmentLook? look;
    /// <summary>The environment's key light.</summary>
    public Light? sun;

    protected override void Start()
    {
        if (look != null) EnvironmentLook.ApplyRender(Host, look);
        var env = Host.Rendering().environment;
        if (sun != null) env.sun = sun;
        RenderSettings.fogColor = fogColor;
        var cam = CameraControl.Require(this)?.cam;
        if (cam != null) cam.backgroundColor = fogColor;
    }

    protected override void OnDestroy()
    {
        // The sun goes with its scene; let the renderer fall back to another light meanwhile.
        var env = Host.Rendering().environment;
        if (sun != null && ReferenceEquals(env.sun, sun)) env.sun = null;
    }
}
