/*
 * Plays the physics scene frame by frame in a headless host. Open creates the host first, builds
 * the scene and steps one frame; Body then looks blocks up by their node path in the current
 * scene. The tests step until a condition holds or a frame limit runs out, and each disposes the
 * host it was given.
 */
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Input;
using Boltwork.Engine.Physics;
using Boltwork.Engine.Rendering;
using Boltwork.Window;

namespace Boltwork.Tests;

/// <summary>The physics scene played headless: the hopping block, a tap through the tap ray, the root turned by the keys.</summary>
public class PhysicsDemoTests
{
    private static (HeadlessHost Host, Camera Camera) Open()
    {
        var host = new HeadlessHost();
        var camera = DemoScene.Build(LaunchOptions.PhysicsScene);
        host.Step();
        return (host, camera);
    }

    /// <summary>
    /// A block may hang under the root or lie in the freedom pool, so the second path is tried when
    /// the first finds nothing. A name found in neither place ends in a null reference.
    /// </summary>
    private static RigidBody Body(string item) => Scene.Current.Find($"Root/{item}/Body")?.GetComponent<RigidBody>()
        ?? Scene.Current.Find($"FreedomPool/{item}/Body")!.GetComponent<RigidBody>()!;

    [Fact]
    public void TheTopBlockHopsOffFallsBelowTheCutAndComesBackHeld()
    {
        var (host, _) = Open();
        using var _ = host;
        var hopper = Body("Block_7");
        // The three waits build on each other: let go, fall below the limit, be held again. The
        // same body reference is followed throughout, whatever its node's parent is meanwhile.
        Assert.True(host.StepUntil(() => !hopper.IsHeld, maxFrames: 120));
        Assert.True(host.StepUntil(() => hopper.Node.Position.Y < PhysicsDemoScene.FallLimit, maxFrames: 600));
        Assert.True(host.StepUntil(() => hopper.IsHeld, maxFrames: 120));
        Assert.Same(Scene.Current.Find("Root"), hopper.Node.Parent!.Parent);
        Assert.Empty(host.Log.Of(LogLevel.Warning));
    }

    [Fact]
    public void ATapOnABlockFreesItAndTheKeysTurnTheRootWithTheBoardsPivot()
    {
        var (host, camera) = Open();
        using var _ = host;
        var block = Body("Block_0");
        var screen = camera.WorldToScreenPoint(block.Node.Position + new Vector3(0.6f, -0.6f, 0));
        host.Tap(new Vector2(screen.X, screen.Y));
        Assert.False(block.IsHeld);
        Assert.True(Body("Block_1").IsHeld, "the block above stays held");

        var root = Scene.Current.Find("Root")!;
        var hinge = Scene.Current.Find("Root/Joint")!.GetComponent<HingeJoint>()!;
        var before = root.Rotation;
        host.KeyDown(Key.Left);
        host.StepSeconds(1);
        host.KeyUp(Key.Left);
        host.Step();
        // The dot product of two rotations is the cosine of half the angle between them: 90° gives
        // cos 45° = 0.707, and the range admits about 86° to 93°.
        Assert.InRange(Quaternion.Dot(before, root.Rotation), 0.69f, 0.73f); // about 90° about y
        var (onFrame, onBody) = hinge.Hinge!.Pivots;
        // The frame's pivot must match the turned root almost exactly; the simulated board may
        // trail it by up to 0.05.
        Assert.True(Vector3.Distance(root.TransformPoint(hinge.Anchor), onFrame) < 1e-3f);
        Assert.True(Vector3.Distance(onFrame, onBody) < 0.05f, $"the board left its pivot by {Vector3.Distance(onFrame, onBody)}");
    }
}
