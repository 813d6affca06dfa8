/*
 * Checks the ScreenAdapter conversions that depend on the main camera: world to screen, world to
 * UI, and a game point moved onto the UI plane. A helper places a camera as the level does, and
 * the tests compare the results with the camera's own projection and rays. The last test runs with
 * no camera at all and pins the fallback answers.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;
using static Boltwork.Game.ScreenAdapter;

namespace Boltwork.Game.Tests.Foundation;

public class ScreenAdapterCameraTests
{
    /// <summary>
    /// The tag is what makes this the main camera for the static conversions, which take no camera
    /// argument.
    /// </summary>
    private static Camera LevelCamera(float fov)
    {
        var node = new Node("Main Camera") { Tag = Camera.MainCameraTag, LocalPosition = GameConst.CameraPos, LocalEulerAngles = GameConst.CameraRot };
        var camera = node.AddComponent<Camera>();
        camera.FieldOfView = fov;
        return camera;
    }

    [Theory]
    [InlineData(GameConst.FieldOfView_Min)]
    [InlineData(GameConst.FieldOfView_Default)]
    [InlineData(GameConst.FieldOfView_Max)]
    public void GameToUIPosLandsOnThePlaneTenInFrontAndCoversTheSamePixel(float fov)
    {
        using var host = new HeadlessHost();
        var camera = LevelCamera(fov);
        foreach (var p in new[] { Vector3.Zero, new Vector3(3, -4, 2), new Vector3(-5, 6, -1) })
        {
            // The point slides along its line of sight to depth 10, so it moves in the world but
            // keeps its pixel.
            var onPlane = GameToUIPos(p, 10);
            Assert.Equal(10f, camera.Projection.DepthOf(onPlane), 0.001f);
            var a = WorldToScreenPos(p);
            var b = WorldToScreenPos(onPlane);
            Assert.Equal(a.X, b.X, 0.01f);
            Assert.Equal(a.Y, b.Y, 0.01f);
            // The controller's tap ray through that pixel passes through the point.
            var ray = camera.ScreenPointToRay(new Vector2(a.X, a.Y));
            // Projects p onto the ray to get the nearest ray point; the dot product is a distance
            // only because the direction has unit length.
            var closest = ray.GetPoint(Vector3.Dot(p - ray.Origin, ray.Direction));
            Assert.True(Vector3.Distance(closest, p) < 1e-3f);
        }
    }

    [Fact]
    public void UiRatioFollowsTheFieldOfViewAndWorldToUiIsCentred()
    {
        using var host = new HeadlessHost();
        Assert.True(SetScreen(ScreenMetrics.Full(1080, 1920)));
        var camera = LevelCamera(GameConst.FieldOfView_Default);
        // UI height divided by the world height seen at depth 10, which is 2 × 10 × tan(fov / 2).
        // Multiplying degrees by π / 360 halves and converts at once: at 90 degrees that is 20 ×
        // tan 45° = 20, giving 1920 / 20 = 96 units.
        float expected = 1920f / (20f * MathF.Tan(GameConst.FieldOfView_Default * MathF.PI / 360f));
        Assert.Equal(expected, GetUIRatio(), 3);
        camera.FieldOfView = GameConst.FieldOfView_Max;
        // A wider field shows more world on the same screen, so each world unit covers fewer UI
        // units.
        Assert.True(GetUIRatio() < expected);
        camera.Orthographic = true;
        // An orthographic view has no field of view to follow, so the fixed ratio applies.
        Assert.Equal(UIRatio, GetUIRatio());

        camera.Orthographic = false;
        // The origin is what the level camera looks at: the middle of the screen.
        var centre = WorldToUIPos(Vector3.Zero);
        Assert.Equal(0f, centre.X, 2);
        Assert.Equal(0f, centre.Y, 2);
        // A point on the UI plane, one world unit up, sits GetUIRatio units above the centre.
        var up = camera.Node.TransformPoint(new Vector3(0, 1, 10));
        Assert.Equal(GetUIRatio(), WorldToUIPos(up).Y, 2);
    }

    [Fact]
    public void WithoutAMainCameraConversionsAnswerDefaultsAndSaySoOnce()
    {
        using var host = new HeadlessHost();
        Assert.Equal(Vector3.Zero, WorldToScreenPos(Vector3.One));
        // Without a camera the game point comes back unchanged, while the screen position above is
        // zero.
        Assert.Equal(Vector3.One, GameToUIPos(Vector3.One, 10));
        Assert.Equal(GetUISize().Y / 10f, GetUIRatio());
        // Three conversions ran without a camera, yet the log holds a single warning, which keeps
        // per-frame callers from flooding it.
        Assert.Single(host.Log.Of(LogLevel.Warning), l => l.Contains("no main camera"));
    }
}
