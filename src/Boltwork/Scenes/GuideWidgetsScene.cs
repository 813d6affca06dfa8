using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;
using Boltwork.Engine.UI;
using Boltwork.Game;

namespace Boltwork.Window;

/// <summary>
/// "guide-widgets": the tutorial's four widgets on the level screen's background. Three bubbles
/// anchored at x −500, 100 and 500 (the first two above their anchor, the last below it) show how
/// the body slides to stay on screen while the pointer stays on the anchor; under them the tapping
/// hand with its ring, the double tap with its arrows, the rotate hint, the dragging hand and the
/// tapping hand dragging a copied "+1" label, each looping as in a level.
/// </summary>
public static class GuideWidgetsScene
{
    /// <summary>The bubbles' anchors (UI units from the screen's centre) and whether each sits above it.</summary>
    public static readonly (Vector2 At, bool IsUp, LanguageKey Key)[] Bubbles =
    {
        (new Vector2(-500, 640), true, LanguageKey.k_guide_1),
        (new Vector2(100, 180), true, LanguageKey.k_guide_4),
        (new Vector2(500, 80), false, LanguageKey.k_guide_drill),
    };

    public static readonly Vector2 TapAt = new(-330, -400);
    public static readonly Vector2 DoubleTapAt = new(0, -400);
    public static readonly Vector2 RotateAt = new(330, -480);
    public static readonly Vector2 DragFrom = new(-420, -780);
    public static readonly Vector2 DragTo = new(-120, -780);
    public static readonly Vector2 LabelFrom = new(140, -780);
    public static readonly Vector2 LabelTo = new(420, -780);

    public static void Build(Camera camera, LaunchOptions options)
    {
        PopupSceneSetup.UseStoreInMemory("Guide widgets scene", options);
        LanguageController.Instance.Init();
        GuideTemplates.EnsureRegistered();

        var canvas = new Node("Guide");
        canvas.AddComponent<UIScaler>().MatchWidthOrHeight = ScreenAdapter.GetMatchWidthOrHeight();
        var ui = canvas.AddComponent<UICanvas>();
        ui.SortingLayerName = SortingLayers.UI;
        ui.WorldCamera = camera;
        new Node("GuideDriver").AddComponent<Driver>().Setup(canvas);
    }

    /// <summary>Shows the widgets at their first frame, once the canvas has placed its points.</summary>
    private sealed class Driver : Component
    {
        private Node m_Canvas = null!;
        private bool m_Shown;

        public void Setup(Node canvas) => m_Canvas = canvas;

        protected override void Update()
        {
            if (m_Shown) return;
            m_Shown = true;
            foreach (var (at, isUp, key) in Bubbles)
            {
                Marker(at);
                GuideTemplates.Make<GuideMessageUI>(GuideTemplates.MessagePath, m_Canvas)?.Show(key, World(at), isUp);
            }
            GuideTemplates.Make<GuideHandUI>(GuideTemplates.HandPath, m_Canvas)?.Show(World(TapAt), true, 0f, 0.5f);
            GuideTemplates.Make<GuideHandUI>(GuideTemplates.HandPath, m_Canvas)?.ShowDoubleTap(World(DoubleTapAt), true, 0f, 1f);
            var rotate = GuideTemplates.Make<GuideRotateUI>(GuideTemplates.RotatePath, m_Canvas);
            if (rotate != null)
            {
                UIRect.Of(rotate.Node).AnchoredPosition = RotateAt;
                rotate.Show();
            }
            GuideTemplates.Make<GuideDragHandUI>(GuideTemplates.DragHandPath, m_Canvas)?.Show(World(DragFrom), World(DragTo), 1f, 0.5f, -1, null);
            var label = PopupArt.Text("Label", m_Canvas, new Vector2(160, 80), new Vector2(0, -900), 56, Color.White, bold: true);
            label.OutlineWidth = 4;
            label.OutlineColor = PopupArt.TextOutline;
            label.Text = "+1";
            label.Node.SetActive(false);
            GuideTemplates.Make<GuideHandUI>(GuideTemplates.HandPath, m_Canvas)?.Show(label.Rect, World(LabelFrom), World(LabelTo));
        }

        // A point on the canvas, in the world.
        private Vector3 World(Vector2 at)
        {
            var point = PopupArt.Rect("Point", m_Canvas, Vector2.Zero, at);
            var world = point.Node.Position;
            point.Node.Destroy();
            return world;
        }

        // A small dot where a bubble is anchored.
        private void Marker(Vector2 at)
        {
            var dot = PopupArt.Image("Anchor", m_Canvas, new Vector2(28, 28), at, BuiltinSprites.Atlas.Get(BuiltinSprites.Circle));
            dot.Color = PopupArt.Buy;
            dot.RaycastTarget = false;
        }
    }
}
