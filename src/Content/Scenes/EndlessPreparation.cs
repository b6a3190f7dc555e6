using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// Makes, while endless mode loads, what its fight would otherwise make at the first of each: the damage
/// lines its zombies log and room for the bullet holes on the place's surfaces. It sits on the place's root
/// after the props (the surfaces) and before the director, which prepares the zombies themselves.
/// </summary>
public sealed class EndlessPreparation : Component
{
    public GameObject?[] templates = [];

    protected override void Start()
    {
        WavePreparation.PrepareDamageLines(templates.OfType<GameObject>());
        WavePreparation.PrepareHoles(GameObject);
    }
}
