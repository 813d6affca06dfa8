using System.Numerics;

namespace Boltwork.Engine.Rendering;

/// <summary>A ray: origin and unit direction, in world space.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// The maths of one camera in the engine's left-handed frame: the camera looks along its
/// local +z with +y up. Screen points are pixels of the picture with the origin at its
/// bottom-left and y up; z of a screen point is the depth in world units along the camera's
/// forward axis. The renderer draws with exactly these matrices (see <see cref="Projection"/>),
/// so a point and its screen position always agree.
/// </summary>
public readonly struct CameraProjection
{
    public CameraProjection(Vector3 position, Quaternion rotation, float fieldOfView, float pixelWidth, float pixelHeight,
        float near = 0.3f, float far = 1000f, bool orthographic = false, float orthographicSize = 5f)
    {
        Position = position;
        Rotation = Quaternion.Normalize(rotation.LengthSquared() > 0 ? rotation : Quaternion.Identity);
        FieldOfView = Math.Clamp(float.IsFinite(fieldOfView) ? fieldOfView : 60f, 0.01f, 179f);
        PixelWidth = MathF.Max(1, pixelWidth);
        PixelHeight = MathF.Max(1, pixelHeight);
        Near = near > 0 ? near : 0.01f;
        Far = far > Near ? far : Near + 1;
        Orthographic = orthographic;
        OrthographicSize = orthographicSize > 0 ? orthographicSize : 5f;
        var world = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var view);
        CameraToWorld = world;
        View = view;
        Projection = BuildProjection(FieldOfView, Aspect, Near, Far, Orthographic, OrthographicSize);
        ViewProjection = View * Projection;
    }

    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; }
    public float PixelWidth { get; }
    public float PixelHeight { get; }
    public float Near { get; }
    public float Far { get; }
    public bool Orthographic { get; }
    /// <summary>Half the view's height in world units, for an orthographic camera.</summary>
    public float OrthographicSize { get; }
    public float Aspect => PixelWidth / PixelHeight;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Camera space to world (row vectors: p_world = p_camera · CameraToWorld).</summary>
    public Matrix4x4 CameraToWorld { get; }
    public Matrix4x4 View { get; }
    /// <summary>
    /// Camera space to clip space, with z flipped so that the left-handed frame comes out as
    /// OpenGL expects (depth −1 at the near plane, +1 at the far plane).
    /// </summary>
    public Matrix4x4 Projection { get; }
    public Matrix4x4 ViewProjection { get; }

    /// <summary>Depth of a world point along the camera's forward axis.</summary>
    public float DepthOf(Vector3 world) => Vector3.Transform(world, View).Z;

    /// <summary>World point to screen pixels (bottom-left origin); z is the depth in world units.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var v = Vector3.Transform(world, View);
        var clip = Vector4.Transform(new Vector4(v, 1), Projection);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3((nx + 1) * 0.5f * PixelWidth, (ny + 1) * 0.5f * PixelHeight, v.Z);
    }

    /// <summary>The world point at depth <c>screen.Z</c> that covers screen pixel (x, y).</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        float nx = screen.X / PixelWidth * 2 - 1;
        float ny = screen.Y / PixelHeight * 2 - 1;
        Vector3 camera;
        if (Orthographic)
            camera = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, screen.Z);
        else
        {
            float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
            camera = new Vector3(nx * t * Aspect * screen.Z, ny * t * screen.Z, screen.Z);
        }
        return Vector3.Transform(camera, CameraToWorld);
    }

    /// <summary>The ray from the near plane through screen pixel (x, y).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var origin = ScreenToWorld(new Vector3(screen, Near));
        Vector3 direction = Orthographic
            ? Forward
            : Vector3.Normalize(ScreenToWorld(new Vector3(screen, Near + 1)) - origin);
        return new Ray(origin, direction);
    }

    /// <summary>UI units per world unit on the plane at <paramref name="distance"/> for a picture <paramref name="uiHeight"/> tall.</summary>
    public float UnitsPerWorldUnitAt(float uiHeight, float distance)
        => Orthographic ? uiHeight / (2 * OrthographicSize) : uiHeight / (2 * distance * MathF.Tan(FieldOfView * MathF.PI / 360f));

    private static Matrix4x4 BuildProjection(float fov, float aspect, float near, float far, bool ortho, float size)
    {
        if (ortho)
        {
            return new Matrix4x4(
                1 / (size * aspect), 0, 0, 0,
                0, 1 / size, 0, 0,
                0, 0, 2 / (far - near), 0,
                0, 0, -(far + near) / (far - near), 1);
        }
        float f = 1 / MathF.Tan(fov * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2 * far * near / (far - near), 0);
    }
}
