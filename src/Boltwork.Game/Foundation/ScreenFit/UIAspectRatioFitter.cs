using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.UI;

namespace Boltwork.Game;

/// <summary>
/// Scales one UI element uniformly to the screen's shape against a reference resolution: on a
/// screen wider than the reference by the width ratio (or the height ratio when it does not
/// fit horizontally), otherwise by the height ratio (or the width one), never beyond
/// <see cref="maxScaleFactor"/>. Fits when it first runs and whenever its rectangle's size changes.
/// </summary>
public sealed class UIAspectRatioFitter : Component
{
    public UIRect? targetRect;
    public Vector2 referenceResolution = new(1080f, 1920f);
    public bool fitHorizontal = true;
    public bool fitVertical = true;
    public float maxScaleFactor = 1.5f;
    public UICanvas? canvas;
    public float referenceAspectRatio;

    private UIRect? m_OwnRect;

    protected override void Start()
    {
        canvas = GetComponentInParent<UICanvas>();
        if (canvas == null)
        {
            Log.Error("Canvas not found!");
            return;
        }
        m_OwnRect = UIRect.Of(Node);
        targetRect ??= m_OwnRect;
        referenceAspectRatio = referenceResolution.Y > 0 ? referenceResolution.X / referenceResolution.Y : 0f;
        m_OwnRect.Changed += OnRectChanged;
        FitToScreen();
    }

    protected override void OnDestroy()
    {
        if (m_OwnRect != null) m_OwnRect.Changed -= OnRectChanged;
    }

    private void OnRectChanged(UIRect _) => FitToScreen();

    public void FitToScreen()
    {
        if (canvas == null || targetRect == null || !targetRect.IsAlive()) return;
        var pixels = canvas.PixelSize;
        float w = pixels.X, h = pixels.Y;
        if (!(w > 0) || !(h > 0) || !(referenceResolution.X > 0) || !(referenceResolution.Y > 0)) return;
        float byHeight = h / referenceResolution.Y;
        float byWidth = w / referenceResolution.X;
        bool wider = w / h > referenceAspectRatio;
        float factor = wider ? (fitHorizontal ? byWidth : byHeight) : (fitVertical ? byHeight : byWidth);
        float scale = MathF.Min(factor, maxScaleFactor);
        targetRect.Node.LocalScale = new Vector3(scale);
    }
}
