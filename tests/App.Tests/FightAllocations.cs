using System.Text.Json;
using System.Text.RegularExpressions;

namespace LastWaypoint.App.Tests;

/// <summary>What a run's frame report says its fight frames allocated, held against what the run did.</summary>
internal static partial class FightAllocations
{
    /// <summary>The most the text of one damage number takes (the line and its entry in the table of lines).</summary>
    private const long DamageLineBytes = 160;

    /// <summary>
    /// Fails when a fight frame allocated, except for the first line of each damage number that is not a
    /// whole number (a blast's, which depends on each zombie's distance from it, or what a ricochet's halved
    /// hits leave of a health): those lines are made when they come, all others with the level. The message
    /// says to look at the scopes with <c>LW_ALLOC_TRACE=1</c>.
    /// </summary>
    public static void AssertNone(string reportPath, string[] log, string start)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(reportPath));
        var fight = doc.RootElement.GetProperty("fight");
        long bytes = fight.GetProperty("allocatedBytes").GetInt64();
        long frames = fight.GetProperty("allocatingFrames").GetInt64();
        Assert.True(fight.GetProperty("frames").GetInt64() > 0, $"{start}: no fight frame was counted");
        var fractions = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in log)
        {
            var m = Damage().Match(line);
            if (m.Success && m.Groups[1].Value.Contains('.', StringComparison.Ordinal)) fractions.Add(m.Groups[1].Value);
        }
        Assert.True(frames <= fractions.Count && bytes <= fractions.Count * DamageLineBytes,
            $"{start}: fight frames allocated {bytes} B in {frames} frames (the log has {fractions.Count} damage numbers that are not whole); run it with LW_ALLOC_TRACE=1 to see where");
        Assert.Equal(0, fight.GetProperty("gcGen0").GetInt32() + fight.GetProperty("gcGen1").GetInt32() + fight.GetProperty("gcGen2").GetInt32());
    }

    [GeneratedRegex(@"^\[Message\] Zombie took damage: ([0-9.E+-]+)$")]
    private static partial Regex Damage();
}
