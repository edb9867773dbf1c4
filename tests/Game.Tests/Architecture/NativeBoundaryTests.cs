using System.Reflection;

namespace Game.Tests.Architecture;

/// <summary>The game and the framework reach the window, the GPU and physics only through the engine layer.</summary>
public class NativeBoundaryTests
{
    static readonly string[] NativeAssemblies = { "Raylib-cs", "Jitter2" };

    public static TheoryData<string> Assemblies => new() { "Game", "Framework" };

    static Assembly Named(string name) => name switch
    {
        "Game" => typeof(GameplayController).Assembly,
        "Framework" => typeof(Farrowdale.ScenesManager.Manager).Assembly,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void References_no_native_library_only_the_engine_layer(string name)
    {
        var refs = Named(name).GetReferencedAssemblies().Select(a => a.Name!).ToList();
        Assert.Contains("Kiln", refs);
        foreach (var native in NativeAssemblies) Assert.DoesNotContain(native, refs);
    }

    // The check above only means something if the names are the ones the engine layer really references.
    [Fact]
    public void The_engine_layer_references_both_native_libraries_by_these_names()
    {
        var refs = typeof(Kiln.Engine).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        foreach (var native in NativeAssemblies) Assert.Contains(native, refs);
    }
}
