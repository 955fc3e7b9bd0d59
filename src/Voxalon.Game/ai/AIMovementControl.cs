using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.BombTag;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;

namespace Voxalon.Game.AI;

/// <summary>
/// An opponent's steering. It values the tiles of its layer within a short reach by how much
/// standing floor surrounds them, orders them by its skill, claims the best one no other opponent
/// is heading for, and runs to a point scattered on it. It chooses again when the tile drops
/// (usually under its own landing), when it has fallen into another layer, or when it has ambled off
/// the tile; once it has arrived it ambles on in the direction it faces. The bomb carrier of a bomb-tag match also runs at anyone
/// close enough to pass the bomb to.
/// </summary>
public class AIMovementControl : MovementController
{
    public enum AIState { Survival = 0 }

    /// <summary>What the opponent is doing this frame (for the debug overlay and tests; nothing steers by it).</summary>
    public enum Phase
    {
        /// <summary>Disabled before the countdown ends.</summary>
        Idle,
        /// <summary>No target, or a target in another layer; a new one is being chosen.</summary>
        Choosing,
        /// <summary>Holding back in a layer worth more than the player's: keeps its last command.</summary>
        HoldingBack,
        /// <summary>Heading for the target point.</summary>
        Running,
        /// <summary>Arrived; walks on slowly in the direction it faces.</summary>
        Ambling,
        /// <summary>Bomb carrier running at a character within reach.</summary>
        Hunting,
        /// <summary>Bomb carrier alone in its layer with others below: keeps its last command.</summary>
        Waiting,
        /// <summary>Eliminated or winner.</summary>
        Stopped,
    }

    /// <summary>The reach of the tile choice.</summary>
    public const float maxDistanceGoto = TargetChoice.Reach;
    /// <summary>Extra reach of the bomb carrier in a bomb-tag match.</summary>
    public const float BombCarrierExtraReach = 4f;
    /// <summary>The chosen point lies within this distance of the tile's centre: on the tile (radius 0.55), so arriving lands on it.</summary>
    public const float TargetScatter = 0.35f;
    /// <summary>
    /// With nothing standing within the reach, the choice looks this far before giving up: keeping the
    /// last command on a thinned-out layer mostly walks the opponent off its edge.
    /// </summary>
    public const float FallbackReach = 3f * maxDistanceGoto;
    public const float ArrivalDistance = 0.2f;
    /// <summary>An opponent that has arrived and ambled this far from its tile's centre is off the tile and chooses again.</summary>
    public const float LeftTargetDistance = TileTemplates.TileRadius;
    public const float RunSpeed = 10f;
    public const float JetpackRunSpeed = 6f;
    /// <summary>The amble's pace outside Standard, and at skill 3; see <see cref="AmbleSpeedFor"/>.</summary>
    public const float AmbleSpeed = 2f;
    /// <summary>
    /// The amble's pace by skill, 1 to 5, in Standard. A reached tile often still stands when the hops land
    /// beyond it; the better opponents walk off it sooner to their next choice, drop more tiles
    /// and grow, and so are pushed less: the pace carries the skill where the tile order cannot.
    /// </summary>
    public static readonly float[] AmbleSpeedBySkill = { 1.5f, 1.75f, AmbleSpeed, 2.25f, 2.5f };
    /// <summary>The bomb carrier runs straight at a character closer than this.</summary>
    public const float HuntDistance = 2f;
    public const int LookAheadProbes = 9;
    /// <summary>Opponents up to this skill hold back above the player (more would crowd the player's layer every match).</summary>
    public const int HoldBackMaxSkill = 2;
    public const float LookAheadStep = 4f;
    public const float NoOtherPlayerDistance = 9999f;
    public const float PowerupPenalty = TargetChoice.PowerupPenalty;
    public const int MinSkill = TargetChoice.MinSkill;
    public const int MaxSkill = TargetChoice.MaxSkill;
    /// <summary>How far around the player's recent results the skill is drawn.</summary>
    public const float SkillSpread = TargetChoice.SkillSpread;

    /// <summary>One candidate tile of a choice and its value.</summary>
    public struct TileData
    {
        public WorldTileControl tile;
        public float distance;
        public int numNeighbors;
        public int numNeighborsNeighbors;
        public float distanceToOtherPlayers;

        /// <summary>Higher is better.</summary>
        public float tileValue { get; private set; }

        /// <summary>The surrounding floor weighed by nearness, minus 999 on a powerup tile; in bomb tag nearness to others counts too.</summary>
        public void CalculateTileValue(bool useDistanceToOtherPlayers, bool chaseOtherPlayers)
        {
            distance = MathF.Max(distance, TargetChoice.MinDistance);
            tileValue = TargetChoice.TileValue(distance, numNeighbors, numNeighborsNeighbors, tile != null && tile.Powerup != null,
                useDistanceToOtherPlayers, chaseOtherPlayers, distanceToOtherPlayers);
        }
    }

    [Authored] internal CharacterMovementHandler? movement;
    [Authored] internal CharacterControl? character;

    /// <summary>1 to 5, 5 the strongest; drawn when the opponent starts.</summary>
    public int skillLevel = MinSkill;
    /// <summary>After falling into another layer, choose nothing until a tile of that layer has been dropped.</summary>
    public bool dropStraightDown;
    /// <summary>Weaker opponents in a layer worth more than the player's do not choose, so they fall towards the player.</summary>
    public bool dropDownToReachPlayer = true;

    private CharacterControl? _playerCharacter;
    private Vector3 _currentTargetPosition;
    private bool _hasReachedTarget = true;
    private AIState _currentState = AIState.Survival;
    private Phase _phase = Phase.Idle;

    // Reused by every choice, so choosing allocates nothing once warmed up.
    private readonly List<TileData> _candidates = new();
    private readonly HashSet<WorldTileControl> _ring = new();
    private readonly List<WorldTileControl> _subscribedTiles = new();
    private WorldTileControl.TileCallback? _onTargetTileDropped;
    private Func<TileData, bool>? _isUnclaimed;
    private static readonly Predicate<TileData> _hasTouchesLeft = d => d.tile != null && d.tile.TileLife > 0;
    private Action? _onRosterReady;
    private AllCharacterManager? _readyRoster;

    /// <summary>The tile the opponent is heading for; read by <see cref="AIManager.CanTargetTile"/>.</summary>
    public WorldTileControl? currentTileTarget { get; internal set; }

    /// <summary>The point it steers to.</summary>
    public Vector3 TargetPosition => _currentTargetPosition;
    public bool HasReachedTarget => _hasReachedTarget;
    public CharacterControl? PlayerCharacter => _playerCharacter;
    public CharacterControl? Character => character;
    public AIState CurrentState => _currentState;

    /// <summary>What the opponent did in its last frame; idle before it starts, stopped once out of play.</summary>
    public Phase CurrentPhase
    {
        get
        {
            if (character != null && (!character.isAlive || character.hasWon)) return Phase.Stopped;
            return enabled ? _phase : Phase.Idle;
        }
    }

    protected override void Awake()
    {
        // Templates that do not wire them still work: both sit on the character's own object.
        movement ??= GetComponent<CharacterMovementHandler>();
        character ??= GetComponent<CharacterControl>();
        _onTargetTileDropped = OnTargetTileDropped;
        _onRosterReady = OnRosterReady;
        _isUnclaimed = d => AIManager.Instance is not { } ai || ai.CanTargetTile(d.tile, this);
    }

    protected override void Start()
    {
        AIManager.Instance?.AddAI(this);
        _readyRoster = AllCharacterManager.Instance;
        _readyRoster?.WhenReady(_onRosterReady!);
        CheckSetAILevel();
    }

    protected override void OnDestroy()
    {
        foreach (var t in _subscribedTiles)
            if (t != null) t.TileDrop -= _onTargetTileDropped;
        _subscribedTiles.Clear();
        if (_readyRoster != null) _readyRoster.Ready -= _onRosterReady;
    }

    private void OnRosterReady() => _playerCharacter = _readyRoster?.PlayerCharacter;

    // ---- skill ----

    /// <summary>Draws <see cref="skillLevel"/> uniformly from 2 either side of five times the player's recent performance, within 1 to 5.</summary>
    internal void CheckSetAILevel() => skillLevel = TargetChoice.DrawSkill(CharacterControl.ReturnAveragePlayerPerformance(), Host.Random);

    /// <summary>
    /// The amble's pace at <paramref name="skill"/> (clamped to 1..5) in <paramref name="mode"/>: by
    /// skill in Standard; elsewhere the one pace (in bomb tag the fuse decides more than the floor).
    /// </summary>
    public static float AmbleSpeedFor(int skill, GameMode mode)
        => mode == GameMode.Standard ? AmbleSpeedBySkill[Math.Clamp(skill, MinSkill, MaxSkill) - MinSkill] : AmbleSpeed;

    // ---- every frame ----

    protected override void Update()
    {
        var c = character;
        if (c == null) return;
        var mode = c.gameMode;
        var tower = WorldTileTowerGroupManager.Instance;

        // 1. The best opponents already know the layer they will land in.
        if (skillLevel == MaxSkill && !dropStraightDown && c.currentWorldTileGroup == null && tower != null)
        {
            float y = c.transform.position.Y;
            for (int k = 1; k <= LookAheadProbes; k++)
            {
                var below = tower.ReturnTileGroupForPosition(y - LookAheadStep * k, null);
                if (below == null) continue;
                c.currentWorldTileGroup = below;
                break;
            }
        }

        // 2. A discovered solid tile is no longer worth going to.
        var target = currentTileTarget;
        if (mode == GameMode.HiddenDoor && target != null && target.isDiscovered && !target.canBreak)
        {
            currentTileTarget = null;
            target = null;
        }

        // 3. The bomb carrier hunts whoever it can reach.
        if (mode == GameMode.BombTag && ReferenceEquals(BombCarrier.Current, c) && BombHunt(c)) return;

        // 4.
        if (target == null && c.jetpackActive) movement?.SetMovementStatus(false, null);

        // 5. A new target, once it stands in a layer.
        var layer = c.currentWorldTileGroup;
        if ((target == null || !ReferenceEquals(target.parentGroupManager, layer)) && layer != null)
        {
            _hasReachedTarget = false;
            if (HoldsBack(c, layer)) _phase = Phase.HoldingBack;
            else
            {
                _phase = Phase.Choosing;
                FindTargetPosition();
            }
            return;
        }

        // 6. Arrival. A Snake tile with touches left stays put under an opponent that ambles on, which
        // walks it off the edge: there it stops and chooses again instead.
        var pos = c.transform.position;
        float dx = _currentTargetPosition.X - pos.X, dz = _currentTargetPosition.Z - pos.Z;
        bool stopsOnArrival = mode == GameMode.Snake;
        if (dx * dx + dz * dz < ArrivalDistance * ArrivalDistance)
        {
            _hasReachedTarget = true;
            if (mode == GameMode.HiddenDoor || stopsOnArrival || c.jetpackActive) currentTileTarget = null;
        }

        // Ambled off a tile that still stands (its hops landed beyond it): choose again rather than
        // walk on until the floor's edge.
        if (_hasReachedTarget && currentTileTarget is { } reached)
        {
            var tp = reached.transform.position;
            float ex = tp.X - pos.X, ez = tp.Z - pos.Z;
            if (ex * ex + ez * ez > LeftTargetDistance * LeftTargetDistance) currentTileTarget = null;
        }

        // 7. The command.
        if (_hasReachedTarget)
        {
            _phase = Phase.Ambling;
            if (stopsOnArrival) movement?.SetMovementStatus(false, null);
            else if (!c.jetpackActive) movement?.SetMovementStatus(true, c.transform.forward * AmbleSpeedFor(skillLevel, mode));
        }
        else
        {
            _phase = Phase.Running;
            var dir = Mathv.NormalizedOrZero(_currentTargetPosition - pos) * (c.jetpackActive ? JetpackRunSpeed : RunSpeed);
            movement?.SetMovementStatus(true, dir);
        }
    }

    /// <summary>The carrier's rule; true when it settled this frame's command (a run at someone, or keeping the last one).</summary>
    private bool BombHunt(CharacterControl c)
    {
        var own = c.currentWorldTileGroup;
        var roster = AllCharacterManager.Instance;
        if (own == null || roster == null) return false;
        bool shares = false, below = false;
        CharacterControl? nearest = null;
        float nearestSq = float.MaxValue;
        var pos = c.transform.position;
        var inPlay = roster.allCharacters;
        for (int i = 0; i < inPlay.Count; i++)
        {
            var other = inPlay[i];
            if (ReferenceEquals(other, c) || !other.IsAlive() || !other.isAlive) continue;
            var g = other.currentWorldTileGroup;
            if (g == null) continue;
            if (ReferenceEquals(g, own)) shares = true;
            else if (g.worldLayer < own.worldLayer) below = true;
            float d = Vector3.DistanceSquared(other.transform.position, pos);
            if (d < nearestSq)
            {
                nearestSq = d;
                nearest = other;
            }
        }
        if (!shares && below)
        {
            // Sooner or later its last command takes it down to them.
            _phase = Phase.Waiting;
            return true;
        }
        if (nearest != null && nearestSq < HuntDistance * HuntDistance)
        {
            _phase = Phase.Hunting;
            movement?.SetMovementStatus(true, Mathv.NormalizedOrZero(nearest.transform.position - pos) * RunSpeed);
            return true;
        }
        return false;
    }

    /// <summary>Weaker opponents above a player in a layer worth fewer points choose nothing and walk on until they fall.</summary>
    private bool HoldsBack(CharacterControl c, WorldTileGroupManager layer)
    {
        if (skillLevel > HoldBackMaxSkill || !dropDownToReachPlayer) return false;
        // Hidden-door floors never give way under it: walking on only walks it off the edge, a way
        // past the doors that would reward the weakest.
        if (c.gameMode == GameMode.HiddenDoor) return false;
        var p = _playerCharacter;
        if (p == null || !p.IsAlive() || !p.isAlive) return false;
        var playerLayer = p.currentWorldTileGroup;
        return playerLayer != null && playerLayer.Score < layer.Score;
    }

    // ---- target choice ----

    /// <summary>Chooses a target tile in the character's layer, or nothing (the last target and command stay).</summary>
    internal void FindTargetPosition()
    {
        var c = character;
        if (c == null) return;
        var layer = c.currentWorldTileGroup;

        // 1.
        if (dropStraightDown && !ReferenceEquals(layer, c.lastHitGroupManager)) return;
        if (layer == null) return;

        // 2. Flying: anywhere in the layer.
        if (c.jetpackActive)
        {
            if (layer.allTiles.Count == 0) return;
            var t = layer.allTiles[Rng.Range(0, layer.allTiles.Count)];
            currentTileTarget = t;
            _currentTargetPosition = t.transform.position;
            Subscribe(t);
            return;
        }

        // 3. Hidden doors: now and then a hole to fall through (the better, the more often: a coin
        // that skill weighs, even at skill 3), else a tile still to be discovered.
        if (c.gameMode == GameMode.HiddenDoor)
        {
            WorldTileControl? pick = null;
            if (layer.droppedTiles.Count > 0 && TargetChoice.TakesKnownHole(skillLevel, Rng.Range(0, MaxSkill + 1)))
                pick = layer.droppedTiles[Rng.Range(0, layer.droppedTiles.Count)];
            // Once a door is open the whole layer goes: looking for more doors is no use then.
            else if (layer.droppedTiles.Count == 0)
            {
                // One look per skill level: the better opponents try the nearest of a few untried tiles
                // rather than crossing the layer for any one (and through the crowd).
                if (layer.allTiles.Count == 0) return;
                float nearestSq = float.MaxValue;
                var at = c.transform.position;
                for (int k = 0; k < Math.Max(1, skillLevel); k++)
                {
                    var t = layer.allTiles[Rng.Range(0, layer.allTiles.Count)];
                    if (t.isDiscovered) continue;
                    float d = Vector3.DistanceSquared(t.transform.position, at);
                    if (d < nearestSq) { nearestSq = d; pick = t; }
                }
            }
            if (pick != null)
            {
                currentTileTarget = pick;
                _currentTargetPosition = pick.transform.position;
                return;
            }
        }

        // 4. The normal choice.
        var pos = c.transform.position;
        var p = new Vector3(pos.X, layer.transform.position.Y, pos.Z);
        bool bombTag = c.gameMode == GameMode.BombTag;
        bool carrier = bombTag && ReferenceEquals(BombCarrier.Current, c);
        float reach = maxDistanceGoto + (carrier ? BombCarrierExtraReach : 0f);

        _candidates.Clear();
        Gather(layer, p, reach, bombTag, carrier);
        if (_candidates.Count == 0) Gather(layer, p, MathF.Max(reach, FallbackReach), bombTag, carrier);

        // Snake: a tile with touches left is no goal (it stays when reached); those on their last touch are, while any is in reach.
        // On the bottom floor a dropped tile is the end: there all but the weakest keep to tiles with touches to spare.
        if (c.gameMode == GameMode.Snake)
        {
            int spare = layer.worldLayer <= 1 ? TargetChoice.SnakeBottomSpareTouches(skillLevel) : 0;
            if (spare > 0) TargetChoice.KeepSturdiest(_candidates, spare);
            else if (TargetChoice.AnyOnLastTouch(_candidates)) _candidates.RemoveAll(_hasTouchesLeft);
        }

        SortListBasedOnSkill(_candidates);

        // Claiming: a tile another opponent heads for is taken only as the last candidate.
        int claimed = TargetChoice.Claim(_candidates, _isUnclaimed);
        WorldTileControl? taken = claimed >= 0 ? _candidates[claimed].tile : null;
        _candidates.Clear();
        if (taken == null) return;

        currentTileTarget = taken;
        Subscribe(taken);
        _hasReachedTarget = false;
        var u = Rng.insideUnitSphere;
        _currentTargetPosition = taken.transform.position + new Vector3(TargetScatter * u.X, 0f, TargetScatter * u.Z);
    }

    /// <summary>Adds every standing tile of the layer within <paramref name="reach"/> of <paramref name="p"/> to the candidates.</summary>
    private void Gather(WorldTileGroupManager layer, Vector3 p, float reach, bool bombTag, bool carrier)
    {
        foreach (var t in layer.allTiles)
        {
            if (t == null) continue;
            float d = Vector3.Distance(p, t.transform.position);
            if (d > reach) continue;
            _candidates.Add(ReturnTileData(t, d, bombTag, carrier));
        }
    }

    /// <summary>A candidate at <paramref name="distance"/> from the opponent, valued as the choice values it.</summary>
    internal TileData ReturnTileData(WorldTileControl t, float distance, bool bombTag, bool carrier)
    {
        var data = new TileData
        {
            tile = t,
            distance = distance,
            numNeighbors = t.surroundingTiles.Count,
            numNeighborsNeighbors = t.CountWithinTwoSteps(_ring),
        };
        if (bombTag)
        {
            data.distanceToOtherPlayers = DistanceToOthers(t.transform.position);
            data.CalculateTileValue(true, carrier);
        }
        else data.CalculateTileValue(false, false);
        return data;
    }


    /// <summary>From a point to the nearest other character in play in this opponent's layer; 9999 when there is none.</summary>
    private float DistanceToOthers(Vector3 at)
    {
        float best = NoOtherPlayerDistance;
        var self = character;
        var layer = self?.currentWorldTileGroup;
        var roster = AllCharacterManager.Instance;
        if (roster == null || layer == null) return best;
        var inPlay = roster.allCharacters;
        for (int i = 0; i < inPlay.Count; i++)
        {
            var other = inPlay[i];
            if (ReferenceEquals(other, self) || !other.IsAlive() || !other.isAlive) continue;
            if (!ReferenceEquals(other.currentWorldTileGroup, layer)) continue;
            float d = Vector3.Distance(at, other.transform.position);
            if (d < best) best = d;
        }
        return best;
    }

    /// <summary>Orders the candidates for this opponent's skill, the same in every mode (see <see cref="TargetChoice.SortForSkill"/>).</summary>
    internal void SortListBasedOnSkill(List<TileData> list) => TargetChoice.SortForSkill(list, skillLevel);

    // ---- targets that drop ----

    private void Subscribe(WorldTileControl t)
    {
        // One subscription per tile is enough: the handler clears whatever is targeted now.
        if (_subscribedTiles.Contains(t)) return;
        t.TileDrop += _onTargetTileDropped;
        _subscribedTiles.Add(t);
    }

    /// <summary>Any tile this opponent ever targeted that drops clears its current target, so it chooses again.</summary>
    private void OnTargetTileDropped(WorldTileControl tile)
    {
        currentTileTarget = null;
        tile.TileDrop -= _onTargetTileDropped;
        _subscribedTiles.Remove(tile);
    }
}
