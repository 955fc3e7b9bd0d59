using System.Collections;
using Voxalon.Engine;
using Voxalon.Game.Characters;

namespace Voxalon.Game.Core;

/// <summary>
/// Collects the match data for the statistics chart: from the start of play, every two seconds,
/// one sample of every character's statistics, eliminated ones included, until one or none is left.
/// </summary>
public class DataManager : Behaviour
{
    public const float SampleIntervalSeconds = 2f;
    public const string EndDataCollectionMessage = "End Data Collection";

    /// <summary>One character's statistics at a sample time.</summary>
    public readonly record struct DataPoint(CharacterControl character, bool isAlive, int score, int tiles, int kills, int powerups, int pushes);

    /// <summary>One sample: its time and a point per character of the match, in roster order.</summary>
    public readonly record struct DataSet(float timeSinceGameStart, DataPoint[] dataPoints);

    /// <summary>Samples, oldest first.</summary>
    public readonly List<DataSet> dataSets = new();

    /// <summary>The highest character score seen in any sample.</summary>
    public float CurrentMaxScore;

    /// <summary>Seconds since the game state became Ingame.</summary>
    public float timeSinceGameStart { get; private set; }

    private bool _gameStarted;
    private Coroutine? _dataCollectionRoutine;
    private GameManager? _subscribedTo;

    public static DataManager? Instance => Singleton.Get<DataManager>();
    /// <summary>The instance for a caller that cannot work without it (see <see cref="Singleton.Require{T}"/>).</summary>
    public static DataManager? Require(object caller) => Singleton.Require<DataManager>(caller);

    protected override void Awake() => Singleton.TryRegister(this, Singleton.Duplicate.Error);

    protected override void Start()
    {
        _subscribedTo = GameManager.Require(this);
        if (_subscribedTo != null) _subscribedTo.GameStateChanaged += Instance_GameStateChanaged;
    }

    protected override void OnDestroy()
    {
        if (_subscribedTo != null) _subscribedTo.GameStateChanaged -= Instance_GameStateChanaged;
        Singleton.Release(this);
    }

    protected override void Update()
    {
        if (_gameStarted) timeSinceGameStart += Time.deltaTime;
    }

    private void Instance_GameStateChanaged(GameManager.GameState state)
    {
        if (state != GameManager.GameState.Ingame || _dataCollectionRoutine != null) return;
        _gameStarted = true;
        _dataCollectionRoutine = StartCoroutine(DataCollection());
    }

    private IEnumerator DataCollection()
    {
        TakeSample();
        while (true)
        {
            yield return Wait.Seconds(SampleIntervalSeconds);
            var roster = AllCharacterManager.Instance;
            if (roster == null || roster.allCharacters.Count <= 1)
            {
                TakeSample();
                Debug.Log(EndDataCollectionMessage);
                yield break;
            }
            TakeSample();
        }
    }

    private void TakeSample()
    {
        var roster = AllCharacterManager.Instance;
        var all = roster?.allCharactersConstant;
        var points = new DataPoint[all?.Count ?? 0];
        for (int i = 0; i < points.Length; i++)
        {
            var c = all![i];
            points[i] = new DataPoint(c, c.isAlive, c.Score, c.Tiles, c.Kills.Count, c.Powerups, c.Pushes);
            if (c.Score > CurrentMaxScore) CurrentMaxScore = c.Score;
        }
        dataSets.Add(new DataSet(timeSinceGameStart, points));
    }
}
