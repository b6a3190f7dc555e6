/*
 * Reads the tuning of the on-screen display and of the menus from two JSON files, each into a
 * record that starts as the built-in defaults. ReadHud and ReadMenus both parse their file, wrap
 * its root in a DataReader, read it section by section and finish the reader last. Section and Box
 * turn a nested object into a value, while Pair, Text and Texts check single members. A bad value
 * is reported to the loader's shared problems and replaced by its fallback, so reading goes on and
 * later mistakes in the file are reported too.
 */
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

public sealed partial class GameContent
{
    public const string HudFile = "hud.json";
    public const string MenusFile = "menus.json";

    /// <summary>More tips than this is a list gone wrong; longer ones do not fit the loading screen's line.</summary>
    public const int MaxTips = 200, MaxTipLength = 200;

    private sealed partial class Loader
    {
        // Canvas units: margins and sizes fit well inside a 4K canvas, seconds inside ten minutes.
        private const float Units = 4000f;
        /// <summary>
        /// Inside initializers such as HitMarkerTuning's, the Seconds on the right is this constant
        /// and the one on the left is the record's member, so the bound never depends on the value
        /// being built.
        /// </summary>
        private const float Seconds = 600f;

        /// <summary>
        /// Builds the display's tuning by laying the file's sections over the defaults. It takes
        /// two steps because the ammo section feeds two members of the result and has to stay open
        /// until both are read.
        /// </summary>
        private HudTuning ReadHud()
        {
            // These defaults are used twice: as the whole result when nothing could be parsed, and
            // member by member as the fallback of each read below.
            var d = new HudTuning();
            var root = Parse(HudFile);
            if (root is null) return d;
            var top = new DataReader(root, problems, HudFile);
            // Read once and kept, since both the Ammo box and AmmoTouchMargin come from this
            // section. It is null when there is no section to read, and both members then keep
            // their defaults.
            var ammo = top.Object("ammo");
            var hud = d with
            {
                Health = Box(top.Object("health"), d.Health),
                Coins = Box(top.Object("coins"), d.Coins),
                Wave = Box(top.Object("wave"), d.Wave),
                Ammo = Box(ammo, d.Ammo, finish: false),
                AmmoTouchMargin = ammo is null ? d.AmmoTouchMargin : Pair(ammo, "touchMargin", d.AmmoTouchMargin, 0f, Units),
            };
            // Finishing has to wait until touchMargin has been read, which is why Box was told not
            // to finish this section itself.
            ammo?.Finish();
            // Each section is built as a new record from the members named here, not copied from
            // its default. A member added to one of these types therefore needs a line here with
            // its default from d, or neither the file's value nor d's reaches it.
            hud = hud with
            {
                KeyHints = Section(top, "keyHints", d.KeyHints, k => new KeyHintTuning
                {
                    Margin = Pair(k, "margin", d.KeyHints.Margin, 0f, Units),
                    RowHeight = k.Number("rowHeight", d.KeyHints.RowHeight, 1f, 400f),
                    ShowSeconds = k.Number("showSeconds", d.KeyHints.ShowSeconds, 0f, Seconds),
                    FadeSeconds = k.Number("fadeSeconds", d.KeyHints.FadeSeconds, 0.01f, Seconds),
                }),
                Crosshair = Section(top, "crosshair", d.Crosshair, c => new CrosshairTuning
                {
                    LineLength = c.Number("lineLength", d.Crosshair.LineLength, 1f, 400f),
                    LineWidth = c.Number("lineWidth", d.Crosshair.LineWidth, 1f, 100f),
                    MinSpread = c.Number("minSpread", d.Crosshair.MinSpread, 0f, 1000f),
                    MaxSpread = c.Number("maxSpread", d.Crosshair.MaxSpread, 0f, 1000f),
                    AimSpread = c.Number("aimSpread", d.Crosshair.AimSpread, 0f, 1000f),
                    SpreadSpeed = c.Number("spreadSpeed", d.Crosshair.SpreadSpeed, 0f, 1000f),
                }),
                HitMarker = Section(top, "hitMarker", d.HitMarker, h => new HitMarkerTuning
                {
                    Size = h.Number("size", d.HitMarker.Size, 1f, 1000f),
                    Seconds = h.Number("seconds", d.HitMarker.Seconds, 0f, Seconds),
                    Volume = h.Number("volume", d.HitMarker.Volume, 0f, 1f),
                }),
                DamageFlash = Section(top, "damageFlash", d.DamageFlash, f => new DamageFlashTuning
                {
                    Blood = f.Number("blood", d.DamageFlash.Blood, 0f, 1f),
                    BloodSeconds = f.Number("bloodSeconds", d.DamageFlash.BloodSeconds, 0.1f, Seconds),
                    Scratches = f.Number("scratches", d.DamageFlash.Scratches, 0f, 1f),
                    ScratchSeconds = f.Number("scratchSeconds", d.DamageFlash.ScratchSeconds, 0.15f, Seconds),
                }),
                DamageMarks = Section(top, "damageMarks", d.DamageMarks, m => new DamageMarkTuning
                {
                    Radius = m.Number("radius", d.DamageMarks.Radius, 0f, Units),
                    Size = Pair(m, "size", d.DamageMarks.Size, 1f, Units),
                    Seconds = m.Number("seconds", d.DamageMarks.Seconds, 0.01f, Seconds),
                }),
                CoinFly = Section(top, "coinFly", d.CoinFly, coin => new CoinFlyTuning
                {
                    Speed = coin.Number("speed", d.CoinFly.Speed, 0.1f, 1000f),
                    Spin = coin.Number("spin", d.CoinFly.Spin, -10_000f, 10_000f),
                    ChimeVolume = coin.Number("chimeVolume", d.CoinFly.ChimeVolume, 0f, 1f),
                }),
                Death = Section(top, "death", d.Death, death => new DeathTuning
                {
                    FallSeconds = death.Number("fallSeconds", d.Death.FallSeconds, 0.01f, Seconds),
                    FadeSeconds = death.Number("fadeSeconds", d.Death.FadeSeconds, 0.01f, Seconds),
                    FadeTo = death.Number("fadeTo", d.Death.FadeTo, 0f, 1f),
                }),
            };
            // Comes after the last section is read; a new section has to be read above this line.
            top.Finish();
            return hud;
        }

        /// <summary>
        /// Builds the menus' tuning the way ReadHud does, but in one step, as no section here feeds
        /// two members. A file holding only a pulse section with speed 2 changes Pulse.Speed alone:
        /// Strength and DayStrength come from d.Pulse, and the other sections stay as d has them.
        /// </summary>
        private MenuTuning ReadMenus()
        {
            var d = new MenuTuning();
            var root = Parse(MenusFile);
            if (root is null) return d;
            var top = new DataReader(root, problems, MenusFile);
            var menus = d with
            {
                Loading = Section(top, "loading", d.Loading, l => new LoadingTuning
                {
                    MinimumSeconds = l.Number("minimumSeconds", d.Loading.MinimumSeconds, 0f, Seconds),
                    Tips = Texts(l, "tips", d.Loading.Tips, MaxTips, MaxTipLength),
                }),
                World = Section(top, "world", d.World, w => new MenuWorldTuning
                {
                    Zombies = w.Whole("zombies", d.World.Zombies, 0, 100),
                    WalkSpeed = Pair(w, "walkSpeed", d.World.WalkSpeed, 0f, 20f),
                    WalkPause = Pair(w, "walkPause", d.World.WalkPause, 0f, Seconds),
                    FieldOfView = w.Number("fieldOfView", d.World.FieldOfView, 10f, 120f),
                    DriftSeconds = w.Number("driftSeconds", d.World.DriftSeconds, 1f, 3600f),
                }),
                Pulse = Section(top, "pulse", d.Pulse, p => new PulseTuning
                {
                    Strength = p.Number("strength", d.Pulse.Strength, 0f, 1f),
                    Speed = p.Number("speed", d.Pulse.Speed, 0f, 100f),
                    DayStrength = p.Number("dayStrength", d.Pulse.DayStrength, 0f, 1f),
                }),
                Refusal = Section(top, "refusal", d.Refusal, r => new RefusalTuning
                {
                    ShakeSeconds = r.Number("shakeSeconds", d.Refusal.ShakeSeconds, 0f, Seconds),
                    Shake = r.Number("shake", d.Refusal.Shake, 0f, 400f),
                    MessageSeconds = r.Number("messageSeconds", d.Refusal.MessageSeconds, 0f, Seconds),
                }),
                LevelCards = Section(top, "levelCards", d.LevelCards, c => new LevelCardTuning
                {
                    Size = Pair(c, "size", d.LevelCards.Size, 1f, Units),
                    Spacing = c.Number("spacing", d.LevelCards.Spacing, 1f, Units),
                    Row = c.Number("row", d.LevelCards.Row, 1f, Units),
                }),
                Cutscene = Section(top, "cutscene", d.Cutscene, cut => new CutsceneTuning
                {
                    Seconds = cut.Number("seconds", d.Cutscene.Seconds, 0f, Seconds),
                    FlightSeconds = cut.Number("flightSeconds", d.Cutscene.FlightSeconds, 0f, Seconds),
                    CameraSpeed = cut.Number("cameraSpeed", d.Cutscene.CameraSpeed, 0.1f, 1000f),
                    FieldOfView = cut.Number("fieldOfView", d.Cutscene.FieldOfView, 10f, 120f),
                    WalkSpeed = Pair(cut, "walkSpeed", d.Cutscene.WalkSpeed, 0f, 20f),
                    Caption = Text(cut, "caption", d.Cutscene.Caption, MaxTipLength),
                }),
            };
            top.Finish();
            return menus;
        }

        /// <summary>The section <paramref name="name"/> as <paramref name="read"/> makes it, its members checked; <paramref name="fallback"/> when the file has none.</summary>
        private static T Section<T>(DataReader top, string name, T fallback, Func<DataReader, T> read)
        {
            // A section that is absent hands back the fallback itself, and read is not called.
            if (top.Object(name) is not { } r) return fallback;
            // The read function only picks out members. Finishing is done here, after it returns,
            // so the functions passed in must not finish the reader themselves.
            var value = read(r);
            r.Finish();
            return value;
        }

        /// <summary>A string of at most <paramref name="maxLength"/> characters on one line.</summary>
        private string Text(DataReader r, string name, string fallback, int maxLength)
        {
            // An absent member is allowed and gives the fallback silently; one that is present but
            // unusable gives the same fallback along with an error from OneLine.
            var v = r.Get(name);
            return v is null ? fallback : OneLine(v, name, fallback, maxLength);
        }

        /// <summary>A list of one to <paramref name="maxCount"/> strings, each on one line.</summary>
        private string[] Texts(DataReader r, string name, string[] fallback, int maxCount, int maxLength)
        {
            // Absence is settled first, so the Get calls below can rely on the member being there.
            if (!r.Has(name)) return fallback;
            var items = r.List(name);
            if (items.Count == 0 || items.Count > maxCount)
            {
                // The count is only complained of when the value really is an array: for any other
                // kind, a message about how many strings it lists would mislead. An empty array is
                // reported as listing 0, and the whole fallback list is used.
                if (r.Get(name)!.Kind == DataKind.Array) problems.Error(r.Get(name)!, $"'{name}' lists {items.Count}: expected 1 to {maxCount} strings");
                return fallback;
            }
            var texts = new string[items.Count];
            // A bad string does not stop the loop. It is reported at its own place in the file and
            // its slot gets the stand-by text, so one load shows all the bad strings and the array
            // keeps the file's length.
            for (int i = 0; i < items.Count; i++) texts[i] = OneLine(items[i], name, "", maxLength);
            return texts;
        }

        /// <summary>
        /// Shared by Text and Texts. It returns the string unchanged when it passes and otherwise
        /// reports one error and returns the fallback. Length counts UTF-16 units, both ends
        /// included: with a limit of 200, a string of 200 passes and one of 201 is reported.
        /// </summary>
        private string OneLine(DataValue v, string name, string fallback, int maxLength)
        {
            // The kind is tested first, so the length and line break tests only ever look at the
            // text of a string value.
            if (v.Kind != DataKind.String) problems.Error(v, $"'{name}' is {v.Quote()}: expected a string");
            else if (v.Text.Length == 0 || v.Text.Length > maxLength || v.Text.AsSpan().IndexOfAny('\r', '\n') >= 0)
                problems.Error(v, $"'{name}' must be one line of 1 to {maxLength} characters (it has {v.Text.Length}{(v.Text.AsSpan().IndexOfAny('\r', '\n') >= 0 ? ", with a line break" : "")})");
            else return v.Text;
            // Reached only after one of the two errors above.
            return fallback;
        }

        /// <summary>A readout's <c>margin</c> and <c>size</c>; without <paramref name="finish"/> the caller reads the section's other members.</summary>
        private HudBox Box(DataReader? r, HudBox fallback, bool finish = true)
        {
            // Callers pass the result of Object straight in, so a missing section arrives here as
            // null and keeps the default box.
            if (r is null) return fallback;
            // A margin may be 0, which puts no gap there, but each side of a size has to be at
            // least 1.
            var box = new HudBox(Pair(r, "margin", fallback.Margin, 0f, Units), Pair(r, "size", fallback.Size, 1f, Units));
            if (finish) r.Finish();
            return box;
        }

        /// <summary>[a, b] with each number from <paramref name="min"/> to <paramref name="max"/>.</summary>
        private Vector2 Pair(DataReader r, string name, Vector2 fallback, float min, float max)
        {
            // An absent pair is no error. Once the member is present, both numbers must be good: a
            // pair is never made half from the file and half from the fallback.
            var v = r.Get(name);
            if (v is null) return fallback;
            // The order matters: the kind and the count are tested before the items are indexed,
            // and both numbers are parsed before they are compared. The bounds are inclusive, and
            // NaN fails every comparison. With bounds 1 to 4000, [320, 1] passes, while [320, 0]
            // fails on its second number and the fallback is used.
            if (v.Kind == DataKind.Array && v.Items.Count == 2 && v.Items[0].TryFloat(out float a) && v.Items[1].TryFloat(out float b)
                && a >= min && a <= max && b >= min && b <= max)
                return new Vector2(a, b);
            // One message serves a wrong kind, a wrong count, an item that is no number and a
            // number out of range, so it quotes the whole value beside the bounds.
            problems.Error(v, $"'{name}' is {v.Quote()}: expected [a, b] with numbers from {DataReader.Text(min)} to {DataReader.Text(max)}");
            return fallback;
        }
    }
}
