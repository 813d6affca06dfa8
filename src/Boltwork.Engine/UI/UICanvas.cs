using System.Numerics;
using Boltwork.Engine.Rendering;

namespace Boltwork.Engine.UI;

/// <summary>
/// A surface the UI is laid out and drawn on. A root canvas (no enabled canvas above it)
/// stands in the space of a camera (its <see cref="WorldCamera"/>, else the main camera) on
/// the plane <see cref="PlaneDistance"/> in front of it, facing it, sized to cover the whole
/// screen: its rectangle is the screen in UI units (the pixels divided by the
/// <see cref="UIScaler"/>'s factor on the same node), and its node's scale turns those
/// units into world units on that plane. It is placed again whenever the camera moves, its
/// field of view changes or the screen changes, so the UI keeps its size on screen while
/// the level zooms.
///
/// A canvas below another (given to one element at run time) only changes drawing: with
/// <see cref="OverrideSorting"/> its subtree draws at its own sorting layer and order; and it
/// takes its subtree out of the enclosing canvas's hit testing, so only a
/// <see cref="UIHitTester"/> of its own makes its elements answer the pointer.
/// </summary>
public sealed class UICanvas : Component, IRenderScope
{
    private string m_SortingLayerName = SortingLayers.Default;
    private int m_SortingLayerIndex;
    private float m_PlaneDistance = 10f;
    private UIRect? m_Rect;
    // What the last placement was made from, so an unchanged frame writes nothing.
    private int m_LastCameraVersion = -1;
    private float m_LastFov = float.NaN;
    private Vector2 m_LastScreen;
    private float m_LastScale = float.NaN;
    private float m_LastPlane = float.NaN;
    private Camera? m_LastCamera;
    private int m_LastOwnVersion = -1;
    private bool m_LastOrtho;
    private float m_LastOrthoSize;

    /// <summary>The camera a root canvas stands in front of; the main camera when none.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance of a root canvas's plane in front of its camera, in world units.</summary>
    public float PlaneDistance
    {
        get => m_PlaneDistance;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
            {
                Log.Warning($"Canvas plane distance {value} refused; kept {m_PlaneDistance}");
                return;
            }
            m_PlaneDistance = value;
        }
    }

    /// <summary>For a canvas below another: draw at this canvas's own layer and order.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>One of "Default", "UI", "Dialog".</summary>
    public string SortingLayerName
    {
        get => m_SortingLayerName;
        set
        {
            m_SortingLayerName = string.IsNullOrEmpty(value) ? SortingLayers.Default : value;
            m_SortingLayerIndex = SortingLayers.IndexOf(m_SortingLayerName);
        }
    }

    public int SortingOrder { get; set; }

    /// <summary>Vertex colours are kept as authored (the game's UI is in gamma space); recorded only.</summary>
    public bool VertexColorAlwaysGammaSpace { get; set; }

    /// <summary>UI units to screen pixels of a root canvas (from its scaler; 1 without one).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's rectangle (added with the canvas).</summary>
    public UIRect Rect => m_Rect ??= UIRect.Of(Node);

    /// <summary>Its size in UI units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The screen pixels its root canvas covers.</summary>
    public Vector2 PixelSize
    {
        get
        {
            var root = RootCanvas;
            return root.Size * root.ScaleFactor;
        }
    }

    /// <summary>The nearest enabled canvas above this one, or none for a root canvas.</summary>
    public UICanvas? ParentCanvas
    {
        get
        {
            for (var n = Node.Parent; n != null; n = n.Parent)
            {
                var c = n.GetComponent<UICanvas>();
                if (c != null && c.IsActiveAndEnabled) return c;
            }
            return null;
        }
    }

    public bool IsRootCanvas => ParentCanvas == null;

    public UICanvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas; p != null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    /// <summary>The camera the canvas is seen through: its root's camera, else the main one.</summary>
    public Camera? EventCamera => RootCanvas.WorldCamera ?? Camera.Main;

    /// <summary>The sorting layer rank this canvas's elements draw at (its own, or inherited).</summary>
    public int EffectiveSortingLayer
    {
        get
        {
            var c = SortingSource;
            return c.m_SortingLayerIndex;
        }
    }

    public int EffectiveSortingOrder => SortingSource.SortingOrder;

    private UICanvas SortingSource
    {
        get
        {
            var c = this;
            while (!c.OverrideSorting)
            {
                var p = c.ParentCanvas;
                if (p == null) break;
                c = p;
            }
            return c;
        }
    }

    /// <summary>The nearest enabled canvas on a node or above it.</summary>
    public static UICanvas? Of(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var c = n.GetComponent<UICanvas>();
            if (c != null && c.IsActiveAndEnabled) return c;
        }
        return null;
    }

    protected override void OnEnable()
    {
        _ = Rect;
        UISystem.Current.Add(this);
        m_LastCameraVersion = -1;
        Place();
    }

    protected override void OnDisable() => UISystem.Existing?.Remove(this);

    protected override void OnTransformParentChanged() => m_LastCameraVersion = -1;

    /// <summary>
    /// A root canvas: sizes its rectangle to the screen and stands in front of its camera.
    /// Writes nothing when neither the camera, the screen nor the canvas has changed.
    /// </summary>
    internal void Place()
    {
        if (!IsActiveAndEnabled || !IsRootCanvas) return;
        var camera = WorldCamera ?? Camera.Main;
        var screen = new Vector2(Screen.Width, Screen.Height);
        var scaler = GetComponent<UIScaler>();
        bool scaled = scaler != null && scaler.Enabled;
        float scale = scaled ? scaler!.ScaleFactorFor(screen) : 1f;
        var size = scaled ? scaler!.CanvasSizeFor(screen) : screen;
        if (camera == null)
        {
            // Nothing to stand in front of: keep the size right so layouts still work.
            ScaleFactor = scale;
            SetCanvasSize(size);
            return;
        }
        int camVersion = camera.Node.TransformVersion;
        if (camera == m_LastCamera && camVersion == m_LastCameraVersion && camera.FieldOfView == m_LastFov && screen == m_LastScreen
            && scale == m_LastScale && m_PlaneDistance == m_LastPlane && Node.TransformVersion == m_LastOwnVersion
            && camera.Orthographic == m_LastOrtho && camera.OrthographicSize == m_LastOrthoSize)
            return;

        ScaleFactor = scale;
        SetCanvasSize(size);

        var projection = camera.Projection;
        float unitsPerWorld = projection.UnitsPerWorldUnitAt(size.Y, m_PlaneDistance);
        float worldScale = unitsPerWorld > 0 && float.IsFinite(unitsPerWorld) ? 1f / unitsPerWorld : 1f;
        var camNode = camera.Node;
        var rotation = camNode.Rotation;
        Node.Position = camNode.Position + Vector3.Transform(Vector3.UnitZ, rotation) * m_PlaneDistance;
        Node.Rotation = rotation;
        var parentScale = Node.Parent?.LossyScale ?? Vector3.One;
        Node.LocalScale = new Vector3(Div(worldScale, parentScale.X), Div(worldScale, parentScale.Y), Div(worldScale, parentScale.Z));

        m_LastCamera = camera;
        m_LastCameraVersion = camera.Node.TransformVersion;
        m_LastFov = camera.FieldOfView;
        m_LastScreen = screen;
        m_LastScale = scale;
        m_LastPlane = m_PlaneDistance;
        m_LastOrtho = camera.Orthographic;
        m_LastOrthoSize = camera.OrthographicSize;
        m_LastOwnVersion = Node.TransformVersion;
    }

    private void SetCanvasSize(Vector2 size)
    {
        var rect = Rect;
        var centre = new Vector2(0.5f);
        if (rect.AnchorMin != centre || rect.AnchorMax != centre) rect.SetAnchors(centre, centre);
        if (rect.Pivot != centre) rect.Pivot = centre;
        if (rect.SizeDelta != size) rect.SizeDelta = size;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    void IRenderScope.EnterScope(RenderCollector collector)
    {
        if (IsActiveAndEnabled && (OverrideSorting || IsRootCanvas)) collector.PushSorting(m_SortingLayerIndex, SortingOrder);
        else collector.PushNoChange();
    }

    void IRenderScope.ExitScope(RenderCollector collector) => collector.PopSorting();
}

public enum UIScaleMode
{
    /// <summary>UI units are pixels times a fixed factor.</summary>
    ConstantPixelSize,
    /// <summary>The layout keeps its reference size, matched on width, height or between them.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// How a root canvas turns screen pixels into UI units. With the screen size scaled to a
/// reference resolution, <see cref="MatchWidthOrHeight"/> picks what the canvas keeps: 0 the
/// reference width (the height grows or shrinks with the screen's aspect), 1 the reference
/// height, between them a blend (of the logarithms, so factors combine evenly).
/// </summary>
public sealed class UIScaler : Component
{
    private Vector2 m_ReferenceResolution = new(1080f, 1920f);
    private float m_Match;
    private float m_ScaleFactor = 1f;

    public UIScaleMode ScaleMode { get; set; } = UIScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution
    {
        get => m_ReferenceResolution;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Log.Warning($"Reference resolution {value} refused; kept {m_ReferenceResolution}");
                return;
            }
            m_ReferenceResolution = value;
        }
    }

    /// <summary>0: keep the reference width; 1: keep the reference height (clamped to 0..1).</summary>
    public float MatchWidthOrHeight
    {
        get => m_Match;
        set => m_Match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : m_Match;
    }

    /// <summary>The factor of <see cref="UIScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => m_ScaleFactor;
        set => m_ScaleFactor = value > 0 && float.IsFinite(value) ? value : m_ScaleFactor;
    }

    /// <summary>
    /// The canvas's size in UI units on a screen of that size: the reference width or height
    /// exactly when matching one of them.
    /// </summary>
    public Vector2 CanvasSizeFor(Vector2 screen)
    {
        if (!(screen.X > 0) || !(screen.Y > 0)) return screen;
        if (ScaleMode == UIScaleMode.ScaleWithScreenSize && m_Match == 0f) return new Vector2(m_ReferenceResolution.X, screen.Y * m_ReferenceResolution.X / screen.X);
        if (ScaleMode == UIScaleMode.ScaleWithScreenSize && m_Match == 1f) return new Vector2(screen.X * m_ReferenceResolution.Y / screen.Y, m_ReferenceResolution.Y);
        return screen / ScaleFactorFor(screen);
    }

    /// <summary>Screen pixels per UI unit for a screen of that size.</summary>
    public float ScaleFactorFor(Vector2 screen)
    {
        if (ScaleMode == UIScaleMode.ConstantPixelSize) return m_ScaleFactor;
        if (!(screen.X > 0) || !(screen.Y > 0)) return 1f;
        if (m_Match == 0f) return screen.X / m_ReferenceResolution.X;
        if (m_Match == 1f) return screen.Y / m_ReferenceResolution.Y;
        float logW = MathF.Log2(screen.X / m_ReferenceResolution.X);
        float logH = MathF.Log2(screen.Y / m_ReferenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * m_Match);
    }
}

/// <summary>
/// Makes the elements of the canvas on its node answer the pointer: the event system asks
/// every enabled hit tester, in drawing order, which element lies under a screen point.
/// Elements below a nested canvas answer only through that canvas's own hit tester.
/// </summary>
public sealed class UIHitTester : Component
{
    public UICanvas? Canvas => GetComponent<UICanvas>();

    protected override void OnEnable() => UISystem.Current.Add(this);

    protected override void OnDisable() => UISystem.Existing?.Remove(this);
}
