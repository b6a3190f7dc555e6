using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>Relays the attack animation's hit moment to the zombie; cutscene zombies only pretend.</summary>
public sealed class ZombieAnimationHandler : Component
{
    public Enemy? enemy;
    public bool cutscene;

    public void sendDamageToPlayer()
    {
        if (cutscene || enemy == null) return;
        enemy.playerDamage();
    }
}
