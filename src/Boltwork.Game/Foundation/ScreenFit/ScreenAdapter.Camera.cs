using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;

namespace Boltwork.Game;

/// <summary>The conversions that go through the main camera.</summary>
public partial class ScreenAdapter
{
    private sealed class CameraWarning { public bool Given; }

    /// <summary>
    /// UI units per world unit: with an orthographic main camera <see cref="UIRatio"/>; with a
    /// perspective one, the UI height over 20 × tan(fov / 2), i.e. at a distance of 10 from the
    /// camera, where the UI is laid out.
    /// </summary>
    public static float GetUIRatio()
    {
        Init();
        var camera = MainCamera();
        if (camera == null || camera.Orthographic) return State.UIRatio;
        return State.UISize.Y / (20f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
    }

    /// <summary>The main camera's projection of a world point to screen pixels (z: depth).</summary>
    public static Vector3 WorldToScreenPos(Vector3 worldPos)
    {
        var camera = MainCamera();
        return camera == null ? Vector3.Zero : camera.WorldToScreenPoint(worldPos);
    }

    /// <summary>
    /// The point on the plane <paramref name="planeDistance"/> in front of the main camera
    /// that covers the same screen position as <paramref name="worldPos"/>.
    /// </summary>
    public static Vector3 GameToUIPos(Vector3 worldPos, float planeDistance)
    {
        var camera = MainCamera();
        if (camera == null) return worldPos;
        var screen = camera.WorldToScreenPoint(worldPos);
        return camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, planeDistance));
    }

    /// <summary>A world point in UI units relative to the screen's centre.</summary>
    public static Vector2 WorldToUIPos(Vector3 worldPos)
    {
        Init();
        var state = State;
        var screen = WorldToScreenPos(worldPos);
        float scale = state.UISize.Y / state.Screen.Height;
        return new Vector2(screen.X * scale, screen.Y * scale) - state.UISize * 0.5f;
    }

    private static Camera? MainCamera()
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            var warned = EngineContext.Current.GetService<CameraWarning>();
            if (!warned.Given) Log.Warning("ScreenAdapter: there is no main camera; conversions answer defaults");
            warned.Given = true;
        }
        return camera;
    }
}
