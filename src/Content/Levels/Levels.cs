namespace LastWaypoint.Content;

/// <summary>The levels in play order (their files' names, in <c>levels/</c>), each with a landmark seen from the start.</summary>
public static class Levels
{
    public static LevelPlan[] All => GameContent.Current.Levels;
}
