namespace Boltwork.Game;

/// <summary>The property a keyframe track animates. 0 to 3 are transform kinds (keyframe <c>value</c>), 4 to 6 colour kinds (keyframe <c>color</c>).</summary>
public enum FramePathType
{
    /// <summary>The UI element's anchored 3D position.</summary>
    AnchorPos3D = 0,
    /// <summary>The node's local Euler angles, in degrees, each angle on its own (270 is three quarters of a turn).</summary>
    LocalRotate = 1,
    LocalScale = 2,
    LocalPos = 3,
    /// <summary>The alpha of the node's canvas group (the keyframe colour's alpha).</summary>
    CGAlpha = 4,
    /// <summary>The colour of the node's UI graphic.</summary>
    GraphicColor = 5,
    /// <summary>The main colour ("_Color") of the node's mesh renderer's own material.</summary>
    MaterialColor = 6,
}
