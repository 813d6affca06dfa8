using System.Numerics;

namespace Boltwork.Engine.Rendering;

/// <summary>
/// A camera on a node: it looks along the node's +z (forward) with the node's +y up, and draws
/// the whole scene into the screen picture. The scene's main camera (<see cref="Main"/>) is the
/// one drawn: the first enabled camera tagged "MainCamera", else the first enabled camera.
/// Screen points are pixels of the picture, origin bottom-left, y up; the z of a screen
/// point is the depth in world units along the camera's forward axis.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float m_FieldOfView = 60f;

    /// <summary>Vertical field of view in degrees (clamped to 0.01–179).</summary>
    public float FieldOfView
    {
        get => m_FieldOfView;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warning($"Camera field of view {value} refused; kept {m_FieldOfView}");
                return;
            }
            m_FieldOfView = Math.Clamp(value, 0.01f, 179f);
        }
    }

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>What the picture is cleared to before the scene is drawn.</summary>
    public Color BackgroundColor { get; set; } = new(0.98f, 0.93f, 0.86f);

    /// <summary>The scene's main camera, or none.</summary>
    public static Camera? Main => RenderSystem.Current.MainCamera;

    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;
    public float Aspect => PixelWidth / (float)Math.Max(1, PixelHeight);

    /// <summary>This camera's maths for the current screen picture.</summary>
    public CameraProjection Projection => ProjectionFor(Screen.Width, Screen.Height);

    public CameraProjection ProjectionFor(int pixelWidth, int pixelHeight)
        => new(Node.Position, Node.Rotation, FieldOfView, pixelWidth, pixelHeight, NearClipPlane, FarClipPlane, Orthographic, OrthographicSize);

    public Vector3 WorldToScreenPoint(Vector3 world) => Projection.WorldToScreen(world);

    public Vector3 ScreenToWorldPoint(Vector3 screen) => Projection.ScreenToWorld(screen);

    public Ray ScreenPointToRay(Vector2 screen) => Projection.ScreenPointToRay(screen);

    public Ray ScreenPointToRay(Vector3 screen) => Projection.ScreenPointToRay(new Vector2(screen.X, screen.Y));

    protected override void OnEnable() => RenderSystem.Current.AddCamera(this);

    protected override void OnDisable() => RenderSystem.Current.RemoveCamera(this);
}
