using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using LastWaypoint.Engine;

namespace LastWaypoint.App.Tests;

/// <summary>The game's own assemblies and checkout, for the tests that read the whole game (its component classes, its sources).</summary>
internal static class GameAssemblies
{
    public static readonly string[] Names =
        ["LastWaypoint.Engine", "LastWaypoint.Platform", "LastWaypoint.Game", "LastWaypoint.Content", "LastWaypoint.Sandbox", "LastWaypoint"];

    /// <summary>Every type of the game's assemblies, their module constructors run (the component tables register there).</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "A test on the JIT.")]
    public static List<Type> Types()
    {
        var types = new List<Type>();
        foreach (var name in Names)
        {
            var assembly = Assembly.Load(name);
            RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
            types.AddRange(assembly.GetTypes());
        }
        return types;
    }

    /// <summary>The game's component classes (not open generics).</summary>
    public static List<Type> ComponentTypes()
    {
        var types = Types().Where(t => t.IsSubclassOf(typeof(Component)) && !t.ContainsGenericParameters).ToList();
        Assert.True(types.Count > 100, $"only {types.Count} component types found");
        return types;
    }

    /// <summary>The checkout the tests were built from (the folder of LastWaypoint.sln).</summary>
    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "LastWaypoint.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return dir!.FullName;
    }
}
