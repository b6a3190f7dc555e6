using System.Reflection.PortableExecutable;

namespace LastWaypoint.App.Tests;

/// <summary>The Release build starts as the packages do: the program and its libraries compiled ahead of time, not at every start.</summary>
public sealed class AheadOfTimeBuildTests
{
#if DEBUG
    [Fact(Skip = "a Debug build keeps plain IL")]
#else
    [Fact]
#endif
    public void The_release_builds_program_and_libraries_carry_ready_to_run_code()
    {
        string output = Path.Combine(GameAssemblies.RepositoryRoot(), "src", "App", "bin", "Release", "net10.0");
        string[] assemblies = ["LastWaypoint", "LastWaypoint.Engine", "LastWaypoint.Platform", "LastWaypoint.Game", "LastWaypoint.Content", "Jitter2", "SharpGLTF.Core"];
        foreach (var name in assemblies)
        {
            using var pe = new PEReader(File.OpenRead(Path.Combine(output, name + ".dll")));
            var cor = pe.PEHeaders.CorHeader;
            Assert.True(cor is not null && cor.ManagedNativeHeaderDirectory.Size > 0, $"{name}.dll in {output} is plain IL: the Release build compiles it ahead of time (src/App/ReadyToRun.targets)");
        }
    }
}
