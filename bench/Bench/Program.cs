using BenchmarkDotNet.Running;
using LastWaypoint.Bench.Fight;

// Run all with: dotnet run -c Release --project bench/Bench -- --filter '*'
// Where a fight frame's time goes: dotnet run -c Release --project bench/Bench -- --profile-fight 300 [frames]
// The same for the Horde scene (the built-in player firing): --profile-horde 400 [frames]
// What loading "GamePlay" allocates for each saved level: --profile-load [--cold] [--types]
// What a start's content read costs (data files, asset shapes): --profile-content [rounds] [--types]
if (args.Length >= 2 && args[0] is "--profile-fight" or "--profile-horde")
{
    FightProfile.Run(int.Parse(args[1]), args.Length >= 3 ? int.Parse(args[2]) : 1200, horde: args[0] == "--profile-horde");
    return;
}
// What each video quality costs on one still frame of a level, alternated in one window: --profile-look [rounds] [--parts] [--level N]
if (args.Length >= 1 && args[0] == "--profile-look")
{
    int levelAt = Array.IndexOf(args, "--level");
    LastWaypoint.Bench.Rendering.LookProfile.Run(args.Length >= 2 && int.TryParse(args[1], out int rounds) ? rounds : 10, parts: args.Contains("--parts"),
        level: levelAt > 0 && levelAt + 1 < args.Length ? int.Parse(args[levelAt + 1]) : 1);
    return;
}
if (args.Length >= 1 && args[0] == "--profile-content")
{
    ContentReadProfile.Run(args.Length >= 2 && int.TryParse(args[1], out int reads) ? reads : 10, types: args.Contains("--types"));
    return;
}
if (args.Length >= 1 && args[0] == "--profile-load")
{
    LoadProfile.Run(cold: args.Contains("--cold"), types: args.Contains("--types"));
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
