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
        private const float Seconds = 600f;

        private HudTuning ReadHud()
        {
            var d = new HudTuning();
            var root = Parse(HudFile);
            if (root is null) return d;
            var top = new DataReader(root, problems, HudFile);
            var ammo = top.Object("ammo");
            var hud = d with
            {
                Health = Box(top.Object("health"), d.Health),
                Coins = Box(top.Object("coins"), d.Coins),
                Wave = Box(top.Object("wave"), d.Wave),
                Ammo = Box(ammo, d.Ammo, finish: false),
                AmmoTouchMargin = ammo is null ? d.AmmoTouchMargin : Pair(ammo, "touchMargin", d.AmmoTouchMargin, 0f, Units),
            };
            ammo?.Finish();
            if (top.Object("keyHints") is { } k)
            {
                var kd = d.KeyHints;
                hud = hud with
                {
                    KeyHints = new KeyHintTuning
                    {
                        Margin = Pair(k, "margin", kd.Margin, 0f, Units),
                        RowHeight = k.Number("rowHeight", kd.RowHeight, 1f, 400f),
                        ShowSeconds = k.Number("showSeconds", kd.ShowSeconds, 0f, Seconds),
                        FadeSeconds = k.Number("fadeSeconds", kd.FadeSeconds, 0.01f, Seconds),
                    },
                };
                k.Finish();
            }
            if (top.Object("crosshair") is { } c)
            {
                var cd = d.Crosshair;
                hud = hud with
                {
                    Crosshair = new CrosshairTuning
                    {
                        LineLength = c.Number("lineLength", cd.LineLength, 1f, 400f),
                        LineWidth = c.Number("lineWidth", cd.LineWidth, 1f, 100f),
                        MinSpread = c.Number("minSpread", cd.MinSpread, 0f, 1000f),
                        MaxSpread = c.Number("maxSpread", cd.MaxSpread, 0f, 1000f),
                        AimSpread = c.Number("aimSpread", cd.AimSpread, 0f, 1000f),
                        SpreadSpeed = c.Number("spreadSpeed", cd.SpreadSpeed, 0f, 1000f),
                    },
                };
                c.Finish();
            }
            if (top.Object("hitMarker") is { } h)
            {
                var hd = d.HitMarker;
                hud = hud with
                {
                    HitMarker = new HitMarkerTuning
                    {
                        Size = h.Number("size", hd.Size, 1f, 1000f),
                        Seconds = h.Number("seconds", hd.Seconds, 0f, Seconds),
                        Volume = h.Number("volume", hd.Volume, 0f, 1f),
                    },
                };
                h.Finish();
            }
            if (top.Object("damageFlash") is { } f)
            {
                var fd = d.DamageFlash;
                hud = hud with
                {
                    DamageFlash = new DamageFlashTuning
                    {
                        Blood = f.Number("blood", fd.Blood, 0f, 1f),
                        BloodSeconds = f.Number("bloodSeconds", fd.BloodSeconds, 0.1f, Seconds),
                        Scratches = f.Number("scratches", fd.Scratches, 0f, 1f),
                        ScratchSeconds = f.Number("scratchSeconds", fd.ScratchSeconds, 0.15f, Seconds),
                    },
                };
                f.Finish();
            }
            if (top.Object("damageMarks") is { } m)
            {
                var md = d.DamageMarks;
                hud = hud with
                {
                    DamageMarks = new DamageMarkTuning
                    {
                        Radius = m.Number("radius", md.Radius, 0f, Units),
                        Size = Pair(m, "size", md.Size, 1f, Units),
                        Seconds = m.Number("seconds", md.Seconds, 0.01f, Seconds),
                    },
                };
                m.Finish();
            }
            if (top.Object("coinFly") is { } coin)
            {
                var cd = d.CoinFly;
                hud = hud with
                {
                    CoinFly = new CoinFlyTuning
                    {
                        Speed = coin.Number("speed", cd.Speed, 0.1f, 1000f),
                        Spin = coin.Number("spin", cd.Spin, -10_000f, 10_000f),
                        ChimeVolume = coin.Number("chimeVolume", cd.ChimeVolume, 0f, 1f),
                    },
                };
                coin.Finish();
            }
            if (top.Object("death") is { } death)
            {
                var dd = d.Death;
                hud = hud with
                {
                    Death = new DeathTuning
                    {
                        FallSeconds = death.Number("fallSeconds", dd.FallSeconds, 0.01f, Seconds),
                        FadeSeconds = death.Number("fadeSeconds", dd.FadeSeconds, 0.01f, Seconds),
                        FadeTo = death.Number("fadeTo", dd.FadeTo, 0f, 1f),
                    },
                };
                death.Finish();
            }
            top.Finish();
            return hud;
        }

        private MenuTuning ReadMenus()
        {
            var d = new MenuTuning();
            var root = Parse(MenusFile);
            if (root is null) return d;
            var top = new DataReader(root, problems, MenusFile);
            var menus = d;
            if (top.Object("loading") is { } l)
            {
                menus = menus with
                {
                    Loading = new LoadingTuning
                    {
                        MinimumSeconds = l.Number("minimumSeconds", d.Loading.MinimumSeconds, 0f, Seconds),
                        Tips = Texts(l, "tips", d.Loading.Tips, MaxTips, MaxTipLength),
                    },
                };
                l.Finish();
            }
            if (top.Object("world") is { } w)
            {
                var wd = d.World;
                menus = menus with
                {
                    World = new MenuWorldTuning
                    {
                        Zombies = w.Whole("zombies", wd.Zombies, 0, 100),
                        WalkSpeed = Pair(w, "walkSpeed", wd.WalkSpeed, 0f, 20f),
                        WalkPause = Pair(w, "walkPause", wd.WalkPause, 0f, Seconds),
                        FieldOfView = w.Number("fieldOfView", wd.FieldOfView, 10f, 120f),
                        DriftSeconds = w.Number("driftSeconds", wd.DriftSeconds, 1f, 3600f),
                    },
                };
                w.Finish();
            }
            if (top.Object("pulse") is { } p)
            {
                var pd = d.Pulse;
                menus = menus with
                {
                    Pulse = new PulseTuning
                    {
                        Strength = p.Number("strength", pd.Strength, 0f, 1f),
                        Speed = p.Number("speed", pd.Speed, 0f, 100f),
                        DayStrength = p.Number("dayStrength", pd.DayStrength, 0f, 1f),
                    },
                };
                p.Finish();
            }
            if (top.Object("refusal") is { } r)
            {
                var rd = d.Refusal;
                menus = menus with
                {
                    Refusal = new RefusalTuning
                    {
                        ShakeSeconds = r.Number("shakeSeconds", rd.ShakeSeconds, 0f, Seconds),
                        Shake = r.Number("shake", rd.Shake, 0f, 400f),
                        MessageSeconds = r.Number("messageSeconds", rd.MessageSeconds, 0f, Seconds),
                    },
                };
                r.Finish();
            }
            if (top.Object("levelCards") is { } c)
            {
                var cd = d.LevelCards;
                menus = menus with
                {
                    LevelCards = new LevelCardTuning
                    {
                        Size = Pair(c, "size", cd.Size, 1f, Units),
                        Spacing = c.Number("spacing", cd.Spacing, 1f, Units),
                        Row = c.Number("row", cd.Row, 1f, Units),
                    },
                };
                c.Finish();
            }
            if (top.Object("cutscene") is { } cut)
            {
                var cd = d.Cutscene;
                menus = menus with
                {
                    Cutscene = new CutsceneTuning
                    {
                        Seconds = cut.Number("seconds", cd.Seconds, 0f, Seconds),
                        FlightSeconds = cut.Number("flightSeconds", cd.FlightSeconds, 0f, Seconds),
                        CameraSpeed = cut.Number("cameraSpeed", cd.CameraSpeed, 0.1f, 1000f),
                        FieldOfView = cut.Number("fieldOfView", cd.FieldOfView, 10f, 120f),
                        WalkSpeed = Pair(cut, "walkSpeed", cd.WalkSpeed, 0f, 20f),
                        Caption = Text(cut, "caption", cd.Caption, MaxTipLength),
                    },
                };
                cut.Finish();
            }
            top.Finish();
            return menus;
        }

        /// <summary>A string of at most <paramref name="maxLength"/> characters on one line.</summary>
        private string Text(DataReader r, string name, string fallback, int maxLength)
        {
            var v = r.Get(name);
            return v is null ? fallback : OneLine(v, name, fallback, maxLength);
        }

        /// <summary>A list of one to <paramref name="maxCount"/> strings, each on one line.</summary>
        private string[] Texts(DataReader r, string name, string[] fallback, int maxCount, int maxLength)
        {
            if (!r.Has(name)) return fallback;
            var items = r.List(name);
            if (items.Count == 0 || items.Count > maxCount)
            {
                if (r.Get(name)!.Kind == DataKind.Array) problems.Error(r.Get(name)!, $"'{name}' lists {items.Count}: expected 1 to {maxCount} strings");
                return fallback;
            }
            var texts = new string[items.Count];
            for (int i = 0; i < items.Count; i++) texts[i] = OneLine(items[i], name, "", maxLength);
            return texts;
        }

        private string OneLine(DataValue v, string name, string fallback, int maxLength)
        {
            if (v.Kind != DataKind.String) problems.Error(v, $"'{name}' is {v.Quote()}: expected a string");
            else if (v.Text.Length == 0 || v.Text.Length > maxLength || v.Text.AsSpan().IndexOfAny('\r', '\n') >= 0)
                problems.Error(v, $"'{name}' must be one line of 1 to {maxLength} characters (it has {v.Text.Length}{(v.Text.AsSpan().IndexOfAny('\r', '\n') >= 0 ? ", with a line break" : "")})");
            else return v.Text;
            return fallback;
        }

        /// <summary>A readout's <c>margin</c> and <c>size</c>; without <paramref name="finish"/> the caller reads the section's other members.</summary>
        private HudBox Box(DataReader? r, HudBox fallback, bool finish = true)
        {
            if (r is null) return fallback;
            var box = new HudBox(Pair(r, "margin", fallback.Margin, 0f, Units), Pair(r, "size", fallback.Size, 1f, Units));
            if (finish) r.Finish();
            return box;
        }

        /// <summary>[a, b] with each number from <paramref name="min"/> to <paramref name="max"/>.</summary>
        private Vector2 Pair(DataReader r, string name, Vector2 fallback, float min, float max)
        {
            var v = r.Get(name);
            if (v is null) return fallback;
            if (v.Kind == DataKind.Array && v.Items.Count == 2 && v.Items[0].TryFloat(out float a) && v.Items[1].TryFloat(out float b)
                && a >= min && a <= max && b >= min && b <= max)
                return new Vector2(a, b);
            problems.Error(v, $"'{name}' is {v.Quote()}: expected [a, b] with numbers from {DataReader.Text(min)} to {DataReader.Text(max)}");
            return fallback;
        }
    }
}
