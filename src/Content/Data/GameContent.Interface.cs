using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

public sealed partial class GameContent
{
    public const string HudFile = "hud.json";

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
