/*
 * Reads the rules of play (difficulty factors, scoring, the economy and endless mode) over
 * built-in defaults. ReadRules walks the file's top sections in turn and copies each result into a
 * growing PlayRules; ReadEndless and Prices handle the two parts that hold lists. The economy
 * draws on two sections, endless and upgrades, so it is gathered in a variable of its own and
 * stored at the end. Mistakes go to the loader's shared problems and a fallback takes their place,
 * so reading continues.
 */
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>The rules of play a designer tunes, read from <see cref="GameContent.RulesFile"/>.</summary>
public sealed record PlayRules
{
    /// <summary>Easy, Normal and Hard, in the order the progress store numbers them.</summary>
    public DifficultyLevel[] Difficulties { get; init; } = Difficulty.Defaults();

    public ScoreRules Score { get; init; } = new();

    public EconomyRules Economy { get; init; } = new();

    public EndlessRules Endless { get; init; } = new();
}

public sealed partial class GameContent
{
    public const string RulesFile = "rules.json";

    /// <summary>An upgrade has at least one step and no more than the weapon screen has room for.</summary>
    public const int MaxUpgradeSteps = 5;

    private sealed partial class Loader
    {
        // Factors of a content value: a tenth of it to ten times it.
        private const float MinFactor = 0.1f, MaxFactor = 10f;

        /// <summary>
        /// The zombie kinds have to be loaded before this is called, as endless mode's list is
        /// checked against them by name.
        /// </summary>
        private PlayRules ReadRules(ZombieKind[] kinds)
        {
            var d = new PlayRules();
            var root = Parse(RulesFile);
            if (root is null) return d;
            var top = new DataReader(root, problems, RulesFile);
            var rules = d;
            if (top.Object("difficulty") is { } diff)
            {
                // The array is cloned because assigning to its slots would otherwise change d,
                // which must keep the defaults. A shallow clone is enough: entries are replaced by
                // copies, never altered in place.
                var levels = (DifficultyLevel[])d.Difficulties.Clone();
                for (int i = 0; i < levels.Length; i++)
                {
                    // The level's own name is the key looked up in the file, so the file can
                    // neither add, rename nor reorder levels. One it leaves out keeps its default
                    // factors.
                    var l = levels[i];
                    // The three are the game's own (their names are stored, logged and given on the command line); their factors are the file's.
                    if (diff.Object(l.Name) is not { } r) continue;
                    levels[i] = l with
                    {
                        Health = r.Number("health", l.Health, MinFactor, MaxFactor),
                        Speed = r.Number("speed", l.Speed, MinFactor, MaxFactor),
                        Damage = r.Number("damage", l.Damage, 0f, MaxFactor),
                        Numbers = r.Number("numbers", l.Numbers, MinFactor, MaxFactor),
                        Ammo = r.Number("ammo", l.Ammo, MinFactor, MaxFactor),
                        Score = r.Number("score", l.Score, 0f, MaxFactor),
                    };
                    r.Finish();
                }
                diff.Finish();
                rules = rules with { Difficulties = levels };
            }
            if (top.Object("score") is { } s)
            {
                var sd = d.Score;
                var score = new ScoreRules
                {
                    HeadshotShare = s.Number("headshotShare", sd.HeadshotShare, 0f, 100f),
                    MultiKillWindow = s.Number("multiKillWindow", sd.MultiKillWindow, 0f, 60f),
                    MultiKillStep = s.Whole("multiKillStep", sd.MultiKillStep, 0, 1_000_000),
                    MultiKillMax = s.Whole("multiKillMax", sd.MultiKillMax, 0, 1_000_000),
                    ComboStep = s.Number("comboStep", sd.ComboStep, 0f, 10f),
                    MaxMultiplier = s.Number("maxMultiplier", sd.MaxMultiplier, 1f, 100f),
                };
                // Grades are nested inside the score section, so they are read and finished before
                // the section itself is. Without them the score keeps the grade limits that a new
                // ScoreRules starts with.
                if (s.Object("grades") is { } g)
                {
                    score = score with
                    {
                        GradeS = g.Number("S", sd.GradeS, 0f, 1000f),
                        GradeA = g.Number("A", sd.GradeA, 0f, 1000f),
                        GradeB = g.Number("B", sd.GradeB, 0f, 1000f),
                    };
                    if (!(score.GradeS >= score.GradeA && score.GradeA >= score.GradeB))
                        problems.Error(g.Value, $"'grades' must not fall from S to A to B (they are {DataReader.Text(score.GradeS)}, {DataReader.Text(score.GradeA)}, {DataReader.Text(score.GradeB)})");
                    g.Finish();
                }
                s.Finish();
                rules = rules with { Score = score };
            }
            // Starts as the defaults and is changed by either, both or neither of the next two
            // sections.
            var ed = d.Economy;
            var economy = ed;
            if (top.Object("endless") is { } e)
            {
                economy = economy with { EndlessPayScale = e.Number("payScale", ed.EndlessPayScale, 1f, 10_000_000f) };
                // Reads further members from the same reader as payScale, so e is finished only
                // after this returns.
                rules = rules with { Endless = ReadEndless(e, d.Endless, kinds) };
                e.Finish();
            }
            if (top.Object("upgrades") is { } u)
            {
                // Copies from economy, not from ed, to keep the EndlessPayScale that may have been
                // read just above.
                economy = economy with
                {
                    UpgradePrices = Prices(u, ed.UpgradePrices),
                    DamagePerStep = u.Number("damagePerStep", ed.DamagePerStep, 0f, 10f),
                    ClipPerStep = u.Number("clipPerStep", ed.ClipPerStep, 0f, 10f),
                    // A reload never gets quicker than a tenth of the gun's own, whatever the steps.
                    ReloadPerStep = u.Number("reloadPerStep", ed.ReloadPerStep, 0f, 0.9f),
                };
                u.Finish();
            }
            top.Finish();
            return rules with { Economy = economy };
        }

        // Endless mode's waves: their growth and pace, and the kinds they send (none a boss, their shares
        // at most the whole between them).
        private EndlessRules ReadEndless(DataReader e, EndlessRules fallback, ZombieKind[] kinds)
        {
            // Each number falls back on its own, so a file may set only some of the pacing and
            // keep the rest.
            var endless = fallback with
            {
                ZombiesPerWave = e.Whole("zombiesPerWave", fallback.ZombiesPerWave, 1, 100),
                SpawnInterval = e.Number("spawnInterval", fallback.SpawnInterval, 0.05f, 60f),
                MaxAlive = e.Whole("maxAlive", fallback.MaxAlive, 1, 200),
                Breather = e.Number("breather", fallback.Breather, 0f, 600f),
                CorpseLife = e.Number("corpseLife", fallback.CorpseLife, 1f, 600f),
            };
            // Without a list, the fallback's kinds stay in use together with the numbers read
            // above.
            if (!e.Has("kinds")) return endless;
            var items = e.List("kinds");
            if (items.Count is 0 or > 8)
            {
                // The count is reported only for a real array, as in Texts. An array of 9 kinds
                // gets this message and the fallback's kinds are kept.
                if (e.Get("kinds")!.Kind == DataKind.Array) problems.Error(e.Get("kinds")!, $"'kinds' lists {items.Count}: expected 1 to 8 kinds");
                return endless;
            }
            var list = new List<EndlessKind>();
            // Sum of the largest shares of the kinds after the first, which the check after the
            // loop holds to at most 1.
            float most = 0f;
            foreach (var item in items)
            {
                var k = new DataReader(item, problems, "an endless kind");
                string name = k.String("kind", "", required: true);
                // Case is ignored in the match, but the entry made below stores the kind's own
                // spelling of the name.
                var kind = kinds.FirstOrDefault(z => string.Equals(z.Name, name, StringComparison.OrdinalIgnoreCase));
                // A name is called unknown only when the member is there and the kinds were read
                // well enough to tell: unreadableKind or a name in brokenKinds holds the message
                // back.
                if (kind is null && k.Has("kind") && !unreadableKind && !brokenKinds.Contains(name)) problems.Error(k.Get("kind")!, $"'kind' names '{name}', which is no zombie kind");
                else if (kind is { IsBoss: true }) problems.Error(k.Get("kind")!, $"'{kind.Name}' is a boss: endless mode does not send it");
                // Left unset, most is 1 for the first kind in the list and 0 for later ones, so
                // the order of the list matters.
                var entry = new EndlessKind(kind?.Name ?? name, k.Number("sharePerWave", 0f, 0f, 1f), k.Number("most", list.Count == 0 ? 1f : 0f, 0f, 1f));
                k.Finish();
                // The first kind is left out of the sum: shares of 1, 0.5 and 0.4 add up to 0.9
                // and pass, while 1, 0.7 and 0.4 add up to 1.1 and are reported.
                if (list.Count > 0) most += entry.MostShare;
                list.Add(entry);
            }
            // The small allowance keeps float rounding from refusing shares that add up to exactly
            // 1 on paper.
            if (most > 1f + 1e-4f) problems.Error(e.Get("kinds")!, $"the kinds after the first take at most {DataReader.Text(most)} of the zombies between them: at most 1");
            // HasErrors covers everything reported to the shared problems so far, not just this
            // list, so an earlier error also leaves the fallback's kinds in place.
            return problems.HasErrors ? endless : endless with { Kinds = list.ToArray() };
        }

        /// <summary>An upgrade's price a step, the first step first: 1 to <see cref="MaxUpgradeSteps"/> whole numbers of coins.</summary>
        private int[] Prices(DataReader r, int[] fallback)
        {
            if (!r.Has("prices")) return fallback;
            var items = r.List("prices");
            if (items.Count == 0 || items.Count > MaxUpgradeSteps)
            {
                if (r.Get("prices")!.Kind == DataKind.Array) problems.Error(r.Get("prices")!, $"'prices' lists {items.Count}: expected 1 to {MaxUpgradeSteps} steps");
                return fallback;
            }
            var prices = new int[items.Count];
            for (int i = 0; i < items.Count; i++)
            {
                // Comparing with the floor refuses fractions: 250 passes, 250.5 does not equal 250
                // and fails. The range test comes before the cast, so the number always fits an
                // int.
                if (items[i].TryDouble(out double p) && p == Math.Floor(p) && p >= 1 && p <= 1_000_000) prices[i] = (int)p;
                else
                {
                    problems.Error(items[i], $"'prices' has {items[i].Quote()}: expected a whole number of coins from 1 to 1000000");
                    // One bad price drops the whole list and ends the reading, so prices from the
                    // file are never mixed with default ones.
                    return fallback;
                }
            }
            return prices;
        }
    }
}
