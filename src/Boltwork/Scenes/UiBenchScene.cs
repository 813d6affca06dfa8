using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Input;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Boltwork.Game;
using Color = Boltwork.Engine.Rendering.Color;

namespace Boltwork.Window;

/// <summary>
/// "ui-bench": a screen of 300 widgets for the frame bench — 100 cells of a grid, each a
/// button with a picture, an icon and a label — with a pointer that sweeps over them every
/// frame, so each frame hit-tests the whole screen and dispatches enter and exit, while the
/// layout, which nothing changes, costs nothing after the first frame.
/// </summary>
public static class UiBenchScene
{
    public const int Cells = 100;

    public static UICanvas Build(Camera camera)
    {
        var root = new Node("UIBench");
        root.AddComponent<UIScaler>();
        root.AddComponent<ScreenAdapter>();
        var canvas = root.AddComponent<UICanvas>();
        canvas.SortingLayerName = SortingLayers.UI;
        root.AddComponent<UIHitTester>();
        var bg = UiDemoScene.Image(root, "Background", Vector2.Zero, Vector2.Zero, Color.White, UiDemoArt.Gradient);
        bg.Rect.SetAnchors(Vector2.Zero, Vector2.One);

        var gridRect = UiDemoScene.Rect(root, "Grid", new Vector2(1040, 1880), Vector2.Zero);
        var grid = gridRect.Node.AddComponent<UIGridLayout>();
        grid.CellSize = new Vector2(190, 170);
        grid.Spacing = new Vector2(16, 16);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 5;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        var art = UiDemoArt.Atlas;
        var circle = BuiltinSprites.Atlas.Get(BuiltinSprites.Circle);
        for (int i = 0; i < Cells; i++)
        {
            var face = UiDemoScene.Image(gridRect.Node, $"Cell{i}", new Vector2(190, 170), Vector2.Zero, Color.White, art.Get(UiDemoArt.Row));
            face.Node.AddComponent<UIButton>();
            var icon = UiDemoScene.Image(face.Node, "Icon", new Vector2(70, 70), new Vector2(0, 28), DemoScene.ScrewColors[i % 12], circle);
            icon.RaycastTarget = false;
            var label = UiDemoScene.Label(face.Node, $"{i + 1}", 40, Color.Hex("#2E3440"), bold: true);
            label.Rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
            label.Rect.SizeDelta = new Vector2(180, 50);
            label.Rect.AnchoredPosition = new Vector2(0, -44);
        }
        root.AddComponent<PointerSweep>();
        return canvas;
    }

    /// <summary>Moves the pointer over the screen on a slow figure of eight, one event a frame.</summary>
    private sealed class PointerSweep : Component
    {
        private float m_T;

        protected override void Update()
        {
            m_T += Node.Runtime.Time.UnscaledDeltaTime;
            float w = Screen.Width, h = Screen.Height;
            var p = new Vector2(w * (0.5f + 0.45f * MathF.Sin(m_T * 1.3f)), h * (0.5f + 0.45f * MathF.Sin(m_T * 0.7f)));
            Node.Runtime.Input.Queue(new InputEvent(InputEventKind.PointerMove, p));
        }
    }
}
