using System.Diagnostics;
using LastWaypoint.Content;
using LastWaypoint.Engine;
using LastWaypoint.Engine.Backends.Raylib;

namespace LastWaypoint.Bench.Rendering;

/// <summary>
/// What each video quality costs on one still frame of level one (the first wave out, time frozen), every
/// quality in turn, round after round in one window, so that a shared machine's load falls on all of them
/// alike: the median whole frame (drawing and presenting included) of each. Needs a display.
/// </summary>
public static class LookProfile
{
    public static void Run(int rounds, bool parts = false)
    {
        var host = new WindowHost(new HostOptions { Seed = 7 }) { TargetFps = 0, VSync = false };
        RenderSettings.Msaa = 0;
        SceneCatalog.RegisterAll(host.Scenes);
        LongLivedServices.Ensure();
        host.Scenes.LoadSceneNow(GamePlayScene.SceneName);
        host.Open();
        for (int i = 0; i < 600 && !FightFrames.Counting; i++) host.StepFrame();
        for (int i = 0; i < 120; i++) host.StepFrame();
        Engine.Time.TimeScale = 0f;
        var h = QualityPreset.High;
        var configs = new List<(string Name, RenderQuality Q, QualityPreset? Preset)> { ("low", RenderQuality.Low, null), ("medium", RenderQuality.Medium, null), ("high", RenderQuality.High, null) };
        if (parts)
        {
            // High with one part taken out or changed at a time: where its cost goes.
            configs.Add(("high, no bloom", RenderQuality.High, h with { Bloom = false }));
            configs.Add(("high, no shadow map", RenderQuality.High, h with { ShadowMapSize = 0 }));
            configs.Add(("high, place shadows", RenderQuality.High, h with { DynamicShadows = false }));
            configs.Add(("high, 1024 map", RenderQuality.High, h with { ShadowMapSize = 1024 }));
            configs.Add(("high, 1 lookup", RenderQuality.High, h with { ShadowTaps = 1 }));
            configs.Add(("high, 6 lights", RenderQuality.High, h with { LightsPerPixel = 6 }));
        }
        var times = configs.Select(_ => new List<double>()).ToArray();
        for (int round = 0; round < rounds; round++)
            for (int c = 0; c < configs.Count; c++)
            {
                RenderSettings.Quality = configs[c].Q;
                RenderSettings.PresetOverride = configs[c].Preset;
                for (int i = 0; i < 5; i++) host.StepFrame();
                for (int i = 0; i < 30; i++)
                {
                    long t = Stopwatch.GetTimestamp();
                    host.StepFrame();
                    times[c].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                }
            }
        for (int c = 0; c < configs.Count; c++)
        {
            var sorted = times[c].OrderBy(x => x).ToArray();
            Console.WriteLine($"{configs[c].Name,-22} median {sorted[sorted.Length / 2],6:0.00} ms   p90 {sorted[sorted.Length * 9 / 10],6:0.00} ms");
        }
        host.Dispose();
    }
}
