using System.Runtime.CompilerServices;

namespace Voxalon.Engine.Tests.Scenes;

/// <summary>
/// What the engine remembers about an object (the last one a search found, a destroy asked for
/// later) never outlives the object: once its scene is unloaded, nothing of the host keeps it.
/// </summary>
public class SceneLifetimeTests
{
    private sealed class Marker : Behaviour { }

    public static TheoryData<string> Memories => new() { "found by a search", "destroy asked for later", "both" };

    [Theory]
    [MemberData(nameof(Memories))]
    public void AnObjectOfAnUnloadedScene_IsCollected_WhateverTheHostRemembersOfIt(string memory)
    {
        using var host = TestHost.Create();
        var gone = MakeAndRemember(host, memory);

        host.Scenes.LoadScene(TestHost.SceneName);
        host.AdvanceFrames(2);
        // A search of the same type in the new scene must not need the old object either.
        Assert.Null(host.Scenes.FindObjectOfType<Marker>());
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(gone.IsAlive, $"{memory}: the object of the unloaded scene is still reachable");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference MakeAndRemember(GameHost host, string memory)
    {
        var parent = new GameObject("Parent");
        var marker = new GameObject("Child", parent.transform).AddComponent<Marker>();
        host.AdvanceFrames(1);
        if (memory != "destroy asked for later") Assert.Same(marker, host.Scenes.FindObjectOfType<Marker>());
        if (memory != "found by a search") GameObject.Destroy(marker.gameObject, 60f);
        host.AdvanceFrames(1);
        return new WeakReference(marker);
    }
}
