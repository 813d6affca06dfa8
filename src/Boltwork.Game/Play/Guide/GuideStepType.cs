namespace Boltwork.Game;

/// <summary>The steps a tutorial waits for; "TriggerGuideStep" carries the one just done.</summary>
public enum GuideStepType
{
    ScrewToBox = 0,
    ScrewToHole = 1,
    HoleTip = 2,
    RotateModel = 3,
    DoubleTap = 4,
    Play = 5,
    /// <summary>A prop bought in its dialog has flown onto its button.</summary>
    Dialog = 6,
    /// <summary>A prop was used from its button.</summary>
    PropBtn = 7,
}
