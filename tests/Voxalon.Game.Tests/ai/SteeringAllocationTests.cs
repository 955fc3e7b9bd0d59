using System.Numerics;
using Voxalon.Engine;
using Voxalon.Engine.Tests;
using Voxalon.Game.AI;
using Voxalon.Game.BombTag;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Xunit.Abstractions;

namespace Voxalon.Game.Tests.AI;

/// <summary>The opponents' frame work (running, arriving, ambling, the carrier's hunt) must not feed the garbage collector.</summary>
[Trait("Category", "Bench")]
public class SteeringAllocationTests(ITestOutputHelper output)
{
    /// <summary>Moves a body-less character by its steering, so that opponents really run, arrive and amble.</summary>
    private sealed class Walker : Behaviour
    {
        public CharacterMovementHandler handler = null!;
        protected internal override void Update() => transform.position += handler.movementVector * Time.deltaTime;
    }

    // Allocation figures are a budget, measured and printed here; the assertions keep the steering's behaviour.
    [Theory]
    [Trait("Category", "Bench")]
    [InlineData(GameMode.Standard)]
    [InlineData(GameMode.BombTag)]
    public void SteeringFrames_KeepTheirTargetsWhileRunning_AllocationPrinted(GameMode mode)
    {
        using var a = new AiArena();
        var top = a.Tower(mode, (7, 2), (7, 2)).allTowerElements[0];
        var ais = new List<AIMovementControl>();
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.Tau / 8f;
            var ai = a.Opponent(top, new Vector3(MathF.Cos(angle) * 3f, 0f, MathF.Sin(angle) * 3f), mode, "Opponent " + i);
            ai.gameObject.AddComponent<Walker>(w => w.handler = ai.Character!.characterMovementHandler!);
            ais.Add(ai);
        }
        a.Start(3, ais.ToArray());
        if (mode == GameMode.BombTag) BombCarrier.Current = ais[0].Character;
        // Every opponent chooses once and subscribes to its tile; afterwards a target changes only when
        // an opponent that arrived has ambled off its still-standing tile and chooses again.
        a.Game.Frames(120);
        var targets = ais.Select(x => x.currentTileTarget).ToArray();
        var phases = ais.Select(x => x.CurrentPhase).ToArray();
        int changedWhileRunning = 0, chosenAgain = 0;
        void Frames()
        {
            for (int f = 0; f < 300; f++)
            {
                a.Game.Frames(1);
                for (int i = 0; i < ais.Count; i++)
                {
                    var target = ais[i].currentTileTarget;
                    if (!ReferenceEquals(target, targets[i]))
                    {
                        if (phases[i] == AIMovementControl.Phase.Running) changedWhileRunning++;
                        else chosenAgain++;
                        targets[i] = target;
                    }
                    phases[i] = ais[i].CurrentPhase;
                }
            }
        }

        long allocated = Allocations.Of(Frames);

        output.WriteLine($"{mode}: {allocated} bytes over 300 frames; {chosenAgain} choices after ambling; phases {string.Join(", ", ais.Select(x => x.CurrentPhase))}");
        Assert.Equal(0, changedWhileRunning);
        Assert.Contains(ais, x => x.CurrentPhase == AIMovementControl.Phase.Ambling);
    }
}
