using System.Reflection;
using Corvane.Platform.Core;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.App;

/// <summary>The engine, the game and their tests are built without the window library; only the app brings it in.</summary>
public class WindowLibraryBoundaryTests
{
    public static TheoryData<string> HeadlessAssemblies => new()
    {
        typeof(Engine).Assembly.GetName().Name!,
        typeof(GameManager).Assembly.GetName().Name!,
        typeof(WindowLibraryBoundaryTests).Assembly.GetName().Name!,
    };

    [Theory]
    [MemberData(nameof(HeadlessAssemblies))]
    public void Builds_without_the_window_library(string assemblyName)
    {
        var assembly = Assembly.Load(assemblyName);
        var references = Array.ConvertAll(assembly.GetReferencedAssemblies(), a => a.Name);
        Assert.DoesNotContain("Raylib-cs", references);
        Assert.DoesNotContain("Corvane.Platform.Raylib", references);
    }

    [Fact]
    public void The_app_opens_its_window_through_the_window_library()
    {
        var references = Array.ConvertAll(typeof(Corvane.App.GameApp).Assembly.GetReferencedAssemblies(), a => a.Name);
        Assert.Contains("Corvane.Platform.Raylib", references);
        Assert.DoesNotContain("Raylib-cs", references);
    }
}
