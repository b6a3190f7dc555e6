/*
 * Holds no balance itself: the coins live in Data, and AddCoins and SpendCoins refresh the counter
 * after changing them. The flying coin is decoration, started once the payment is made, so a
 * missing prefab or target costs only the effect. The first instance to wake becomes Instance; a
 * later one destroys itself.
 */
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
        Data.AddCoins(amount);
        UpdateUI();
        if (coinEffectPrefab == null || coinBoxTarget == null) return;
        var copy = Instantiate(coinEffectPrefab, worldPosition, Quaternion.Identity);
        var effect = copy.GetComponent<CoinEffect>();
        if (effect != null) effect.SetTarget(coinBoxTarget);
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
