using System.Collections;
using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Rendering;

namespace Boltwork.Game;

// Delayed calls, clearing children, timers, and two small tests.
public static partial class ExtensionMethod
{
    /// <summary>
    /// Runs <paramref name="callback"/> after <paramref name="delay"/> seconds of game time, in a
    /// routine of <paramref name="owner"/> (returned), which ends without the call when the owner's
    /// node is hidden or destroyed. A delay of 0 or less calls at once and returns none.
    /// </summary>
    public static Routine? DelayInvoke(this Component owner, Action? callback, float delay)
    {
        if (!(delay > 0))
        {
            if (callback != null) CallbackGuard.Invoke(owner, "DelayInvoke", callback);
            return null;
        }
        return owner.StartRoutine(Delayed(owner, callback, delay));
    }

    private static IEnumerator Delayed(Component owner, Action? callback, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (callback != null) CallbackGuard.Invoke(owner, "DelayInvoke", callback);
    }

    /// <summary>Destroys the node's children from the last to the first; with <paramref name="checkActive"/> only those shown themselves.</summary>
    public static void ClearTransformChild(this Node node, bool checkActive = false)
    {
        for (int i = node.ChildCount - 1; i >= 0; i--)
        {
            if (i >= node.ChildCount) continue; // a destroy hook took more than its own node
            var child = node.GetChild(i);
            if (!checkActive || child.ActiveSelf) child.Destroy();
        }
    }

    /// <summary>Adds a new countdown <see cref="Tarvel.Utils.Timer"/> to the node and returns it.</summary>
    public static Tarvel.Utils.Timer CreateTimer(this Node node) => node.AddComponent<Tarvel.Utils.Timer>();

    /// <summary>True when the colours, as four-dimensional points, lie closer than 0.0039 (one step of a byte channel).</summary>
    public static bool IsSameColor(Color a, Color b)
        => Vector4.Distance(new Vector4(a.R, a.G, a.B, a.A), new Vector4(b.R, b.G, b.B, b.A)) < 0.0039f;

    /// <summary>True when 0 ≤ point.x ≤ range.x and 0 ≤ point.y ≤ range.y.</summary>
    public static bool IsInRange(Vector2Int range, Vector2Int point)
        => point.X >= 0 && point.X <= range.X && point.Y >= 0 && point.Y <= range.Y;
}
