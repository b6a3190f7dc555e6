/*
 * Reads the game's JSON data through a one-use Loader whose Run goes in a fixed order, surfaces
 * first, then effects, kinds, weapons and levels, because later steps look up names that earlier
 * steps stored. The steps share the Loader's dictionaries and sets and report mistakes into one
 * ContentProblems, carrying on with fallback values. Load can hand back an object even when there
 * are errors, so callers must check HasErrors, as LoadOrThrow does. Current keeps one result per
 * world, reading it at first use; assigning it also passes prices, difficulties, score and economy
 * rules and strings to their static holders.
 */
using System.Globalization;
using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// Everything the game is made of as data, read from the content folders: the surfaces, the zombie kinds,
/// the weapons and the bat, and the levels in file-name order. <see cref="Load"/> reads and checks it all,
/// collecting every problem (<c>path:line: message</c>) instead of stopping at the first; the game refuses
/// content with errors. The definitions are immutable and shared.
/// </summary>
public sealed partial class GameContent
{
    public const string MaterialsFile = "materials.json";
    public const string WeaponsFile = "weapons.json";
    public const string KindsFolder = "kinds";
    public const string LevelsFolder = "levels";
    public const string EffectsFile = "effects.json";

    /// <summary>The presets the game's own code asks for by name: each must be in <see cref="EffectsFile"/>.</summary>
    public static readonly string[] RequiredParticles =
        ["blood-spray", "impact-dust", "impact-sparks", "head-burst-spray", "head-burst-chunks", "head-burst-mist", "head-splash-spray", "head-splash-embers", "muzzle-sparks", "fire-flames", "blast-fire", "blast-smoke"];

    /// <summary>
    /// ReadEffects reports an error for a name listed here that effects.json does not define, so
    /// adding a name obliges the content to supply that preset.
    /// </summary>
    public static readonly string[] RequiredDecals = ["bullet-hole"];

    /// <summary>More zombies than this in one wave is a mistake, not a level (and would exhaust memory).</summary>
    public const int MaxZombiesPerWave = 500;

    /// <summary>Nor this many in one level.</summary>
    public const int MaxZombiesPerLevel = 2000;

    /// <summary>
    /// Used three ways: ReadLevel reports a longer list, stops reading waves at this count, and
    /// ReadSetPiece takes it as the upper bound of a set piece's 'wave'.
    /// </summary>
    public const int MaxWavesPerLevel = 100;

    /// <summary>
    /// Past this count ReadLevel reports one error and reads no further props, so a runaway file
    /// costs bounded work.
    /// </summary>
    public const int MaxPropsPerLevel = 20_000;

    /// <summary>The most coins one kill (or its headshot) pays.</summary>
    public const int MaxPay = 10_000;

    /// <summary>
    /// One slot per world, so two worlds in the same process can play different content.
    /// </summary>
    private static readonly PerWorld<GameContent> current = new();
    /// <summary>
    /// The shared reading of the default content folders, written through Interlocked because
    /// worlds on different threads may ask for it at once.
    /// </summary>
    private static GameContent? builtIn;

    /// <summary>
    /// Takes lists that the Loader has already checked and copies none of them. Hud, Menus, Rules
    /// and Mix are set by the object initializer in Run instead.
    /// </summary>
    private GameContent(IReadOnlyDictionary<string, MaterialSettings> surfaces, ZombieKind[] kinds, WeaponStats[] weapons, BatStats bat, LevelPlan[] levels,
        IReadOnlyDictionary<string, ParticlePreset> particles, IReadOnlyDictionary<string, DecalPreset> decals, StringTable[] languages)
    {
        Languages = languages;
        Particles = particles;
        Decals = decals;
        Surfaces = surfaces;
        Kinds = kinds;
        Weapons = weapons;
        Bat = bat;
        Levels = levels;
        // Derived once here from IsBoss, so Kinds must not be changed afterwards or the two lists
        // would disagree.
        FightingKinds = kinds.Where(k => !k.IsBoss).ToArray();
        // With several bosses the first in file-name order wins; with none this is null.
        Boss = kinds.FirstOrDefault(k => k.IsBoss);
    }

    /// <summary>
    /// What the current world plays: set by the App at start (after a clean <see cref="Load"/>); until then,
    /// the content of the world's folders read at first use (tests and tools), which must load without
    /// errors. Worlds that read the built-in folder share one reading of it.
    /// </summary>
    public static GameContent Current
    {
        get
        {
            // There may be no world at all, in tools for instance; content is then still returned,
            // but not remembered for a world.
            var world = World.CurrentOrNull;
            if (world is not null && current.In(world) is { } own) return own;
            var files = ContentFiles.Current;
            GameContent loaded;
            // Reference equality is the test for the built-in folder: a different ContentFiles
            // object is read separately, even if it points at the same place.
            if (ReferenceEquals(files, ContentFiles.Default))
            {
                loaded = builtIn ?? LoadOrThrow(files);
                // Stores the reading only if the field is still null, so the first one stored
                // stays and later callers get that one.
                Interlocked.CompareExchange(ref builtIn, loaded, null);
            }
            else loaded = LoadOrThrow(files);
            // Runs whenever this point is reached, also when the built-in reading was reused, so
            // the installed strings belong to the content being returned.
            Strings.Install(loaded.Languages);
            // Writes the slot directly rather than through the setter below, so this path installs
            // the strings but does not touch the prices or the play rules.
            if (world is not null) current.Value = loaded;
            return loaded;
        }
        set
        {
            current.Value = value;
            // Null empties the world's slot, and the next get reads the content again. The static
            // holders below keep what they had.
            if (value is null) return;
            // Prices are copied out by weapon slot: entry i is the price of Weapons[i], so both
            // must keep the same order.
            WeaponSelection.Prices = value.Weapons.Select(w => w.Price).ToArray();
            Difficulty.Levels = value.Rules.Difficulties;
            ScoreRules.Current = value.Rules.Score;
            EconomyRules.Current = value.Rules.Economy;
            Strings.Install(value.Languages);
        }
    }

    /// <summary>
    /// The strict way in, for callers with nobody to show problems to: an error, or no result at
    /// all, becomes a ContentLoadException that carries the whole list. Warnings do not stop it;
    /// they go to the log.
    /// </summary>
    private static GameContent LoadOrThrow(ContentFiles files)
    {
        var problems = new ContentProblems();
        var loaded = Load(files, problems);
        if (problems.HasErrors || loaded is null) throw new ContentLoadException(problems);
        foreach (var line in problems.Lines()) Log.Warning("Content: " + line);
        return loaded;
    }

    /// <summary>The named surfaces of <c>materials.json</c>: what props are coloured with, and the renderer's textured materials.</summary>
    public IReadOnlyDictionary<string, MaterialSettings> Surfaces { get; }

    /// <summary>Every kind, in file-name order.</summary>
    public ZombieKind[] Kinds { get; }

    /// <summary>The kinds that fight in waves (every kind but the boss), for scenes that show them all.</summary>
    public ZombieKind[] FightingKinds { get; }

    /// <summary>
    /// Null when no kind file describes a boss, so scenes that show one must check first.
    /// </summary>
    public ZombieKind? Boss { get; }

    /// <summary>
    /// The index is the weapon's slot. Loading reports an error unless there are exactly
    /// Data.WeaponCount entries and the first has price 0.
    /// </summary>
    public WeaponStats[] Weapons { get; }

    public BatStats Bat { get; }

    /// <summary>
    /// Levels follow the order in which the files are listed, so renaming a level file can move it
    /// to another place.
    /// </summary>
    public LevelPlan[] Levels { get; }

    /// <summary>The languages of <c>strings/</c>, English first (<see cref="StringTables"/>).</summary>
    public StringTable[] Languages { get; }

    /// <summary>The particle presets of <c>effects.json</c>, by name.</summary>
    public IReadOnlyDictionary<string, ParticlePreset> Particles { get; }

    /// <summary>
    /// The decal presets by name, compared by exact case; the names in RequiredDecals are present
    /// in content that loaded without errors.
    /// </summary>
    public IReadOnlyDictionary<string, DecalPreset> Decals { get; }

    /// <summary>The fight interface's sizes, margins and timings, from <see cref="HudFile"/>.</summary>
    public HudTuning Hud { get; private init; } = new();

    /// <summary>The menus' timings, layout numbers, tips and cutscene caption, from <see cref="MenusFile"/>.</summary>
    public MenuTuning Menus { get; private init; } = new();

    /// <summary>The difficulties' factors, the score's rules and the economy's, from <see cref="RulesFile"/>.</summary>
    public PlayRules Rules { get; private init; } = new();

    /// <summary>The kind called <paramref name="name"/> (case ignored).</summary>
    public ZombieKind Kind(string name)
        => Kinds.FirstOrDefault(k => string.Equals(k.Name, name, StringComparison.OrdinalIgnoreCase))
           ?? throw new KeyNotFoundException($"no zombie kind '{name}'");

    /// <summary>
    /// Reads every content file in <paramref name="files"/>; the problems go to <paramref name="problems"/>.
    /// Returns null when so much is wrong that nothing could be made; with errors, what was made is not for playing.
    /// </summary>
    /// <param name="readAssets">
    /// False at start: the meshes the data names are checked by their header and read when first used, so
    /// starting the game does not read every prop's file (<c>--check-content</c>, F5 and the tests read them all).
    /// </param>
    public static GameContent? Load(ContentFiles files, ContentProblems problems, bool readAssets = true)
    {
        // A fresh Loader for each call: its caches and its record of what was already reported
        // must not leak from one load into the next.
        var loader = new Loader(files, problems, readAssets);
        return loader.Run();
    }

    private sealed partial class Loader(ContentFiles files, ContentProblems problems, bool readAssets)
    {
        /// <summary>
        /// The index of a name is cast straight to ZombieShape, so this order must match the
        /// enum's. Reordering one without the other would give kinds the wrong body without an
        /// error.
        /// </summary>
        private static readonly string[] Shapes = ["shambler", "brute", "runner", "crawler", "boss"];
        /// <summary>
        /// The index picks from the array of burst modes in ReadWeapons, which must list the modes
        /// in this same order.
        /// </summary>
        private static readonly string[] Modes = ["single", "burst", "auto"];

        /// <summary>
        /// Filled by ReadSurfaces before anything else, since colours, coats and prefab slots look
        /// names up here with exact case. The same instance goes into the GameContent and into its
        /// levels.
        /// </summary>
        private readonly Dictionary<string, MaterialSettings> surfaces = new(StringComparer.Ordinal);
        /// <summary>
        /// Prefabs by name, each file read once per load. A key with a null value means the prefab
        /// is broken or is being read right now; a missing key means it was not met yet.
        /// </summary>
        private readonly Dictionary<string, PrefabMesh?> prefabs = new(StringComparer.Ordinal);

        // Kinds whose own files are broken (already told): waves that name them are not told again.
        private readonly HashSet<string> brokenKinds = new(StringComparer.OrdinalIgnoreCase);
        /// <summary>
        /// Held in upper case, like ZombieKind.Letter, so lookups must raise the letter first.
        /// </summary>
        private readonly HashSet<char> brokenLetters = new();
        // A kind file that could not be read at all: its letter and name are unknown, so a wave naming
        // one that no kind has is most likely naming it (its own error says what is wrong).
        private bool unreadableKind;
        /// <summary>
        /// Which (file, prefab) pairs were already told: a broken prefab placed fifty times in one
        /// level gives one message for that level, not fifty.
        /// </summary>
        private readonly HashSet<(string File, string Prefab)> unusablePrefabsSaid = new();
        /// <summary>
        /// Compared by identity, because the list being filled is what stands for a wave or an
        /// ambush here; its contents change as groups are added.
        /// </summary>
        private readonly HashSet<List<SpawnPlan>> overfullWaves = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Set when a wave names a kind whose own file is broken. The wave's group then comes out
        /// empty, and this keeps ReadWave from also complaining that the wave has no zombie.
        /// </summary>
        private bool namedBrokenKind;

        public GameContent? Run()
        {
            // The order matters: effects and levels name surfaces, levels need the kinds and the
            // flame preset, and the rules are read against the kinds. Moving surfaces later would
            // turn good colour names into errors.
            ReadSurfaces();
            var (particles, decals) = ReadEffects();
            var kinds = ReadKinds();
            var (weapons, bat) = ReadWeapons();
            var levels = ReadLevels(kinds, particles.GetValueOrDefault("fire-flames"));
            var hud = ReadHud();
            var menus = ReadMenus();
            var mix = ReadMix();
            var rules = ReadRules(kinds);
            var languages = StringTables.Read(files, problems);
            // Tested last on purpose: the weapons file being unreadable leaves nothing to build,
            // but by now the other files have been read and their problems collected too.
            if (weapons is null) return null;
            return new GameContent(surfaces, kinds, weapons, bat, levels, particles, decals, languages) { Hud = hud, Menus = menus, Rules = rules, Mix = mix };
        }

        /// <summary>
        /// Reads and parses one file. A ContentFileException from either step is added to the
        /// problems and becomes null, so a caller that gets null needs no message of its own.
        /// </summary>
        private DataValue? Parse(string name)
        {
            try
            {
                var bytes = files.ReadAllBytes(name);
                // Messages name the file that was read (an overlay's or the game's own), so it can be found and fixed.
                return DataValue.Parse(bytes, files.Find(name) ?? name);
            }
            catch (ContentFileException e)
            {
                problems.Add(e);
                return null;
            }
        }

        // ---------------- surfaces ----------------

        private void ReadSurfaces()
        {
            // An unreadable or misshapen file leaves the dictionary empty and loading goes on, so
            // colours that name a surface will then be reported as unknown as well.
            var root = Parse(MaterialsFile);
            if (root is null) return;
            if (root.Kind != DataKind.Object)
            {
                problems.Error(root, "must be an object of surfaces {\"name\": {...}}");
                return;
            }
            foreach (var m in root.Members)
            {
                var r = new DataReader(m.Value, problems, $"surface '{m.Name}'");
                if (m.Value.Kind != DataKind.Object) continue;
                // A missing tint falls back to white, so the surface still exists under its name
                // and the rest of its members are still checked.
                var tintValue = r.Require("tint");
                var settings = new MaterialSettings
                {
                    Name = m.Name,
                    Tint = tintValue is null ? Color.White : ParseColor(tintValue, "tint", allowNames: false),
                    Albedo = Texture(r, "albedo"),
                    MetresPerTile = r.Number("metresPerTile", 0f, 0f, 1000f),
                    Detail = Texture(r, "detail"),
                    DetailMetres = r.Number("detailMetres", 8f, 0.01f, 1000f),
                    DetailStrength = r.Number("detailStrength", 0.6f, 0f, 1f),
                    Mapping = (TextureMapping)r.Choice("mapping", ["meshUv", "world"], 0),
                    Emissive = r.Get("emissive") is { } e ? ParseColor(e, "emissive", allowNames: false) : Color.Black,
                    Blend = (BlendMode)r.Choice("blend", ["opaque", "transparent", "additive"], 0),
                    Unlit = r.Flag("unlit", false),
                    DoubleSided = r.Flag("doubleSided", false),
                    Rim = r.Number("rim", 0f, 0f, 4f),
                    CastsShadows = r.Flag("castsShadows", true),
                };
                r.Finish();
                // Stored even if a member was wrong: otherwise each later use of the name would
                // add a misleading "no surface" error on top of the real one.
                surfaces[m.Name] = settings;
            }
        }

        /// <summary>
        /// An absent member means no texture and gives an empty string without a check. A name that
        /// is given must be an existing .png, but is returned even when it fails, since the error
        /// already marks the content as unfit.
        /// </summary>
        private string Texture(DataReader r, string member)
        {
            if (!r.Has(member)) return "";
            string name = r.String(member, "");
            CheckAsset(r.Get(member)!, name, ".png");
            return name;
        }

        /// <summary>A member that names a folder of sounds (a kind's voice, a weapon's sounds, a level's music or air): one name, never a path.</summary>
        private string FolderName(DataReader r, string member, string fallback)
        {
            // The fallback is returned unchecked when the member is absent; only a value written
            // in the file is tested below.
            string name = r.String(member, fallback);
            // A slash needs its own test because IsValidName also accepts paths, such as the sound
            // paths built elsewhere in this class. So "night/rain" is a valid content name but not
            // a folder name.
            if (r.Get(member) is { } at && (name.Contains('/') || !ContentFiles.IsValidName(name, out _)))
            {
                // If the name is valid in itself, the slash was what failed it; otherwise the
                // reason from IsValidName is shown.
                problems.Error(at, ContentFiles.IsValidName(name, out string reason)
                    ? $"'{member}' must be one folder name, not the path '{name}'"
                    : $"'{member}' must be one folder name: {reason}");
                return fallback;
            }
            return name;
        }

        /// <summary>
        /// Reports at most one problem, from the most basic to the least: a malformed name, then a
        /// wrong extension (case ignored), then a missing file. The name is looked up only once it
        /// is known to be well formed.
        /// </summary>
        private void CheckAsset(DataValue at, string name, string extension)
        {
            if (!ContentFiles.IsValidName(name, out string reason)) problems.Error(at, reason);
            else if (!name.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) problems.Error(at, $"'{name}' must be a {extension} file");
            else if (!files.Exists(name)) problems.Error(at, $"'{name}' is not in any content folder");
        }

        /// <summary>"#RRGGBB", "#RRGGBBAA" or a surface's name, either optionally "* factor"; or [r, g, b(, a)] from 0 to 1.</summary>
        private Color ParseColor(DataValue v, string member, bool allowNames = true)
        {
            // Three or four numbers, alpha being 1 when left out. Components are accepted up to
            // 16, which allows colours brighter than white. Thus [1, 0.5, 0] gives red 1, green
            // 0.5, blue 0, alpha 1.
            if (v.Kind == DataKind.Array && v.Items.Count is 3 or 4)
            {
                Span<float> c = stackalloc float[4];
                c[3] = 1f;
                bool ok = true;
                // Reading goes on after a bad component, but one failure is enough to drop to the
                // error at the end.
                for (int i = 0; i < v.Items.Count; i++) ok &= v.Items[i].TryFloat(out c[i]) && c[i] >= 0f && c[i] <= 16f;
                if (ok) return new Color(c[0], c[1], c[2], c[3]);
            }
            else if (v.Kind == DataKind.String)
            {
                string text = v.Text;
                float factor = 1f;
                int star = text.IndexOf('*');
                bool ok = true;
                // Splits at the first star: "wood * 0.8" gives the factor 0.8 and the text "wood".
                // The factor must lie from 0 to 16; NaN fails both comparisons and is refused.
                if (star >= 0)
                {
                    ok = float.TryParse(text[(star + 1)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out factor) && factor >= 0f && factor <= 16f;
                    text = text[..star].Trim();
                }
                // Hex is tried before names, so a surface whose name looks like a hex colour could
                // not be reached from here.
                if (ok && TryHex(text, out var hex)) return star >= 0 ? hex * factor : hex;
                if (ok && allowNames && surfaces.TryGetValue(text, out var surface)) return star >= 0 ? surface.Tint * factor : surface.Tint;
                // Reached with a good factor but an unknown name, which earns the message that
                // says where names come from. A bad factor skips this and gets the general message
                // below.
                if (ok && allowNames)
                {
                    problems.Error(v, $"'{member}' is {v.Quote()}: no surface '{text}' in {MaterialsFile} (a colour is \"#RRGGBB\", a surface's name, either \"* factor\")");
                    return Color.White;
                }
            }
            problems.Error(v, $"'{member}' is {v.Quote()}: expected a colour \"#RRGGBB\"{(allowNames ? ", a surface's name, either \"* factor\"," : "")} or [r, g, b] from 0 to 1");
            return Color.White;
        }

        /// <summary>A colour as <see cref="ParseColor"/> reads it; a surface's name also paints with that surface.</summary>
        private Coat ParseCoat(DataValue v, string member)
        {
            // ParseColor does the checking and reporting; what follows only recovers the surface's
            // name, which ParseColor does not return. So "wood * 0.8" becomes a coat of surface
            // "wood" with its tint scaled, and "#5A2F2C" a coat with no surface.
            var color = ParseColor(v, member);
            if (v.Kind != DataKind.String) return new Coat(null, color);
            string text = v.Text;
            int star = text.IndexOf('*');
            if (star >= 0) text = text[..star];
            text = text.Trim();
            return new Coat(surfaces.ContainsKey(text) ? text : null, color);
        }

        /// <summary>The name of a surface of <c>materials.json</c>.</summary>
        private string? ReadSurfaceName(DataValue v, string member)
        {
            // The text must be exactly a surface's name: unlike a colour, no hex and no "* factor"
            // is understood here.
            if (v.Kind == DataKind.String && surfaces.ContainsKey(v.Text)) return v.Text;
            problems.Error(v, $"'{member}' is {v.Quote()}: no surface of that name in {MaterialsFile} (surfaces: {string.Join(", ", surfaces.Keys)})");
            return null;
        }

        /// <summary>
        /// Accepts seven characters (#RRGGBB) or nine (#RRGGBBAA) and leaves the colour white on
        /// failure. Eight hex digits just fit a uint, and the length tells FromHex whether the
        /// value ends in alpha: "#5A2F2C" is passed as 0x5A2F2C with false.
        /// </summary>
        private static bool TryHex(string text, out Color color)
        {
            color = Color.White;
            if (text.Length is not (7 or 9) || text[0] != '#') return false;
            if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint hex)) return false;
            color = Color.FromHex(hex, text.Length == 9);
            return true;
        }

        // ---------------- effects ----------------

        private static readonly string[] ShapeNames = ["cone", "sphere", "hemisphere"];

        /// <summary>
        /// Reads the particle and decal presets by name. If the file cannot be parsed both
        /// dictionaries come back empty, and the check for required names is skipped, since the
        /// file's own error explains it.
        /// </summary>
        private (Dictionary<string, ParticlePreset>, Dictionary<string, DecalPreset>) ReadEffects()
        {
            var particles = new Dictionary<string, ParticlePreset>(StringComparer.Ordinal);
            var decals = new Dictionary<string, DecalPreset>(StringComparer.Ordinal);
            var root = Parse(EffectsFile);
            if (root is null) return (particles, decals);
            var top = new DataReader(root, problems, EffectsFile);
            var list = top.Object("particles", required: true);
            if (list is not null)
            {
                foreach (var m in list.Value.Members)
                {
                    // The value returned is not needed; the call is made for the reader's sake, so
                    // that it has been asked for this member before top-level Finish runs.
                    list.Get(m.Name);
                    var r = new DataReader(m.Value, problems, $"particle preset '{m.Name}'");
                    if (m.Value.Kind != DataKind.Object) continue;
                    var preset = new ParticlePreset(m.Name)
                    {
                        Loop = r.Flag("loop", false),
                        Duration = r.Number("duration", 1f, 0.001f, 60f, required: true),
                        Lifetime = Range(r, "lifetime", 1f, 0.001f, 60f, required: true),
                        Speed = Range(r, "speed", 1f, 0f, 1000f, required: true),
                        Size = Range(r, "size", 0.1f, 0f, 100f, required: true),
                        Color = r.Get("color") is { } c ? ColorPair(c) : Color.White,
                        Gravity = r.Number("gravity", 0f, -100f, 100f),
                        MaxParticles = r.Whole("maxParticles", 16, 1, 10_000, required: true),
                        Rate = r.Number("rate", 0f, 0f, 10_000f),
                        Bursts = ReadBursts(r),
                        Shape = (ParticleShapeType)r.Choice("shape", ShapeNames, 0),
                        Angle = r.Number("angle", 25f, 0f, 180f),
                        Radius = r.Number("radius", 0.1f, 0f, 100f),
                        EndColor = r.Get("endColor") is { } e ? ParseColor(e, "endColor") : Color.White,
                        EndSize = r.Number("endSize", 1f, 0f, 100f),
                        Drag = r.Number("drag", 0f, 0f, 100f),
                        Texture = Texture(r, "texture", ParticlePreset.SoftDot),
                        Blend = r.Choice("blend", ["transparent", "additive"], 0) == 0 ? BlendMode.Transparent : BlendMode.Additive,
                        Unlit = r.Flag("unlit", true),
                    };
                    // Finish comes after the initializer has asked for the members a preset may
                    // have; a member added to the format must be read above this call.
                    r.Finish();
                    particles[m.Name] = preset;
                }
            }
            var decalList = top.Object("decals", required: true);
            if (decalList is not null)
            {
                foreach (var m in decalList.Value.Members)
                {
                    decalList.Get(m.Name);
                    var r = new DataReader(m.Value, problems, $"decal preset '{m.Name}'");
                    if (m.Value.Kind != DataKind.Object) continue;
                    // Require goes first so that a missing texture is handled as a required
                    // member; the text is read and checked as a .png only when it is there.
                    var texture = r.Require("texture") is not null ? Texture(r, "texture", "") : "";
                    var size = r.Pair("size", new Vector2(0.1f), required: true, limit: 100f);
                    // The error points at 'size' if it was written, else at the preset itself, so
                    // there is a line to show in either case.
                    if (size.X <= 0f || size.Y <= 0f) problems.Error(r.Get("size") ?? m.Value, "'size' must be positive");
                    decals[m.Name] = new DecalPreset(m.Name, texture, size, r.Number("life", 5f, 0.1f, 3600f, required: true));
                    r.Finish();
                }
            }
            top.Finish();
            // Required names are checked only when their list exists: without "particles" the file
            // has one mistake, and twelve further messages about missing presets would bury it.
            foreach (var name in RequiredParticles)
                if (!particles.ContainsKey(name) && list is not null) problems.Error(list.Value, $"no particle preset '{name}': the game's effects use it");
            foreach (var name in RequiredDecals)
                if (!decals.ContainsKey(name) && decalList is not null) problems.Error(decalList.Value, $"no decal preset '{name}': the game's effects use it");
            return (particles, decals);
        }

        /// <summary>
        /// Like the overload without a fallback, except that the name ParticlePreset.SoftDot passes
        /// without a file of that name being looked for.
        /// </summary>
        private string Texture(DataReader r, string member, string fallback)
        {
            if (!r.Has(member)) return fallback;
            string name = r.String(member, fallback);
            if (name == ParticlePreset.SoftDot) return name;
            CheckAsset(r.Get(member)!, name, ".png");
            return name;
        }

        /// <summary>
        /// A single number or a pair [min, max], each number checked against the same limits. For
        /// example "speed": [2, 5] gives 2 to 5, while "speed": 3 becomes a range through
        /// FloatRange's conversion from float. A reversed pair such as [5, 2] is reported yet
        /// returned as it stands.
        /// </summary>
        private FloatRange Range(DataReader r, string member, float fallback, float min, float max, bool required = false)
        {
            var v = required ? r.Require(member) : r.Get(member);
            if (v is null) return fallback;
            if (v.Kind == DataKind.Array && v.Items.Count == 2)
            {
                float a = r.ReadNumber(v.Items[0], member, fallback, min, max), b = r.ReadNumber(v.Items[1], member, fallback, min, max);
                if (b < a) problems.Error(v, $"'{member}' is {v.Quote()}: [min, max] with min no more than max");
                return new FloatRange(a, b);
            }
            return r.ReadNumber(v, member, fallback, min, max);
        }

        /// <summary>A colour, or [from, to]: two colours each particle's start picks between.</summary>
        private ColorRange ColorPair(DataValue v)
        {
            // Two items count as a pair only if both are themselves arrays or strings. So
            // ["#FF0000", "#FFFF00"] is two colours, [1, 0.5, 0] is one, and [1, 0] falls through
            // to ParseColor, which refuses it.
            if (v.Kind == DataKind.Array && v.Items.Count == 2 && v.Items[0].Kind is DataKind.Array or DataKind.String && v.Items[1].Kind is DataKind.Array or DataKind.String)
                return new ColorRange(ParseColor(v.Items[0], "color"), ParseColor(v.Items[1], "color"));
            return ParseColor(v, "color");
        }

        /// <summary>
        /// Each burst is [time, fewest, most]; [0, 10, 20] means 10 to 20 particles at the start. A
        /// bad entry is reported and left out while the others are kept.
        /// </summary>
        private ParticleBurst[] ReadBursts(DataReader r)
        {
            var bursts = new List<ParticleBurst>();
            foreach (var b in r.List("bursts"))
            {
                // Comparing with Floor rejects fractions such as 2.5, and the upper limit of
                // 10,000 keeps the casts to int exact. NaN fails the comparisons, so it ends in
                // the error branch.
                if (b.Kind == DataKind.Array && b.Items.Count == 3 && b.Items[0].TryFloat(out float t) && t >= 0f && t <= 60f
                    && b.Items[1].TryFloat(out float lo) && b.Items[2].TryFloat(out float hi) && lo == MathF.Floor(lo) && hi == MathF.Floor(hi) && lo >= 0 && hi >= lo && hi <= 10_000)
                    bursts.Add(new ParticleBurst(t, (int)lo, (int)hi));
                else problems.Error(b, $"a burst is {b.Quote()}: expected [time, fewest, most] (seconds, whole numbers)");
            }
            return bursts.ToArray();
        }

        // ---------------- kinds ----------------

        private ZombieKind[] ReadKinds()
        {
            // Works in three passes: collect the named kinds, lay each over its parents, then
            // build the ZombieKinds. A parent may sit in a file that comes later in the list, so
            // no kind can be merged before the first pass is complete.
            var names = files.List(KindsFolder, ".json");
            var raw = new List<(string File, DataValue Value, string Name, DataValue? Parent)>();
            foreach (var file in names)
            {
                var v = Parse(file);
                if (v is null)
                {
                    // Neither name nor letter is known for this file, so from here on a wave's
                    // unknown kind is put down to it and not reported again.
                    unreadableKind = true;
                    continue;
                }
                if (v.Kind != DataKind.Object)
                {
                    problems.Error(v, "a zombie kind must be an object {...}");
                    unreadableKind = true;
                    continue;
                }
                // Taken from the raw value, ahead of any DataReader, because the name is the key
                // by which children find their parents.
                var nameValue = v["name"];
                if (nameValue is null || nameValue.Kind != DataKind.String || nameValue.Text.Length == 0)
                {
                    problems.Error(nameValue ?? v, "a zombie kind needs a \"name\" (a string)");
                    unreadableKind = true;
                    continue;
                }
                // FirstOrDefault over tuples gives an all-null tuple when nothing matches, so a
                // File that is not null is the sign of a match. The first file to use a name keeps
                // it, ignoring case; the later one is reported and dropped.
                if (raw.FirstOrDefault(k => string.Equals(k.Name, nameValue.Text, StringComparison.OrdinalIgnoreCase)) is { File: not null } twin)
                {
                    problems.Error(nameValue, $"zombie kind '{nameValue.Text}' is already defined in {twin.File}");
                    continue;
                }
                raw.Add((file, v, nameValue.Text, v["parent"]));
            }

            // Each kind over its parents, nearest first; a chain that comes back to itself is refused.
            var merged = new Dictionary<string, DataValue>(StringComparer.OrdinalIgnoreCase);
            // For each good kind, its own name followed by its parents, nearest first. ModelOf
            // walks this list to find a mesh.
            var chains = new Dictionary<string, List<string>>(StringComparer.OrdinalIgnoreCase);
            // Cycles already reported, by a key that is the same whichever member of the cycle the
            // walk began from.
            var toldCycles = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            // Starts from the kind's own value and climbs, merging one parent per turn, so a
            // nearer value wins over a farther one. A chain that breaks puts the kind in neither
            // dictionary, which is how the next pass recognises it.
            foreach (var k in raw)
            {
                var value = k.Value;
                var seen = new List<string> { k.Name };
                var parent = k.Parent;
                bool broken = false;
                while (parent is not null)
                {
                    if (parent.Kind != DataKind.String)
                    {
                        problems.Error(parent, $"'parent' is {parent.Quote()}: expected a kind's name");
                        broken = true;
                        break;
                    }
                    var next = raw.FirstOrDefault(r => string.Equals(r.Name, parent.Text, StringComparison.OrdinalIgnoreCase));
                    // A null File is the empty tuple again: no kind bears that name.
                    if (next.File is null)
                    {
                        problems.Error(parent, $"'parent' names '{parent.Text}', which is no zombie kind");
                        broken = true;
                        break;
                    }
                    // The names seen so far include the kind itself, so a kind that is its own
                    // parent is caught at the first turn and the loop cannot run for ever.
                    if (seen.Contains(next.Name, StringComparer.OrdinalIgnoreCase))
                    {
                        // Told once, from the kind it starts and ends at; a kind that only leads into it is broken by it alone.
                        int from = seen.FindIndex(n => string.Equals(n, next.Name, StringComparison.OrdinalIgnoreCase));
                        // Suppose A has parent B, B has parent A, and C has parent A. From A the
                        // walk gives "A -> B -> A" and reports it; from B it finds the same cycle
                        // rotated; from C the repeat starts at position 1, so nothing is said,
                        // though C is broken too.
                        var cycle = seen.Skip(from).Append(next.Name).ToList();
                        // Drops the repeated last name and sorts the rest, so "A, B, A" and "B, A,
                        // B" both give the key "A|B".
                        string key = string.Join("|", cycle.Take(cycle.Count - 1).Order(StringComparer.OrdinalIgnoreCase));
                        if (from == 0 && toldCycles.Add(key)) problems.Error(k.Parent!, $"'parent' makes a cycle: {string.Join(" -> ", cycle)}");
                        broken = true;
                        break;
                    }
                    seen.Add(next.Name);
                    // The three listed names identify one kind and are handled apart from the
                    // rest: a letter taken over from a parent, for one, would run into the clash
                    // check below.
                    value = DataValue.Merge(value, next.Value, "name", "parent", "letter");
                    parent = next.Parent;
                }
                if (!broken)
                {
                    merged[k.Name] = value;
                    chains[k.Name] = seen;
                }
            }

            var kinds = new List<ZombieKind>();
            foreach (var k in raw)
            {
                if (!merged.TryGetValue(k.Name, out var v))
                {
                    // The cause was told in the previous pass. The name and letter are kept so
                    // that waves using them are not reported a second time.
                    brokenKinds.Add(k.Name);
                    if (k.Value["letter"] is { Kind: DataKind.String, Text.Length: 1 } l) brokenLetters.Add(char.ToUpperInvariant(l.Text[0]));
                    continue;
                }
                var r = new DataReader(v, problems, $"zombie kind '{k.Name}'");
                // These two were used in the earlier passes; the reader is asked for them here,
                // with the result ignored, before its Finish.
                r.Get("name");
                r.Get("parent");
                int shape = r.Choice("shape", Shapes, 0);
                // Choice has already fallen back to the first shape, so absence must be tested
                // separately. The shape may be inherited, since the reader works on the merged
                // value.
                if (!r.Has("shape")) problems.Error(v, $"zombie kind '{k.Name}' has no 'shape' (one of {string.Join(", ", Shapes)})");
                string letter = r.String("letter", "");
                // Exactly one letter, because ReadGroupKinds looks up a wave's string one
                // character at a time. The clash check compares in upper case, so "s" and "S" are
                // the same letter.
                if (letter.Length != 1 || !char.IsLetter(letter[0]))
                    problems.Error(r.Get("letter") ?? v, $"zombie kind '{k.Name}' needs a \"letter\": one letter that stands for it in a wave's groups");
                else if (kinds.FirstOrDefault(o => o.Letter == char.ToUpperInvariant(letter[0])) is { } clash)
                    problems.Error(r.Get("letter")!, $"letter '{letter}' already stands for '{clash.Name}'");
                var skinValue = r.Require("skin");
                var skin = skinValue is null ? Color.Gray : ParseColor(skinValue, "skin", allowNames: false);
                // Built even if members were wrong: readers substitute fallbacks, and having the
                // kind in the list lets waves that name it be checked without false errors.
                var kind = new ZombieKind(
                    k.Name,
                    (ZombieShape)shape,
                    r.Number("scale", 1f, 0.2f, 5f, required: true),
                    r.Number("bulk", 1f, 0.2f, 5f, required: true),
                    r.Number("armLength", 1f, 0.2f, 3f, required: true),
                    r.Number("headSize", 1f, 0.2f, 3f, required: true),
                    r.Number("hunch", 0f, 0f, 80f, required: true),
                    r.Number("speed", 1f, 0.1f, 20f, required: true),
                    r.Number("health", 100f, 1f, 1_000_000f, required: true),
                    r.Whole("damage", 10, 0, 1000, required: true),
                    r.Number("attackCooldown", 1f, 0.05f, 60f, required: true),
                    skin)
                {
                    AttackRange = r.Number("reach", 1.8f, 0.5f, 10f),
                    Points = r.Whole("points", 100, 0, 1_000_000),
                    Pay = r.Whole("pay", 10, 0, MaxPay),
                    HeadshotPay = r.Whole("headshotPay", 10, 0, MaxPay),
                    BodyDamageFactor = r.Number("bodyDamage", 1f, 0f, 10f),
                    HeadHitFactor = r.Number("headHit", 0f, 0f, 100f),
                    Letter = letter.Length == 1 ? char.ToUpperInvariant(letter[0]) : '?',
                    VoicePitch = r.Number("voicePitch", 1f, 0.1f, 4f),
                    Voice = FolderName(r, "voice", k.Name.ToLowerInvariant()),
                    Model = ModelOf(r, chains[k.Name], v),
                    File = k.File,
                };
                // Tests for the first take only, as a sign that the voice has a folder. A voice
                // "runner" looks for sounds/zombies/runner/idle-1, while the voice "boss" has a
                // folder and a first take of its own. Missing sounds are a warning, since another
                // kind's can stand in.
                string takes = kind.Voice == "boss" ? "sounds/boss/roar-1" : $"sounds/zombies/{kind.Voice}/idle-1";
                if (!ContentFiles.IsValidName(takes, out _) || (!files.Exists(takes + ".wav") && !files.Exists(takes + ".ogg")))
                    problems.Warning(r.Get("voice") ?? v, $"zombie kind '{k.Name}' has no sounds of its own ({takes}.wav and its siblings); it sounds like a shambler");
                r.Finish();
                kinds.Add(kind);
            }
            if (raw.Count == 0) problems.Error(KindsFolder, 0, "no zombie kind: the folder must hold at least one kind file (.json)");
            return kinds.ToArray();
        }

        /// <summary>
        /// The kind's body: its "model" (given or inherited), else <c>meshes/zombies/NAME.glb</c> of the kind or,
        /// when it has none, of the nearest parent that has one (a new kind looks like what it starts from).
        /// </summary>
        private string ModelOf(DataReader r, List<string> chain, DataValue at)
        {
            // The reader sees the merged value, so a 'model' written in a parent is found here and
            // wins over a mesh named after the kind itself.
            if (r.Get("model") is { } given)
            {
                string name = r.String("model", "");
                CheckAsset(given, name, ".glb");
                return name;
            }
            // The chain begins with the kind itself. With runner built on shambler, runner.glb is
            // tried first and shambler.glb second, in lower case.
            foreach (var kind in chain)
            {
                string name = $"meshes/zombies/{kind.ToLowerInvariant()}.glb";
                if (ContentFiles.IsValidName(name, out _) && files.Exists(name)) return name;
            }
            problems.Error(at, $"zombie kind '{chain[0]}' has no model: no 'model', and no meshes/zombies/{chain[0].ToLowerInvariant()}.glb (nor one of a parent's)");
            return "";
        }
        /// <summary>
        /// Sounds are named without an extension; either .wav or .ogg will do.
        /// </summary>
        private bool SoundExists(string name) =>
            ContentFiles.IsValidName(name, out _) && (files.Exists(name + ".wav") || files.Exists(name + ".ogg"));

        // ---------------- weapons ----------------

        private (WeaponStats[]? Weapons, BatStats Bat) ReadWeapons()
        {
            // Used when the file is unreadable or has no "bat"; the same numbers are the fallbacks
            // for single members further down.
            var bat = new BatStats(10f, 0.3f, 0.6f, 10f);
            var root = Parse(WeaponsFile);
            if (root is null) return (null, bat);
            var top = new DataReader(root, problems, WeaponsFile);
            var list = top.List("weapons", required: true);
            // The object test avoids a second complaint: if the root is not an object there can be
            // no list, and the count would say nothing new.
            if (list.Count != Data.WeaponCount && root.Kind == DataKind.Object)
                problems.Error(top.Get("weapons") ?? root, $"'weapons' lists {list.Count}: the game has exactly {Data.WeaponCount} weapon slots (progress stores them by place)");
            var weapons = new List<WeaponStats>();
            for (int i = 0; i < list.Count; i++)
            {
                var r = new DataReader(list[i], problems, $"weapon {i + 1}");
                string name = r.String("name", $"Weapon {i + 1}", required: true);
                var accentValue = r.Get("accent");
                // The mode goes through an array rather than a direct cast, so Modes need not
                // follow the numbering of the BurstMode enum. Numbers outside their limits are
                // left to the reader to report.
                var w = new WeaponStats(
                    name,
                    (UniversalGun.BurstMode)new[] { UniversalGun.BurstMode.Single, UniversalGun.BurstMode.Burst, UniversalGun.BurstMode.Auto }[r.Choice("mode", Modes, 0)],
                    r.Number("fireInterval", 0.2f, 0.01f, 10f, required: true),
                    r.Whole("clip", 10, 1, 1000, required: true),
                    r.Whole("clips", 10, 0, 1000, required: true),
                    r.Number("reloadTime", 1f, 0.05f, 30f, required: true),
                    r.Number("damage", 10f, 0f, 100_000f, required: true),
                    r.Whole("pellets", 1, 1, 64),
                    r.Number("spread", 0f, 0f, 45f),
                    r.Number("spreadGrowth", 0f, 0f, 45f),
                    r.Number("maxSpread", 0f, 0f, 45f),
                    accentValue is null ? Color.White : ParseColor(accentValue, "accent", allowNames: false),
                    r.Flag("scope", false))
                {
                    // Without 'sounds' the folder comes from the name, in lower case with dashes
                    // for spaces: "Night Gun" would look in "night-gun".
                    Price = r.Whole("price", 0, 0, 1_000_000),
                    Sounds = FolderName(r, "sounds", name.ToLowerInvariant().Replace(' ', '-')),
                };
                // One take stands for the whole folder. If it is missing the weapon still works
                // with borrowed sounds, so this is a warning and not an error.
                string shot = $"sounds/weapons/{w.Sounds}/shot-1";
                if (!ContentFiles.IsValidName(shot, out _) || (!files.Exists(shot + ".wav") && !files.Exists(shot + ".ogg")))
                    problems.Warning(r.Get("sounds") ?? list[i], $"weapon '{name}' has no sounds of its own ({shot}.wav and its siblings); it sounds like the pistol");
                if (!r.Has("mode")) problems.Error(list[i], $"weapon {i + 1} has no 'mode' (one of {string.Join(", ", Modes)})");
                // The price cannot be absent here: an absent one reads as 0 and would not get past
                // the test, so the null-forgiving Get is sound.
                if (i == 0 && w.Price != 0) problems.Error(r.Get("price")!, "the first weapon is always carried: its 'price' must be 0");
                r.Finish();
                weapons.Add(w);
            }
            // The bat is optional as a whole and member by member; what is left out keeps the
            // numbers given at the top of this method.
            var b = top.Object("bat");
            if (b is not null)
            {
                bat = new BatStats(b.Number("damage", 10f, 0f, 100_000f), b.Number("swingDuration", 0.3f, 0.05f, 10f), b.Number("swingCooldown", 0.6f, 0.05f, 10f), b.Number("hitForce", 10f, 0f, 1000f));
                b.Finish();
            }
            top.Finish();
            return (weapons.ToArray(), bat);
        }

        // ---------------- levels ----------------

        private LevelPlan[] ReadLevels(ZombieKind[] kinds, ParticlePreset? flames)
        {
            // Reads each level file on its own, so one broken file does not hide the problems of
            // the next.
            var levels = new List<LevelPlan>();
            var names = files.List(LevelsFolder, ".json");
            if (names.Count == 0) problems.Error(LevelsFolder, 0, "no level: the folder must hold at least one level file (.json)");
            foreach (var file in names)
            {
                var v = Parse(file);
                if (v is null) continue;
                var level = ReadLevel(file, v, kinds);
                // The surfaces and the flame preset are attached here, so a level carries what it
                // needs to be built. Flames is left at its default when "fire-flames" is missing,
                // which ReadEffects reports.
                if (level is not null) levels.Add((flames is null ? level : level with { Flames = flames }) with { Surfaces = surfaces });
            }
            return levels.ToArray();
        }

        private LevelPlan? ReadLevel(string file, DataValue v, ZombieKind[] kinds)
        {
            var r = new DataReader(v, problems, "the level");
            if (v.Kind != DataKind.Object) return null;
            string name = r.String("name", Path.GetFileNameWithoutExtension(file), required: true);
            string card = r.String("card", "");
            // Optional: a level that gives no 'start' begins at the origin, which must then lie
            // inside the area like any other start.
            var start = r.Point("start", Vector3.Zero);
            var areaReader = r.Object("area", required: true);
            var area = new Bounds(Vector3.Zero, new Vector3(60f, 12f, 200f));
            if (areaReader is not null)
            {
                var size = areaReader.Triple("size", area.Size, required: true);
                // Width and length are capped at 4000 m; height must be positive but has no upper
                // limit.
                if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f || size.X > 4000f || size.Z > 4000f)
                    problems.Error(areaReader.Get("size")!, "'size' must be positive and at most 4000 m across");
                area = new Bounds(areaReader.Point("center", Vector3.Zero, required: true), size);
                areaReader.Finish();
            }

            var lookReader = r.Object("look", required: true);
            // Each member of "look" that is left out keeps its value from here, so a level need
            // only state what differs.
            var look = new PlaceLook(Palette.Ambient, Palette.Moon, 0.5f, new Vector3(45f, 0f, 0f), Palette.Fog, 0.026f, AmbienceKind.Suburb);
            if (lookReader is not null)
            {
                // Closes over lookReader, already tested for null; a missing member gives the
                // fallback without a message.
                Color C(string member, Color fallback) => lookReader.Get(member) is { } cv ? ParseColor(cv, member) : fallback;
                look = look with
                {
                    Ambient = C("ambient", look.Ambient),
                    Moon = C("moon", look.Moon),
                    MoonIntensity = lookReader.Number("moonIntensity", look.MoonIntensity, 0f, 10f),
                    MoonEuler = lookReader.Triple("moonAngles", look.MoonEuler, limit: 360f),
                    Fog = C("fog", look.Fog),
                    FogDensity = lookReader.Number("fogDensity", look.FogDensity, 0f, 1f),
                };
                lookReader.Finish();
            }
            look = look with
            {
                Ambience = (AmbienceKind)r.Choice("ambience", Enum.GetNames<AmbienceKind>(), 0),
                Atmosphere = new AtmosphereSettings { Sky = ReadSky(r.Object("sky")), Grade = ReadGrade(r.Object("grade")), Lighting = ReadFill(r.Object("fill")) },
            };
            // Choice has settled on the first ambience by now, so a level that names none would
            // otherwise pass unnoticed with a mood nobody picked.
            if (!r.Has("ambience")) problems.Error(v, $"the level has no 'ambience' (one of {string.Join(", ", Enum.GetNames<AmbienceKind>())})");
            // Its sound, each after its ambience unless named: music/MUSIC/calm…, ambience/AIR, a reverb, a ground.
            string? musicFolder = r.Has("music") ? FolderName(r, "music", "") : null;
            string? airName = r.Has("air") ? FolderName(r, "air", "") : null;
            // Empty is what FolderName returns here for a refused name. Turning it into null means
            // "by the ambience" and avoids a second message about a missing sound file.
            if (musicFolder?.Length == 0) musicFolder = null;
            if (airName?.Length == 0) airName = null;
            // Null when not named. The list of allowed names comes from ReverbPreset.All, so the
            // index picked is valid for that same array.
            string? reverb = r.Has("reverb") ? ReverbPreset.All[r.Choice("reverb", ReverbPreset.All.Select(p => p.Name).ToArray(), 0)].Name : null;
            // The index is cast to GroundSurface, so the three words must stay in the enum's
            // order. Null leaves the choice to the ambience.
            GroundSurface? ground = r.Has("ground") ? (GroundSurface)r.Choice("ground", ["hard", "gravel", "soft"], 0) : null;
            // Missing music is no reason to refuse a level, so it is a warning; the calm track
            // stands for the whole folder.
            if (musicFolder is not null && !SoundExists($"music/{musicFolder}/calm"))
                problems.Warning(r.Get("music")!, $"'music/{musicFolder}/calm' is not in any content folder: the level plays without its music");
            if (airName is not null && !SoundExists($"ambience/{airName}"))
                problems.Warning(r.Get("air")!, $"'ambience/{airName}' is not in any content folder: the level plays without its air");
            look = look with { Music = musicFolder, Air = airName, Reverb = reverb, Ground = ground };

            var wavesList = r.List("waves", required: true);
            // An empty list is an error only if it was written: a missing 'waves' is handled as a
            // required member instead.
            if (wavesList.Count == 0 && r.Has("waves")) problems.Error(r.Get("waves")!, "a level needs at least one wave");
            if (wavesList.Count > MaxWavesPerLevel) problems.Error(r.Get("waves")!, $"{wavesList.Count} waves: at most {MaxWavesPerLevel} a level");
            var waves = new List<WavePlan>();
            // Where the player stands when a wave begins. If wave 1's path ends at (0, 40), wave 2
            // is read with that as its standing point; a wave without a path leaves it where it
            // was.
            var stand = start;
            int total = 0;
            // Stops at the limit even if the list is longer, so an oversized file has one error
            // and a bounded amount of work.
            for (int w = 0; w < wavesList.Count && w < MaxWavesPerLevel; w++)
            {
                var wave = ReadWave(wavesList[w], w, stand, kinds, area, ref total);
                if (wave is null) continue;
                waves.Add(wave);
                if (wave.Waypoints.Length > 0) stand = wave.Waypoints[^1];
            }
            // Checked after the loop, when groups and ambushes of each wave read have been added;
            // groups refused for size count as well.
            if (total > MaxZombiesPerLevel) problems.Error(r.Get("waves")!, $"the level's waves hold {total} zombies: at most {MaxZombiesPerLevel} a level");
            // Only the ground plan is compared (see Inside), so the height of the start does not
            // matter.
            if (!Inside(area, start)) problems.Error(r.Get("start") ?? v, "'start' lies outside the level's 'area'");

            var propsList = r.List("props");
            if (propsList.Count > MaxPropsPerLevel) problems.Error(r.Get("props")!, $"{propsList.Count} props: at most {MaxPropsPerLevel} a level");
            var props = new List<PropPlacement>();
            // ReadProp returns null for a prop with an error, and such a prop is left out while
            // the others are still read and checked.
            for (int i = 0; i < propsList.Count && i < MaxPropsPerLevel; i++)
                if (ReadProp(propsList[i], i) is { } p) props.Add(p);
            // Read after the waves, because a set piece's 'wave' is checked against how many there
            // are.
            var setPieces = new List<SetPiecePlan>();
            foreach (var item in r.List("setPieces"))
                if (ReadSetPiece(item, setPieces.Count, waves.Count, area) is { } piece) setPieces.Add(piece);
            r.Finish();
            // File is the name within the content folders and Source the path the text was read
            // from, which differs when an overlay supplies the level.
            return new LevelPlan(name, start, area, waves.ToArray(), look, props.ToArray()) { File = file, Source = v.File, Card = card, SetPieces = setPieces.ToArray() };
        }

        /// <summary>
        /// The index is cast to SetPieceKind and back again for messages, so this order must match
        /// the enum's.
        /// </summary>
        private static readonly string[] SetPieceNames = ["fuelTank", "carBomb", "gate", "blast"];

        private SetPiecePlan? ReadSetPiece(DataValue v, int index, int waveCount, Bounds area)
        {
            var r = new DataReader(v, problems, $"set piece {index + 1}");
            if (v.Kind != DataKind.Object) return null;
            if (!r.Has("piece")) problems.Error(v, $"set piece {index + 1} has no 'piece' (one of {string.Join(", ", SetPieceNames)})");
            var kind = (SetPieceKind)r.Choice("piece", SetPieceNames, 0);
            var at = r.Point("at", Vector3.Zero, required: true);
            // Only a gate spans two points. For the other pieces 'to' equals 'at', so the area
            // check below can test both without a special case.
            var to = kind == SetPieceKind.Gate ? r.Point("to", at, required: true) : at;
            // Built first from the kind and place alone, to supply the colour, radius, damage and
            // health that apply when the file gives none.
            var d = new SetPiecePlan(kind, at);
            var piece = d with
            {
                To = to,
                Yaw = r.Number("yaw", 0f, -3600f, 3600f),
                Color = r.Get("color") is { } c ? ParseColor(c, "color") : d.Color,
                Radius = r.Number("radius", d.Radius, 0.5f, 30f),
                Damage = r.Number("damage", d.Damage, 0f, 100_000f),
                Health = r.Number("health", d.Health, 1f, 100_000f),
                Wave = r.Whole("wave", 0, 0, MaxWavesPerLevel),
                After = r.Number("after", 0f, 0f, 600f),
                Line = v.Line,
            };
            // Waves are numbered from 1 in the file, so a level with 3 waves accepts up to 3; 0
            // means that no wave was named.
            if (piece.Wave > waveCount) problems.Error(r.Get("wave")!, $"set piece {index + 1}'s 'wave' {piece.Wave} is past the level's {waveCount} waves");
            // A gate or a blast is tied to a wave, so leaving it at 0 is an error; a fuel tank or
            // car bomb may do without.
            if ((kind == SetPieceKind.Gate || kind == SetPieceKind.Blast) && piece.Wave == 0)
                problems.Error(v, $"set piece {index + 1} ({SetPieceNames[(int)kind]}) needs the 'wave' (1 for the first) it goes in");
            if (!Inside(area, at) || !Inside(area, to)) problems.Error(v, $"set piece {index + 1} lies outside the level's 'area'");
            // Two points closer than half a metre, or a 'to' left at its fallback 'at', give no
            // usable width.
            if (kind == SetPieceKind.Gate && Vector3.Distance(at, to) < 0.5f) problems.Error(v, $"set piece {index + 1}: a gate from 'at' to 'to' must be at least 0.5 m wide");
            r.Finish();
            return piece;
        }

        /// <summary>
        /// No "sky" object means null, unlike ReadGrade and ReadFill, which return their default
        /// settings; a user of Atmosphere must therefore expect a missing sky.
        /// </summary>
        private SkySettings? ReadSky(DataReader? r)
        {
            if (r is null) return null;
            // Supplies the fallback for each member, so the defaults are kept in SkySettings and
            // not repeated here.
            var d = new SkySettings();
            var sky = new SkySettings
            {
                Zenith = Col(r, "zenith", d.Zenith),
                Horizon = Col(r, "horizon", d.Horizon),
                GradientPower = r.Number("gradientPower", d.GradientPower, 0.1f, 20f),
                MoonColor = Col(r, "moonColor", d.MoonColor),
                MoonSize = r.Number("moonSize", d.MoonSize, 0f, 45f),
                MoonGlow = r.Number("moonGlow", d.MoonGlow, 0f, 4f),
                Clouds = r.Number("clouds", d.Clouds, 0f, 1f),
                CloudColor = Col(r, "cloudColor", d.CloudColor),
                CloudSpeed = r.Number("cloudSpeed", d.CloudSpeed, 0f, 1f),
                Stars = r.Number("stars", d.Stars, 0f, 1f),
                Skyline = (SkylineKind)r.Choice("skyline", ["none", "town", "trees", "industrial"], (int)d.Skyline),
                SkylineHeight = r.Number("skylineHeight", d.SkylineHeight, 0f, 45f),
                SkylineColor = Col(r, "skylineColor", d.SkylineColor),
                SkylineLights = Col(r, "skylineLights", d.SkylineLights),
                Seed = r.Whole("seed", d.Seed, int.MinValue, int.MaxValue),
            };
            r.Finish();
            return sky;
        }

        private GradeSettings ReadGrade(DataReader? r)
        {
            // Also returned as it is when the level has no "grade", so the result is never null.
            var d = new GradeSettings();
            if (r is null) return d;
            var grade = new GradeSettings
            {
                Exposure = r.Number("exposure", d.Exposure, 0f, 16f),
                Saturation = r.Number("saturation", d.Saturation, 0f, 4f),
                Contrast = r.Number("contrast", d.Contrast, 0f, 4f),
                Lift = Col(r, "lift", d.Lift),
                Gain = Col(r, "gain", d.Gain),
                Vignette = r.Number("vignette", d.Vignette, 0f, 1f),
                Bloom = r.Number("bloom", d.Bloom, 0f, 4f),
                BloomThreshold = r.Number("bloomThreshold", d.BloomThreshold, 0f, 4f),
            };
            r.Finish();
            return grade;
        }

        private LightingSettings ReadFill(DataReader? r)
        {
            // The same arrangement as ReadGrade: defaults for the whole object or for a single
            // member, and never null.
            var d = new LightingSettings();
            if (r is null) return d;
            var fill = new LightingSettings
            {
                SkyFill = Col(r, "skyFill", d.SkyFill),
                ViewFill = Col(r, "viewFill", d.ViewFill),
                RimColor = Col(r, "rimColor", d.RimColor),
                ShadowStrength = r.Number("shadowStrength", d.ShadowStrength, 0f, 1f),
            };
            r.Finish();
            return fill;
        }

        private Color Col(DataReader r, string member, Color fallback) => r.Get(member) is { } v ? ParseColor(v, member) : fallback;

        /// <summary>
        /// Reads one wave; stand is where the player waits before walking its path, and total is
        /// the level's running count, passed by reference because groups and ambushes both add to
        /// it. Returns null only for a value that is not an object; other mistakes are reported and
        /// a plan still comes back.
        /// </summary>
        private WavePlan? ReadWave(DataValue v, int index, Vector3 stand, ZombieKind[] kinds, Bounds area, ref int total)
        {
            var r = new DataReader(v, problems, $"wave {index + 1}");
            if (v.Kind != DataKind.Object) return null;
            // "stop" is the one accepted value and the result is ignored: the call merely checks
            // what the file says.
            r.Choice("start", ["stop"], 0);
            // The fallback and both limits come from PlayerRig, so a change to the player's range
            // of speeds applies to the content as well.
            float walkSpeed = r.Number("speed", PlayerRig.WalkSpeed, PlayerRig.MinWalkSpeed, PlayerRig.MaxWalkSpeed);
            var path = new List<Vector3>();
            var pathLines = new List<int>();
            foreach (var p in r.List("path", required: true))
            {
                // Added together with the point below, so line i belongs to waypoint i; a step
                // that skipped one of the two would shift every later message.
                pathLines.Add(p.Line);
                var point = r.ReadPoint(p, "path", stand);
                if (!Inside(area, point)) problems.Error(p, $"wave {index + 1}'s path leaves the level's 'area' at {p.Quote()}");
                path.Add(point);
            }
            var spawns = new List<SpawnPlan>();
            var groups = r.List("groups", required: true);
            for (int g = 0; g < groups.Count; g++)
            {
                var gr = new DataReader(groups[g], problems, $"wave {index + 1}'s group {g + 1}");
                if (groups[g].Kind != DataKind.Object) continue;
                ReadGroup(gr, groups[g], $"wave {index + 1}'s group {g + 1}", index, stand, kinds, area, spawns, ref total);
                gr.Finish();
            }
            // Met on the way: each group comes out as the walking player nears its 'when' on the path.
            var ambushes = new List<AmbushPlan>();
            var onTheWay = r.List("onTheWay");
            for (int a = 0; a < onTheWay.Count; a++)
            {
                var ar = new DataReader(onTheWay[a], problems, $"wave {index + 1}'s ambush {a + 1}");
                if (onTheWay[a].Kind != DataKind.Object) continue;
                var when = ar.Point("when", stand, required: true);
                // The order of these tests matters: with no path DistanceToPath returns
                // float.MaxValue, which would give a confusing message about the distance.
                if (path.Count == 0) problems.Error(onTheWay[a], $"wave {index + 1} has an ambush but no path to walk");
                else if (DistanceToPath(stand, path, when) > 2f)
                    problems.Error(ar.Get("when") ?? onTheWay[a], $"wave {index + 1}'s ambush {a + 1}: 'when' ({when.X.ToString("0.##", CultureInfo.InvariantCulture)}, {when.Z.ToString("0.##", CultureInfo.InvariantCulture)}) is not on the path the player walks (within 2 m)");
                bool rise = ar.Flag("rise", false);
                // A list of its own for each ambush. ReadGroup counts the limit per wave against
                // the list it fills, while total runs on across the whole level.
                var met = new List<SpawnPlan>();
                // The ambush point takes the place of the standing point, so a group without
                // 'from' faces away from where the player will be at that moment.
                ReadGroup(ar, onTheWay[a], $"wave {index + 1}'s ambush {a + 1}", index, when, kinds, area, met, ref total);
                ar.Finish();
                ambushes.Add(new AmbushPlan(when, met.ToArray()) { Rise = rise, Line = onTheWay[a].Line });
            }
            ZombieKind? bossKind = null;
            var bossEntry = Vector3.Zero;
            float bossDelay = 0f;
            var boss = r.Object("boss");
            if (boss is not null)
            {
                string kindName = boss.String("kind", "", required: true);
                bossKind = kinds.FirstOrDefault(k => string.Equals(k.Name, kindName, StringComparison.OrdinalIgnoreCase));
                // An unknown kind is passed over quietly when a broken kind file probably explains
                // it: the name is known to be broken, or some file could not be read at all.
                if (bossKind is null && (unreadableKind || brokenKinds.Contains(kindName))) namedBrokenKind = true;
                else if (bossKind is null && boss.Has("kind")) problems.Error(boss.Get("kind")!, $"'kind' names '{kindName}', which is no zombie kind");
                bossEntry = boss.Point("at", stand, required: true);
                bossDelay = boss.Number("delay", 0f, 0f, 600f);
                if (!Inside(area, bossEntry)) problems.Error(boss.Get("at") ?? boss.Value, "the boss's 'at' lies outside the level's 'area'");
                boss.Finish();
            }
            // Silent when there were no groups in the list, when a boss makes up the wave, or when
            // a broken kind file is the likely cause of the emptiness.
            if (spawns.Count == 0 && bossKind is null && groups.Count > 0 && !namedBrokenKind) problems.Error(v, $"wave {index + 1} has no zombie");
            r.Finish();
            // The line numbers travel with the plan so that later checks can still point into the
            // file; BossLine is 0 when there is no boss.
            return new WavePlan(spawns.ToArray(), path.ToArray())
            {
                BossKind = bossKind, BossEntry = bossEntry, BossDelay = bossDelay, Line = v.Line, WaypointLines = pathLines.ToArray(), BossLine = boss?.Line ?? 0,
                Ambushes = ambushes.ToArray(), WalkSpeed = walkSpeed,
            };
        }

        // One group: its kinds round 'at' in rows running away from 'from' (or along 'away'), after 'delay' seconds.
        private void ReadGroup(DataReader gr, DataValue at0, string label, int index, Vector3 stand, ZombieKind[] kinds, Bounds area, List<SpawnPlan> into, ref int total)
        {
            // Works for a wave's groups and for ambushes alike: the caller chooses the list to
            // fill and the standing point used as a fallback.
            var kindsValue = gr.Require("kinds");
            var members = kindsValue is null ? [] : ReadGroupKinds(kindsValue, kinds);
            var at = gr.Point("at", stand, required: true);
            int perRow = gr.Whole("perRow", 3, 1, 100);
            // 'away' is a direction and wins if present. Otherwise it is the difference of two
            // places: with 'at' (0, 20) and 'from' (0, 5) the rows run along (0, 15), farther from
            // the player.
            Vector3 away = gr.Has("away") ? gr.Point("away", Vector3.UnitZ) : at - gr.Point("from", stand);
            float delay = gr.Number("delay", 0f, 0f, 600f);
            // Tested before any row is laid out. With 498 zombies in the list a group of 3 would
            // make 501, so the whole group is refused, yet its 3 still count towards the level's
            // total.
            if (into.Count + members.Count > MaxZombiesPerWave)
            {
                // Said once, at the group that goes over: the groups after it add nothing new.
                if (overfullWaves.Add(into)) problems.Error(kindsValue ?? at0, $"wave {index + 1} has more than {MaxZombiesPerWave} zombies (at most {MaxZombiesPerWave} a wave)");
                total += members.Count;
                return;
            }
            var placed = WaveKit.Rows(members, at, away, perRow);
            // Rows knows nothing of the file, so the source line and the delay shared by the group
            // are filled in afterwards.
            for (int i = 0; i < placed.Length; i++) placed[i] = placed[i] with { Line = at0.Line, Delay = delay };
            // Stops at the first zombie outside: one message per group is enough, since the whole
            // group is moved by the same 'at'.
            foreach (var s in placed)
                if (!Inside(area, s.Position)) { problems.Error(at0, $"{label} stands outside the level's 'area'"); break; }
            into.AddRange(placed);
            total += members.Count;
        }

        /// <summary>
        /// The shortest distance from p to the route from 'from' through the waypoints, seen from
        /// above, so height is ignored. From (0, 0) to (0, 10) with p at (1, 5), t is 50 / 100 =
        /// 0.5, the nearest point is (0, 5) and the distance 1.
        /// </summary>
        private static float DistanceToPath(Vector3 from, List<Vector3> path, Vector3 p)
        {
            float best = float.MaxValue;
            var a = from;
            foreach (var b in path)
            {
                var ab = new Vector2(b.X - a.X, b.Z - a.Z);
                var ap = new Vector2(p.X - a.X, p.Z - a.Z);
                // The clamp keeps the nearest point on the leg instead of on its endless line. A
                // leg of almost no length would divide by zero, so it is treated as its starting
                // point.
                float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
                // Both vectors are measured from a, so a itself need not be added back before
                // comparing.
                best = MathF.Min(best, Vector2.Distance(ap, ab * t));
                a = b;
            }
            return best;
        }

        // A loop, not a query: a level's groups look up a letter for each of hundreds of zombies.
        private static ZombieKind? KindOfLetter(ZombieKind[] kinds, char letter)
        {
            // Letters are stored in upper case, so the caller must pass an upper-case one. The
            // first match wins; a clash between kinds has been reported already.
            foreach (var k in kinds)
                if (k.Letter == letter) return k;
            return null;
        }

        /// <summary>"SSB" (each kind's letter) or ["Shambler", "Brute"].</summary>
        private List<ZombieKind> ReadGroupKinds(DataValue v, ZombieKind[] kinds)
        {
            // A single unknown member empties the whole group, since a partly filled one would
            // shift the rows and could raise misleading follow-up errors.
            var result = new List<ZombieKind>();
            if (v.Kind == DataKind.String)
            {
                // Refuses an overlong string before looking up its letters. Both forms share this
                // limit; the list form tests it in its own condition below.
                if (v.Text.Length > MaxZombiesPerWave)
                {
                    problems.Error(v, $"'kinds' names {v.Text.Length} zombies: at most {MaxZombiesPerWave} a wave");
                    return result;
                }
                foreach (char c in v.Text)
                {
                    var kind = KindOfLetter(kinds, char.ToUpperInvariant(c));
                    // The letter belongs to a broken kind, or may belong to an unreadable file:
                    // note it and say nothing, as that file has its own error.
                    if (kind is null && (unreadableKind || brokenLetters.Contains(char.ToUpperInvariant(c)))) { namedBrokenKind = true; return []; }
                    if (kind is null) { problems.Error(v, $"'kinds' has '{c}', which stands for no zombie kind (letters: {string.Join(", ", kinds.Select(k => k.Letter + " " + k.Name))})"); return []; }
                    // Groups are for ordinary zombies; a boss has its own object in the wave, with
                    // its place and delay.
                    if (kind.IsBoss) { problems.Error(v, $"'{kind.Name}' is a boss: it closes a wave (\"boss\"), it does not come in groups"); return []; }
                    result.Add(kind);
                }
                return result;
            }
            if (v.Kind == DataKind.Array && v.Items.Count <= MaxZombiesPerWave)
            {
                foreach (var item in v.Items)
                {
                    // An item that is not a string gives null and so reaches the "no zombie kind"
                    // error, which quotes it.
                    var kind = item.Kind == DataKind.String ? kinds.FirstOrDefault(k => string.Equals(k.Name, item.Text, StringComparison.OrdinalIgnoreCase)) : null;
                    if (kind is null && item.Kind == DataKind.String && (unreadableKind || brokenKinds.Contains(item.Text))) { namedBrokenKind = true; return []; }
                    if (kind is null) { problems.Error(item, $"'kinds' has {item.Quote()}, which is no zombie kind"); return []; }
                    result.Add(kind);
                }
                return result;
            }
            // Reached for another type of value and also for a list longer than the limit, which
            // is why the message mentions the limit.
            problems.Error(v, $"'kinds' is {v.Quote()}: expected letters (\"SSB\") or a list of kind names (at most {MaxZombiesPerWave})");
            return result;
        }

        private PropPlacement? ReadProp(DataValue v, int index)
        {
            // The piece's own parameter list decides which members are read, so a new piece needs
            // no code here unless it brings a new parameter type.
            var r = new DataReader(v, problems, $"prop {index + 1}");
            if (v.Kind != DataKind.Object) return null;
            string pieceName = r.String("piece", "", required: true);
            if (pieceName.Length == 0) return null;
            var piece = PropPieces.Find(pieceName);
            if (piece is null)
            {
                // Ends the prop here: without a known piece there is no telling which members
                // belong to it.
                problems.Error(r.Get("piece")!, $"prop {index + 1}: no piece '{pieceName}' (pieces: {string.Join(", ", PropPieces.All.Select(p => p.Name))})");
                return null;
            }
            // Runs parallel to piece.Params: values[i] belongs to Params[i], and PieceArgs is
            // given the array in that order.
            var values = new object?[piece.Params.Length];
            // Remembered so that the end of the method can tell whether this prop caused an error,
            // without passing a flag through the helpers.
            int errors = problems.ErrorCount;
            for (int i = 0; i < piece.Params.Length; i++)
            {
                var p = piece.Params[i];
                var pv = p.Required ? r.Require(p.Name) : r.Get(p.Name);
                if (pv is null)
                {
                    // An optional parameter stays null so the piece can tell it was left out;
                    // others take their default, or a placeholder of the right type. A required
                    // one also gets a value here, but the prop is then dropped for its error.
                    values[i] = p.Optional ? null : p.Default ?? Placeholder(p.Type);
                    continue;
                }
                // Gives each value the type its parameter declares. Whole, Flag and text are read
                // again by name through the reader, the others from the value already in hand.
                values[i] = p.Type switch
                {
                    PieceParamType.Point => r.ReadPoint(pv, p.Name, Vector3.Zero, p.Max),
                    PieceParamType.Size => Sized(r.ReadPoint(pv, p.Name, Vector3.One, p.Max, allowGround: false), pv, p),
                    PieceParamType.Area => SizedArea(pv, p, r),
                    PieceParamType.Number => r.ReadNumber(pv, p.Name, p.Default is float f ? f : 0f, p.Min, p.Max),
                    PieceParamType.Whole => r.Whole(p.Name, p.Default is int d ? d : 0, (int)Math.Max(p.Min, int.MinValue), (int)Math.Min(p.Max, int.MaxValue)),
                    PieceParamType.Flag => r.Flag(p.Name, p.Default is bool b && b),
                    PieceParamType.Color => ParseCoat(pv, p.Name),
                    PieceParamType.Surface => ReadSurfaceName(pv, p.Name),
                    PieceParamType.Prefab => ReadPrefab(pv, p.Name),
                    PieceParamType.Tints => ReadTints(pv, p.Name),
                    _ => r.String(p.Name, p.Default as string ?? ""),
                };
            }
            // A prefab's tint names the slots its file lists.
            if (values[0] is PrefabMesh prefab && piece.IndexOf("tint") is int ti and >= 0 && values[ti] is IReadOnlyDictionary<string, Color> tints)
                foreach (var slot in tints.Keys)
                    if (Array.IndexOf(prefab.Tints, slot) < 0)
                        problems.Error(r.Get("tint")!, $"prefab '{prefab.Name}' has no slot '{slot}' to tint ({(prefab.Tints.Length == 0 ? "it has none" : "its slots: " + string.Join(", ", prefab.Tints))})");
            r.Finish();
            // One error anywhere in the prop, including a prefab that failed to load, leaves it
            // out, so a PropPlacement holds only values that passed. Warnings do not count.
            if (problems.ErrorCount > errors) return null;
            return new PropPlacement(new PieceArgs(piece, values), v.File, v.Line);
        }

        /// <summary>A prefab placement's colours by slot: <c>{"paint": "#5A2F2C", "roof": "wood * 0.8"}</c>.</summary>
        private IReadOnlyDictionary<string, Color>? ReadTints(DataValue v, string member)
        {
            // Null here comes with an error, so ReadProp drops the prop.
            if (v.Kind != DataKind.Object)
            {
                problems.Error(v, $"'{member}' is {v.Quote()}: expected colours by slot name, {{\"paint\": \"#5A2F2C\"}}");
                return null;
            }
            var tints = new Dictionary<string, Color>(StringComparer.Ordinal);
            // The slot name serves as the label in colour errors. Whether the prefab has such a
            // slot is checked by ReadProp, which knows both.
            foreach (var m in v.Members) tints[m.Name] = ParseColor(m.Value, m.Name);
            return tints;
        }

        /// <summary>The prefab a placement names, read once per load (null, with its problems told, when it is broken).</summary>
        private PrefabMesh? ReadPrefab(DataValue v, string member)
        {
            if (v.Kind != DataKind.String || v.Text.Length == 0)
            {
                problems.Error(v, $"'{member}' is {v.Quote()}: expected a prefab's name");
                return null;
            }
            string name = v.Text;
            // Found in the cache, good or broken. The broken case adds at most one line per file
            // and returns null.
            if (prefabs.TryGetValue(name, out var known))
            {
                // Said at its first use in each file: the prefab's own error says what is wrong.
                if (known is null && unusablePrefabsSaid.Add((v.File, name))) problems.Error(v, $"prefab '{name}' cannot be used (see above)");
                return known;
            }
            string file = $"{PrefabMesh.Folder}/{name}.json";
            // The slash is tested separately because "a/b" would make a valid path and so reach a
            // file in a subfolder.
            if (!ContentFiles.IsValidName(file, out string reason) || name.Contains('/'))
            {
                problems.Error(v, $"'{name}' is no prefab name: {(name.Contains('/') ? "a name, not a path" : reason)}");
                // Storing null remembers the failure, so later placements take the short way
                // through the cache above.
                return prefabs[name] = null;
            }
            if (!files.Exists(file))
            {
                problems.Error(v, $"no prefab '{name}': no content folder has '{file}'");
                return prefabs[name] = null;
            }
            // Errors counted from here belong to this prefab: they decide whether its mesh is read
            // and whether it may be used.
            int errors = problems.ErrorCount;
            prefabs[name] = null; // a prefab is never inside itself
            var root = Parse(file);
            // The null stored just above stays in place, so the broken file is not parsed again
            // for the next placement.
            if (root is null) return null;
            var r = new DataReader(root, problems, $"prefab '{name}'");
            string meshName = r.String("mesh", "", required: true);
            Lazy<Mesh>? mesh = null;
            if (meshName.Length > 0)
            {
                CheckAsset(r.Get("mesh")!, meshName, ".glb");
                // Reads the mesh only if the name passed its check; otherwise the read would fail
                // as well and report the same mistake twice.
                if (problems.ErrorCount == errors)
                {
                    // The full path is for messages, so they name the file that was read; the read
                    // itself goes through the content name.
                    string path = files.Find(meshName) ?? meshName;
                    try
                    {
                        var bytes = files.ReadAllBytes(meshName);
                        // With readAssets the mesh is decoded now, so a damaged file is found
                        // during this load. Without it only the header is tested and the bytes are
                        // kept in the closure, to be decoded when Value is first asked for; a
                        // fault deeper in the file shows up then.
                        if (readAssets) mesh = new Lazy<Mesh>(GlbMesh.Read(bytes, path, name));
                        else if (!ContentCheck.HasHeader(bytes, ".glb")) problems.Error(path, 0, "is not a glTF binary (.glb): it does not start with the 'glTF' header");
                        else mesh = new Lazy<Mesh>(() => GlbMesh.Read(bytes, path, name));
                    }
                    catch (ContentFileException e)
                    {
                        problems.Add(e);
                    }
                }
            }
            var tintSlots = new List<string>();
            foreach (var t in r.List("tints"))
            {
                // PropsSlot and names beginning with "glow " are reserved and refused, along with
                // empty ones, so a placement cannot tint them.
                if (t.Kind == DataKind.String && t.Text.Length > 0 && t.Text != PrefabMesh.PropsSlot && !t.Text.StartsWith("glow ", StringComparison.Ordinal)) tintSlots.Add(t.Text);
                else problems.Error(t, $"'tints' has {t.Quote()}: expected the names of the mesh's slots a placement colours");
            }
            var slotSurfaces = new Dictionary<string, string>(StringComparer.Ordinal);
            if (r.Object("surfaces") is { } sr)
            {
                foreach (var m in sr.Value.Members)
                {
                    // Slots are matched to surfaces by exact name; a bad entry is reported, which
                    // alone makes the prefab unusable.
                    if (m.Value.Kind == DataKind.String && surfaces.ContainsKey(m.Value.Text)) slotSurfaces[m.Name] = m.Value.Text;
                    else problems.Error(m.Value, $"'surfaces' gives slot '{m.Name}' {m.Value.Quote()}: expected a surface of {MaterialsFile}");
                }
            }
            var colliders = new List<PrefabCollider>();
            var lights = new List<PrefabLight>();
            var partsList = r.List("parts");
            for (int i = 0; i < partsList.Count; i++)
            {
                var pr = new DataReader(partsList[i], problems, $"part {i + 1} of prefab '{name}'");
                if (partsList[i].Kind != DataKind.Object) continue;
                // The fallback of -1 matches neither branch, so a missing or unknown piece does
                // not turn into a collider by accident.
                int kind = pr.Choice("piece", ["collider", "light"], -1);
                if (kind == 0)
                {
                    colliders.Add(new PrefabCollider(pr.Point("center", Vector3.Zero, required: true), SizeOf(pr, "size"), pr.Number("yaw", 0f, -3600f, 3600f)));
                }
                else if (kind == 1)
                {
                    lights.Add(new PrefabLight(
                        pr.Point("at", Vector3.Zero, required: true),
                        pr.Get("color") is { } c ? ParseColor(c, "color") : Color.White,
                        pr.Number("intensity", 1f, 0f, 20f, required: true),
                        pr.Number("range", 10f, 0.1f, 200f, required: true),
                        pr.String("name", "Light"),
                        pr.Number("flickerSpeed", 0f, 0f, 100f),
                        pr.Number("flickerDepth", 0.35f, 0f, 1f),
                        pr.Flag("blink", false),
                        pr.Number("flames", 0f, 0f, 20f)));
                }
                else if (!pr.Has("piece")) problems.Error(partsList[i], $"part {i + 1} of prefab '{name}' has no 'piece' (\"collider\" or \"light\")");
                pr.Finish();
            }
            r.Finish();
            // Returning without storing leaves the null from the start of the read in the cache,
            // which marks the prefab as broken for later placements.
            if (problems.ErrorCount > errors || mesh is null) return null;
            // Replaces the null with the finished prefab; further placements share this one
            // instance and its mesh.
            return prefabs[name] = new PrefabMesh(name, mesh, colliders.ToArray(), lights.ToArray()) { Tints = tintSlots.ToArray(), SlotSurfaces = slotSurfaces };
        }

        /// <summary>
        /// The size of a collider: three numbers, each above zero. A bad size is reported but
        /// returned, and the error count makes ReadPrefab reject the prefab.
        /// </summary>
        private Vector3 SizeOf(DataReader r, string member)
        {
            var size = r.Triple(member, Vector3.One, required: true, limit: 1000f);
            if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f) problems.Error(r.Get(member) ?? r.Value, $"'{member}' must be positive");
            return size;
        }

        /// <summary>
        /// Checks a size already read against the parameter's limits on all three axes. It reports
        /// and passes the value through; ReadProp drops the prop because of the error.
        /// </summary>
        private Vector3 Sized(Vector3 size, DataValue v, PieceParam p)
        {
            if (size.X < p.Min || size.Y < p.Min || size.Z < p.Min || size.X > p.Max || size.Y > p.Max || size.Z > p.Max)
                problems.Error(v, $"'{p.Name}' is out of range: each size from {DataReader.Text(p.Min)} to {DataReader.Text(p.Max)} m");
            return size;
        }

        /// <summary>
        /// Reads the pair by name through the reader; the value passed in serves to place the
        /// error. Both sides must reach the parameter's minimum.
        /// </summary>
        private Vector2 SizedArea(DataValue v, PieceParam p, DataReader r)
        {
            var size = r.Pair(p.Name, Vector2.One, limit: p.Max);
            if (size.X < p.Min || size.Y < p.Min)
                problems.Error(v, $"'{p.Name}' is out of range: each size from {DataReader.Text(p.Min)} to {DataReader.Text(p.Max)} m");
            return size;
        }

        /// <summary>
        /// Fills a slot whose parameter was absent and has no default, with a value of the matching
        /// type so that a later cast does not fail. The types not listed get an empty string.
        /// </summary>
        private static object Placeholder(PieceParamType type) => type switch
        {
            PieceParamType.Point or PieceParamType.Size => Vector3.One,
            PieceParamType.Area => Vector2.One,
            PieceParamType.Number => 1f,
            PieceParamType.Whole => 0,
            PieceParamType.Flag => false,
            PieceParamType.Color => new Coat(null, Color.White),
            _ => "",
        };

        /// <summary>
        /// Compares the ground plan alone, so height is free, and a point exactly on the edge is
        /// inside. With the centre at the origin and extents of 30 by 100, x = 30 and z = -100 pass
        /// while x = 30.1 does not.
        /// </summary>
        private static bool Inside(Bounds area, Vector3 p)
            => MathF.Abs(p.X - area.Center.X) <= area.Extents.X && MathF.Abs(p.Z - area.Center.Z) <= area.Extents.Z;
    }
}
