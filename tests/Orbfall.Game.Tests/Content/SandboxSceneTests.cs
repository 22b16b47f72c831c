using System.Numerics;
using Orbfall.Content;
using Orbfall.Platform;

namespace Orbfall.Tests.Content;

public sealed class SandboxSceneTests
{
    static GameObject Find(World world, string name) =>
        world.Roots.Select(r => Find(r.transform, name)).FirstOrDefault(t => t != null)?.gameObject
        ?? throw new InvalidOperationException($"no object '{name}'");

    static Transform? Find(Transform t, string name)
    {
        if (t.name == name) return t;
        for (var i = 0; i < t.childCount; i++)
            if (Find(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    static float Top(SpriteRenderer r) => r.transform.position.Y + r.worldSize.Y / 2f;
    static float Bottom(SpriteRenderer r) => r.transform.position.Y - r.worldSize.Y / 2f;

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(900, 2000)]
    public void The_arena_fills_the_view_with_its_ground_at_minus_2_5_and_walls_just_outside_the_edges(int width, int height)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        host.Build(SandboxScene.Name, SandboxScene.Build);
        host.Step();

        var cam = Camera.main!;
        Assert.Equal(5f, cam.orthographicSize);
        Assert.Equal(new Vector3(0f, 0f, -10f), cam.transform.position);

        var floor = Find(host.World, "Floor").GetComponent<SpriteRenderer>()!;
        Assert.Equal(SandboxScene.GroundY, Top(floor), 3);
        Assert.True(Bottom(floor) <= -cam.orthographicSize, "the floor does not reach the bottom of the view");

        var edge = cam.halfWidth;
        var sky = Find(host.World, "Background").GetComponent<SpriteRenderer>()!;
        Assert.True(sky.worldSize.X >= 2f * edge - 1e-3f && sky.worldSize.Y >= 2f * cam.orthographicSize - 1e-3f, "the sky leaves part of the view bare");
        Assert.True(floor.worldSize.X >= 2f * edge - 1e-3f, "the floor is narrower than the view");

        foreach (var (name, side) in new[] { ("LeftWall", -1f), ("RightWall", 1f) })
        {
            var wall = Find(host.World, name).GetComponent<SpriteRenderer>()!;
            Assert.Equal(side * (edge + SandboxScene.WallOutset), wall.transform.position.X, 3);
            var inner = wall.transform.position.X - side * wall.worldSize.X / 2f;
            Assert.True(side * inner >= edge, $"{name} reaches into the view");
        }
    }

    [Fact]
    public void The_cannon_stands_on_the_ground_in_the_middle_with_its_pieces_in_the_cannon_order()
    {
        using var host = new HeadlessHost();
        host.Build(SandboxScene.Name, SandboxScene.Build);

        var cannon = Find(host.World, "Cannon").transform;
        Assert.Equal(0f, cannon.position.X);
        var pieces = Enumerable.Range(0, cannon.childCount).Select(i => cannon.GetChild(i).name);
        Assert.Equal(["wheel1", "wheel2", "wheel3", "gun", "slab"], pieces);
        Assert.Equal("muzzleFlash", cannon.GetChild(3).GetChild(0).name);

        foreach (var wheel in new[] { "wheel1", "wheel3" })
            Assert.Equal(SandboxScene.GroundY, Bottom(Find(host.World, wheel).GetComponent<SpriteRenderer>()!), 3);
        var shown = host.World.Render.sprites.Select(s => s.sprite).ToHashSet();
        Assert.Subset(Sprites.All.Select(s => s.id).ToHashSet(), shown!);
    }
}
