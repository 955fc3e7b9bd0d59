/*
 * Checks how ResourceManager hands out, grows, replaces and reuses pooled objects. Each pool is a
 * ring: SpawnFromPool looks at the front object, and either reuses it and moves it to the back or,
 * when it is busy, adds a copy. Active means busy, so a test frees an object by deactivating it,
 * and SpawnProbe shows which hand-outs came with a spawn call. The last three tests use the pools
 * of a full CharacterField to check real effects and the tags the game needs.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Effects;
using Voxalon.Game.Tests.Characters;

namespace Voxalon.Game.Tests.Effects;

public class PoolTests
{
    /// <summary>Counts the hand-outs it is told about.</summary>
    private sealed class SpawnProbe : Behaviour, IPooledObject
    {
        public int spawns;
        public void OnObjectSpawn() => spawns++;
    }

    private static GameObject ProbeTemplate(string name)
    {
        var t = GameObject.CreateTemplate(name);
        t.AddComponent<SpawnProbe>();
        return t;
    }

    private static ResourceManager.Pool P(string tag, GameObject template, int size) => new() { tag = tag, template = template, size = size };

    /// <summary>
    /// The manager is created inside the scene callback and is null until then; the frame lets it
    /// build its pools before a test looks at them.
    /// </summary>
    private static (TestGame g, ResourceManager rm) Pools(params ResourceManager.Pool[] pools)
    {
        ResourceManager rm = null!;
        var g = new TestGame(_ => rm = new GameObject("Pools").AddComponent<ResourceManager>(r => r.pools = pools.ToList()));
        g.Frames(1);
        return (g, rm);
    }

    [Fact]
    public void SetUp_MakesEachPoolsCopiesInactive()
    {
        var (g, rm) = Pools(P("A", ProbeTemplate("A"), 3), P("B", ProbeTemplate("B"), 1));
        using var _ = g;
        Assert.Equal(3, rm.poolDictionary["A"].Count);
        Assert.Single(rm.poolDictionary["B"]);
        Assert.All(rm.poolDictionary["A"], o => Assert.False(o.activeSelf));
        Assert.Same(rm, ResourceManager.Instance);
    }

    [Fact]
    public void UnknownTag_LogsAndReturnsNothing()
    {
        var (g, rm) = Pools(P("A", ProbeTemplate("A"), 1));
        using var _ = g;
        Assert.Null(rm.SpawnFromPool("Nope", Vector3.Zero));
        // An unknown tag is only an Info entry and a null result, so callers must be ready for
        // null.
        Assert.True(g.Host.Log.Contains(LogLevel.Info, "Pool does not exist Nope"));
        Assert.DoesNotContain(rm.poolDictionary["A"], o => o.activeSelf);
    }

    [Fact]
    public void BusyPool_GrowsByACopyOfItsFront_WhichGetsNoSpawnCall()
    {
        var (g, rm) = Pools(P("A", ProbeTemplate("A"), 3));
        using var _ = g;
        // Three calls use up the pool, and each hand-out goes to the back, so the object handed
        // out first is at the front again, still active.
        var handed = Enumerable.Range(0, 3).Select(i => rm.SpawnFromPool("A", new Vector3(i, 0, 0))!).ToList();
        Assert.All(handed, o => Assert.Equal(1, o.GetComponent<SpawnProbe>()!.spawns));
        Assert.Equal(3, handed.Distinct().Count());

        var fourth = rm.SpawnFromPool("A", new Vector3(9, 0, 0))!;
        Assert.DoesNotContain(fourth, handed);
        Assert.Equal(4, rm.poolDictionary["A"].Count);
        Assert.True(fourth.activeSelf);
        Assert.Equal(new Vector3(9, 0, 0), fourth.transform.position);
        // A copy of the busy front as it was: its count came along, no new call.
        Assert.Equal(1, fourth.GetComponent<SpawnProbe>()!.spawns);
    }

    [Fact]
    public void OnlyTheFrontIsExamined_SoAFreeObjectFurtherBackDoesNotStopGrowth()
    {
        var (g, rm) = Pools(P("A", ProbeTemplate("A"), 3));
        using var _ = g;
        // After three hand-outs the ring is a, b, c with a at the front. Since a is busy the pool
        // grows to a, b, c, d, although c is free.
        var a = rm.SpawnFromPool("A", Vector3.Zero)!;
        var b = rm.SpawnFromPool("A", Vector3.Zero)!;
        var c = rm.SpawnFromPool("A", Vector3.Zero)!;
        c.SetActive(false); // free, but at the back
        var d = rm.SpawnFromPool("A", Vector3.Zero)!;
        Assert.NotSame(c, d);
        Assert.Equal(4, rm.poolDictionary["A"].Count);
        // Once the front is free it is reused, in ring order, with a spawn call.
        a.SetActive(false);
        b.SetActive(false);
        // Growth left a at the front, so a, b and c now come back in that order without a further
        // copy.
        Assert.Same(a, rm.SpawnFromPool("A", Vector3.Zero));
        Assert.Same(b, rm.SpawnFromPool("A", Vector3.Zero));
        Assert.Same(c, rm.SpawnFromPool("A", Vector3.Zero));
        // One call from the first hand-out and one from the reuse.
        Assert.Equal(2, a.GetComponent<SpawnProbe>()!.spawns);
        Assert.Equal(4, rm.poolDictionary["A"].Count);
    }

    [Fact]
    public void ReparentedObject_StaysUnderItsNewParentWhenReused_OnlyItsPositionIsSet()
    {
        var (g, rm) = Pools(P("A", ProbeTemplate("A"), 1));
        using var _ = g;
        var holder = new GameObject("Holder");
        holder.transform.position = new Vector3(5, 5, 5);
        var o = rm.SpawnFromPool("A", Vector3.Zero)!;
        o.transform.SetParent(holder.transform);
        o.transform.localScale = new Vector3(2f);
        o.SetActive(false);
        var again = rm.SpawnFromPool("A", new Vector3(1, 2, 3))!;
        Assert.Same(o, again);
        Assert.Same(holder.transform, again.transform.parent);
        // The position set is the world position: under a holder at 5, 5, 5 the object still ends
        // up at 1, 2, 3. Parent and scale are not reset, so whoever changes them must expect to
        // find them changed.
        Assert.Equal(new Vector3(1, 2, 3), again.transform.position);
        Assert.Equal(new Vector3(2f), again.transform.localScale);
    }

    [Fact]
    public void PoolOfSizeZero_MakesItsFirstObjectOnDemand_ThenActsAsAPoolOfOne()
    {
        var (g, rm) = Pools(P("A", ProbeTemplate("A"), 0));
        using var _ = g;
        Assert.Empty(rm.poolDictionary["A"]);
        var first = rm.SpawnFromPool("A", Vector3.Zero)!;
        // With no front to copy, the object comes from the template, whose count is 0, so the 1
        // can only come from a spawn call. Growth of a busy pool makes no such call.
        Assert.Equal(1, first.GetComponent<SpawnProbe>()!.spawns);
        first.SetActive(false);
        Assert.Same(first, rm.SpawnFromPool("A", Vector3.Zero));
        Assert.Single(rm.poolDictionary["A"]);
    }

    [Fact]
    public void DuplicateTag_StopsTheSetUpThere()
    {
        var (g, rm) = Pools(
            P("A", ProbeTemplate("A"), 1),
            P("A", ProbeTemplate("A2"), 1),
            P("C", ProbeTemplate("C"), 1));
        using var _ = g;
        Assert.True(g.Host.Log.Contains(LogLevel.Error, ResourceManager.DuplicatePoolMessage + "A"));
        // Set-up ends at the second A: pool C, listed after it, is never made, while the first A
        // keeps its own objects.
        Assert.Equal(new[] { "A" }, rm.poolDictionary.Keys);
        Assert.Equal("A", rm.poolDictionary["A"].Peek().name);
    }

    [Fact]
    public void UpdatePool_ReplacesEveryObject_BusyOnesToo_KeepingTheCount()
    {
        var (g, rm) = Pools(P("A", ProbeTemplate("A"), 2));
        using var _ = g;
        var busy = rm.SpawnFromPool("A", Vector3.Zero)!;
        rm.SpawnFromPool("A", Vector3.Zero);
        rm.SpawnFromPool("A", Vector3.Zero); // grows to 3
        rm.UpdatePool("A", ProbeTemplate("New"));
        // The old objects are checked after a frame has passed, when their destruction has taken
        // effect.
        g.Frames(1);
        // Whoever still holds an object from before UpdatePool is left with a dead one.
        Assert.False(busy.IsAlive());
        Assert.Equal(3, rm.poolDictionary["A"].Count);
        Assert.All(rm.poolDictionary["A"], o => { Assert.Equal("New", o.name); Assert.False(o.activeSelf); });
    }

    [Fact]
    public void ParticleEffect_RestartsClean_AndSwitchesItselfOffWhenDone()
    {
        using var f = new CharacterField(layers: 0);
        var rm = ResourceManager.Instance!;
        var puff = rm.SpawnFromPool(PoolsCatalogue.CharacterLanding, new Vector3(1, 2, 3))!;
        f.Frames(2);
        var ps = puff.GetComponent<ParticleSystem>()!;
        Assert.True(ps.particleCount > 0);
        // The effect deactivates itself, which is what makes it free for the pool; one that stayed
        // active would force growth each time it reached the front.
        Assert.True(f.Host.AdvanceUntil(() => !puff.activeSelf, 2f));
        // Back at the front once the others were used: the next hand-out restarts it with no old particles.
        GameObject again;
        // The used effect went to the back of the ring, so the others are handed out until it
        // comes round.
        do again = rm.SpawnFromPool(PoolsCatalogue.CharacterLanding, Vector3.Zero)!; while (again != puff);
        Assert.True(ps.isPlaying);
        Assert.InRange(ps.particleCount, 0, 10);
    }

    [Fact]
    public void AnimatedEffect_PlaysItsBaseStateFromTheStart_AndReturnsAtItsEnd()
    {
        using var f = new CharacterField(layers: 0);
        var rm = ResourceManager.Instance!;
        var score = rm.SpawnFromPool(PoolsCatalogue.ScoreAdder, Vector3.Zero)!;
        var anim = score.GetComponent<Animator>()!;
        // Read before any frame has passed, so the hand-out itself must have put the animator at
        // the start of its base state.
        Assert.Equal(PoolsCatalogue.ScoreAdderState, anim.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(0f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.True(f.Host.AdvanceUntil(() => !score.activeSelf, 2f));
    }

    [Fact]
    public void GameScene_HasEveryPoolTheGameAsksFor()
    {
        using var f = new CharacterField(layers: 0);
        var tags = ResourceManager.Instance!.poolDictionary.Keys.ToHashSet();
        // The first argument is the larger set: every tag listed here needs a pool, while extra
        // pools are allowed. A missing one would show up in play only as a null result and an Info
        // entry.
        Assert.Subset(tags, new HashSet<string> { "ScoreAdder", "Stun", "WaterSplash", "PlayerCollision", "CharacterLanding", "ForceFieldPowerup" });
        Assert.All(ResourceManager.Instance.poolDictionary.Values, q => Assert.NotEmpty(q));
    }
}
