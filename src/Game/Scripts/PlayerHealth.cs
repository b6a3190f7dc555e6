using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>The player's hit points: lowered by zombie blows, shown on the bar, with blood overlays on every hit.</summary>
public sealed class PlayerHealth : Component
{
    public int maxHealth = 100;
    public int currentHealth;
    public Slider? healthBar;
    public LegacyAnimation? bloodAnimation;
    public LegacyAnimation? ScratchAnimation;

    /// <summary>A blow landed, struck from this world position (the damage marks and the view's shake).</summary>
    public event Action<System.Numerics.Vector3>? Struck;

    /// <summary>The health reached zero (once: a later blow on the fallen player does not raise it again).</summary>
    public event Action? Died;

    public bool IsDead => currentHealth <= 0 && started;

    private bool started;
    private bool diedRaised;

    protected override void Start()
    {
        currentHealth = maxHealth;
        started = true;
        diedRaised = false;
        if (healthBar != null)
        {
            healthBar.MaxValue = maxHealth;
            healthBar.Value = currentHealth;
        }
    }

    /// <summary>A blow from something at <paramref name="from"/>: told to whoever shows it, then taken as any damage.</summary>
    public void TakeBlow(int damage, System.Numerics.Vector3 from)
    {
        Struck?.Invoke(from);
        TakeDamage(damage);
    }

    public void TakeDamage(int damage)
    {
        currentHealth = (int)Math.Clamp((long)currentHealth - damage, 0, int.MaxValue); // wide, so no damage wraps round
        if (damage > 0) FightScore.Hurt();
        UpdateUI();
        if (bloodAnimation != null)
        {
            bloodAnimation.Play("BloodScreen");
            // A scratch overlay is required with the blood one; a scene without it just skips it.
            if (ScratchAnimation != null) ScratchAnimation.Play("BloodScreen");
            Log.Message("Animation Played");
        }
        else
        {
            Log.Message("Animation not played");
        }
        if (currentHealth == 0)
        {
            Log.Message("Player died!");
            if (!diedRaised)
            {
                diedRaised = true;
                Died?.Invoke();
            }
            if (UIManager.Instance != null) UIManager.Instance.OnPlayerDied();
            else Log.Error("PlayerHealth: no result screen (UIManager) in this scene to report the death to.");
        }
    }

    public void bloodScreen()
    {
        if (bloodAnimation != null) bloodAnimation.Play();
        if (ScratchAnimation != null) ScratchAnimation.Play();
    }

    internal void UpdateUI()
    {
        if (healthBar != null) healthBar.Value = currentHealth;
    }
}
