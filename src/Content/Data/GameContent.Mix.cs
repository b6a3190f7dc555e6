/*
 * Reads the sound levels of the music and the interface, with a built-in level for whatever the
 * file leaves out. ReadMix starts from a default SoundMix and lays the music section and then the
 * interface section over it, so either may be missing without touching the other's levels.
 */
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

public sealed partial class GameContent
{
    public const string MixFile = "mix.json";

    /// <summary>The music's and the interface's sound levels (<see cref="MixFile"/>).</summary>
    public SoundMix Mix { get; private init; } = new();

    private sealed partial class Loader
    {
        private SoundMix ReadMix()
        {
            // Stays unchanged as the source of fallbacks, while mix below gathers what has been
            // read.
            var d = new SoundMix();
            // A content folder without the file plays at the levels above.
            if (!files.Exists(MixFile)) return d;
            var root = Parse(MixFile);
            if (root is null) return d;
            var top = new DataReader(root, problems, MixFile);
            var mix = d;
            if (top.Object("music") is { } m)
            {
                mix = mix with
                {
                    Theme = m.Number("theme", d.Theme, 0f, 1f),
                    Air = m.Number("air", d.Air, 0f, 1f),
                    Calm = m.Number("calm", d.Calm, 0f, 1f),
                    Fight = m.Number("fight", d.Fight, 0f, 1f),
                    Boss = m.Number("boss", d.Boss, 0f, 1f),
                    Sting = m.Number("sting", d.Sting, 0f, 1f),
                    FullFightAt = m.Whole("fullFightAt", d.FullFightAt, 1, 100),
                    Ease = m.Number("ease", d.Ease, 0.05f, 60f),
                };
                m.Finish();
            }
            if (top.Object("interface") is { } i)
            {
                // Copies from mix, not from d; starting from d would lose the music levels just
                // read.
                mix = mix with
                {
                    Press = i.Number("press", d.Press, 0f, 1f),
                    Focus = i.Number("focus", d.Focus, 0f, 1f),
                };
                i.Finish();
            }
            // Both sections have to be asked for before this.
            top.Finish();
            return mix;
        }
    }
}
