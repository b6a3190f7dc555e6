using BenchmarkDotNet.Running;
using LastWaypoint.Bench.Fight;

// Run all with: dotnet run -c Release --project bench/Bench -- --filter '*'
// Where a fight frame's time goes: dotnet run -c Release --project bench/Bench -- --profile-fight 300 [frames]
if (args.Length >= 2 && args[0] == "--profile-fight")
{
    FightProfile.Run(int.Parse(args[1]), args.Length >= 3 ? int.Parse(args[2]) : 1200);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
