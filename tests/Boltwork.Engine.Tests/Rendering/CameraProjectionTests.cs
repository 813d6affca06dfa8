using System.Numerics;
using Boltwork.Engine.Platform;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.Tests.Rendering;

public class CameraProjectionTests
{
    // The level camera: (0, 5, −20), pitched 14.03624° down, looking at the origin.
    private static CameraProjection LevelCamera(float fov, float width = 1080, float height = 1920)
        => new(new Vector3(0, 5, -20), Rotation.Euler(new Vector3(14.03624f, 0, 0)), fov, width, height);

    public static TheoryData<float> FieldsOfView => new() { 46.32f, 61.92f, 70.32f };

    [Theory]
    [MemberData(nameof(FieldsOfView))]
    public void TapRayThroughAProjectedPointPassesThroughIt(float fov)
    {
        var cam = LevelCamera(fov);
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(3.5f, -4, 2), new Vector3(-6, 7, -3), new Vector3(1, 1, 30) })
        {
            var screen = cam.WorldToScreen(p);
            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // Distance from p to the ray's line.
            var along = Vector3.Dot(p - ray.Origin, ray.Direction);
            var closest = ray.GetPoint(along);
            Assert.True(Vector3.Distance(closest, p) < 1e-3f, $"fov {fov}: {p} is {Vector3.Distance(closest, p)} from its ray");
            Assert.True(along > 0, "the point lies ahead of the near plane");
            // And back: the point at the projected depth is the point itself.
            Assert.True(Vector3.Distance(cam.ScreenToWorld(screen), p) < 1e-3f);
        }
    }

    [Fact]
    public void LevelCameraLooksAtTheOriginWithTheFramesHandedness()
    {
        var cam = LevelCamera(61.92f);
        var centre = cam.WorldToScreen(Vector3.Zero);
        Assert.Equal(540f, centre.X, 0.01f);
        Assert.Equal(960f, centre.Y, 0.01f);
        Assert.Equal(MathF.Sqrt(25 + 400), centre.Z, 0.01f);
        // +x is right, +y is up (screen origin bottom-left), +z away (deeper).
        Assert.True(cam.WorldToScreen(new Vector3(1, 0, 0)).X > centre.X);
        Assert.True(cam.WorldToScreen(new Vector3(0, 1, 0)).Y > centre.Y);
        Assert.True(cam.WorldToScreen(new Vector3(0, 0, 1)).Z > centre.Z);
        // The bottom-left corner of the picture is pixel (0, 0): a ray there points down and left.
        var ray = cam.ScreenPointToRay(Vector2.Zero);
        Assert.True(ray.Direction.X < 0);
        Assert.True(ray.Direction.Y < cam.Forward.Y);
    }

    [Fact]
    public void VisibleHeightAtADistanceFollowsTheFieldOfView()
    {
        var cam = LevelCamera(61.92f);
        // UI units per world unit on the plane 10 in front: 1920 / (20 tan(30.96°)).
        Assert.Equal(1920f / (20f * MathF.Tan(61.92f * MathF.PI / 360f)), cam.UnitsPerWorldUnitAt(1920, 10), 0.01f);
        var top = cam.ScreenToWorld(new Vector3(540, 1920, 10));
        var bottom = cam.ScreenToWorld(new Vector3(540, 0, 10));
        Assert.Equal(20f * MathF.Tan(61.92f * MathF.PI / 360f), Vector3.Distance(top, bottom), 0.001f);
    }

    [Fact]
    public void OrthographicCameraRaysAreParallel()
    {
        var cam = new CameraProjection(Vector3.Zero, Quaternion.Identity, 60, 100, 200, orthographic: true, orthographicSize: 4);
        var a = cam.ScreenPointToRay(new Vector2(0, 0));
        var b = cam.ScreenPointToRay(new Vector2(100, 200));
        Assert.Equal(Vector3.UnitZ, a.Direction);
        Assert.Equal(Vector3.UnitZ, b.Direction);
        Assert.Equal(new Vector3(-2, -4, 0.3f), a.Origin);
        Assert.Equal(new Vector3(2, 4, 0.3f), b.Origin);
    }

    [Theory]
    // window size, picture expected (x, y, w, h) for a 540 × 960 start-up aspect
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(900, 900, 197, 0, 506, 900)]
    [InlineData(540, 2000, 0, 520, 540, 960)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void ResizedWindowsKeepTheStartUpAspect(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal((x, y, w, h), GameWindow.Letterbox(ww, wh, 540 / 960f));
    }

    [Fact]
    public void WindowPixelsMapToTheGamesScreenWithTheOriginBottomLeft()
    {
        // The game's screen is 540 × 960; the window shows it at 1080 × 1920 below a 100 px bar.
        var picture = (X: 0, Y: 100, Width: 1080, Height: 1920);
        Assert.Equal(new Vector2(0, 0), GameWindow.WindowToScreen(new Vector2(0, 100 + 1919), picture, 1080, 1920));
        Assert.Equal(new Vector2(0, 1919), GameWindow.WindowToScreen(new Vector2(0, 100), picture, 1080, 1920));
        var half = GameWindow.WindowToScreen(new Vector2(1080, 100 + 1919), picture, 540, 960);
        Assert.Equal(new Vector2(540, 0), half);
    }
}
