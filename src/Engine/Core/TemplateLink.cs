namespace LastWaypoint.Engine;

/// <summary>
/// Makes its object stand for another template: copying the object (<see cref="EngineObject.Instantiate(GameObject)"/>,
/// <see cref="EngineObject.PrepareCopies"/>) copies <see cref="Template"/> instead, placed where this object
/// stands unless a position is given. Many places can then hold the same template (the spawn points of
/// a kind of zombie) without a full copy of it under each. Copies prepared for a link are handed out to
/// that link alone.
/// </summary>
public sealed class TemplateLink : Component
{
    public GameObject? Template;

    /// <summary>What copying <paramref name="obj"/> copies: the template its link names (followed through further links), or itself.</summary>
    public static GameObject Resolve(GameObject obj)
    {
        for (int hops = 0; hops < 8 && obj.GetComponent<TemplateLink>() is { Template: { } next } && Exists(next); hops++)
            obj = next;
        return obj;
    }
}
