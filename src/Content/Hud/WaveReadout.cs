using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// The top of the fight HUD: "Wave 2 / 4" and how many zombies of the wave are left, from the level
/// handler's wave director, or "Wave 7" from endless mode's director when the scene gives one.
/// Rewrites a label only when its number changes, from texts made once.
/// </summary>
public sealed class WaveReadout : Component
{
    public Text? waveText;
    public Text? zombiesText;
    public EndlessDirector? endless;

    private LevelHandler? handler;
    private int searchIn;
    private LevelManager? preparedFor;
    private int shownWave = -1, shownTotal = -1, shownLeft = -1;
    private readonly Dictionary<long, string> waveTexts = new();
    private int wavesVersion = -1;
    private static readonly NumberTexts leftTexts = new(1000, n => n == 1 ? Strings.Get("1 zombie left") : Strings.Format("{0} zombies left", n));

    protected override void Update()
    {
        if (wavesVersion != Strings.Version)
        {
            // Another language: the texts are made anew (prepared again for the level), and shown again.
            wavesVersion = Strings.Version;
            waveTexts.Clear();
            preparedFor = null;
            shownWave = shownLeft = -1;
        }
        if (endless != null)
        {
            if (preparedFor == null && shownWave < 0) PrepareEndless();
            Show(endless.currentWave, 0, endless.Left);
            return;
        }
        if (handler == null)
        {
            // A scene without a level (the horde) would scan every object on every frame: a few times a second does.
            if (--searchIn > 0) return;
            searchIn = 30;
            handler = FindObjectOfType<LevelHandler>();
        }
        var director = handler != null ? handler.levelManager : null;
        if (director == null) return;
        if (!ReferenceEquals(director, preparedFor)) Prepare(director);
        int total = director.waves.Length;
        Show(Math.Clamp(director.currentWave + 1, 1, Math.Max(1, total)), total, director.ZombiesLeft);
    }

    // At the first sight of a level (its first frame, before the fight counts): every text it can show.
    private void Prepare(LevelManager director)
    {
        preparedFor = director;
        int total = director.waves.Length, most = 0;
        for (int i = 0; i < total; i++)
        {
            // Those still to come and those met on the way too, twice over on a hard wave.
            int wave = director.waves[i].zombieSpawnPoints.Length;
            foreach (var ambush in director.waves[i].ambushes) wave += ambush.spawnPoints.Length;
            most = Math.Max(most, 2 * wave);
        }
        for (int wave = 1; wave <= Math.Max(1, total); wave++) WaveText(wave, total);
        for (int left = 0; left <= most; left++) LeftText(left);
    }

    // Endless mode's first frame: the texts of the waves a long run reaches, and of those left in them.
    private void PrepareEndless()
    {
        const int Waves = 64;
        for (int wave = 1; wave <= Waves; wave++) WaveText(wave, 0);
        leftTexts.Prepare(Waves * 4);
    }

    // A total of 0: a wave of no set number (endless mode).
    private void Show(int wave, int total, int left)
    {
        if (wave != shownWave || total != shownTotal)
        {
            shownWave = wave;
            shownTotal = total;
            if (waveText != null) waveText.Value = WaveText(wave, total);
        }
        if (left != shownLeft)
        {
            shownLeft = left;
            if (zombiesText != null) zombiesText.Value = LeftText(left);
        }
    }

    private string WaveText(int wave, int total)
    {
        long key = ((long)wave << 32) | (uint)total;
        if (!waveTexts.TryGetValue(key, out var text))
            waveTexts[key] = text = total > 0 ? Strings.Format("Wave {0} / {1}", wave, total) : Strings.Format("Wave {0}", wave);
        return text;
    }

    public static string LeftText(int left) => leftTexts.Of(left);
}
