// The assembly boundary is a test failure, not a convention.
using System.Reflection;
using Xunit;

namespace Hollowfield.Tests.Architecture;

public class BoundaryTests
{
    [Theory]
    [InlineData("Raylib-cs")]
    [InlineData("Jitter2")]
    public void GameAssemblyDoesNotReferenceBackendLibraries(string forbidden)
    {
        var refs = Hollowfield.Game.GameAssembly.Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain(forbidden, refs);
    }

    [Fact]
    public void PlatformDoesNotReferenceTheWindowLibrary()
    {
        var refs = typeof(Hollowfield.Platform.Core.World).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain("Raylib-cs", refs);
    }
}
