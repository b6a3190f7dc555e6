using System.Globalization;
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>The coin wallet of a scene: pays into the saved balance, shows it, and sends a coin flying to the counter.</summary>
public sealed class CurrencyManager : Component
{
    public static CurrencyManager? Instance;

    public Text? coinText;
    public GameObject? coinEffectPrefab;
    public Transform? coinBoxTarget;

    /// <summary>When set (an endless run), every payment goes through its fall-off first.</summary>
    public DiminishingPay? pay;

    // Coins that reached the counter, put away for the next kills: an endless run pays without end.
    private readonly Stack<CoinEffect> spareCoins = new(32);

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        UniversalBullet.PrepareCoinEffectHides(this);
    }

    protected override void Start()
    {
        if (coinEffectPrefab != null) coinEffectPrefab.SetActive(false);
        UpdateUI();
    }

    public void AddCoins(int amount, Vector3 worldPosition)
    {
        if (pay != null) amount = pay.Take(amount);
        Data.AddCoins(amount);
        UpdateUI();
        if (coinEffectPrefab == null || coinBoxTarget == null) return;
        if (spareCoins.TryPop(out var spare) && spare != null)
        {
            spare.Transform.SetPositionAndRotation(worldPosition, Quaternion.Identity);
            spare.GameObject.SetActive(true);
            spare.SetTarget(coinBoxTarget);
            return;
        }
        var copy = Instantiate(coinEffectPrefab, worldPosition, Quaternion.Identity);
        var effect = copy.GetComponent<CoinEffect>();
        if (effect == null) return;
        effect.SetTarget(coinBoxTarget);
        effect.wallet = this;
    }

    /// <summary>A coin that arrived, put away (inactive) for a later payment.</summary>
    public void PutAway(CoinEffect coin)
    {
        coin.GameObject.SetActive(false);
        spareCoins.Push(coin);
    }

    /// <summary>A payment with no coin flying in (a headshot's bonus): through the fall-off as any, then the counter.</summary>
    public void AddBonus(int amount)
    {
        if (pay != null) amount = pay.Take(amount);
        Data.AddCoins(amount);
        UpdateUI();
    }

    public bool SpendCoins(int amount)
    {
        // Read before the deduction because the result depends on it: spending 30 of 50 leaves 20,
        // and comparing 20 with 30 would report failure.
        int balance = Data.PlayerCoins;
        if (balance >= amount)
        {
            Data.PlayerCoins -= amount;
            UpdateUI();
        }
        return balance >= amount;
    }

    public void UpdateUI()
    {
        if (coinText != null) coinText.Value = LogLines.Count(Data.PlayerCoins);
    }
}
