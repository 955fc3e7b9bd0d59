using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.AI;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Effects;
using Voxalon.Game.Profile;
using Voxalon.Game.Progression;
using Voxalon.Game.Store;

namespace Voxalon.Game.Tests.AI;

/// <summary>One character's match: its skill, where it finished, and on how many layers it dropped tiles.</summary>
internal sealed record CharacterOutcome(string Name, int Skill, int Place, int Tiles, int Pushes, int LayersDropped, float EliminatedAt);

/// <summary>A character leaving a layer downwards: how long it had stood there, what it was doing, and how it went.</summary>
internal sealed record Fall(int Layer, float SecondsOnLayer, AIMovementControl.Phase Phase, int Skill, bool Pushed, bool OffTheFloor);

/// <summary>One headless match: how long it lasted, whether it came to an end, every character's outcome and every fall.</summary>
internal sealed record MatchOutcome(int Seed, float Seconds, bool Finished, IReadOnlyList<CharacterOutcome> Characters, IReadOnlyList<Fall> Falls);

/// <summary>
/// Plays a whole match headless: a world's tower with the game's character templates, every
/// character (the player's spawn included) steered by an opponent's AI, from the end of the
/// countdown until one character is left.
/// </summary>
internal static class MatchHarness
{
    public const float DefaultMaxSeconds = 400f;
    /// <summary>Frames between two looks at the characters (falls are told apart at this rate).</summary>
    public const int SampleFrames = 3;

    /// <param name="history">The player's "Performance" history the opponents draw their skill around ("0.6" spreads them over 1 to 5).</param>
    /// <param name="trace">When given, gets a line whenever a character changes layer or what it is doing.</param>
    public static MatchOutcome Play(int seed, string towerTag = TowerDesigns.StandardTag, string history = "0.6",
        float maxSeconds = DefaultMaxSeconds, Action<string>? trace = null)
    {
        var prefs = new MemoryPreferenceStore();
        using var game = new TestGame(scene =>
        {
            GameHost.Current.Physics.gravity = CharacterTemplates.WorldGravity;
            GameHost.Current.Physics.staticFriction = TileTemplates.TileFriction;
            var managers = new GameObject("Managers");
            managers.AddComponent<RankManager>(r => r.allPlayerProfiles = OpponentProfiles.All());
            managers.AddComponent<SkinManager>(s => { s.allSkins.AddRange(ItemCatalogue.Skins); s.allHats.AddRange(ItemCatalogue.Hats); });
            managers.AddComponent<CountryFlagManager>(f => f.allFlags = FlagsCatalogue.Records());
            managers.AddComponent<AllCharacterManager>();
            managers.AddComponent<AIManager>();
            managers.AddComponent<GameManager>(gm => GameContent.Current.Author(gm));
            new GameObject("Pools").AddComponent<ResourceManager>(r => r.pools = PoolsCatalogue.Pools());
        }, seed, prefs);
        var host = game.Host;
        PrefKeys.Performance.Set(history);
        game.Frames(1);

        var c = GameContent.Current;
        var opponent = CharacterTemplates.Opponent;
        GameObject.Instantiate(TowerDesigns.Build(TowerDesigns.Design(towerTag), c.Arena, c.Palette, opponent, opponent));
        game.Frames(2);

        var roster = AllCharacterManager.Instance!;
        var characters = roster.allCharactersConstant.ToList();
        var layers = characters.ToDictionary(ch => ch, _ => new HashSet<WorldTileGroupManager>());
        var eliminated = characters.ToDictionary(ch => ch, _ => float.NaN);
        foreach (var ch in characters)
        {
            var who = ch;
            who.characterMovementHandler!.characterCollider!.TileDropped += tile =>
            {
                if (who.isAlive && !who.hasWon && tile.parentGroupManager != null) layers[who].Add(tile.parentGroupManager);
            };
            who.CharacterKilled += _ => eliminated[who] = host.Time.time;
        }

        // Every tile centre of each layer, dropped or not: the floor a character may stand over.
        var footprint = WorldTileTowerGroupManager.Instance!.allTowerElements.ToDictionary(l => l,
            l => l.GetComponentsInChildren<WorldTileControl>(true).Select(t => t.transform.position).ToList());
        var falls = new List<Fall>();
        var onLayer = characters.ToDictionary(ch => ch, ch => (layer: ch.currentWorldTileGroup, since: 0f, phase: AIMovementControl.Phase.Idle));
        var seen = characters.ToDictionary(ch => ch, _ => (layer: -1, phase: AIMovementControl.Phase.Idle));

        roster.ActivateAllCharacters();
        float start = host.Time.time;
        while (roster.allCharacters.Count > 1 && host.Time.time - start < maxSeconds)
        {
            game.Frames(SampleFrames);
            float now = host.Time.time - start;
            for (int i = 0; i < characters.Count; i++)
            {
                var ch = characters[i];
                var ai = (AIMovementControl)ch.movementController!;
                var (was, since, phase) = onLayer[ch];
                var g = ch.currentWorldTileGroup;
                if (ReferenceEquals(g, was))
                {
                    if (g != null) onLayer[ch] = (g, since, ai.CurrentPhase);
                }
                else
                {
                    if (was != null && ch.isAlive)
                    {
                        var h = ch.characterMovementHandler!;
                        var p = ch.transform.position;
                        float nearest = footprint[was].Min(t => (t.X - p.X) * (t.X - p.X) + (t.Z - p.Z) * (t.Z - p.Z));
                        falls.Add(new Fall(was.worldLayer, now - since, phase, ai.skillLevel, h.Pushed || h.lastCharacterThatPushedUs != null,
                            nearest > TileTemplates.TileRadius * TileTemplates.TileRadius * 1.2f));
                    }
                    onLayer[ch] = (g, now, ai.CurrentPhase);
                }

                if (trace == null) continue;
                var look = (layer: g?.worldLayer ?? 0, phase: ai.CurrentPhase);
                if (look == seen[ch]) continue;
                seen[ch] = look;
                var at = ch.transform.position;
                trace($"{now,6:F2} #{i,-2} s{ai.skillLevel} layer {look.layer} {look.phase,-11} at ({at.X:F1}, {at.Y:F1}, {at.Z:F1}) tiles {ch.Tiles}");
            }
        }
        bool finished = roster.allCharacters.Count <= 1;
        float end = finished ? eliminated.Values.Where(v => !float.IsNaN(v)).DefaultIfEmpty(host.Time.time).Max() : host.Time.time;

        var outcomes = characters.Select(ch =>
        {
            var ai = ch.movementController as AIMovementControl;
            return new CharacterOutcome(ch.gameObject.name, ai?.skillLevel ?? 0, ch.isAlive ? (ch.hasWon ? 1 : 0) : ch.Place,
                ch.Tiles, ch.Pushes, layers[ch].Count, float.IsNaN(eliminated[ch]) ? float.NaN : eliminated[ch] - start);
        }).ToList();
        return new MatchOutcome(seed, end - start, finished, outcomes, falls);
    }
}
