using Engine.Hosting;
using Engine.Navigation;

namespace Hushfall.Game.Tests.Levels;

/// <summary>The game keeps the levels' navigation meshes in the cache folder, so only the first start bakes one.</summary>
public sealed class HouseNavigationCacheTests : IDisposable
{
    const int House = 2;

    readonly string data = Path.Combine(Path.GetTempPath(), "hushfall-nav-cache", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(data))
            Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void The_second_start_of_the_House_reads_the_mesh_the_first_one_baked()
    {
        var (firstHash, firstPolygons) = HouseMesh();
        var folder = Path.Combine(data, "cache", "navigation");
        var file = Assert.Single(Directory.GetFiles(folder, "*.navmesh"));
        Assert.Equal(firstHash + ".navmesh", Path.GetFileName(file));

        // A bake stores its mesh again, so a file left as it was shows the second start read it.
        var marked = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(file, marked);
        var (secondHash, secondPolygons) = HouseMesh();

        Assert.Equal(marked, File.GetLastWriteTimeUtc(file));
        Assert.Equal(firstHash, secondHash);
        Assert.Equal(firstPolygons, secondPolygons);
    }

    (string Hash, int Polygons) HouseMesh()
    {
        var options = new LaunchOptions { Mode = LaunchMode.Headless, DataDir = data };
        using var session = GameSession.Create(new HushfallGame(), options, headless: true, logToConsole: false);
        Assert.True(session.Start(House));
        var mesh = session.World.System<NavigationSystem>()!.Mesh;
        Assert.True(mesh.PolygonCount > 10, $"{mesh.PolygonCount} polygons");
        return (mesh.SourceHash, mesh.PolygonCount);
    }
}
