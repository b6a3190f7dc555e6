using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.RegularExpressions;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.App.Tests;

/// <summary>
/// Names the compiler cannot check: a message, delayed call or animation event names a method as a string,
/// and a tag is a string the hit code compares. A misspelt one fails silently (a call nobody answers, a
/// branch never taken), so every one written in the game's sources is checked against what answers it.
/// </summary>
public sealed partial class MessageAndTagNamesTests
{
    /// <summary>Messages sent without requiring a receiver that nothing answers today, each with why.</summary>
    private static readonly Dictionary<string, string> Unanswered = new()
    {
        ["PlayAudio"] = "a projectile's ricochet asks for a sound of its own; no projectile has one yet",
    };

    // SendMessage("Name") / SendMessageUpwards("Name", value, options) / BroadcastMessage(...)
    [GeneratedRegex("""\b(?:SendMessage|SendMessageUpwards|BroadcastMessage)\(\s*"(?<name>\w+)"\s*(?<rest>[,)][^;]*)""")]
    private static partial Regex Sends();

    // Invoke("Name", 1f) / InvokeRepeating(nameof(Name), ...) / AddEvent(time, "Name")
    [GeneratedRegex("""\b(?:Invoke|InvokeRepeating|CancelInvoke)\(\s*(?:"(?<name>\w+)"|nameof\((?<name>\w+)\))|\bAddEvent\([^,;]+,\s*"(?<name>\w+)"\)""")]
    private static partial Regex NoArgumentCalls();

    // Tag = "Head", CompareTag("Head"), FindWithTag(Explosive.ShotTag), tag == "Zombie" ...
    [GeneratedRegex("""(?:\bTag\s*=(?!=)|\bCompareTag\(|\bFindWithTag\(|\bFindGameObjectsWithTag\(|\btag\s*==)\s*(?:"(?<name>\w+)"|(?<constant>[A-Z]\w*\.\w+))""")]
    private static partial Regex TagUses();

    private static IEnumerable<(string File, string Text)> Sources()
    {
        string src = Path.Combine(GameAssemblies.RepositoryRoot(), "src");
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(src, file).Replace('\\', '/');
            if (rel.Contains("/obj/", StringComparison.Ordinal) || rel.Contains("/bin/", StringComparison.Ordinal)) continue;
            // The engine's own plumbing passes names through; only the callers name them.
            if (rel.StartsWith("Engine/Core/", StringComparison.Ordinal) || rel.StartsWith("Engine.Generators/", StringComparison.Ordinal)) continue;
            yield return (rel, File.ReadAllText(file));
        }
    }

    [Fact]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "A test on the JIT.")]
    public void Every_message_delayed_call_and_animation_event_has_a_receiver()
    {
        var components = GameAssemblies.ComponentTypes();
        bool AnswersBare(string name) => components.Any(t => ComponentTypes.FindCall(t, name) is not null);
        bool AnswersWithValue(string name) => components.Any(t =>
            t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(m => m.Name == name && m.GetParameters().Length == 1)
                .Any(m => ComponentTypes.FindArgCall(t, name, m.GetParameters()[0].ParameterType) is not null));

        var seen = new SortedSet<string>();
        var wrong = new List<string>();
        foreach (var (file, text) in Sources())
        {
            foreach (Match m in Sends().Matches(text))
            {
                string name = m.Groups["name"].Value, rest = m.Groups["rest"].Value;
                seen.Add(name);
                bool withValue = rest.StartsWith(',') && !rest.TrimStart(',', ' ').StartsWith("SendMessageOptions", StringComparison.Ordinal);
                bool optional = rest.Contains("DontRequireReceiver", StringComparison.Ordinal);
                bool answered = AnswersBare(name) || (withValue && AnswersWithValue(name));
                if (Unanswered.ContainsKey(name))
                {
                    if (!optional) wrong.Add($"{file}: \"{name}\" is sent requiring a receiver, and nothing answers it (an error in the log at every send)");
                    if (answered) wrong.Add($"{file}: \"{name}\" has a receiver now: take it off the unanswered list");
                }
                else if (!answered) wrong.Add($"{file}: the message \"{name}\" has no receiver in any component");
            }
            foreach (Match m in NoArgumentCalls().Matches(text))
            {
                string name = m.Groups["name"].Value;
                seen.Add(name);
                if (!AnswersBare(name)) wrong.Add($"{file}: the call by name \"{name}\" has no parameterless receiver in any component's table");
            }
        }
        Assert.Empty(wrong);
        // The scan reads what it should: the projectile's delayed calls, the bat's blow and the zombies' attack event.
        Assert.Superset(new SortedSet<string> { "StopEmit", "Kill", "TakeDamage", "PlayAudio", "sendDamageToPlayer" }, seen);
    }

    [Fact]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "A test on the JIT.")]
    public void Every_tag_the_code_sets_or_reads_is_declared()
    {
        var types = GameAssemblies.Types();
        string? ConstantValue(string qualified)
        {
            var (typeName, field) = (qualified[..qualified.IndexOf('.')], qualified[(qualified.IndexOf('.') + 1)..]);
            return types.Where(t => t.Name == typeName)
                .Select(t => t.GetField(field, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
                .FirstOrDefault(f => f is { IsLiteral: true })?.GetRawConstantValue() as string;
        }

        var seen = new SortedSet<string>();
        var wrong = new List<string>();
        foreach (var (file, text) in Sources())
            foreach (Match m in TagUses().Matches(text))
            {
                string? tag = m.Groups["name"].Success ? m.Groups["name"].Value : ConstantValue(m.Groups["constant"].Value);
                if (tag is null)
                {
                    // A tag copied from another object (Tag = src.Tag) names no tag of its own.
                    if (!m.Groups["constant"].Value.EndsWith(".Tag", StringComparison.Ordinal))
                        wrong.Add($"{file}: {m.Value} names no string constant the test can read");
                    continue;
                }
                seen.Add(tag);
                if (!Tags.All.Contains(tag)) wrong.Add($"{file}: the tag \"{tag}\" is not declared in Tags");
            }
        Assert.Empty(wrong);
        Assert.Superset(new SortedSet<string> { "Player", "Zombie", "Head", "Flesh", "MainCamera", "Explosive" }, seen);
    }
}
