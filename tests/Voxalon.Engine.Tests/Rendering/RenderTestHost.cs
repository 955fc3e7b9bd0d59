namespace Voxalon.Engine.Tests.Rendering;

/// <summary>A fresh host with one empty loaded scene, so new objects are live (and renderers registered) at once.</summary>
internal static class RenderTestHost
{
    public static GameHost Create(int seed = 1)
    {
        var host = new GameHost(new GameHostOptions { Seed = seed, RethrowExceptions = true });
        host.Scenes.Register("Render test", 0, _ => { });
        host.Scenes.LoadScene("Render test");
        return host;
    }

    public static Material Plain(string name = "Plain", Color? color = null) => new(name, color ?? Color.white);
}
