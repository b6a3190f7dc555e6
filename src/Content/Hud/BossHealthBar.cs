using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>The boss's health across the top of the screen, shown while a boss is on the field and alive.</summary>
public sealed class BossHealthBar : Component
{
    public GameObject? panel;
    public Slider? bar;

    protected override void Update()
    {
        var boss = BossZombie.Current;
        bool show = boss != null && boss.Alive;
        if (panel != null && panel.ActiveSelf != show) panel.SetActive(show);
        if (show && bar != null) bar.Value = boss!.HealthFraction;
    }
}
