/*
 * Checks how content files turn into game content or into problem lines. ContentFilesTests writes
 * edited copies of the game's own files to a temporary overlay folder, loads the built-in files
 * with that overlay on top, and inspects the content and the problems that come back.
 * ContentReloadTests does the same to a running fight: it loads the gameplay scene in a headless
 * host, points ContentFiles.Current at an overlay and calls the scene's ContentReloader. In both,
 * files must be written before the load or reload that is to see them.
 */
using LastWaypoint.Engine;

namespace LastWaypoint.Content.Tests;

/// <summary>The game's content read from its files, and what broken or added files do: one message each, naming the file and line.</summary>
public sealed class ContentFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so every case has an empty
    /// overlay of its own and one row's broken file can't reach the next.
    /// </summary>
    private readonly string overlay = Directory.CreateTempSubdirectory("lw-mod-").FullName;

    public void Dispose() => Directory.Delete(overlay, true);

    /// <summary>
    /// Reads the game's own file and never the overlay's, so each edit starts from the unchanged
    /// text even after an earlier Write of the same name.
    /// </summary>
    private static string BuiltIn(string name) => File.ReadAllText(ContentFiles.BuiltIn().Find(name)!);

    /// <summary>
    /// Names are relative with a subfolder, as in "kinds/02-brute.json". The folder is created
    /// first because File.WriteAllText does not create it; for a top-level name such as
    /// "rules.json" it is the overlay itself, and creating it again does nothing.
    /// </summary>
    private void Write(string name, string text)
    {
        string path = Path.Combine(overlay, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Loads at one of two depths. With places set, ContentCheck.Run does the whole check,
    /// including where zombies stand, and its content is null when that check fails. Without it the
    /// files are parsed and the assets checked, which is enough for faults in a file's own text.
    /// Read the problems as well as the content: a warning leaves the content usable.
    /// </summary>
    private (GameContent? Content, ContentProblems Problems) Load(bool places = false)
    {
        var problems = new ContentProblems();
        // Built anew for each call, so the load sees whatever the test has written to the overlay
        // up to now.
        var files = ContentFiles.BuiltIn().WithOverlay(overlay);
        if (places)
        {
            var checkedContent = ContentCheck.Run(files, problems);
            return (checkedContent, problems);
        }
        var content = GameContent.Load(files, problems);
        // Adds to the same problems as the parse, so a test sees the faults of files and assets in
        // one list.
        ContentCheck.CheckAssets(files, problems);
        return (content, problems);
    }

    [Fact]
    public void The_games_own_content_passes_every_check_with_no_warning()
    {
        var (content, problems) = Load(places: true);
        Assert.Empty(problems.Lines());
        Assert.NotNull(content);
        // The order matters as well as the names: tests here index Levels by position, as in
        // Levels[0] for Maple Street.
        Assert.Equal(["Maple Street", "Last Chance Gas", "Warehouse Yard", "Old Cemetery", "Downtown Barricade"], content!.Levels.Select(l => l.Name));
        // FightingKinds leaves the boss out, which is why it is asserted on its own below.
        Assert.Equal(["Shambler", "Brute", "Runner", "Crawler"], content.FightingKinds.Select(k => k.Name));
        Assert.Equal("Boss", content.Boss!.Name);
        Assert.Equal([0, 1000, 1200, 2500, 3000], content.Weapons.Select(w => w.Price));
    }

    [Fact]
    public void A_kind_inherits_what_it_does_not_say_from_its_parent()
    {
        var brute = GameContent.Current.Kind("Brute");
        Assert.Equal(1.8f, brute.AttackRange); // the shambler's reach
        Assert.Equal(220f, brute.Health);
        Assert.Equal('B', brute.Letter);
        Assert.Equal((250, 10, 10), (brute.Points, brute.Pay, brute.HeadshotPay)); // its own points, the shambler's pay
    }

    [Fact]
    public void A_kind_s_points_and_pay_a_path_s_speed_and_the_rules_file_are_read_and_what_they_leave_out_keeps_the_games_values()
    {
        // Replace returns the text unchanged when the pattern is not found, so reformatting a
        // built-in file shows up as a wrong value in the assertions and not as a failed edit.
        Write("kinds/01-shambler.json", BuiltIn("kinds/01-shambler.json").Replace("\"pay\": 10,", "\"pay\": 12,"));
        // Brute gets points and headshot pay of its own but still no pay, so the pay asserted
        // below has to come from the edited Shambler.
        Write("kinds/02-brute.json", BuiltIn("kinds/02-brute.json").Replace("\"points\": 250,", "\"points\": 400, \"headshotPay\": 30,"));
        Write("levels/01-maple-street.json", BuiltIn("levels/01-maple-street.json").Replace("{\"path\": [[0.5, 16], [0, 32]],", "{\"path\": [[0.5, 16], [0, 32]], \"speed\": 4.5,"));
        // Partial on purpose: one value of Hard, one grade, the prices and part of endless mode.
        // Whatever is left out is asserted further down to have kept the game's value.
        Write(GameContent.RulesFile, """
            {"difficulty": {"Hard": {"health": 2}},
             "score": {"grades": {"S": 3}},
             "upgrades": {"prices": [100, 200, 300, 400]},
             "endless": {"zombiesPerWave": 6, "kinds": [{"kind": "Runner"}, {"kind": "crawler", "sharePerWave": 0.1, "most": 0.5}]}}
            """);
        Write(GameContent.MixFile, """{"music": {"calm": 0.3}}""");
        var (content, problems) = Load();
        Assert.Empty(problems.Lines());
        Assert.Equal((0.3f, 0.6f), (content!.Mix.Calm, content.Mix.Fight));
        var brute = content!.Kind("Brute");
        Assert.Equal((400, 12, 30), (brute.Points, brute.Pay, brute.HeadshotPay));
        // Runner's own file is not in the overlay, so 12 shows that a built-in kind inherits from
        // a parent that the overlay replaced.
        Assert.Equal(12, content.Kind("Runner").Pay); // from its parent
        var street = content.Levels[0];
        // The speed belongs to the path of one wave: the first wave is walked at 4.5 and the next,
        // which names none, at the player rig's speed.
        Assert.Equal(4.5f, street.Waves[0].WalkSpeed);
        Assert.Equal(PlayerRig.WalkSpeed, street.Waves[1].WalkSpeed);

        var rules = content.Rules;
        // A file that mentions only Hard neither removes Easy and Normal nor changes the order,
        // which the indexes below depend on.
        Assert.Equal(["Easy", "Normal", "Hard"], rules.Difficulties.Select(d => d.Name));
        Assert.Equal(2f, rules.Difficulties[2].Health);
        Assert.Equal(1.15f, rules.Difficulties[2].Speed);
        Assert.Equal(0.7f, rules.Difficulties[0].Health);
        // Only S was written, so A and B stay at 2.2 and 1.6; the three must not rise from S to B,
        // and 3, 2.2, 1.6 keeps to that.
        Assert.Equal((3f, 2.2f, 1.6f), (rules.Score.GradeS, rules.Score.GradeA, rules.Score.GradeB));
        Assert.Equal(0.5f, rules.Score.HeadshotShare);
        Assert.Equal([100, 200, 300, 400], rules.Economy.UpgradePrices);
        Assert.Equal(1500f, rules.Economy.EndlessPayScale);
        Assert.Equal((6, 24), (rules.Endless.ZombiesPerWave, rules.Endless.MaxAlive));
        // Runner, with nothing but its name, gets a share per wave of 0 and a most of 1. "crawler"
        // in the file comes back as "Crawler", so the kind is found whatever its case and stored
        // under its proper name.
        Assert.Equal([new("Runner", 0f, 1f), new("Crawler", 0.1f, 0.5f)], rules.Endless.Kinds);

        // The game plays by the content it is given: its difficulties, score and upgrades follow.
        using (new HeadlessHost())
        {
            // GameContent.Current is static and other tests read it, so the game's own content is
            // kept here and put back in the finally block even if an assertion fails.
            var own = GameContent.Current;
            try
            {
                GameContent.Current = content;
                Assert.Equal(2f, LastWaypoint.Game.Difficulty.Levels[2].Health);
                // The number of upgrade steps follows the length of the price list: four prices,
                // four steps.
                Assert.Equal(4, LastWaypoint.Game.EconomyRules.Current.UpgradeSteps);
                // 290 against 100 is 2.9 times, below the S of 3 written above but over the A of
                // 2.2, so the grade is A.
                Assert.Equal(LastWaypoint.Game.LevelGrade.A, LastWaypoint.Game.ScoreRules.Current.GradeOf(290, 100));
                Assert.Equal(0.3f, new GameObject("Music").AddComponent<MusicPlayer>().calmVolume);
            }
            finally
            {
                GameContent.Current = own;
            }
            // The same score is an S again once the game's own content is back, so
            // ScoreRules.Current follows GameContent.Current and does not hold on to the rules it
            // gave before.
            Assert.Equal(LastWaypoint.Game.LevelGrade.S, LastWaypoint.Game.ScoreRules.Current.GradeOf(290, 100));
        }
    }

    /// <summary>
    /// Each row is a label for the failure message, the file to write, its text, and a fragment
    /// that one problem line must contain. A text in capitals such as "LETTER" is a token that the
    /// test turns into an edited built-in file, a folder or broken bytes; anything else is written
    /// as it stands. Line numbers in the fragments of token rows depend on the layout of the
    /// built-in files, so adding a line above the edited place in 01-maple-street.json means
    /// changing those numbers here.
    /// </summary>
    public static TheoryData<string, string, string, string> BadFiles => new()
    {
        { "malformed", "levels/01-maple-street.json", "{\n  \"name\": \"Maple Street\",\n  \"start\": [0, 0\n}", "levels/01-maple-street.json:4: is not valid JSON" },
        { "a letter of no kind", "levels/01-maple-street.json", "LETTER", "levels/01-maple-street.json:28: 'kinds' has 'Q', which stands for no zombie kind" },
        { "a wave of 100,000 zombies", "levels/01-maple-street.json", "HORDE", "levels/01-maple-street.json:28: 'kinds' names 100000 zombies: at most 500 a wave" },
        { "a number out of range", "kinds/02-brute.json", "{\"parent\": \"Shambler\", \"name\": \"Brute\", \"letter\": \"B\", \"shape\": \"brute\",\n \"health\": -5}", "kinds/02-brute.json:2: 'health' is -5: expected a number from 1 to 1000000" },
        { "a cycle of parents", "kinds/01-shambler.json", "CYCLE", "'parent' makes a cycle: Shambler -> Brute -> Shambler" },
        { "a piece that does not exist", "levels/09-extra.json", "PIECE", "levels/09-extra.json:" },
        { "a texture outside the content folder", "materials.json", "{\"asphalt\": {\"tint\": \"#2A2C31\", \"albedo\": \"../../secret.png\"}}", "materials.json:1: '../../secret.png' climbs out of the content folder with '..'" },
        { "an absolute texture path", "materials.json", "{\"asphalt\": {\"tint\": \"#2A2C31\", \"albedo\": \"/etc/passwd\"}}", "'/etc/passwd' is an absolute path" },
        { "an asset not in the format its name says", "textures/surfaces/asphalt.png", "this is text, not a picture", "textures/surfaces/asphalt.png" },
        { "a kind with no body", "kinds/07-ghost.json", "GHOST", "zombie kind 'Ghost' has no model" },
        { "an effect the game uses is missing", "effects.json", "{\"particles\": {},\n \"decals\": {}}", "effects.json:1: no particle preset 'blood-spray': the game's effects use it" },
        { "a prefab tinted where it has no slot", "levels/01-maple-street.json", "TINT", "prefab 'water-tower' has no slot 'paint' to tint (it has none)" },
        { "a reverb the game does not have", "levels/01-maple-street.json", "REVERB", "levels/01-maple-street.json:22: 'reverb' is \"cave\": expected one of \"dry\", \"street\"" },
        { "a weapon too many", "weapons.json", "WEAPONS", "weapons.json:3: 'weapons' lists 6: the game has exactly 5 weapon slots" },
        { "a language without one of English's texts", "strings/de.json", "UNTRANSLATED", "strings/de.json:1: no text for \"PLAY\" (every language has every text of strings/en.json)" },
        { "a placeholder lost in translation", "strings/de.json", "PLACEHOLDER", "the text for \"Wave {0} / {1}\" has the placeholders {0} where English has {0}, {1}" },
        { "a brace that is no placeholder", "strings/de.json", "BRACE", "the text for \"Wave {0}\" is no valid text: a brace that is not a placeholder is written twice" },
        { "a language file named as no language", "strings/German.json", "{\"language\": \"Deutsch\", \"culture\": \"de-DE\", \"strings\": {}}", "'German' is no language code" },
        { "a HUD fade out of range", "hud.json", "{\"keyHints\": {\"margin\": [20, 20],\n \"fadeSeconds\": -1}}", "hud.json:2: 'fadeSeconds' is -1: expected a number from 0.01 to 600" },
        { "no loading tip", "menus.json", "{\"loading\": {\"tips\": []}}", "menus.json:1: 'tips' lists 0: expected 1 to 200 strings" },
        { "a caption on two lines", "menus.json", "{\"cutscene\": {\"caption\": \"LEVEL 1\\nTWO\"}}", "menus.json:1: 'caption' must be one line of 1 to 200 characters (it has 11, with a line break)" },
        { "a HUD size that is no pair", "hud.json", "{\"health\": {\"size\": [320]}}", "hud.json:1: 'size' is a list: expected [a, b] with numbers from 1 to 4000" },
        { "a grade above the one before", "rules.json", "{\"score\": {\"grades\": {\"S\": 2, \"A\": 2.2}}}", "rules.json:1: 'grades' must not fall from S to A to B (they are 2, 2.2, 1.6)" },
        { "an upgrade of no step", "rules.json", "{\"upgrades\": {\"prices\": []}}", "rules.json:1: 'prices' lists 0: expected 1 to 5 steps" },
        { "a price of no coins", "rules.json", "{\"upgrades\": {\"prices\": [500, -1]}}", "rules.json:1: 'prices' has -1: expected a whole number of coins from 1 to 1000000" },
        { "a difficulty that takes every zombie away", "rules.json", "{\"difficulty\": {\"Easy\": {\"numbers\": 0}}}", "rules.json:1: 'numbers' is 0: expected a number from 0.1 to 10" },
        { "a kind that pays in fractions", "kinds/02-brute.json", "{\"parent\": \"Shambler\", \"name\": \"Brute\", \"letter\": \"B\", \"shape\": \"brute\",\n \"pay\": 2.5}", "kinds/02-brute.json:2: 'pay' is 2.5: expected a whole number from 0 to 10000" },
        { "a rail walked at a run", "levels/01-maple-street.json", "SPRINT", "levels/01-maple-street.json:26: 'speed' is 40: expected a number from 0.5 to 10" },
        { "an ambush off the rail", "levels/01-maple-street.json", "AMBUSH", "levels/01-maple-street.json:40: wave 1's ambush 1: 'when' (20, 3) is not on the path the player walks (within 2 m)" },
        { "a gate for no wave", "levels/01-maple-street.json", "GATE", "set piece 1 (gate) needs the 'wave' (1 for the first) it goes in" },
        { "a set piece of no kind", "levels/01-maple-street.json", "UFO", "'piece' is \"ufo\": expected one of \"fuelTank\", \"carBomb\", \"gate\", \"blast\"" },
        { "a set piece for a wave past the last", "levels/01-maple-street.json", "LATE", "set piece 1's 'wave' 9 is past the level's 4 waves" },
        { "endless mode sending the boss", "rules.json", "{\"endless\": {\"kinds\": [{\"kind\": \"Shambler\"}, {\"kind\": \"Boss\", \"most\": 0.5}]}}", "rules.json:1: 'Boss' is a boss: endless mode does not send it" },
        { "endless kinds that take more than every zombie", "rules.json", "{\"endless\": {\"kinds\": [{\"kind\": \"Shambler\"},\n {\"kind\": \"Runner\", \"most\": 0.7}, {\"kind\": \"Brute\", \"most\": 0.6}]}}", "rules.json:1: the kinds after the first take at most 1.3 of the zombies between them: at most 1" },
        { "a music layer louder than its bus", "mix.json", "{\"music\": {\"fight\": 1.5}}", "mix.json:1: 'fight' is 1.5: expected a number from 0 to 1" },
        { "a kind file that does not parse", "kinds/03-runner.json", "{\"name\": \"Runner\",\n  \"speed\": }", "kinds/03-runner.json:2: is not valid JSON" },
        { "a file that is a folder", "weapons.json", "FOLDER", "weapons.json: is a folder, not a file" },
        { "100,000 zombies in groups of 400", "levels/01-maple-street.json", "HORDE-GROUPS", "levels/01-maple-street.json:29: wave 1 has more than 500 zombies (at most 500 a wave)" },
        { "a weapon's sounds outside the content folder", "weapons.json", "SOUNDS-OUT", "weapons.json:4: 'sounds' must be one folder name: '../../x' climbs out of the content folder with '..'" },
        { "a level's music as an absolute path", "levels/01-maple-street.json", "MUSIC-OUT", "levels/01-maple-street.json:22: 'music' must be one folder name: '/tmp' is an absolute path" },
        { "a kind's voice as a path", "kinds/03-runner.json", "VOICE-PATH", "kinds/03-runner.json:3: 'voice' must be one folder name, not the path 'zombies/runner'" },
        { "a sound whose chunk runs past its end", "sounds/weapons/pistol/shot-1.wav", "WAV-CUT", "sounds/weapons/pistol/shot-1.wav: is not a sound the game reads: it has no format chunk" },
        { "a mesh cut short", "meshes/props/car.glb", "GLB-CUT", "meshes/props/car.glb: is not a valid glTF binary" },
        { "a picture cut short", "textures/surfaces/asphalt.png", "PNG-CUT", "textures/surfaces/asphalt.png: is not a readable PNG" },
    };

    // Binary stand-ins made from the game's own assets: each right at its start, wrong further on.
    private static byte[]? BrokenAsset(string token, string name)
    {
        // Null tells the caller that the text is no asset token and is to be written as text. This
        // comes before the read because rows that add a file, such as levels/09-extra.json, have
        // no built-in one to read.
        if (token is not ("WAV-CUT" or "GLB-CUT" or "PNG-CUT")) return null;
        byte[] own = File.ReadAllBytes(ContentFiles.BuiltIn().Find(name)!);
        // The four length bytes are little-endian: 0xFFFFFFF0, or 4,294,967,280, with only 100
        // bytes after them. As a signed 32-bit number that is -16, so the row also covers a reader
        // that would step backwards. The halved mesh and picture keep their right first bytes, so
        // a look at the signature alone would pass them.
        return token switch
        {
            // The RIFF header, then a chunk that says it is nearly 4 GB long.
            "WAV-CUT" => [.. own.AsSpan(0, 12), .. "LIST"u8, 0xF0, 0xFF, 0xFF, 0xFF, .. new byte[100]],
            "GLB-CUT" or "PNG-CUT" => own[..(own.Length / 2)],
            _ => null,
        };
    }

    /// <summary>
    /// Runs once for each row of BadFiles: puts the broken file in the overlay, loads, and checks
    /// that the fault is reported in the expected words, on one line, without a trail of messages
    /// that follow from it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_broken_file_is_refused_with_one_line_naming_its_file_and_line(string what, string name, string text, string expected)
    {
        text = text switch
        {
            "LETTER" => BuiltIn(name).Replace("\"kinds\": \"SSS\", \"at\": [-0.5, 28]", "\"kinds\": \"SQS\", \"at\": [-0.5, 28]"),
            "HORDE" => BuiltIn(name).Replace("\"kinds\": \"SSS\", \"at\": [-0.5, 28]", $"\"kinds\": \"{new string('S', 100_000)}\", \"at\": [-0.5, 28]"),
            "PIECE" => BuiltIn("levels/01-maple-street.json").Replace("{\"piece\": \"ground\"", "{\"piece\": \"spaceship\""),
            "GHOST" => BuiltIn("kinds/01-shambler.json").Replace("\"name\": \"Shambler\"", "\"name\": \"Ghost\"").Replace("\"letter\": \"S\"", "\"letter\": \"G\""),
            "TINT" => BuiltIn(name).Replace("\"name\": \"water-tower\", \"at\": [12, 132]", "\"name\": \"water-tower\", \"at\": [12, 132], \"tint\": {\"paint\": \"#FF0000\"}"),
            "REVERB" => BuiltIn(name).Replace("\"reverb\": \"street\"", "\"reverb\": \"cave\""),
            "CYCLE" => BuiltIn(name).Replace("\"name\": \"Shambler\",", "\"name\": \"Shambler\", \"parent\": \"Brute\","),
            "UNTRANSLATED" => BuiltIn(name).Replace("    \"PLAY\": \"SPIELEN\",\n", ""),
            "PLACEHOLDER" => BuiltIn(name).Replace("\"Welle {0} / {1}\"", "\"Welle {0}\""),
            "BRACE" => BuiltIn(name).Replace("\"Welle {0}\"", "\"Welle {0\""),
            "AMBUSH" => BuiltIn(name).Replace("{\"when\": [0.1, 3]", "{\"when\": [20, 3]"),
            "SPRINT" => BuiltIn(name).Replace("{\"path\": [[0.5, 16], [0, 32]],", "{\"path\": [[0.5, 16], [0, 32]], \"speed\": 40,"),
            "GATE" => BuiltIn(name).Replace("\"setPieces\": [", "\"setPieces\": [\n    {\"piece\": \"gate\", \"at\": [-3, 10], \"to\": [3, 10]},"),
            "UFO" => BuiltIn(name).Replace("\"setPieces\": [", "\"setPieces\": [\n    {\"piece\": \"ufo\", \"at\": [0, 10]},"),
            "LATE" => BuiltIn(name).Replace("\"setPieces\": [", "\"setPieces\": [\n    {\"piece\": \"blast\", \"at\": [0, 10], \"wave\": 9},"),
            "WEAPONS" => BuiltIn(name).Replace("  \"weapons\": [\n", "  \"weapons\": [\n    {\"name\": \"Extra\", \"mode\": \"auto\", \"fireInterval\": 0.1, \"clip\": 1, \"clips\": 1, \"reloadTime\": 1, \"damage\": 1},\n"),
            "HORDE-GROUPS" => BuiltIn(name).Replace("{\"kinds\": \"SSS\", \"at\": [-0.5, 28]},", string.Concat(Enumerable.Repeat($"{{\"kinds\": \"{new string('S', 400)}\", \"at\": [-0.5, 28]}},\n", 250))),
            "SOUNDS-OUT" => BuiltIn(name).Replace("\"sounds\": \"pistol\"", "\"sounds\": \"../../x\""),
            "MUSIC-OUT" => BuiltIn(name).Replace("\"music\": \"street\"", "\"music\": \"/tmp\""),
            "VOICE-PATH" => BuiltIn(name).Replace("\"parent\": \"Shambler\",", "\"parent\": \"Shambler\", \"voice\": \"zombies/runner\","),
            _ => text,
        };
        // Here text is either still a token or the final file text, so the two token cases are
        // tried first; otherwise the word "FOLDER" itself would be written as the file's content.
        if (text == "FOLDER") Directory.CreateDirectory(Path.Combine(overlay, name));
        else if (BrokenAsset(text, name) is { } bytes)
        {
            // File.WriteAllBytes does not create folders, and this branch does not go through
            // Write, which would.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(overlay, name))!);
            File.WriteAllBytes(Path.Combine(overlay, name), bytes);
        }
        else Write(name, text);

        // Loaded without the check of places, so every row has to be caught by parsing or by the
        // check of assets.
        var (content, problems) = Load();

        Assert.True(problems.HasErrors, what);
        var lines = problems.Lines().ToArray();
        // A fragment and not a whole line, because a message may begin with the overlay's full
        // path, which differs from run to run; "levels/01-maple-street.json:4:" matches the tail
        // of that path.
        Assert.Contains(lines, l => l.Contains(expected, StringComparison.Ordinal));
        // One message for one fault: a broken kind file does not go on to fail every wave that names it,
        // nor a wave over its limit every group after the one that took it there.
        if (!expected.Contains("stands for no zombie kind", StringComparison.Ordinal))
            Assert.DoesNotContain(lines, l => l.Contains("stands for no zombie kind", StringComparison.Ordinal));
        // In "HORDE-GROUPS" every group from the second to the 250th stands past the limit, yet
        // only the one that crossed it may be reported.
        Assert.True(lines.Count(l => l.Contains("has more than 500 zombies", StringComparison.Ordinal)) <= 1, string.Join('\n', lines));
        // Reduces each such line to its file and the text from the prefab's name on, leaving out
        // the line number, so the same prefab reported at two lines of one file counts as a
        // repeat. Both markers must be in a line with this ending: IndexOf would otherwise give -1
        // and the slice would throw.
        var unusable = lines.Where(l => l.EndsWith("cannot be used (see above)", StringComparison.Ordinal)).Select(l => (l[..l.IndexOf(".json:", StringComparison.Ordinal)], l[l.IndexOf("prefab '", StringComparison.Ordinal)..])).ToArray();
        Assert.True(unusable.Length == unusable.Distinct().Count(), "a broken prefab is named once a file:\n" + string.Join('\n', lines));
        // The start's quicker check (an asset's first bytes and its length) refuses a broken asset too.
        if (Path.GetExtension(name) is ".png" or ".glb" or ".wav")
        {
            // A list of its own, so that messages from the full load above can't satisfy the
            // assertion on the quick check.
            var atStart = new ContentProblems();
            ContentCheck.CheckAssets(ContentFiles.BuiltIn().WithOverlay(overlay), atStart, full: false);
            Assert.Contains(atStart.Lines(), l => l.StartsWith(Path.Combine(overlay, name) + ": ", StringComparison.Ordinal));
        }
        // The message names the file that was read: the overlay's.
        Assert.All(lines, l => Assert.DoesNotContain('\n', l));
        // Either form will do, the overlay's full path or the name relative to the content folder,
        // but the line must begin with it.
        Assert.Contains(lines, l => l.StartsWith(Path.Combine(overlay, name), StringComparison.Ordinal) || l.StartsWith(name, StringComparison.Ordinal));
        // Whether content comes back beside the errors is left open here; these rows are about the
        // messages only.
        _ = content;
    }

    [Fact]
    public void A_zombie_placed_inside_a_prop_or_out_of_reach_fails_the_check_of_its_place()
    {
        // The edited file is still valid and its kind exists; only the position of the first
        // wave's first group changes, so the fault shows only when places are checked.
        Write("levels/01-maple-street.json", BuiltIn("levels/01-maple-street.json").Replace("{\"kinds\": \"SSS\", \"at\": [-0.5, 28]}", "{\"kinds\": \"SSS\", \"at\": [-16, 14]}"));
        var (content, problems) = Load(places: true);
        Assert.Null(content);
        // Waves are counted from 1 in messages though Waves is indexed from 0. The fragment stops
        // after "(-16" and so leaves the rest of the coordinates and the reason free to change.
        Assert.Contains(problems.Lines(), l => l.StartsWith(Path.Combine(overlay, "levels/01-maple-street.json") + ":28: wave 1: a Shambler at (-16", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_member_is_a_warning_and_the_rest_loads()
    {
        // The misspelt member is added beside the right one, so a runner that still has speed 3.0
        // shows that the unknown member was dropped without touching its neighbour.
        Write("kinds/03-runner.json", BuiltIn("kinds/03-runner.json").Replace("\"speed\": 3.0", "\"sped\": 2.0, \"speed\": 3.0"));
        var (content, problems) = Load();
        Assert.False(problems.HasErrors);
        // Compares the whole list, so this warning must be the only line. Warnings appear in Lines
        // but do not set HasErrors.
        Assert.Equal([$"{Path.Combine(overlay, "kinds/03-runner.json")}:9: warning: unknown member 'sped' in zombie kind 'Runner' dropped"], problems.Lines());
        Assert.Equal(3.0f, content!.Kind("Runner").Speed);
    }

    [Fact]
    public void A_level_file_added_in_an_overlay_is_one_more_level_after_the_games_own()
    {
        // A copy of Maple Street under a new name, which therefore passes the check of places. The
        // 06 in the file name puts it after the game's five levels.
        Write("levels/06-back-alley.json", BuiltIn("levels/01-maple-street.json").Replace("\"name\": \"Maple Street\"", "\"name\": \"Back Alley\""));
        var (content, problems) = Load(places: true);
        Assert.Empty(problems.Lines());
        Assert.Equal(6, content!.Levels.Length);
        Assert.Equal("Back Alley", content.Levels[5].Name);
        // File holds the name relative to the content folder, even for a level that was read from
        // the overlay.
        Assert.Equal("levels/06-back-alley.json", content.Levels[5].File);
    }
}

/// <summary>F5's reload: changed files are what the restarted fight is made of; broken ones are refused with a notice and the old content stays.</summary>
public sealed class ContentReloadTests
{
    [Fact]
    public void A_reload_plays_the_changed_files_and_reads_the_assets_again()
    {
        string overlay = Directory.CreateTempSubdirectory("lw-mod-").FullName;
        var before = ContentFiles.Current;
        using var host = new HeadlessHost();
        try
        {
            host.Scenes.Register(new GamePlayScene());
            host.Scenes.LoadSceneNow(GamePlayScene.SceneName);
            host.Step(3);
            // Set only after the scene is up, so the fight starts on the old content and the new
            // speed can come from nothing but the reload.
            ContentFiles.Current = before.WithOverlay(overlay);
            var withOverlay = ContentFiles.Current;
            Directory.CreateDirectory(Path.Combine(overlay, "kinds"));
            string runner = File.ReadAllText(ContentFiles.BuiltIn().Find("kinds/03-runner.json")!);
            File.WriteAllText(Path.Combine(overlay, "kinds", "03-runner.json"), runner.Replace("\"speed\": 3.0", "\"speed\": 3.5"));

            // The reloader is looked up in the running scene, so the gameplay scene has to be
            // loaded and stepped before this.
            EngineObject.FindObjectOfType<ContentReloader>()!.Reload();
            // Gives the restarted fight frames to come up before the scene is searched for its
            // LevelManager.
            host.Step(3);

            Assert.Equal(3.5f, GameContent.Current.Kind("Runner").Speed);
            // New folders object, same folders: what was read from them is read again.
            Assert.NotSame(withOverlay, ContentFiles.Current);
            // The roots must be the same and in the same number, or a reload would lose the
            // overlay or stack it a second time.
            Assert.Equal(withOverlay.Roots, ContentFiles.Current.Roots);
            Assert.NotNull(EngineObject.FindObjectOfType<LastWaypoint.Game.LevelManager>());
        }
        finally
        {
            Directory.Delete(overlay, true);
        }
    }

    [Fact]
    public void A_reload_of_broken_files_keeps_the_old_content_and_says_why_in_a_notice()
    {
        string overlay = Directory.CreateTempSubdirectory("lw-mod-").FullName;
        var before = ContentFiles.Current;
        // Kept so that the check below can compare references: a refused reload must leave this
        // very object in place, not an equal one built again.
        var content = GameContent.Current;
        var capture = new CaptureLogSink();
        using var host = new HeadlessHost(new HostOptions { LogSinks = [capture] });
        try
        {
            host.Scenes.Register(new GamePlayScene());
            host.Scenes.LoadSceneNow(GamePlayScene.SceneName);
            host.Step(3);
            Directory.CreateDirectory(Path.Combine(overlay, "kinds"));
            // Valid JSON with a parent that does not exist, so the refusal comes from the meaning
            // of the file. The parent is on the second line, which gives the ":2:" in the notice.
            File.WriteAllText(Path.Combine(overlay, "kinds", "03-runner.json"), "{\"name\": \"Runner\",\n \"parent\": \"Nobody\"}");
            ContentFiles.Current = before.WithOverlay(overlay);

            EngineObject.FindObjectOfType<ContentReloader>()!.Reload();
            host.Step(2);

            Assert.Same(content, GameContent.Current);
            string? notice = LastWaypoint.Platform.Notices.TextOf(ContentReloader.NoticeId);
            // Compared in full because this is the text the player sees: the prefix, then the
            // problem line with its file and line.
            Assert.Equal($"Content not reloaded: {Path.Combine(overlay, "kinds", "03-runner.json")}:2: 'parent' names 'Nobody', which is no zombie kind", notice);
            Assert.Contains(capture.Warnings, w => w.Text.Contains("Content reload refused", StringComparison.Ordinal));
            // The fight is still there after the refusal, so a broken file does not cost the
            // player the running scene.
            Assert.NotNull(EngineObject.FindObjectOfType<LastWaypoint.Game.LevelManager>());
        }
        finally
        {
            Directory.Delete(overlay, true);
        }
    }
}
