/*
 * Turns the engine's frame, mesh and quad calls into raylib and rlgl calls. BeginFrame stores the
 * target and clears it, SetCamera sets the viewport, matrices and lights, draws follow, and
 * EndFrame flushes the rest and, for a window target, presents it. Mesh draws go to GL at once
 * while quads wait in raylib's batch, so the two need different GL state: m_ActiveProgram and
 * m_InQuads track which is open, and entering one closes the other. GPU copies of meshes and
 * textures are made on first use, kept in the object's BackendData and matched by version.
 * BuildFontAtlas stands apart from the frame and produces a texture that is uploaded later like
 * any other.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using RlShader = Raylib_cs.Shader;

namespace Boltwork.Engine.Rendering.RaylibBackend;

/// <summary>
/// Draws through raylib's OpenGL layer. Only ever used on the thread that opened the window.
/// The engine's left-handed frame reaches OpenGL unchanged except for the projection (see
/// <see cref="CameraProjection.Projection"/>), which flips depth; because that mirror also
/// flips the screen winding, triangle order is reversed once, at upload. System.Numerics
/// matrices are transposed for raylib.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend
{
    private readonly RlShader m_LitShader;
    private readonly RlShader m_UnlitShader;
    private readonly RlShader m_LitInstancedShader;
    private readonly RlShader m_UnlitInstancedShader;
    private readonly MeshLocations m_LitLocs;
    private readonly MeshLocations m_UnlitLocs;
    private readonly MeshLocations m_LitInstancedLocs;
    private readonly MeshLocations m_UnlitInstancedLocs;
    /// <summary>
    /// False sends DrawMeshInstanced through DrawMesh and makes SetCamera skip the instanced
    /// programs, so their uniforms are set only when they will be used.
    /// </summary>
    private readonly bool m_CanInstance;
    private readonly LightLocations m_LitLightLocs;
    private readonly LightLocations m_InstancedLightLocs;
    /// <summary>
    /// Meshes and textures whose BackendData holds a live handle of ours, so Dispose can find them.
    /// Whatever sets or clears such a handle must add or remove the entry here too.
    /// </summary>
    private readonly List<object> m_Uploaded = new();
    /// <summary>
    /// Textures replaced by a newer version. They stay alive until EndFrame has drawn the last
    /// batch, because queued quads refer to them by id.
    /// </summary>
    private readonly List<RlTexture> m_Retired = new();
    private RenderTexture2D m_Offscreen;
    private bool m_HasOffscreen;
    /// <summary>
    /// Set by BeginFrame and still read after EndFrame: CaptureFrame uses it to decide where the
    /// picture is.
    /// </summary>
    private FrameTarget m_Target;
    private bool m_InFrame;
    private bool m_InQuads;
    /// <summary>
    /// The program of the current run of meshes; 0 means that no run is open, which is how
    /// EndMeshes knows it has nothing to undo.
    /// </summary>
    private uint m_ActiveProgram;
    private uint m_BoundTexture;
    /// <summary>
    /// Kept in System.Numerics row-vector order, so a world matrix multiplies it from the left; it
    /// is transposed just before being sent.
    /// </summary>
    private Matrix4x4 m_ViewProjection = Matrix4x4.Identity;
    private BlendMode m_QuadBlend;
    private bool m_QuadDepthTest;
    /// <summary>
    /// The clip whose scissor is now applied, or null when the scissor is the target's normal one.
    /// </summary>
    private ClipRect? m_QuadClip;
    private bool m_Disposed;

    /// <summary>
    /// A location is -1 when the program lacks that uniform or attribute. The plain and instanced
    /// programs share this record, so which entries are filled depends on the vertex stage: mvp in
    /// one, viewProjection and instanceRows in the other.
    /// </summary>
    private readonly record struct MeshLocations(uint Program, int BaseColor, int Smoothness, int TexST, int Mvp, int Model, int Normal, int ColorAttribute,
        int ViewProjection, int InstanceRows);

    private readonly record struct LightLocations(int Direction, int Color, int Ambient, int ViewPosition)
    {
        public static LightLocations Of(RlShader s)
            => new(Raylib.GetShaderLocation(s, "lightDir"), Raylib.GetShaderLocation(s, "lightColor"),
                Raylib.GetShaderLocation(s, "ambientColor"), Raylib.GetShaderLocation(s, "viewPos"));
    }

    /// <summary>
    /// Parts and Valid run parallel to the mesh's submeshes. Where Valid is false the part is an
    /// empty default that was never uploaded, so it must be neither drawn nor unloaded.
    /// </summary>
    private sealed class MeshHandle
    {
        public required int Version;
        public required RlMesh[] Parts;
        public required bool[] Valid;
    }

    private sealed class TextureHandle
    {
        public required int Version;
        public required RlTexture Texture;
    }

    /// <summary>Call after the window is open.</summary>
    public RaylibRenderBackend()
    {
        m_LitShader = Raylib.LoadShaderFromMemory(ShaderSources.MeshVertex, ShaderSources.LitFragment);
        m_UnlitShader = Raylib.LoadShaderFromMemory(ShaderSources.MeshVertex, ShaderSources.UnlitFragment);
        if (!Raylib.IsShaderValid(m_LitShader) || !Raylib.IsShaderValid(m_UnlitShader))
            Log.Error("The lit or unlit shader did not compile; meshes draw with raylib's default shader");
        m_LitLocs = Locations(m_LitShader);
        m_UnlitLocs = Locations(m_UnlitShader);
        m_LitLightLocs = LightLocations.Of(m_LitShader);

        m_LitInstancedShader = Raylib.LoadShaderFromMemory(ShaderSources.MeshVertexInstanced, ShaderSources.LitFragment);
        m_UnlitInstancedShader = Raylib.LoadShaderFromMemory(ShaderSources.MeshVertexInstanced, ShaderSources.UnlitFragment);
        m_LitInstancedLocs = Locations(m_LitInstancedShader);
        m_UnlitInstancedLocs = Locations(m_UnlitInstancedShader);
        m_InstancedLightLocs = LightLocations.Of(m_LitInstancedShader);
        // A program can be usable and still lack instanceRows, and then it could not place its
        // instances; so the location is checked as well as the shader itself.
        m_CanInstance = Raylib.IsShaderValid(m_LitInstancedShader) && Raylib.IsShaderValid(m_UnlitInstancedShader)
            && m_LitInstancedLocs.InstanceRows >= 0 && m_UnlitInstancedLocs.InstanceRows >= 0;
        // Without them every instance is drawn on its own, as before.
        if (!m_CanInstance) Log.Warning("The instanced mesh shaders did not compile; repeated meshes draw one by one");
    }

    private static MeshLocations Locations(RlShader s)
        => new(s.Id, Raylib.GetShaderLocation(s, "baseColor"), Raylib.GetShaderLocation(s, "smoothness"), Raylib.GetShaderLocation(s, "texST"),
            Raylib.GetShaderLocation(s, "mvp"), Raylib.GetShaderLocation(s, "matModel"), Raylib.GetShaderLocation(s, "matNormal"),
            Raylib.GetShaderLocationAttrib(s, "vertexColor"), Raylib.GetShaderLocation(s, "viewProjection"), Raylib.GetShaderLocation(s, "instanceRows"));

    public string Name => "raylib";

    public void BeginFrame(in FrameTarget target)
    {
        m_Target = target;
        m_InFrame = true;
        var clear = ToRl(target.ClearColor);
        if (target.Offscreen)
        {
            // The render texture must have the target's size before it is bound, as this may
            // unload the old one and make another.
            EnsureOffscreen(target.Width, target.Height);
            Raylib.BeginTextureMode(m_Offscreen);
            Raylib.ClearBackground(clear);
        }
        else
        {
            Raylib.BeginDrawing();
            // The whole window goes black first, which paints the letterbox bars; the clear after
            // the scissor then fills the picture alone with the target's colour. The scissor stays
            // on until EndFrame.
            Raylib.ClearBackground(RlColor.Black);
            int windowH = Raylib.GetRenderHeight();
            Rlgl.EnableScissorTest();
            // OffsetY counts from the top of the window but GL counts from the bottom. In a window
            // 1000 high, a picture 900 high at offset 20 gets y = 1000 - 20 - 900 = 80.
            Rlgl.Scissor(target.OffsetX, windowH - target.OffsetY - target.Height, target.Width, target.Height);
            Rlgl.ClearColor(clear.R, clear.G, clear.B, clear.A);
            Rlgl.ClearScreenBuffers();
        }
    }

    public void SetCamera(in CameraProjection camera, SceneLighting lighting)
    {
        // Queued quads are drawn with the matrices in force when the batch is flushed, so they
        // must go out before the new camera replaces the old one.
        EndMeshes();
        EndQuads();
        m_ViewProjection = camera.ViewProjection;
        // EndQuads flushes only if a quad run was open; this also sends anything else still
        // waiting in raylib's batch.
        Rlgl.DrawRenderBatchActive();
        if (m_Target.Offscreen) Rlgl.Viewport(0, 0, m_Target.Width, m_Target.Height);
        else Rlgl.Viewport(m_Target.OffsetX, Raylib.GetRenderHeight() - m_Target.OffsetY - m_Target.Height, m_Target.Width, m_Target.Height);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        var dir = lighting.Direction;
        var lc = lighting.LightColor;
        // Colour and intensity reach the shader as one product, so values above 1 are possible:
        // 0.8 at intensity 2 is sent as 1.6.
        var light = new Vector3(lc.R, lc.G, lc.B) * lighting.Intensity;
        var ac = lighting.AmbientColor;
        var ambient = new Vector3(ac.R, ac.G, ac.B) * lighting.AmbientIntensity;
        var pos = camera.Position;
        SetLight(m_LitShader, m_LitLightLocs, dir, light, ambient, pos);
        if (!m_CanInstance) return;
        SetLight(m_LitInstancedShader, m_InstancedLightLocs, dir, light, ambient, pos);
        var viewProjection = Matrix4x4.Transpose(m_ViewProjection);
        SetViewProjection(m_LitInstancedLocs, viewProjection);
        SetViewProjection(m_UnlitInstancedLocs, viewProjection);
        // SetViewProjection leaves its program bound. Unbinding it matches m_ActiveProgram, which
        // is 0 after EndMeshes, so the next mesh binds its own program.
        Rlgl.DisableShader();
    }

    private static void SetLight(RlShader shader, in LightLocations locs, Vector3 dir, Vector3 light, Vector3 ambient, Vector3 pos)
    {
        Raylib.SetShaderValue(shader, locs.Direction, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locs.Color, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locs.Ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locs.ViewPosition, pos, ShaderUniformDataType.Vec3);
    }

    private static void SetViewProjection(in MeshLocations locs, Matrix4x4 viewProjection)
    {
        // A uniform is written to the program that is bound, so the program has to be enabled
        // first. The caller unbinds it.
        Rlgl.EnableShader(locs.Program);
        Rlgl.SetUniformMatrix(locs.ViewProjection, viewProjection);
    }

    public void DrawMesh(Rendering.Mesh mesh, int subMesh, Rendering.Material material, in Matrix4x4 world)
    {
        // BeginMesh has bound program, texture, material values and vertex array by the time it
        // returns true; what remains is the matrices and the draw call.
        if (!BeginMesh(mesh, subMesh, material, instanced: false, out var part, out var locs)) return;
        // Column-vector matrices for GLSL: the transposes of ours; the normal matrix is the
        // inverse's transpose, which transposed back is the inverse itself.
        Rlgl.SetUniformMatrix(locs.Mvp, Matrix4x4.Transpose(world * m_ViewProjection));
        if (locs.Model >= 0) Rlgl.SetUniformMatrix(locs.Model, Matrix4x4.Transpose(world));
        // A driver may drop uniforms that do not affect the output, as matNormal does not in the
        // unlit program; the test then also saves the inversion.
        if (locs.Normal >= 0)
        {
            Matrix4x4.Invert(world, out var inverse);
            Rlgl.SetUniformMatrix(locs.Normal, inverse);
        }
        Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
    }

    /// <summary>
    /// One submesh with one material at many places, in calls of up to
    /// <see cref="ShaderSources.MaxInstances"/>: software GL pays per call far more than per
    /// triangle, so a level's screws of one colour cost a few calls instead of one each.
    /// </summary>
    public void DrawMeshInstanced(Rendering.Mesh mesh, int subMesh, Rendering.Material material, ReadOnlySpan<Matrix4x4> worlds)
    {
        // A single instance takes the plain path, and so does everything when the instanced
        // programs cannot be used. An empty span draws nothing on either route.
        if (!m_CanInstance || worlds.Length == 1)
        {
            foreach (ref readonly var world in worlds) DrawMesh(mesh, subMesh, material, world);
            return;
        }
        if (worlds.Length == 0 || !BeginMesh(mesh, subMesh, material, instanced: true, out var part, out var locs)) return;
        // 100 matrices go out as calls of 48, 48 and 4. The material state set by BeginMesh holds
        // for all of them, so only the rows are sent again.
        for (int start = 0; start < worlds.Length; start += ShaderSources.MaxInstances)
        {
            // Four rows per instance make at most 48 * 4 = 192 vectors, the size of instanceRows
            // in the vertex shader; MaxInstances and that array must change together.
            int count = Math.Min(ShaderSources.MaxInstances, worlds.Length - start);
            // Our row-vector matrices laid out as they are: four rows per instance, which the
            // shader takes as the columns of the transposed (column-vector) matrix.
            fixed (Matrix4x4* rows = &worlds[start])
                Rlgl.SetUniform(locs.InstanceRows, rows, (int)ShaderUniformDataType.Vec4, count * 4);
            Rlgl.DrawVertexArrayElementsInstanced(0, part.TriangleCount * 3, null, count);
        }
    }

    // Our own lean draw: the program and texture stay bound across a run of meshes, and only
    // what changes per draw is sent (software GL pays for every state change).
    private bool BeginMesh(Rendering.Mesh mesh, int subMesh, Rendering.Material material, bool instanced, out RlMesh part, out MeshLocations locs)
    {
        part = default;
        locs = default;
        var handle = EnsureMesh(mesh);
        // Checked before any state is touched, so a submesh that cannot be drawn leaves an open
        // run of quads unbroken.
        if (handle == null || subMesh < 0 || subMesh >= handle.Parts.Length || !handle.Valid[subMesh]) return false;
        // Sends the quads submitted earlier, keeping the draw order, and turns depth writes and
        // culling back on for the mesh.
        EndQuads();

        bool unlit = material.Shader.Kind == ShaderKind.Unlit;
        locs = instanced ? (unlit ? m_UnlitInstancedLocs : m_LitInstancedLocs) : unlit ? m_UnlitLocs : m_LitLocs;
        if (m_ActiveProgram != locs.Program)
        {
            Rlgl.EnableShader(locs.Program);
            m_ActiveProgram = locs.Program;
            // Forgetting the texture forces a fresh bind after each program switch.
            m_BoundTexture = 0;
        }
        // An upload here can change GL's texture binding behind our back. The new texture's id
        // differs from m_BoundTexture, as a replaced one is not deleted until later, so the test
        // below binds it again.
        var texture = EnsureTexture(material.MainTexture ?? Rendering.Texture2D.WhiteTexture);
        if (texture.Id != m_BoundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture.Id);
            m_BoundTexture = texture.Id;
        }
        var c = material.Color;
        // An opaque material ignores its colour's alpha and sends 1, so only the texture and
        // vertex colours can still lower it.
        var baseColor = new Vector4(c.R, c.G, c.B, material.IsTransparent ? c.A : 1f);
        var st = material.GetTextureST(Rendering.Material.BaseMapName);
        float smoothness = Math.Clamp(material.Smoothness, 0f, 1f);
        Rlgl.SetUniform(locs.BaseColor, &baseColor, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(locs.TexST, &st, (int)ShaderUniformDataType.Vec4, 1);
        // The unlit program has no smoothness uniform, so its location is -1.
        if (locs.Smoothness >= 0) Rlgl.SetUniform(locs.Smoothness, &smoothness, (int)ShaderUniformDataType.Float, 1);
        // Set for each draw, since materials within one run may differ; EndMeshes turns writing on
        // again for whatever follows.
        if (material.ZWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        part = handle.Parts[subMesh];
        Rlgl.EnableVertexArray(part.VaoId);
        // The shaders multiply by vertexColor. A part without colours reads the attribute's
        // default value, which belongs to the GL context and not to the vertex array, so it is set
        // to white at each such draw.
        if (part.Colors == null && locs.ColorAttribute >= 0)
        {
            var white = Vector4.One;
            Rlgl.SetVertexAttributeDefault(locs.ColorAttribute, &white, (int)ShaderAttributeDataType.Vec4, 4);
        }
        return true;
    }

    // Leaves the lean mesh state before raylib draws anything itself.
    private void EndMeshes()
    {
        // With no run open there is nothing to undo, so callers may call this freely.
        if (m_ActiveProgram == 0) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        m_ActiveProgram = 0;
        m_BoundTexture = 0;
    }

    public void DrawQuads(ReadOnlySpan<SpriteVertex> vertices, in QuadState state)
    {
        // Four vertices make a quad and a remainder is ignored: 10 vertices draw 2 quads, and
        // fewer than 4 leave the state untouched.
        if (vertices.Length < 4) return;
        // Runs of quads share raylib's batch; it is drawn when the state changes, before a
        // mesh, and at the end of the frame.
        EndMeshes();
        // The texture is not part of this test: raylib's batch keeps a texture per draw, so quads
        // with different textures can wait together.
        if (!m_InQuads || m_QuadBlend != state.Blend || m_QuadDepthTest != state.DepthTest || m_QuadClip != state.Clip)
        {
            // The waiting quads must be drawn while their own blend, depth and clip settings still
            // hold.
            Rlgl.DrawRenderBatchActive();
            if (state.Clip is { } clip) ApplyScissor(clip);
            else if (m_QuadClip.HasValue) RestoreScissor();
            m_QuadClip = state.Clip;
            Rlgl.DisableBackfaceCulling();
            // Quads may be tested against depth but do not write it, so they do not hide what is
            // drawn after them.
            Rlgl.DisableDepthMask();
            if (state.DepthTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
            Rlgl.SetBlendMode(state.Blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            m_InQuads = true;
            m_QuadBlend = state.Blend;
            m_QuadDepthTest = state.DepthTest;
        }
        var tex = EnsureTexture(state.Texture);
        int quads = vertices.Length / 4;
        const int QuadsPerRun = 1024;
        for (int q0 = 0; q0 < quads; q0 += QuadsPerRun)
        {
            int q1 = Math.Min(quads, q0 + QuadsPerRun);
            // Makes room for the whole run, flushing first if the batch is too full. Cutting the
            // input keeps each request to 4096 vertices: 2500 quads go as 1024, 1024 and 452.
            Rlgl.CheckRenderBatchLimit((q1 - q0) * 4);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = q0 * 4; i < q1 * 4; i++)
            {
                ref readonly var v = ref vertices[i];
                // Vertex3f records the vertex with the colour and texture coordinate set last, so
                // it has to come third.
                Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                // Texture rows are uploaded top first while v = 0 is the bottom, so v = 1 reads
                // row 0; the mesh vertex shaders make the same flip.
                Rlgl.TexCoord2f(v.Uv.X, 1 - v.Uv.Y);
                Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
            }
            Rlgl.End();
        }
    }

    public void ClearDepth()
    {
        // Both runs are closed first, so quads still waiting are tested against the old depth and
        // not the cleared one.
        EndMeshes();
        EndQuads();
        // Colour writes off, so the clear touches depth alone; the picture's scissor keeps it
        // off the letterbox (a clip's own scissor is gone once its quads are drawn).
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        // Colour writes must come back on, or every later draw of the frame would leave the
        // picture unchanged.
        Rlgl.ColorMask(true, true, true, true);
    }

    // Draws the pending quads and puts the mesh state back.
    private void EndQuads()
    {
        if (!m_InQuads) return;
        // Cleared here so that a second call does nothing until DrawQuads opens another run.
        m_InQuads = false;
        // The flush comes before any state is reset, because the quads need the blend, depth and
        // scissor they were queued with.
        Rlgl.DrawRenderBatchActive();
        if (m_QuadClip.HasValue) RestoreScissor();
        // Must follow the test above, which needs the old clip. Left set, it would make a later
        // run with the same clip believe its scissor was in place.
        m_QuadClip = null;
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // Scissor rectangles are in the picture's pixels (origin bottom-left); the window's
    // picture sits at the letterbox offset, so it is moved there and kept inside it.
    private void ApplyScissor(ClipRect clip)
    {
        var inPicture = clip.Intersect(new ClipRect(0, 0, m_Target.Width, m_Target.Height));
        int x = inPicture.X, y = inPicture.Y;
        if (!m_Target.Offscreen)
        {
            // In a window 1000 high, with the picture 900 high at offset 20, a clip at y = 10
            // lands at 80 + 10 = 90. An offscreen picture starts at 0, 0 and needs no move.
            x += m_Target.OffsetX;
            y += Raylib.GetRenderHeight() - m_Target.OffsetY - m_Target.Height;
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, inPicture.Width, inPicture.Height);
    }

    /// <summary>
    /// A window frame runs with the scissor on throughout to protect the letterbox, so lifting a
    /// clip returns to the picture's rectangle; an offscreen frame has no scissor outside clips.
    /// </summary>
    private void RestoreScissor()
    {
        if (m_Target.Offscreen)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        Rlgl.Scissor(m_Target.OffsetX, Raylib.GetRenderHeight() - m_Target.OffsetY - m_Target.Height, m_Target.Width, m_Target.Height);
    }

    public void EndFrame()
    {
        // A call without a matching BeginFrame does nothing.
        if (!m_InFrame) return;
        m_InFrame = false;
        EndMeshes();
        EndQuads();
        Rlgl.DrawRenderBatchActive();
        // Safe to delete only now: the flush above has drawn the last quads that could name a
        // retired texture.
        UnloadRetired();
        Rlgl.DisableDepthTest();
        if (m_Target.Offscreen)
        {
            Raylib.EndTextureMode();
            return;
        }
        Rlgl.DisableScissorTest();
        // Back to raylib's 2D state for anything it draws itself.
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Rlgl.Viewport(0, 0, w, h);
        // Maps window pixels with the origin at the top left and y downwards, transposed for
        // raylib like the camera's matrices.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, w, h, 0, -1, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Shows the last offscreen frame in the window, letterboxed, and presents it (keeps the
    /// window alive while frames are drawn offscreen for a screenshot).
    /// </summary>
    public void PresentOffscreen(int offsetX, int offsetY, int width, int height)
    {
        if (!m_HasOffscreen) return;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        // A render texture stores its bottom row first; the negative source height turns it
        // upright.
        var src = new Rectangle(0, 0, m_Offscreen.Texture.Width, -m_Offscreen.Texture.Height);
        Raylib.DrawTexturePro(m_Offscreen.Texture, src, new Rectangle(offsetX, offsetY, width, height), Vector2.Zero, 0, RlColor.White);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Reads the picture of the most recent target as RGBA with the top row first. Returns null,
    /// with width and height 0, when raylib gives no pixels.
    /// </summary>
    public Color32[]? CaptureFrame(out int width, out int height)
    {
        width = height = 0;
        Image image;
        if (m_Target.Offscreen && m_HasOffscreen)
        {
            image = Raylib.LoadImageFromTexture(m_Offscreen.Texture);
            // Render textures are read bottom row first, unlike the screen image in the other
            // branch.
            Raylib.ImageFlipVertical(ref image);
        }
        else
        {
            var full = Raylib.LoadImageFromScreen();
            // The screen image includes the letterbox bars, so the picture is cut out of it; that
            // makes a copy, and the full image can be freed at once.
            image = Raylib.ImageFromImage(full, new Rectangle(m_Target.OffsetX, m_Target.OffsetY, m_Target.Width, m_Target.Height));
            Raylib.UnloadImage(full);
        }
        try
        {
            if (image.Data == null) return null;
            // Four bytes per pixel in RGBA order is what the copy into Color32 below relies on.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            width = image.Width;
            height = image.Height;
            var pixels = new Color32[width * height];
            new ReadOnlySpan<Color32>(image.Data, pixels.Length).CopyTo(pixels);
            return pixels;
        }
        finally { Raylib.UnloadImage(image); }
    }

    // CPU work only (no GL call), so fonts may prepare their atlases on a worker thread: the
    // face's glyphs are rasterised by raylib, packed by the engine with its missing-glyph box,
    // and the mipmaps made here rather than at the upload.
    public FontAtlas BuildFontAtlas(FontFace face, int pixelSize, IReadOnlyCollection<int> codepoints)
    {
        // The order fixed here is the index order of infos, sizes and places below, and negative
        // code points are dropped.
        var cps = codepoints.Where(c => c >= 0).OrderBy(c => c).ToArray();
        var glyphs = new Dictionary<int, GlyphMetrics>(cps.Length + 1);
        // Still returns an atlas, with a white texture and no glyphs, so callers need no null
        // check.
        if (!face.LooksValid || cps.Length == 0)
        {
            Log.Warning($"Font {face.Name} has no usable data; its texts are not drawn");
            return new FontAtlas(Rendering.Texture2D.WhiteTexture, pixelSize, glyphs);
        }
        GlyphInfo* infos;
        fixed (byte* data = face.Data)
        fixed (int* cp = cps)
            infos = Raylib.LoadFontData(data, face.Data.Length, pixelSize, cp, cps.Length, FontType.Default);
        if (infos == null)
        {
            Log.Warning($"Font {face.Name} could not be rasterised");
            return new FontAtlas(Rendering.Texture2D.WhiteTexture, pixelSize, glyphs);
        }
        try
        {
            // The face's glyphs, then the box.
            var sizes = new List<(int Width, int Height)>(cps.Length + 1);
            for (int i = 0; i < cps.Length; i++)
            {
                var image = infos[i].Image;
                // A glyph without a bitmap, as a space may be, is kept as 0 by 0 so that the lists
                // stay aligned; it still gets metrics below and so keeps its advance.
                sizes.Add(image.Data == null ? (0, 0) : (image.Width, image.Height));
            }
            // The box goes last, which is why it is found again with ^1 after packing.
            sizes.Add((MissingGlyph.Width(pixelSize), MissingGlyph.Height(pixelSize)));
            var places = GlyphPacker.Pack(sizes, out int width, out int height);
            var texture = new Rendering.Texture2D(width, height, $"{face.Name}@{pixelSize}")
            {
                FilterMode = FilterMode.Bilinear,
                MipMaps = true,
            };
            // White letters, coverage in alpha.
            var pixels = texture.Pixels;
            // Every texel is white, even where nothing is drawn, so filtering at a letter's edge
            // blends alpha alone and brings in no dark fringe.
            for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32(255, 255, 255, 0);
            for (int i = 0; i < cps.Length; i++)
            {
                var g = infos[i];
                var (w, h) = sizes[i];
                Blit(new ReadOnlySpan<byte>(g.Image.Data, w * h), w, h, pixels, width, places[i]);
                // A combining mark advances by nothing: it is drawn over the letter before it.
                glyphs[g.Value] = new GlyphMetrics(places[i].X, places[i].Y, w, h, g.OffsetX, g.OffsetY, Math.Max(0, g.AdvanceX));
            }
            var (boxW, boxH) = sizes[^1];
            Blit(MissingGlyph.Coverage(pixelSize), boxW, boxH, pixels, width, places[^1]);
            glyphs[MissingGlyph.Codepoint] = MissingGlyph.Metrics(pixelSize, places[^1].X, places[^1].Y);
            // Has to follow the last Blit, since the smaller levels are worked out from the
            // finished pixels. Upload later takes this chain instead of building one.
            texture.PrepareMipChain();
            return new FontAtlas(texture, pixelSize, glyphs);
        }
        finally
        {
            // Frees the glyph bitmaps as well, so they must have been copied into the atlas by
            // now; the count must be the one given to LoadFontData.
            Raylib.UnloadFontData(infos, cps.Length);
        }
    }

    /// <summary>
    /// Writes alpha only and leaves the colour as it is. Coverage is one byte per pixel, rows
    /// packed without gaps: in an atlas 256 wide, pixel (2, 1) of a glyph at (10, 3) goes to (3 +
    /// 1) * 256 + 10 + 2 = 1036.
    /// </summary>
    private static void Blit(ReadOnlySpan<byte> coverage, int w, int h, Color32[] pixels, int width, (int X, int Y) at)
    {
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                pixels[(at.Y + y) * width + at.X + x].A = coverage[y * w + x];
    }

    public void Release(Rendering.Mesh mesh)
    {
        if (mesh.BackendData is MeshHandle h)
        {
            // Unloading a part frees both its GL buffers and the arrays Upload allocated for it.
            for (int i = 0; i < h.Parts.Length; i++) if (h.Valid[i]) Raylib.UnloadMesh(h.Parts[i]);
            m_Uploaded.Remove(mesh);
        }
        mesh.BackendData = null;
    }

    public void Release(Rendering.Texture2D texture)
    {
        if (texture.BackendData is TextureHandle h)
        {
            Raylib.UnloadTexture(h.Texture);
            m_Uploaded.Remove(texture);
        }
        texture.BackendData = null;
    }

    private MeshHandle? EnsureMesh(Rendering.Mesh mesh)
    {
        // A changed version rebuilds every submesh. The old buffers can go at once, since mesh
        // draws are issued immediately and none is waiting in a batch.
        if (mesh.BackendData is MeshHandle h && h.Version == mesh.Version) return h;
        if (mesh.BackendData != null) Release(mesh);
        int n = mesh.SubMeshCount;
        var parts = new RlMesh[n];
        var valid = new bool[n];
        for (int s = 0; s < n; s++) valid[s] = Upload(mesh, s, out parts[s]);
        // Failed submeshes are remembered with the version, so their warning is logged once per
        // version and not at every draw.
        h = new MeshHandle { Version = mesh.Version, Parts = parts, Valid = valid };
        mesh.BackendData = h;
        m_Uploaded.Add(mesh);
        return h;
    }

    // One submesh as its own raylib mesh: only the vertices it uses, 16-bit indices.
    private static bool Upload(Rendering.Mesh mesh, int subMesh, out RlMesh part)
    {
        part = default;
        var tris = mesh.GetTriangles(subMesh);
        if (tris.Length == 0) return false;
        // map leads from a mesh index to its place in this part, and order leads back. Triangles
        // 7, 9, 12 and 12, 9, 15 give order 7, 9, 12, 15, so four vertices are copied however
        // large the mesh is.
        var map = new Dictionary<int, int>();
        var order = new List<int>();
        foreach (int t in tris)
        {
            // The unsigned comparison catches negative indices too: -1 becomes 4294967295.
            if ((uint)t >= (uint)mesh.VertexCount)
            {
                Log.Warning($"Mesh \"{mesh.Name}\" submesh {subMesh} points past its vertices; not drawn");
                return false;
            }
            if (!map.ContainsKey(t)) { map[t] = order.Count; order.Add(t); }
        }
        // Counts the vertices this submesh uses, not those of the whole mesh, so a larger mesh can
        // still be drawn if its submeshes are small enough.
        if (order.Count > ushort.MaxValue)
        {
            Log.Warning($"Mesh \"{mesh.Name}\" submesh {subMesh} has {order.Count} vertices (at most 65535 drawn); not drawn");
            return false;
        }
        int vc = order.Count;
        part.VertexCount = vc;
        part.TriangleCount = tris.Length / 3;
        // Allocated by raylib because the part owns these arrays and UnloadMesh frees them with
        // raylib's own allocator.
        part.Vertices = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        part.Normals = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        part.TexCoords = (float*)Raylib.MemAlloc((uint)(vc * 2 * sizeof(float)));
        var positions = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        // Colours count only if there is one for each vertex; otherwise the pointer stays null and
        // BeginMesh supplies white.
        if (colors != null && colors.Length == mesh.VertexCount) part.Colors = (byte*)Raylib.MemAlloc((uint)(vc * 4));
        for (int i = 0; i < vc; i++)
        {
            int src = order[i];
            var p = positions[src];
            part.Vertices[i * 3] = p.X; part.Vertices[i * 3 + 1] = p.Y; part.Vertices[i * 3 + 2] = p.Z;
            // Missing normals point up and missing coordinates are 0, 0, so short arrays still
            // give every vertex a value.
            var nn = src < normals.Length ? normals[src] : Vector3.UnitY;
            part.Normals[i * 3] = nn.X; part.Normals[i * 3 + 1] = nn.Y; part.Normals[i * 3 + 2] = nn.Z;
            var t = src < uv.Length ? uv[src] : Vector2.Zero;
            part.TexCoords[i * 2] = t.X; part.TexCoords[i * 2 + 1] = t.Y;
            if (part.Colors != null)
            {
                var c = colors![src];
                part.Colors[i * 4] = c.R; part.Colors[i * 4 + 1] = c.G; part.Colors[i * 4 + 2] = c.B; part.Colors[i * 4 + 3] = c.A;
            }
        }
        part.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
        // Expects whole triangles. The two from the example above, numbered 0, 1, 2 and 2, 1, 3,
        // are stored as 0, 2, 1 and 2, 3, 1.
        for (int i = 0; i < tris.Length; i += 3)
        {
            // Reverse the winding: the depth-flipping projection mirrors the screen.
            part.Indices[i] = (ushort)map[tris[i]];
            part.Indices[i + 1] = (ushort)map[tris[i + 2]];
            part.Indices[i + 2] = (ushort)map[tris[i + 1]];
        }
        Raylib.UploadMesh(ref part, false);
        return true;
    }

    private RlTexture EnsureTexture(Rendering.Texture2D texture)
    {
        if (texture.BackendData is TextureHandle h)
        {
            // Filter and wrap are applied only at upload, so while the version stays the same the
            // cached texture keeps those it was given.
            if (h.Version == texture.Version) return h.Texture;
            // Changed pixels get a new copy; quads of this frame may still wait on the old one.
            m_Retired.Add(h.Texture);
            m_Uploaded.Remove(texture);
            texture.BackendData = null;
        }
        var rl = Upload(texture);
        // Trilinear needs mipmaps to blend between; without them it falls through to bilinear.
        Raylib.SetTextureFilter(rl, texture.FilterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear when texture.MipMaps => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(rl, texture.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        texture.BackendData = new TextureHandle { Version = texture.Version, Texture = rl };
        m_Uploaded.Add(texture);
        return rl;
    }

    // Mipmaps come finished from the CPU (MipChain): making them in GL costs software GL a
    // shader compile on first use, which would hold up the first frame.
    private static RlTexture Upload(Rendering.Texture2D texture)
    {
        // A chain prepared earlier, as for font atlases, is used if there is one; otherwise it is
        // built here. Raylib reads the levels one after another from a single block, so the count
        // given below must match the chain.
        var levels = texture.MipMaps ? texture.TakeMipChain() ?? MipChain.Build(texture.Pixels, texture.Width, texture.Height) : texture.Pixels;
        fixed (Color32* px = levels)
        {
            var image = new Image
            {
                Data = px,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = texture.MipMaps ? MipChain.LevelCount(texture.Width, texture.Height) : 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // The image only borrows the pinned array for this call. It is managed memory, so it
            // must not be passed to UnloadImage.
            return Raylib.LoadTextureFromImage(image);
        }
    }

    private void UnloadRetired()
    {
        foreach (var t in m_Retired) Raylib.UnloadTexture(t);
        m_Retired.Clear();
    }

    private void EnsureOffscreen(int width, int height)
    {
        // The render texture is reused while the size stays the same; another size unloads it and
        // its picture is lost.
        if (m_HasOffscreen && m_Offscreen.Texture.Width == width && m_Offscreen.Texture.Height == height) return;
        if (m_HasOffscreen) Raylib.UnloadRenderTexture(m_Offscreen);
        m_Offscreen = Raylib.LoadRenderTexture(width, height);
        m_HasOffscreen = true;
    }

    private static RlColor ToRl(Color c)
    {
        var b = c.ToColor32();
        return new RlColor(b.R, b.G, b.B, b.A);
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        // Release removes its object from m_Uploaded, so the loop runs over a copy. All of this
        // calls GL and needs the window still open.
        foreach (var o in m_Uploaded.ToArray())
        {
            if (o is Rendering.Mesh m) Release(m);
            else if (o is Rendering.Texture2D t) Release(t);
        }
        // Retired textures are no longer in m_Uploaded, so the loop above does not reach them.
        UnloadRetired();
        if (m_HasOffscreen) Raylib.UnloadRenderTexture(m_Offscreen);
        Raylib.UnloadShader(m_LitShader);
        Raylib.UnloadShader(m_UnlitShader);
        Raylib.UnloadShader(m_LitInstancedShader);
        Raylib.UnloadShader(m_UnlitInstancedShader);
    }
}
