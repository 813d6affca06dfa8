/*
 * Steps a particle emitter through simulated time and checks how many particles live, when it
 * stops, and what it draws. Each test opens a HeadlessHost before it makes any node, then gets its
 * emitter from the Emitter helper, and only host.Step or StepSeconds moves time on. The drawing
 * tests also add a camera, put a NullRenderBackend into the current RenderSystem and read back the
 * recorded frame.
 */
using System.Numerics;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.Tests.Rendering;

public class ParticleTests
{
    /// <summary>
    /// The node is switched off while the component is added and set up, so the emitter first
    /// becomes active with the test's values and not its defaults.
    /// </summary>
    private static ParticleEmitter Emitter(Action<ParticleEmitter> setup)
    {
        var node = new Node("Fx");
        node.SetActive(false);
        var e = node.AddComponent<ParticleEmitter>();
        setup(e);
        node.SetActive(true);
        return e;
    }

    [Fact]
    public void AOneShotRunEmitsForItsDurationAndItsParticlesThenDie()
    {
        using var host = new HeadlessHost();
        var e = Emitter(x => { x.Loop = false; x.Duration = 2f; x.EmissionRate = 10; x.LifetimeMin = x.LifetimeMax = 0.5f; x.Burst = 3; });
        host.Step(0.1f);
        Assert.Equal(4, e.ParticleCount);          // the burst and one from the rate
        // At 10 a second with a life of 0.5 s about 5 particles remain at the end; the range of 4
        // to 6 leaves room for rounding in the summed steps.
        host.StepSeconds(1.9, 0.1f);
        Assert.False(e.IsPlaying);
        Assert.InRange(e.ParticleCount, 4, 6);     // only the last half second's particles live
        host.StepSeconds(0.6, 0.1f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void StopLetsParticlesFinishUnlessCleared()
    {
        using var host = new HeadlessHost();
        // Uncapped, half a second at 100 a second would give 50 particles, so the limit of 30 is
        // what shows.
        var e = Emitter(x => { x.EmissionRate = 100; x.LifetimeMin = x.LifetimeMax = 1f; x.MaxParticles = 30; });
        host.StepSeconds(0.5, 0.05f);
        Assert.Equal(30, e.ParticleCount);         // capped
        e.Stop();
        host.StepSeconds(0.5, 0.05f);
        // The oldest particles are not yet a full second old here, so some must remain although
        // emission has ended.
        Assert.True(e.ParticleCount > 0 && !e.IsPlaying);
        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
        e.Play();
        host.Step(0.05f);
        // A cleared emitter starts again from nothing: 100 a second for 0.05 s gives 5.
        Assert.Equal(5, e.ParticleCount);
        e.Node.SetActive(false);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void ParticlesDrawAsCameraFacingQuadsScaledWithTheirNode()
    {
        using var host = new HeadlessHost();
        new Node("Camera") { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        var e = Emitter(x => { x.Burst = 1; x.EmissionRate = 0; x.SpeedMin = x.SpeedMax = 0; x.SizeMin = x.SizeMax = 1; x.EndSize = 1; x.Shape = EmitterShape.Point; });
        e.Node.LocalScale = new Vector3(10);
        host.Step(0.01f);
        var backend = new NullRenderBackend();
        RenderSystem.Current.Backend = backend;
        RenderSystem.Current.Render(new FrameTarget(100, 100, Color.Black));
        var draw = Assert.Single(backend.LastFrame);
        Assert.Equal(4, draw.VertexCount);
        var quad = RenderSystem.Current.Quads.Slice(0, 4).ToArray();
        Assert.All(quad, v => Assert.Equal(0, v.Position.Z, 0.001f));
        // Corners 0 and 2 are opposite, so a particle of size 1 on a node scaled by 10 has a
        // diagonal of 10 × √2, about 14.14.
        Assert.Equal(10 * MathF.Sqrt(2), Vector3.Distance(quad[0].Position, quad[2].Position), 0.01f);
    }

    [Fact]
    public void TheFirstMaterialTintsAndTexturesTheParticlesAndTheSecondIsKept()
    {
        using var host = new HeadlessHost();
        new Node("Camera") { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        var e = Emitter(x => { x.Burst = 1; x.EmissionRate = 0; x.SpeedMin = x.SpeedMax = 0; x.StartColor = x.EndColor = Color.White; x.Shape = EmitterShape.Point; });
        var square = new Material(Shader.Unlit, "square") { Color = new Color(1, 0, 0, 1), MainTexture = new Texture2D(4, 4, "square-texture") };
        var trail = new Material(Shader.Unlit, "trail");
        e.SharedMaterials = [square, trail];
        Assert.Equal([square, trail], e.SharedMaterials);
        host.Step(0.01f);
        var backend = new NullRenderBackend();
        RenderSystem.Current.Backend = backend;
        RenderSystem.Current.Render(new FrameTarget(100, 100, Color.Black));
        var draw = Assert.Single(backend.LastFrame);
        // The one draw carries the first material's texture, and white particles times its red
        // leave red at 1 and green at 0; the second material adds no draw.
        Assert.Equal("square-texture", draw.Name);
        Assert.Equal(0f, draw.Color.G, 2);
        Assert.Equal(1f, draw.Color.R, 2);
    }
}
