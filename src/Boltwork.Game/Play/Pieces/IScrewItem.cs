using System.Numerics;
using Boltwork.Engine;
using Boltwork.Engine.Physics;

namespace Boltwork.Game;

/// <summary>A screw view of either level kind, as the level screen moves it about.</summary>
public interface IScrewItem
{
    /// <summary>The screw shown, or none while the view is pooled.</summary>
    IScrew? Data { get; }

    /// <summary>The screw's animations.</summary>
    ScrewAni Ani { get; }

    /// <summary>
    /// The middle of the head's tap box in the world, where a touch reaches the screw rather than
    /// its board (the screw's base without a tap box).
    /// </summary>
    Vector3 GetHeadPos() => this is Component c && c.Node.GetComponentInChildren<BoxCollider>() is { } box
        ? box.Node.TransformPoint(box.Center) : Ani.GetScrewPos();
}
