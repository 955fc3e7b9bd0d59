using System.Globalization;
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Core;

namespace Voxalon.Game.Progression;

/// <summary>
/// The coin counter at the top of the screen and the payouts that fly into it: a payout becomes a
/// handful of coins (at most 20) that each add their share to the counter when they land. The coins
/// only show a payout: it is saved before they fly, and the counter rolls from the old saved total
/// to the new one as they land (it leaves out what is still withheld or in flight).
/// </summary>
public class ConstantUIControl : Behaviour
{
    public const string BaseCurrencyActiveBool = "Base Currency Active";

    /// <summary>The coin counter; also the default target of flying coins.</summary>
    public Text? constantCurrencyControl;
    /// <summary>The flying coin (carries a <see cref="Coin"/>).</summary>
    public GameObject? coinTemplate;
    /// <summary>Shows or hides the counter through <see cref="BaseCurrencyActiveBool"/>.</summary>
    public Animator? anim;

    public static ConstantUIControl? Instance => Singleton.Get<ConstantUIControl>();
    /// <summary>The instance for a caller that cannot work without it (see <see cref="Singleton.Require{T}"/>).</summary>
    public static ConstantUIControl? Require(object caller) => Singleton.Require<ConstantUIControl>(caller);

    private CurrencyManager? _subscribed;
    // Saved coins the counter does not show yet: withheld for coins still to fly, or flying.
    private int _unshown;

    private long _shown = long.MinValue;

    /// <summary>Coins already saved that the counter does not show yet.</summary>
    public int Unshown => _unshown;

    /// <summary>Raised when the number the counter shows changes, with that number (each landing coin raises it).</summary>
    public event Action<long>? ShownChanged;

    protected override void Awake() => Singleton.TryRegister(this, Singleton.Duplicate.Error);

    protected override void Start()
    {
        _subscribed = CurrencyManager.Require(this);
        if (_subscribed == null) return;
        _subscribed.ConstantCurrencyChanged += UpdateConstantCurrencyValue;
        UpdateConstantCurrencyValue(_subscribed.ConstantCurrency);
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.ConstantCurrencyChanged -= UpdateConstantCurrencyValue;
        Singleton.Release(this);
    }

    /// <summary>Shows the saved total <paramref name="value"/>, less the coins still to land.</summary>
    public void UpdateConstantCurrencyValue(int value)
    {
        long shown = (long)value - _unshown;
        if (constantCurrencyControl != null) constantCurrencyControl.text = shown.ToString(CultureInfo.InvariantCulture);
        if (shown == _shown) return;
        _shown = shown;
        ShownChanged?.Invoke(shown);
    }

    /// <summary>
    /// Pays <paramref name="totalPayout"/>: saves it at once, then flies it as coins starting at
    /// <paramref name="position"/> (screen pixels from the bottom-left) that the counter counts as they land.
    /// </summary>
    public void SpawnCoins(int totalPayout, Vector3 position)
    {
        if (totalPayout <= 0) return;
        Withhold(totalPayout);
        if (CurrencyManager.Instance is { } cm) cm.IncrementConstantCurrency(totalPayout);
        else PrefKeys.ConstantCurrency.AddSaturating(totalPayout);
        ShowCoins(totalPayout, position);
    }

    /// <summary>Keeps <paramref name="amount"/> coins about to be saved out of the counter until <see cref="ShowCoins"/> flies them.</summary>
    public void Withhold(int amount)
    {
        // Not shown now: the saving that follows announces the new total, and the counter then leaves this out.
        if (amount > 0) _unshown += amount;
    }

    /// <summary>
    /// Flies <paramref name="amount"/> withheld coins, already saved, from <paramref name="position"/>;
    /// the coins together carry exactly the amount and the counter rises by each as it lands.
    /// </summary>
    public void ShowCoins(int amount, Vector3 position)
    {
        Coin.CalculateCoinSpawnInformation(amount, out int n, out int each, out int remainder);
        if (n <= 0) return;
        if (coinTemplate == null)
        {
            CoinLanded(amount);
            return;
        }
        for (int i = 0; i < n; i++)
        {
            var go = GameObject.Instantiate(coinTemplate, transform);
            go.SetActive(true);
            ((RectTransform)go.transform).screenPosition = new Vector2(position.X, position.Y);
            var coin = go.GetComponent<Coin>()!;
            coin.value = i == n - 1 ? each + remainder : each;
        }
    }

    /// <summary>A flying coin landed (or was torn down in flight): the counter shows its value now.</summary>
    internal void CoinLanded(int value)
    {
        _unshown = Math.Max(0, _unshown - value);
        Refresh();
    }

    private void Refresh()
    {
        if (_subscribed != null) UpdateConstantCurrencyValue(_subscribed.ConstantCurrency);
        else if (CurrencyManager.Instance is { } cm) UpdateConstantCurrencyValue(cm.ConstantCurrency);
    }

    public void SetConstantCurrencyUIStatus(bool status) => anim?.SetBool(BaseCurrencyActiveBool, status);
}
