using System.Diagnostics;
using LastWaypoint.Content;
using LastWaypoint.Engine;
using LastWaypoint.Engine.Backends.Raylib;
using LastWaypoint.Game;

namespace LastWaypoint.Bench.Rendering;

/// <summary>
/// What each video quality costs on one still frame of a level (the first wave out, time frozen), every
/// quality in turn, round after round in one window, so that a shared machine's load falls on all of them
/// alike: the median whole frame (drawing and presenting included) of each. Needs a display.
/// </summary>
public static class LookProfile
{
    public static void Run(int rounds, bool parts = false, int level = 1)
    {
        var host = new WindowHost(new HostOptions { Seed = 7 }) { TargetFps = 0, VSync = false };
        RenderSettings.Msaa = 0;
        SceneCatalog.RegisterAll(host.Scenes);
        LongLivedServices.Ensure();
        Prefs.SetInt(LevelHandler.LEVEL_KEY, Math.Clamp(level, 1, 5) - 1);
        host.Scenes.LoadSceneNow(GamePlayScene.SceneName);
        host.Open();
        for (int i = 0; i < 600 && !FightFrames.Counting; i++) host.StepFrame();
        for (int i = 0; i < 120; i++) host.StepFrame();
        Engine.Time.TimeScale = 0f;
        var h = QualityPreset.High;
        var configs = new List<(string Name, RenderQuality Q, QualityPreset? Preset)>
        {
            ("low", RenderQuality.Low, null), ("medium", RenderQuality.Medium, null), ("high", RenderQuality.High, null),
        };
        if (parts)
        {
            // High with one part taken out or changed at a time: where its cost goes.
            configs.Add(("high, no bloom", RenderQuality.High, h with { Bloom = false }));
            configs.Add(("high, no shadow map", RenderQuality.High, h with { ShadowMapSize = 0 }));
            configs.Add(("high, place shadows", RenderQuality.High, h with { DynamicShadows = false }));
            configs.Add(("high, 1024 map", RenderQuality.High, h with { ShadowMapSize = 1024 }));
            configs.Add(("high, 1 lookup", RenderQuality.High, h with { ShadowTaps = 1 }));
            configs.Add(("high, 4 lights", RenderQuality.High, h with { LightsPerPixel = 4 }));
            configs.Add(("high, no lights", RenderQuality.High, h with { LightsPerPixel = 0 }));
            configs.Add(("high, no grime", RenderQuality.High, h with { DetailTextures = false }));
            configs.Add(("low, full size", RenderQuality.Low, QualityPreset.Low with { ViewScale = 1f }));
        }
        var times = configs.Select(_ => new List<double>()).ToArray();
        var cpu = configs.Select(_ => new List<double>()).ToArray();
        using var self = Process.GetCurrentProcess();
        for (int round = 0; round < rounds; round++)
            for (int c = 0; c < configs.Count; c++)
            {
                RenderSettings.Quality = configs[c].Q;
                RenderSettings.PresetOverride = configs[c].Preset;
                for (int i = 0; i < 5; i++) host.StepFrame();
                self.Refresh();
                var cpuBefore = self.TotalProcessorTime;
                for (int i = 0; i < 30; i++)
                {
                    long t = Stopwatch.GetTimestamp();
                    host.StepFrame();
                    times[c].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                }
                self.Refresh();
                // Processor time of every thread (the software renderer's too) per frame: the work, whatever the machine's load.
                cpu[c].Add((self.TotalProcessorTime - cpuBefore).TotalMilliseconds / 30);
            }
        for (int c = 0; c < configs.Count; c++)
        {
            var sorted = times[c].OrderBy(x => x).ToArray();
            var work = cpu[c].OrderBy(x => x).ToArray();
            Console.WriteLine($"{configs[c].Name,-24} median {sorted[sorted.Length / 2],6:0.00} ms   p90 {sorted[sorted.Length * 9 / 10],6:0.00} ms   processor {work[work.Length / 2],6:0.00} ms a frame");
        }
        host.Dispose();
    }
}
