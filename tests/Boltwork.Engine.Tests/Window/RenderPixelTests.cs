/*
 * Renders small scenes with the real window backend into an offscreen target and compares single
 * pixels with colours worked out from the geometry. Most tests hand a scene-building callback to
 * Draw, which runs it on the window's thread under a fresh HeadlessHost and returns a Picture: the
 * pixels plus the camera projection, so checks can run after the host is gone. AddCamera and Box
 * build the usual scene contents, and Near compares colours. The mipmap test runs its own host
 * instead, because it needs two frames from one scene.
 */
using System.Numerics;
using Boltwork.Engine.Hosting;
using Boltwork.Engine.Platform;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.Tests.Window;

/// <summary>Draws small scenes through raylib offscreen and checks pixels (with tolerance).</summary>
[Collection(WindowCollection.Name)]
public sealed class RenderPixelTests
{
    private readonly WindowThread m_Window;

    public RenderPixelTests(WindowThread window) { m_Window = window; }

    private sealed class Picture
    {
        /// <summary>
        /// Rows are stored from the top down, so At reads row Height - 1 - y: in a picture 200
        /// high, y 143 is row 56. Its clamps make a point off the picture read the nearest edge
        /// pixel instead of throwing, so a wrong projection shows up as a wrong colour.
        /// </summary>
        public required Color32[] Pixels;
        public required int Width;
        public required int Height;
        public required CameraProjection Camera;

        /// <summary>The pixel at a screen point (origin bottom-left, as the game counts).</summary>
        public Color32 At(float x, float y)
            => Pixels[(Height - 1 - Math.Clamp((int)y, 0, Height - 1)) * Width + Math.Clamp((int)x, 0, Width - 1)];

        /// <summary>
        /// Depth is ignored: this returns whatever was drawn in front along the line to the point,
        /// which the occlusion checks rely on.
        /// </summary>
        public Color32 AtWorld(Vector3 p)
        {
            var s = Camera.WorldToScreen(p);
            return At(s.X, s.Y);
        }
    }

    /// <summary>
    /// The order matters: the host comes first, then the window's backend replaces the current one,
    /// the screen gets its size before the scene is built, and one step runs before rendering. The
    /// build callback must create a camera tagged as main, since the projection is taken from
    /// Camera.Main while the host still lives.
    /// </summary>
    private Picture Draw(int width, int height, Action build)
        => m_Window.Run(window =>
        {
            using var host = new HeadlessHost();
            RenderSystem.Current.Backend = window.Backend;
            host.Runtime.Screen.SetSize(width, height);
            build();
            host.Step();
            var target = new FrameTarget(width, height, Color.Black, Offscreen: true);
            RenderSystem.Current.Render(target);
            var pixels = window.Backend.CaptureFrame(out int w, out int h)!;
            Assert.Equal((width, height), (w, h));
            return new Picture { Pixels = pixels, Width = w, Height = h, Camera = Camera.Main!.ProjectionFor(w, h) };
        });

    private static Camera AddCamera(Vector3 at, Vector3 euler, float fov = 60f)
    {
        var node = new Node("Camera") { Tag = Camera.MainCameraTag, LocalPosition = at, LocalEulerAngles = euler };
        var c = node.AddComponent<Camera>();
        c.FieldOfView = fov;
        c.BackgroundColor = Color.Black;
        return c;
    }

    /// <summary>
    /// Each box gets its own material, so a test can change one box's render queue without touching
    /// the others. The default shader is unlit, which lets a test expect the material's colour
    /// itself in the picture.
    /// </summary>
    private static MeshRenderer Box(string name, Vector3 at, float size, Color color, Shader? shader = null, SurfaceType surface = SurfaceType.Opaque)
    {
        var node = new Node(name) { LocalPosition = at };
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Box(new Vector3(size));
        r.SharedMaterial = new Material(shader ?? Shader.Unlit, name) { Color = color, Surface = surface };
        return r;
    }

    /// <summary>
    /// The tolerance is inclusive and applies to red, green and blue separately; alpha is not
    /// compared.
    /// </summary>
    private static void Near(Color32 expected, Color32 actual, int tolerance = 12)
    {
        bool ok = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(ok, $"expected about {expected}, found {actual}");
    }

    private static readonly Color32 Red = new(255, 0, 0), Green = new(0, 255, 0), Blue = new(0, 0, 255), Yellow = new(255, 255, 0), Black = new(0, 0, 0);

    [WindowFact]
    public void AnAsymmetricSceneShowsPlusXRightPlusYUpAndPlusZAway()
    {
        var pic = Draw(200, 200, () =>
        {
            AddCamera(Vector3.Zero, Vector3.Zero);
            // With a 60 degree field and 200 pixels, one unit at distance 10 covers 100 / tan 30°
            // / 10, about 17.3 pixels. An offset of 2.5 therefore lands about 43 pixels from the
            // centre, which is where the checks read.
            Box("Right", new Vector3(2.5f, 0, 10), 1, Color.Hex("#FF0000"));
            Box("Up", new Vector3(0, 2.5f, 10), 1, Color.Hex("#00FF00"));
            Box("Far", new Vector3(0, 0, 10), 2, Color.Hex("#0000FF"));
            Box("Near", new Vector3(0, 0, 6), 0.5f, Color.Hex("#FFFF00"));
            Box("Behind", new Vector3(0, 0, -6), 3, Color.Hex("#FFFFFF"));
        });
        // Right of centre is red, above centre is green (picture rows counted from the bottom).
        Near(Red, pic.At(100 + 43, 100));
        Near(Black, pic.At(100 - 43, 100));
        Near(Green, pic.At(100, 100 + 43));
        Near(Black, pic.At(100, 100 - 43));
        // The nearer box covers the farther one: +z runs away from the camera.
        Near(Yellow, pic.At(100, 100));
        // The near box's front face, 0.25 / 5.75 of the way out, ends about 7.5 pixels from the
        // centre and the far box's about 19, so 12 pixels out only the far one shows.
        Near(Blue, pic.At(100 + 12, 100 + 12));
        // And the projection agrees with where things are drawn.
        Near(Red, pic.AtWorld(new Vector3(2.5f, 0, 9.5f)));
        // The boxes are 1 deep around z 10, so 9.5 is the middle of the face turned to the camera.
        Near(Green, pic.AtWorld(new Vector3(0, 2.5f, 9.5f)));
    }

    [WindowFact]
    public void WorldToScreenFindsWhatTheLevelCameraDrawsAtEveryZoom()
    {
        foreach (float fov in new[] { 46.32f, 61.92f, 70.32f })
        {
            // The points lie on both sides of the view's middle and at depths from -2 to 4, so an
            // error in tilt, aspect or field of view does not cancel out across them.
            var points = new[] { (new Vector3(-3, 4, 0), Red), (new Vector3(2.5f, -5, 1), Green), (new Vector3(0.5f, 0.5f, -2), Blue), (new Vector3(4, 6, 4), Yellow) };
            var pic = Draw(270, 480, () =>
            {
                AddCamera(new Vector3(0, 5, -20), new Vector3(14.03624f, 0, 0), fov);
                foreach (var (p, c) in points) Box("P", p, 0.8f, c.ToColor());
            });
            // The projection of a box's centre falls inside its outline from any angle, so the
            // centre can be looked up although a face in front of it is what was drawn.
            foreach (var (p, c) in points) Near(c, pic.AtWorld(p));
        }
    }

    [WindowFact]
    public void SeeThroughDrawsOverOpaqueAndDepthStillHidesIt()
    {
        var pic = Draw(100, 100, () =>
        {
            AddCamera(Vector3.Zero, Vector3.Zero);
            // Created first, yet drawn after the opaque box.
            Box("Glass", new Vector3(-1, 0, 8), 2, new Color(0, 0, 1, 0.5f), surface: SurfaceType.Transparent);
            // It starts at z 13, behind the wall that fills z 8 to 12, so the depth test has to
            // reject it.
            Box("HiddenGlass", new Vector3(1, 0, 14), 2, new Color(0, 1, 0, 0.5f), surface: SurfaceType.Transparent);
            Box("Wall", new Vector3(0, 0, 10), 4, Color.Hex("#FF0000"));
        });
        var mixed = pic.AtWorld(new Vector3(-1, 0, 8));
        // Half of the wall's 255 red plus half of the glass's 255 blue gives 128, 0, 127. Were the
        // glass drawn before the wall, it would have only the black background to blend with.
        Near(new Color32(128, 0, 127), mixed, 16);
        Near(Red, pic.AtWorld(new Vector3(1, 0, 14)));
    }

    [WindowFact]
    public void QueueThreeThousandInTheUiLayerDrawsOverTheInterface()
    {
        foreach (bool lifted in new[] { false, true })
        {
            var pic = Draw(100, 100, () =>
            {
                AddCamera(Vector3.Zero, Vector3.Zero);
                // The scale turns the sprite's size of 100 into 5 units, enough to cover the box
                // behind it.
                var panel = new Node("Panel") { LocalPosition = new Vector3(0, 0, 10), LocalScale = new Vector3(0.05f) };
                var sprite = panel.AddComponent<SpriteRenderer>();
                sprite.Sprite = BuiltinSprites.Atlas.Get(BuiltinSprites.Square);
                sprite.DrawMode = SpriteDrawMode.Sliced;
                sprite.Size = new Vector2(100, 100);
                sprite.Color = Color.Hex("#00FF00");
                sprite.SortingLayerName = SortingLayers.UI;
                // At z 12 the box is behind the panel at z 10, so by depth alone it stays hidden
                // and only sorting can bring it forward.
                var screw = Box("Screw", new Vector3(0, 0, 12), 1, Color.Hex("#FF0000"));
                if (lifted)
                {
                    // Queue and sorting group are set together: the group moves the box into the
                    // panel's layer, and order 10 places it later within that layer.
                    screw.SharedMaterial!.RenderQueue = 3000;
                    var g = screw.Node.AddComponent<SortingGroup>();
                    g.SortingLayerName = SortingLayers.UI;
                    g.SortingOrder = 10;
                }
            });
            Near(lifted ? Red : Green, pic.At(50, 50));
        }
    }

    [WindowFact]
    public void TheLitShaderShadesFacesByTheLight()
    {
        var pic = Draw(120, 120, () =>
        {
            AddCamera(Vector3.Zero, Vector3.Zero);
            var r = Box("Cube", new Vector3(0, 0, 6), 2, Color.White, Shader.Lit);
            // Turned so that one face looks up-and-back at the camera and one down.
            r.Node.LocalEulerAngles = new Vector3(45, 0, 0);
        });
        // Turned by 45 degrees, the cube has an edge toward the camera at the middle row and
        // reaches about 24 pixels above and below it. Fifteen pixels either way is therefore well
        // inside one face.
        var top = pic.At(60, 60 + 15);
        var bottom = pic.At(60, 60 - 15);
        Assert.True(top.R > bottom.R + 20, $"the face toward the light ({top}) should be brighter than the one away ({bottom})");
        Assert.True(bottom.R > 40, "ambient light keeps the far side visible");
    }

    [WindowFact]
    public void TextDrawsWithTheGlyphsOfItsLanguage()
    {
        int lit = 0;
        var pic = Draw(320, 120, () =>
        {
            var cam = AddCamera(Vector3.Zero, Vector3.Zero);
            cam.Orthographic = true;
            // Half the view height is 60 for 120 pixels, so one unit is one pixel and the text
            // style's measures can be read as pixels.
            cam.OrthographicSize = 60;
            var node = new Node("Label") { LocalPosition = new Vector3(0, 0, 5) };
            var t = node.AddComponent<TextRenderer>();
            t.Text = "Жук ✓ ★";
            t.Style = TextStyle.Default(80, Color.White);
            t.Width = 320;
            t.Height = 120;
            // The atlas is queried inside the build callback, on the window's thread and while the
            // host is alive. The width check also rejects a glyph that exists but is nearly empty.
            var atlas = t.Font.Atlas;
            Assert.True(atlas.TryGetGlyph('✓', out var check) && check.Width > 10, "the check mark is rasterised");
            Assert.True(atlas.TryGetGlyph('Ж', out var zhe) && zhe.Width > 10);
        });
        foreach (var p in pic.Pixels) if (p.R > 200) lit++;
        // The lower bound proves that there is ink; the upper one, 19200 of 38400 pixels, rules
        // out glyphs filled in as solid blocks.
        Assert.InRange(lit, 1500, 320 * 120 / 2);
        Near(Black, pic.At(2, 2));
    }

    [WindowFact]
    public void AMipmappedTextureDrawnSmallShowsTheAverageOfItsTexelsAndNewPixelsOnTheNextFrame()
    {
        var (small, changed) = m_Window.Run(window =>
        {
            using var host = new HeadlessHost();
            RenderSystem.Current.Backend = window.Backend;
            host.Runtime.Screen.SetSize(32, 32);
            var cam = AddCamera(Vector3.Zero, Vector3.Zero);
            cam.Orthographic = true;
            cam.OrthographicSize = 16;
            // A red and blue checker of single texels, 64 × 64, drawn 8 × 8 pixels large.
            var texture = new Texture2D(64, 64, "Checker") { MipMaps = true };
            for (int y = 0; y < 64; y++)
                for (int x = 0; x < 64; x++)
                    texture.SetPixel(x, y, (x + y) % 2 == 0 ? new Color32(255, 0, 0) : new Color32(0, 0, 255));
            texture.Apply();
            var node = new Node("Checker") { LocalPosition = new Vector3(0, 0, 5) };
            // At 8 texels per unit the sprite is 8 units wide, and one unit is one pixel here, so
            // a screen pixel covers 8 × 8 texels.
            node.AddComponent<SpriteRenderer>().Sprite = new Sprite("Checker", texture, new PixelRect(0, 0, 64, 64), pixelsPerUnit: 8);
            var target = new FrameTarget(32, 32, Color.Black, Offscreen: true);
            host.Step();
            RenderSystem.Current.Render(target);
            // Index 16 * w + 16 is a pixel at the middle of the 32 × 32 frame, well inside the
            // sprite.
            var first = window.Backend.CaptureFrame(out int w, out _)![16 * w + 16];

            // The smaller mip levels have to follow the new pixels too: drawn at this size, stale
            // ones would still show the old purple.
            Array.Fill(texture.Pixels, new Color32(0, 255, 0));
            texture.Apply();
            host.Step();
            RenderSystem.Current.Render(target);
            return (first, window.Backend.CaptureFrame(out w, out _)![16 * w + 16]);
        });
        // Half the texels are red and half blue, so their average is about 128, 0, 128; a single
        // sampled texel would be pure red or pure blue.
        Near(new Color32(128, 0, 128), small);
        Near(Green, changed);
    }
    [WindowFact]
    public void MeshesThatShareAMaterialDrawTogetherAsTheyWouldEachAlone()
    {
        // Sixty turned, scaled, lit cubes: more than one instanced call holds. Shared, they are
        // drawn in batches; each with a material of its own (the same colour), one by one.
        Picture Cubes(bool shared) => Draw(160, 160, () =>
        {
            AddCamera(Vector3.Zero, Vector3.Zero);
            var one = new Material(Shader.Lit, "Shared") { Color = Color.Hex("#E5484D"), Smoothness = 0.7f };
            var cube = MeshFactory.Box(Vector3.One);
            for (int i = 0; i < 60; i++)
            {
                // Integer division fills rows of eight, the last one holding four. Turns, uneven
                // scales and three depths differ from cube to cube, so a transform given to the
                // wrong instance changes the picture.
                var node = new Node("Cube") { LocalPosition = new Vector3(i % 8 - 3.5f, i / 8 - 3.5f, 12 + i % 3), LocalEulerAngles = new Vector3(i * 7, i * 13, i * 3), LocalScale = new Vector3(0.5f + i % 4 * 0.1f, 0.6f, 0.5f) };
                var r = node.AddComponent<MeshRenderer>();
                r.Mesh = cube;
                r.SharedMaterial = shared ? one : new Material(Shader.Lit, "Own" + i) { Color = one.Color, Smoothness = one.Smoothness };
            }
        });
        var batched = Cubes(shared: true);
        var alone = Cubes(shared: false);
        int lit = 0, apart = 0;
        for (int i = 0; i < alone.Pixels.Length; i++)
        {
            var a = alone.Pixels[i];
            var b = batched.Pixels[i];
            if (a.R + a.G + a.B > 30) lit++;
            // Small rounding differences between the two paths are allowed: up to 6 per channel,
            // and more than that in fewer than 40 of the 25600 pixels.
            if (Math.Abs(a.R - b.R) > 6 || Math.Abs(a.G - b.G) > 6 || Math.Abs(a.B - b.B) > 6) apart++;
        }
        // Two empty pictures would agree perfectly, so at least a tenth of the picture has to show
        // cubes.
        Assert.True(lit > alone.Pixels.Length / 10, $"only {lit} pixels show cubes");
        Assert.True(apart < 40, $"{apart} pixels differ");
    }
}
