using Voxalon.Engine;
using Voxalon.Game.AI;
using Voxalon.Game.Arena;
using Voxalon.Game.BombTag;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;

namespace Voxalon.Game.Tests.AI;

/// <summary>One character's part in a watched match.</summary>
internal sealed record ModeCharacter(bool IsPlayer, int Skill, double Place, int Tiles, int Pushes, bool Won = false, bool LastFallOffTheEdge = false);

/// <summary>
/// A character leaving a layer downwards; off the edge when no tile of the layer was ever under it;
/// pushed when someone had pushed it within the push memory.
/// </summary>
internal sealed record ModeFall(bool IsPlayer, int Layer, bool OffTheEdge, AIMovementControl.Phase Phase, float Seconds = 0f, int Skill = 0, bool Pushed = false);

/// <summary>A watched match, from the end of the countdown to the player's result.</summary>
internal sealed record ModeMatch(GameMode Mode, float Seconds, bool Success, int PlayerPlace, int PlayerScore, IReadOnlyList<ModeCharacter> Characters,
    IReadOnlyList<ModeFall> Falls, int Bumps, int BombPasses, int PlayerBombPasses, bool PlayerBombed,
    float PlayerTookBombAt = -1f, float FuseLeftWhenTaken = 0f);

/// <summary>
/// Follows the matches of a booted game frame by frame: who falls from which layer and how, who
/// hands the bomb on, and every character's result when the player's match ends.
/// </summary>
internal sealed class ModeMatchWatcher
{
    private readonly GameHost _host;
    private GameManager? _watched;
    private Current? _match;

    public List<ModeMatch> Matches { get; } = new();

    private sealed class Current
    {
        public float Start;
        public GameMode Mode;
        public List<CharacterControl> Characters = new();
        public Dictionary<CharacterControl, WorldTileGroupManager?> Layer = new();
        public Dictionary<CharacterControl, AIMovementControl.Phase> Phase = new();
        public Dictionary<WorldTileGroupManager, List<System.Numerics.Vector3>> Footprint = new();
        public List<ModeFall> Falls = new();
        public Dictionary<CharacterControl, bool> LastFallOffTheEdge = new();
        public CharacterControl? Holder;
        public int Passes, PlayerPasses;
        public bool PlayerBombed;
        /// <summary>When the player last took the bomb (seconds into the match, -1 never) and how much fuse it had left then.</summary>
        public float PlayerTookAt = -1f, FuseLeftWhenTaken;
    }

    public ModeMatchWatcher(GameHost host)
    {
        _host = host;
        host.FrameEnded += OnFrame;
    }

    private void OnFrame(GameHost host)
    {
        var gm = GameManager.Instance;
        if (gm != _watched)
        {
            _watched = gm;
            _match = null;
            if (gm != null) gm.GameStateChanaged += OnState;
        }
        if (_match != null) Sample(_match);
    }

    private void OnState(GameManager.GameState state)
    {
        if (state == GameManager.GameState.Ingame) Begin();
        else if (state is GameManager.GameState.Success or GameManager.GameState.Failure && _match != null) End(_match, state == GameManager.GameState.Success);
    }

    private void Begin()
    {
        var roster = AllCharacterManager.Instance;
        var tower = WorldTileTowerGroupManager.Instance;
        if (roster == null || tower == null) return;
        var m = new Current { Start = _host.Time.time, Mode = tower.gameMode };
        m.Characters.AddRange(roster.allCharactersConstant);
        foreach (var c in m.Characters) m.Layer[c] = c.currentWorldTileGroup;
        foreach (var l in tower.allTowerElements)
            m.Footprint[l] = l.GetComponentsInChildren<WorldTileControl>(true).Select(t => t.transform.position).ToList();
        _match = m;
    }

    private void Sample(Current m)
    {
        foreach (var c in m.Characters)
        {
            if (!c.IsAlive() || !c.isAlive || c.hasWon) continue;
            var phase = (c.movementController as AIMovementControl)?.CurrentPhase ?? AIMovementControl.Phase.Idle;
            var was = m.Layer[c];
            // What it did while still on the layer, not the frame it left.
            if (ReferenceEquals(was, c.currentWorldTileGroup)) { if (was != null) m.Phase[c] = phase; continue; }
            var now = c.currentWorldTileGroup;
            m.Layer[c] = now;
            // A move up (a jetpack) or a look-ahead to the layer below is not a fall from it.
            if (was == null || (now != null && now.worldLayer >= was.worldLayer)) continue;
            if (!m.Footprint.TryGetValue(was, out var cells)) continue;
            var p = c.transform.position;
            float nearest = cells.Min(t => (t.X - p.X) * (t.X - p.X) + (t.Z - p.Z) * (t.Z - p.Z));
            var h = c.characterMovementHandler;
            bool offTheEdge = nearest > TileTemplates.TileRadius * TileTemplates.TileRadius * 1.2f;
            m.LastFallOffTheEdge[c] = offTheEdge;
            m.Falls.Add(new ModeFall(c.isPlayer, was.worldLayer, offTheEdge,
                m.Phase.GetValueOrDefault(c), _host.Time.time - m.Start, (c.movementController as AIMovementControl)?.skillLevel ?? 0,
                h != null && (h.Pushed || h.lastCharacterThatPushedUs != null)));
        }
        var holder = BombCarrier.Current;
        if (!ReferenceEquals(holder, m.Holder))
        {
            // A hand-over from a holder still in play is a pass; after an explosion the bomb is drawn anew.
            if (m.Holder != null && m.Holder.IsAlive() && m.Holder.isAlive && holder != null)
            {
                m.Passes++;
                if (m.Holder.isPlayer) m.PlayerPasses++;
            }
            else if (m.Holder != null && m.Holder.isPlayer) m.PlayerBombed = true;
            m.Holder = holder;
            if (holder != null && holder.isPlayer)
            {
                m.PlayerTookAt = _host.Time.time - m.Start;
                m.FuseLeftWhenTaken = BombTagBombControl.Instance is { } bomb ? (bomb.isExploding ? -bomb.applyExplodeTimer : bomb.explodeTimer) : 0f;
            }
        }
    }

    private void End(Current m, bool success)
    {
        Sample(m);
        _match = null;
        var player = m.Characters.FirstOrDefault(c => c.isPlayer);
        int won = m.Characters.Count(c => c.hasWon);
        int eliminated = m.Characters.Count(c => !c.hasWon && (!c.IsAlive() || !c.isAlive));
        var rows = m.Characters.Select(c =>
        {
            var ai = c.movementController as AIMovementControl;
            // Those still standing when the player's match ends share the places nobody has taken:
            // below the winners (the hidden-door podium fills during play), above the eliminated.
            double place = c.hasWon || !c.isAlive ? c.Place : (won + 1 + m.Characters.Count - eliminated) / 2.0;
            return new ModeCharacter(c.isPlayer, c.isPlayer ? 0 : ai?.skillLevel ?? 0, place, c.Tiles, c.Pushes, c.hasWon, m.LastFallOffTheEdge.GetValueOrDefault(c));
        }).ToList();
        int playerPlace = player == null ? 0 : player.Place;
        Matches.Add(new ModeMatch(m.Mode, _host.Time.time - m.Start, success, playerPlace, player?.Score ?? 0, rows, m.Falls,
            m.Characters.Sum(c => c.Pushes), m.Passes, m.PlayerPasses, m.PlayerBombed, m.PlayerTookAt, m.FuseLeftWhenTaken));
    }
}
